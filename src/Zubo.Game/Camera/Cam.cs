using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Splines;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Flow;

namespace Zubo.Game.Cameras;

/// <summary>
/// The camera of a level. Once per frame it follows its target (normally the ape) with a smoothed
/// offset chosen by what the ape is doing, looks ahead where the ape faces or along authored
/// camera paths, pushes the target back into the middle of the screen, snaps when the target is
/// lost, and sways gently. An override point takes it over (the boss attack barrel's views); a
/// look target switches it to an orbit around the world origin (the spiral boss arena).
/// </summary>
public sealed class Cam : Component, ILevelCamera
{
    /// <summary>The camera's offset and smoothing for one kind of movement; shared content.</summary>
    public sealed class FollowConfig : Asset
    {
        /// <summary>Camera position relative to the target.</summary>
        public Vector3 _offset = new(0f, 0f, -20f);

        /// <summary>Extra offset turned with the target's rotation when looking ahead.</summary>
        public Vector3 _lookOffset;

        /// <summary>Seconds of the position smoothing.</summary>
        public float smoothTime = 0.3f;
    }

    public const string SnapMessageFollow = "Camera snapped to position because distance was too great (1)";
    public const string SnapMessageOrbit = "Camera snapped to position because distance was too great (2)";

    private const float MaxFollowSpeed = 100f;
    private const float OverrideRate = 4f;
    private const float CameraPathLookAhead = 3f;
    private const float OrbitRadius = 32f;
    private const float OrbitHeight = 4.5f;
    private const float OrbitSnapDistanceSquared = 900f;
    private const float OrbitTurnInSeconds = 1.5f;
    private const float SwayRate = 0.2f;
    private const float SwayDegrees = 2f;

    /// <summary>Not read; kept with the other screen regions.</summary>
    public static readonly Rect SnapArea = new(-0.25f, -0.25f, 1.5f, 1.5f);

    /// <summary>The follow mode keeps the target within 0.175..0.825 of the screen on both axes.</summary>
    public static readonly AxisBox SafeArea = new(new Vector3(0.5f, 0.5f, 0f), new Vector3(0.325f, 0.325f, float.PositiveInfinity));

    /// <summary>Where a target counts as in view (viewport units).</summary>
    public static readonly Rect ViewportRect = new(-0.1f, -0.1f, 1f, 1.25f);

    /// <summary>Follow the target.</summary>
    public bool ShouldCameraFollow = true;

    /// <summary>Add the turned look offset, and travel ahead on camera paths.</summary>
    public bool ShouldCameraLookAhead = true;

    [NotAuthored] private FollowConfig? _currentFollowConfig;
    public FollowConfig? _defaultFollowConfig;
    public FollowConfig? _surfFollowConfig;
    public FollowConfig? _swingFollowConfig;
    public FollowConfig? _tubeFollowConfig;
    public FollowConfig? _boarFollowConfig;

    public Camera? _camera;
    public CameraShake? _camShake;
    public Transform? _target;

    [NotAuthored] private CameraSpline[] _cameraSplines = Array.Empty<CameraSpline>();
    [NotAuthored] private SplinePath? _closestCameraSpline;
    [NotAuthored] private double _closestCameraSplinePercent;

    /// <summary>When set, the camera glides to this point and orientation.</summary>
    [NotAuthored] public Transform? OverrideTarget;

    /// <summary>Authored in the boss arena: switches to the orbit around the world origin.</summary>
    public Transform? _lookTarget;

    [NotAuthored] private float _easeInTimer;
    [NotAuthored] private bool _ignoreLookTarget;
    [NotAuthored] private bool _snapPrimed;
    [NotAuthored] private Vector3 _velocity;

    private static readonly FollowConfig FallbackConfig = new();

    bool ILevelCamera.ShouldCameraFollow { get => ShouldCameraFollow; set => ShouldCameraFollow = value; }
    bool ILevelCamera.ShouldCameraLookAhead { get => ShouldCameraLookAhead; set => ShouldCameraLookAhead = value; }

    public Transform? Target => _target;
    public FollowConfig CurrentFollowConfig => _currentFollowConfig ?? _defaultFollowConfig ?? FallbackConfig;
    public SplinePath? ClosestCameraSpline => _closestCameraSpline;
    public double ClosestCameraSplinePercent => _closestCameraSplinePercent;
    public Camera? RenderCamera => _camera;

