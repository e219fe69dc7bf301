using System.Numerics;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.UI;

/// <summary>Finds the scene object under the finger: the nearest collider along the main camera's ray through the point.</summary>
public sealed class PhysicsPointerRaycaster(GameHost host) : IPointerWorldRaycaster
{
    /// <summary>Layers the ray looks at.</summary>
    public int LayerMask { get; set; } = Physics.DefaultRaycastLayers;

    public GameObject? Raycast(Vector2 screenPoint)
    {
        var camera = RenderWorld.Of(host).MainCamera;
        var world = host.GetSystem<PhysicsWorld>();
        if (camera == null || world == null) return null;
        var (origin, direction) = camera.ScreenPointToRay(screenPoint);
        return world.Raycast(new Ray(origin, direction), out var hit, camera.FarClipPlane, LayerMask) ? hit.Collider.GameObject : null;
    }
}
