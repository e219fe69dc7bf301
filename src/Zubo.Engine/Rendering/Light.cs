using System.Numerics;

namespace Zubo.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light. The scene is lit by one sun: the first enabled directional light whose culling mask
/// takes the drawn object's layer; its rays travel along the light object's +z. Point lights
/// are kept (intensity, range) for effects that animate them but do not light the scene.
/// </summary>
public sealed class Light : RenderComponent
{
    private LightType _type = LightType.Directional;
    private Color _color = new(1f, 0.96f, 0.88f);
    private float _intensity = 1f;
    private float _range = 10f;
    private int _cullingMask = -1;

    public LightType Type { get => _type; set => _type = value; }
    public Color Color { get => _color; set => _color = value; }
    public float Intensity { get => _intensity; set => _intensity = value; }
    public float Range { get => _range; set => _range = value; }

    /// <summary>Bit i set: objects on layer i are lit.</summary>
    public int CullingMask { get => _cullingMask; set => _cullingMask = value; }

    public bool LightsLayer(int layer) => (_cullingMask & (1 << layer)) != 0;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;
}
