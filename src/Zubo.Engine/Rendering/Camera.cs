using System.Numerics;

namespace Zubo.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view of the scene. It looks along its object's +z with +y up; cameras draw in order of
/// <see cref="Depth"/> (lowest first), each only the layers in its culling mask, into the
/// window or into its target texture. Viewport points run from (0, 0) at the bottom left to
/// (1, 1) at the top right, with z the distance in front of the camera; screen points are
/// pixels from the bottom left.
/// </summary>
public sealed class Camera : RenderComponent
{
    public const string MainCameraTag = "MainCamera";

    private bool _orthographic;

    /// <summary>Vertical field of view in degrees.</summary>
    private float _fieldOfView = 60f;

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    private float _orthographicSize = 5f;
    private float _nearClipPlane = 0.3f;
    private float _farClipPlane = 1000f;
    private CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);
    private float _depth;
    private RenderTexture? _targetTexture;
    private int _cullingMask = -1;

    public bool Orthographic { get => _orthographic; set => _orthographic = value; }
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 0.01f, 179f); }
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = value; }
    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }
    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = value; }
    public CameraClearFlags ClearFlags { get => _clearFlags; set => _clearFlags = value; }
    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }
    public float Depth { get => _depth; set => _depth = value; }
    public RenderTexture? TargetTexture { get => _targetTexture; set => _targetTexture = value; }

    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int CullingMask { get => _cullingMask; set => _cullingMask = value; }

    public bool SeesLayer(int layer) => (_cullingMask & (1 << layer)) != 0;

    /// <summary>The first enabled camera tagged "MainCamera" in the running host.</summary>
    public static Camera? Main => GameHost.Current is { } host ? RenderWorld.Of(host).MainCamera : null;

    /// <summary>Pixel size of what the camera draws into: its target texture, else the window.</summary>
    public Vector2 PixelSize => _targetTexture != null
        ? new Vector2(_targetTexture.Width, _targetTexture.Height)
        : new Vector2(Host.Screen.Width, Host.Screen.Height);

    public float Aspect
    {
        get
        {
            var size = PixelSize;
            return size.Y > 0 ? size.X / size.Y : 1f;
        }
    }

    /// <summary>World to view space: x right, y up, z forward (the engine's left-handed axes, no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>Half the view's width and height at one unit in front of the camera (perspective) or in world units (orthographic).</summary>
    private Vector2 HalfExtent
    {
        get
        {
            float aspect = Aspect;
            float h = _orthographic ? _orthographicSize : MathF.Tan(_fieldOfView * 0.5f * MathUtil.Deg2Rad);
            return new Vector2(h * aspect, h);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        var half = HalfExtent;
        float scale = _orthographic ? 1f : (MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z);
        return new Vector3(0.5f + v.X / (scale * half.X) * 0.5f, 0.5f + v.Y / (scale * half.Y) * 0.5f, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtent;
        float scale = _orthographic ? 1f : viewport.Z;
        var v = new Vector3((viewport.X - 0.5f) * 2f * half.X * scale, (viewport.Y - 0.5f) * 2f * half.Y * scale, viewport.Z);
        return Transform.Position + Vector3.Transform(v, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var size = PixelSize;
        return new Vector3(vp.X * size.X, vp.Y * size.Y, vp.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = PixelSize;
        return ViewportToWorldPoint(new Vector3(size.X > 0 ? screen.X / size.X : 0f, size.Y > 0 ? screen.Y / size.Y : 0f, screen.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var size = PixelSize;
        return new Vector3(size.X > 0 ? screen.X / size.X : 0f, size.Y > 0 ? screen.Y / size.Y : 0f, screen.Z);
    }

    /// <summary>The ray from the camera through a screen point: origin on the near plane and a unit direction.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, _nearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen, _farClipPlane));
        return (near, Vector3.Normalize(far - near));
    }

    /// <summary>The six planes bounding what the camera sees (normals inwards), in world space.</summary>
    public void GetFrustumPlanes(Span<Plane> planes)
    {
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var half = HalfExtent;
        planes[0] = PlaneThrough(pos + fwd * _nearClipPlane, fwd);
        planes[1] = PlaneThrough(pos + fwd * _farClipPlane, -fwd);
        if (_orthographic)
        {
            planes[2] = PlaneThrough(pos - right * half.X, right);
            planes[3] = PlaneThrough(pos + right * half.X, -right);
            planes[4] = PlaneThrough(pos - up * half.Y, up);
            planes[5] = PlaneThrough(pos + up * half.Y, -up);
            return;
        }
        // Side planes contain the eye; their inward normals lean towards the view direction.
        planes[2] = PlaneThrough(pos, Vector3.Normalize(right + fwd * half.X));
        planes[3] = PlaneThrough(pos, Vector3.Normalize(-right + fwd * half.X));
        planes[4] = PlaneThrough(pos, Vector3.Normalize(up + fwd * half.Y));
        planes[5] = PlaneThrough(pos, Vector3.Normalize(-up + fwd * half.Y));
    }

    private static Plane PlaneThrough(Vector3 point, Vector3 normal) => new(normal, -Vector3.Dot(normal, point));
}
