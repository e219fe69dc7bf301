using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Effects;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// Backdrop layers that follow the camera in part: after each frame's updates every layer is put
/// at the camera's x and y times (1 − its amount), keeping its own depth. An amount of 1 keeps a
/// layer fixed in the world, 0 glues it to the camera; far layers take small amounts.
/// </summary>
public sealed class Parallaxing : Component
{
    [AuthoredRecord]
    public sealed class Backgrounds
    {
        public Transform? background;
        public Vector2 parralaxAmount;
    }

    public Backgrounds[] backgrounds = Array.Empty<Backgrounds>();

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera) return;
        var c = camera.Transform.Position;
        foreach (var entry in backgrounds)
        {
            if (entry?.background is not { } layer) continue;
            var amount = entry.parralaxAmount;
            layer.Position = new Vector3(c.X * (1f - amount.X), c.Y * (1f - amount.Y), layer.Position.Z);
        }
    }
}