    protected override void Awake()
    {
        _camera ??= GetComponent<Camera>();
        _camShake ??= GetComponentInChildren<CameraShake>(includeInactive: true);
        var splines = new List<CameraSpline>();
        GameObject.Scene?.GetComponents(splines, includeInactive: true);
        _cameraSplines = splines.ToArray();
        Signals.Get<Signal_PlayerEvent>().AddListener(OnPlayerEvent);
    }

    /// <summary>The level camera carries the listener while it exists.</summary>
    protected override void Start()
    {
        _currentFollowConfig = _defaultFollowConfig;
        SetBackupListener(false);
    }

    protected override void OnEnable()
    {
        if (_camera != null) _camera.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_camera != null) _camera.Enabled = false;
    }

    protected override void OnDestroy()
    {
        Signals.Get<Signal_PlayerEvent>().RemoveListener(OnPlayerEvent);
        SetBackupListener(true);
    }

    private static void SetBackupListener(bool enabled)
    {
        if (GameManager.Instance?.BackupAudioListener is { } listener) listener.Enabled = enabled;
    }

    private void OnPlayerEvent(Player player, PlayerEvent playerEvent, PlayerEventData? data)
    {
        if (playerEvent == PlayerEvent.Reset) _snapPrimed = true;
    }

    // ---- what others set ----------------------------------------------------------------------

    public void SetCameraConfig(CameraConfig config)
    {
        var chosen = config switch
        {
            CameraConfig.Default => _defaultFollowConfig,
            CameraConfig.Surf => _surfFollowConfig,
            CameraConfig.Swing => _swingFollowConfig,
            CameraConfig.Tube => _tubeFollowConfig,
            CameraConfig.Boar => _boarFollowConfig,
            _ => _currentFollowConfig,
        };
        _currentFollowConfig = chosen;
    }

    public void SetTarget(Player player) => _target = player.Transform;

    public void SetTarget(Transform target) => _target = target;

    public void SetFixedPosition(Vector3 position) => Transform.Position = position + CameraTargetOffset;

    public void Shake(float multiplier) => _camShake?.Shake(multiplier);

    public void SetIgnoreLookTarget(bool ignore)
    {
        _ignoreLookTarget = ignore;
        if (ignore) Transform.LocalRotation = Quaternion.Identity;
        else _easeInTimer = 0f;
    }

    /// <summary>The target's viewport point lies within x −0.1..0.9 and y −0.1..1.15.</summary>
    public bool TargetInView(Transform target)
    {
        if (_camera == null) return true;
        var p = _camera.WorldToViewportPoint(target.Position);
        return ViewportRect.Contains(new Vector2(p.X, p.Y));
    }

    public bool CurrentTargetInView => _target != null && TargetInView(_target);

    /// <summary>The follow offset, plus the look offset turned with the target (flattened onto the screen) when looking ahead.</summary>
    public Vector3 CameraTargetOffset
    {
        get
        {
            var config = CurrentFollowConfig;
            var o = config._offset;
            if (_target != null && ShouldCameraLookAhead)
            {
                var v = Vector3.Transform(config._lookOffset, _target.LocalRotation);
                v.Z = 0f;
                o += v;
            }
            return o;
        }
    }

    // ---- every frame --------------------------------------------------------------------------

    /// <summary>
    /// Runs in the frame update, so a shake's roll (a sequence, resumed after the updates) lands
    /// on top of this frame's sway.
    /// </summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (OverrideTarget != null)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, OverrideTarget.Position, Math.Clamp(OverrideRate * dt, 0f, 1f));
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, OverrideTarget.Rotation, Math.Clamp(OverrideRate * dt, 0f, 1f));
            _easeInTimer = 0f;
            return;
        }
        if (_target != null && _lookTarget != null && !_ignoreLookTarget)
        {
            Orbit(dt);
            return;
        }
        if (_target != null && ShouldCameraFollow)
        {
            if (TargetInView(_target) || _lookTarget != null)
            {
                Follow(dt);
            }
            else
            {
                Log.Info(SnapMessageFollow);
                Transform.Position = _target.Position + CameraTargetOffset;
                return;
            }
        }
        Transform.LocalRotation = Sway(Quaternion.Identity);
    }

    private void Follow(float dt)
    {
        var target = _target!;
        FindClosestCameraSpline(target.Position);
        Vector3 goal;
        if (_closestCameraSpline != null && _closestCameraSplinePercent > 0.0 && _closestCameraSplinePercent < 1.0)
        {
            double at = ShouldCameraLookAhead && !_closestCameraSpline.IsClosed
                ? _closestCameraSpline.Travel(_closestCameraSplinePercent, CameraPathLookAhead)
                : _closestCameraSplinePercent;
            goal = _closestCameraSpline.EvaluatePosition(at) + CurrentFollowConfig._offset;
        }
        else
        {
            goal = target.Position + CameraTargetOffset;
        }
        var p = Smoothing.SmoothDamp(Transform.Position, goal, ref _velocity, CurrentFollowConfig.smoothTime, MaxFollowSpeed, dt);
        Transform.Position = p + SafeZonePush(target.Position);
    }

    /// <summary>
    /// How far the camera must move so that the target is back inside the safe area (zero when
    /// it is inside), measured with the camera's pose before this frame's move.
    /// </summary>
    private Vector3 SafeZonePush(Vector3 target)
    {
        if (_camera == null) return Vector3.Zero;
        var viewport = _camera.WorldToViewportPoint(target);
        var min = SafeArea.Min;
        var max = SafeArea.Max;
        var clamped = new Vector3(Math.Clamp(viewport.X, min.X, max.X), Math.Clamp(viewport.Y, min.Y, max.Y), viewport.Z);
        if (clamped.X == viewport.X && clamped.Y == viewport.Y) return Vector3.Zero;
        return target - _camera.ViewportToWorldPoint(clamped);
    }

    private void Orbit(float dt)
    {
        var target = _target!;
        var p = Transform.Position;
        if (ShouldCameraFollow)
        {
            FindClosestCameraSpline(target.Position);
            Vector3 goal;
            if (_closestCameraSpline != null)
            {
                goal = _closestCameraSpline.EvaluatePosition(_closestCameraSplinePercent);
            }
            else
            {
                var flat = new Vector2(target.Position.X, target.Position.Z);
                var dir = flat.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(flat);
                goal = new Vector3(dir.X * OrbitRadius, target.Position.Y + OrbitHeight, dir.Y * OrbitRadius);
            }
            if (_snapPrimed)
            {
                _snapPrimed = false;
                if (Vector3.DistanceSquared(Transform.Position, goal) > OrbitSnapDistanceSquared)
                {
                    Log.Info(SnapMessageOrbit);
                    Transform.Position = goal;
                    Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, goal.Y, 0f) - goal);
                }
            }
            p = Smoothing.SmoothDamp(Transform.Position, goal, ref _velocity, CurrentFollowConfig.smoothTime, MaxFollowSpeed, dt);
        }
        var toAxis = new Vector3(-p.X, 0f, -p.Z);
        var look = MathUtil.LookRotation(toAxis);
        var turned = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(_easeInTimer / OrbitTurnInSeconds, 0f, 1f));
        Transform.SetPositionAndRotation(p, Sway(turned));
        _easeInTimer += dt;
    }

    /// <summary>
    /// The camera path whose region holds the target and whose nearest point is closest to it;
    /// the scan runs from the last path to the first, so at equal distances the later one wins.
    /// </summary>
    private void FindClosestCameraSpline(Vector3 target)
    {
        _closestCameraSpline = null;
        _closestCameraSplinePercent = 0.0;
        float best = float.PositiveInfinity;
        for (int i = _cameraSplines.Length - 1; i >= 0; i--)
        {
            var candidate = _cameraSplines[i];
            if (candidate.Spline is not { } path || !candidate.Bounds.Contains(target)) continue;
            double percent = path.Project(target).Percent;
            float d = Vector3.DistanceSquared(target, path.EvaluatePosition(percent));
            if (d >= best) continue;
            best = d;
            _closestCameraSpline = path;
            _closestCameraSplinePercent = percent;
        }
    }

    /// <summary>A drift of up to ±1° in pitch and yaw, from smooth noise on the game clock.</summary>
    private Quaternion Sway(Quaternion q)
    {
        float a = Time.Time * SwayRate;
        float pitch = (Smoothing.PerlinNoise(0f, a) - 0.5f) * SwayDegrees;
        float yaw = (Smoothing.PerlinNoise(0f, a + 100f) - 0.5f) * SwayDegrees;
        return q * MathUtil.FromEuler(pitch, yaw, 0f);
    }
}
