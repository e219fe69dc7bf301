using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Hub;
using Zubo.Game.UI;

namespace Zubo.Game.Cameras;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The hub's camera: the player pans it sideways by dragging, within limits; the hub manager
/// makes it follow an object, sends it somewhere, or zooms it onto a spot and back out. It
/// switches its extra effects with the quality level and takes the persistent scene's audio
/// listener over while it exists.
/// </summary>
public sealed class CamHub : Component
{
    public const float MaxPanSpeed = 100f;

    /// <summary>How the camera zooms in and out.</summary>
    [AuthoredRecord]
    public sealed class Zooming
    {
        public Ease easeTypeZoomIn = Ease.InOutQuad;
        public Ease easeTypeZoomOut = Ease.OutElastic;

        /// <summary>Seconds of the zoom in.</summary>
        public float zoomInSpeed = 1f;

        /// <summary>Seconds of the zoom out.</summary>
        public float zoomOutSpeed = 0.5f;
    }

    /// <summary>World units of pan per pixel of finger movement.</summary>
    public float mouseSensitivity = 0.1f;

    /// <summary>Lowest and highest x the camera may stay at.</summary>
    public Vector2 moveLimit = new(-5f, 15f);
    public float smoothTime = 0.2f;
    public Zooming zooming = new();

    /// <summary>Effects drawn only on the higher quality levels.</summary>
    public GameObject? _postProcessing;

    [NotAuthored] public Vector3 velocity;
    [NotAuthored] public Vector3 startPos;
    [NotAuthored] public Vector3 lastPosition;
    [NotAuthored] public Vector3 panningTarget;
    [NotAuthored] public Transform? target;
    [NotAuthored] public bool isZooming;
    [NotAuthored] public bool isZoomComplete;
    [NotAuthored] private Action? _onQualityChanged;
    [NotAuthored] private SequenceHandle _zoom;

    protected override void Awake()
    {
        startPos = new Vector3(0f, Transform.Position.Y, Transform.Position.Z);
        Transform.Position = startPos;
        panningTarget = startPos;
        RefreshConfig();
        _onQualityChanged = RefreshConfig;
        Signals.Get<Signal_GameQualityLevelChanged>().AddListener(_onQualityChanged);
    }

    protected override void Start()
    {
        if (GameManager.Instance?.BackupAudioListener is { } backup) backup.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_onQualityChanged != null) Signals.Get<Signal_GameQualityLevelChanged>().RemoveListener(_onQualityChanged);
        if (GameManager.Instance?.BackupAudioListener is { IsDestroyed: false } backup) backup.Enabled = true;
        Transform.KillTweens();
    }

    /// <summary>The extra effects are on only where the quality level asks for them.</summary>
    public void RefreshConfig() => _postProcessing?.SetActive(GameManager.ShouldApplyPostFX);

    /// <summary>Follows a transform's x; none stops following.</summary>
    public void FollowTarget(Transform? followed) => target = followed;

    /// <summary>Sets where the pan heads.</summary>
    public void TargetPosition(Vector3 position) => panningTarget = position;

    protected override void Update()
    {
        if (isZooming) return;
        var input = Host.Input;
        if (CanPan && input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            var finger = new Vector3(touch.Position, 0f);
            if (touch.Phase == TouchPhase.Began) lastPosition = finger;
            else if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                panningTarget = new Vector3(Transform.Position.X - (finger.X - lastPosition.X) * mouseSensitivity, startPos.Y, startPos.Z);
                lastPosition = finger;
            }
        }
        float x = Transform.Position.X;
        float pull = Math.Clamp(Time.FixedDeltaTime * 40f, 0f, 1f);
        if (x < moveLimit.X) panningTarget.X = MathUtil.LerpUnclamped(panningTarget.X, moveLimit.X, pull);
        else if (x > moveLimit.Y) panningTarget.X = MathUtil.LerpUnclamped(panningTarget.X, moveLimit.Y, pull);
        if (target != null) panningTarget = new Vector3(target.Position.X, Transform.Position.Y, Transform.Position.Z);
    }

    /// <summary>The finger pans only while the hub takes taps and no screen blocks the input.</summary>
    private static bool CanPan =>
        HubManager.Instance is not { IsInteractable: false } && UIManager.Instance is not { IsBlockingInput: true };

    protected override void FixedUpdate()
    {
        if (isZooming) return;
        Transform.Position = Smoothing.SmoothDamp(Transform.Position, panningTarget, ref velocity, smoothTime, MaxPanSpeed, Time.DeltaTime);
    }

    /// <summary>
    /// Zooms onto a spot, plus an offset in the spot's own axes, in <paramref name="seconds"/> (the
    /// authored zoom-in time when not given); the camera stays there until it zooms out.
    /// </summary>
    public void ZoomToTarget(Transform zoomPos, Vector3 localOffset, float seconds = -1f)
    {
        isZooming = true;
        isZoomComplete = false;
        var position = zoomPos.Position + zoomPos.TransformDirection(localOffset);
        Restart(Zoom(position, zoomPos.Rotation, seconds >= 0f ? seconds : zooming.zoomInSpeed, zooming.easeTypeZoomIn, zoomingOut: false));
    }

    /// <summary>Zooms back out to the pan's height and depth where the camera stands; the pan goes on from there.</summary>
    public void ZoomReset()
    {
        isZooming = true;
        isZoomComplete = false;
        var position = new Vector3(Transform.Position.X, startPos.Y, startPos.Z);
        Restart(Zoom(position, Quaternion.Identity, zooming.zoomOutSpeed, zooming.easeTypeZoomOut, zoomingOut: true));
    }

    private void Restart(IEnumerator zoom)
    {
        if (_zoom.IsRunning) StopSequence(_zoom);
        Transform.KillTweens();
        _zoom = StartSequence(zoom);
    }

    private IEnumerator Zoom(Vector3 position, Quaternion rotation, float seconds, Ease ease, bool zoomingOut)
    {
        var move = Tween.Sequence().SetTarget(Transform);
        move.Insert(0f, Transform.TweenPosition(position, seconds).SetEase(ease));
        move.Insert(0f, Transform.TweenRotation(rotation, seconds).SetEase(ease));
        yield return move;
        if (zoomingOut)
        {
            panningTarget = Transform.Position;
            velocity = Vector3.Zero;
            isZooming = false;
        }
        isZoomComplete = true;
    }
}
