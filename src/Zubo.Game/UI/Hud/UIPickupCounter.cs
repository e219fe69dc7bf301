using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>A flying banana icon of the HUD's counter (one of a pool kept hidden).</summary>
public sealed class UIPickup : Component
{
    public RectTransform? rectTransform;

    /// <summary>The icon's rectangle (the pool's icons are kept inactive, so it is looked up on first use).</summary>
    public RectTransform? Rect => rectTransform ??= GetComponent<RectTransform>();
}

/// <summary>
/// The HUD's banana counter. In a level, bananas picked up fly as icons from where they were
/// taken into the counter, which counts up one banana per arrival and bounces its number;
/// elsewhere it shows the banana total.
/// </summary>
/// <remarks>
/// A pickup launches its icons from a sequence of its own (a reused <see cref="Launcher"/>), so
/// the launches, and the random headings they draw, fall where they always did among the other
/// sequences of the frame. The flights and the bounces they end in are moved on by one loop over
/// preallocated records, so a frame full of flying bananas allocates nothing.
/// </remarks>
public sealed class UIPickupCounter : Component
{
    public const float IconSpeed = 300f;
    public const float IconTurnRate = 10f;
    public const float ArrivalDistance = 20f;
    public const float LaunchIntervalSeconds = 0.06f;
    public const float ArrivalScale = 1.5f;

    /// <summary>An icon still circling its target after this long counts as arrived (the turn can be too slow to close in).</summary>
    public const float LongestFlightSeconds = 3f;

    /// <summary>Flights (with their bounces) that fit before the records grow: more than a level's pickups keep up at once.</summary>
    private const int InitialFlightCapacity = 128;

    /// <summary>How long the number's bounce lasts, in tenths of seconds.</summary>
    private float _speed = 0.1f;
    private RectTransform? _target;
    private Transform? _scoreText;
    private RectTransform? _rectTransform;
    private Text? _counterLabel;
    private UIPickup[] _pickupPool = Array.Empty<UIPickup>();

    [NotAuthored] private int _poolIterator;
    [NotAuthored] private bool stop;
    [NotAuthored] private int _pickupCount = -1;
    [NotAuthored] private int _pickupShown = -1;
    [NotAuthored] private int _numberOnShow = int.MinValue;
    [NotAuthored] private Tween _tween;
    [NotAuthored] private Action? _onReset;
    [NotAuthored] private Action<float>? _onCountedValue;
    [NotAuthored] private readonly WaitSeconds _launchInterval = new(LaunchIntervalSeconds);
    [NotAuthored] private readonly List<Launcher> _launchers = new();
    [NotAuthored] private Flight[] _flights = new Flight[InitialFlightCapacity];
    [NotAuthored] private int _flightCount;
    [NotAuthored] private int _targetPointFrame = -1;
    [NotAuthored] private Vector3 _targetPoint;

    /// <summary>The number the counter is heading for.</summary>
    public int PickupCount => _pickupCount;

    /// <summary>The number on show.</summary>
    public int PickupShown => _pickupShown;

    private static bool InLevel => ScreenLinks.Level != null;

    protected override void Awake() => _rectTransform ??= GetComponent<RectTransform>();

    protected override void OnEnable()
    {
        _onReset ??= Reset;
        Signals.Get<Signal_LevelInit>().AddListener(_onReset);
        Signals.Get<Signal_LevelReset>().AddListener(_onReset);
        Signals.Get<Signal_GameLoadEnd>().AddListener(_onReset);
    }

    protected override void OnDisable()
    {
        Reset();
        Signals.Get<Signal_LevelInit>().RemoveListener(_onReset!);
        Signals.Get<Signal_LevelReset>().RemoveListener(_onReset!);
        Signals.Get<Signal_GameLoadEnd>().RemoveListener(_onReset!);
    }

    /// <summary>Back to 0 in a level, else to the banana total, with every flying icon taken away.</summary>
    public void Reset()
    {
        int n = InLevel ? 0 : GameData.Instance?.NumBananas ?? 0;
        _tween.Kill();
        _pickupCount = _pickupShown = n;
        ShowNumber(n);
        foreach (var icon in _pickupPool) icon.GameObject.SetActive(false);
        StopAllSequences();
        // The stopped launches never step again: their launchers are free for the next pickups.
        foreach (var launcher in _launchers) launcher.Release();
        Array.Clear(_flights, 0, _flightCount);
        _flightCount = 0;
        stop = true;
    }

    public void SetPickupcount(int n)
    {
        _pickupCount = n;
        ShowNumber(n);
    }

    /// <summary>Counts the number on show up (or down) to the target: 0.05 s a banana, at most a second, in real time.</summary>
    public void Refresh(bool instant)
    {
        if (!InLevel) _pickupCount = GameData.Instance?.NumBananas ?? 0;
        if (_pickupCount == _pickupShown) return;
        _tween.Complete();
        float seconds = MathF.Min(0.05f * Math.Abs(_pickupCount - _pickupShown), 1f);
        _onCountedValue ??= ShowCountedValue;
        _tween = Tween.Value(_pickupShown, _pickupCount, seconds, _onCountedValue).SetUnscaledTime().SetTarget(this);
    }

    private void ShowCountedValue(float value)
    {
        _pickupShown = (int)value;
        ShowNumber(_pickupShown);
    }

    /// <summary>Launches <paramref name="amount"/> icons from where <paramref name="from"/> shows, 0.06 s apart.</summary>
    public void PickupItem(Transform? from, int amount) => StartSequence(FreeLauncher().Begin(from, amount));

    private Launcher FreeLauncher()
    {
        foreach (var launcher in _launchers)
            if (!launcher.InUse) return launcher;
        var added = new Launcher(this);
        _launchers.Add(added);
        return added;
    }

    /// <summary>
    /// One pickup's launches as a sequence: an icon at once and then one every 0.06 s, until all
    /// are off or the counter is reset. Reused from pickup to pickup.
    /// </summary>
    private sealed class Launcher(UIPickupCounter counter) : IEnumerator
    {
        private Transform? _from;
        private int _amount;
        private int _launched;

        public bool InUse { get; private set; }

        public object Current => counter._launchInterval;

        public Launcher Begin(Transform? from, int amount)
        {
            _from = from;
            _amount = amount;
            _launched = 0;
            InUse = true;
            return this;
        }

        public bool MoveNext()
        {
            if (!InUse) return false;
            if (_launched == 0) counter.stop = false;
            if (_launched >= _amount || counter.stop || counter._pickupPool.Length == 0)
            {
                Release();
                return false;
            }
            _launched++;
            counter.Launch(_from);
            return true;
        }

        public void Release()
        {
            InUse = false;
            _from = null;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// One icon's journey, in the counter's own space: it sets off tipped back by 100° to 220° (so
    /// at first it climbs or dives), flies forward at 300 units a second and turns towards the
    /// target (the picture itself stays upright); on arrival the counter counts one more and its
    /// number bounces for a second. Icons of the pool are taken in turn, so a long volley flies
    /// some of them twice at once, as two records.
    /// </summary>
    private struct Flight
    {
        public RectTransform Rect;
        public GameObject Icon;
        public Vector3 Position;
        public Quaternion Heading;
        public float Flown;
        public bool Arrived;
        public float BounceTimer;

        /// <summary>The frame of its latest step: a flight moves once a frame, the frame it is launched in included.</summary>
        public int SteppedFrame;
    }

    private void Launch(Transform? from)
    {
        _poolIterator++;
        var icon = _pickupPool[_poolIterator % _pickupPool.Length];
        var start = Vector3.Zero;
        if (from != null && _rectTransform != null && (ScreenLinks.Level?.LevelCamera ?? Camera.Main) is { } camera)
        {
            var local = UIManager.WorldToLocalPointInRectangle(camera, from.Position, _rectTransform);
            start = new Vector3(local, 0f);
        }
        var rt = icon.Rect;
        if (rt == null || _rectTransform == null) return;
        rt.AnchorMin = rt.AnchorMax = _rectTransform.Pivot;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rng.Range(-220, -99) * MathUtil.Deg2Rad);
        rt.AnchoredPosition = new Vector2(start.X, start.Y);
        icon.GameObject.SetActive(true);
        if (_flightCount == _flights.Length) Array.Resize(ref _flights, _flights.Length * 2);
        ref var flight = ref _flights[_flightCount++];
        flight = new Flight { Rect = rt, Icon = icon.GameObject, Position = start, Heading = heading };
        Step(ref flight);
    }

    protected override void Update()
    {
        int kept = 0;
        for (int i = 0; i < _flightCount; i++)
        {
            ref var flight = ref _flights[i];
            if (flight.SteppedFrame != Time.FrameCount && !Step(ref flight)) continue;
            if (kept != i) _flights[kept] = flight;
            kept++;
        }
        Array.Clear(_flights, kept, _flightCount - kept);
        _flightCount = kept;
    }

    /// <summary>Moves a flight, or the bounce it ended in, on by a frame; false once the bounce is over.</summary>
    private bool Step(ref Flight flight)
    {
        flight.SteppedFrame = Time.FrameCount;
        float dt = Time.DeltaTime;
        if (!flight.Arrived)
        {
            var target = TargetPoint();
            if (Vector3.Distance(flight.Position, target) > ArrivalDistance && flight.Flown < LongestFlightSeconds)
            {
                flight.Flown += dt;
                flight.Position += Vector3.Transform(Vector3.UnitZ, flight.Heading) * (IconSpeed * dt);
                var towards = target - flight.Position;
                if (towards.LengthSquared() > 1e-6f)
                    flight.Heading = Quaternion.Slerp(flight.Heading, MathUtil.LookRotation(Vector3.Normalize(towards)), Math.Clamp(IconTurnRate * dt, 0f, 1f));
                flight.Rect.AnchoredPosition = new Vector2(flight.Position.X, flight.Position.Y);
                return true;
            }
            flight.Arrived = true;
            flight.Icon.SetActive(false);
            _pickupCount++;
            Refresh(false);
            if (_scoreText == null) return false;
            _scoreText.LocalScale = new Vector3(ArrivalScale, ArrivalScale, 1f);
        }
        if (_scoreText == null || flight.BounceTimer >= _speed) return false;
        float timer = flight.BounceTimer += 0.1f * dt;
        float s = MathUtil.Lerp(_scoreText.LocalScale.X, 1f, Math.Clamp(4f * (timer - timer * timer), 0f, 1f));
        _scoreText.LocalScale = new Vector3(s, s, 1f);
        return true;
    }

    /// <summary>Where the icons head for, in the counter's space; worked out once a frame, as the counter is laid out only after the flights moved.</summary>
    private Vector3 TargetPoint()
    {
        if (_target == null || _rectTransform == null) return Vector3.Zero;
        if (_targetPointFrame == Time.FrameCount) return _targetPoint;
        _targetPointFrame = Time.FrameCount;
        _targetPoint = _rectTransform.Transform.InverseTransformPoint(_target.Transform.Position) with { Z = 0f };
        return _targetPoint;
    }

    /// <summary>Shows <paramref name="n"/>, writing the label only when the number changes (the count-up hands the same one on for several frames).</summary>
    private void ShowNumber(int n)
    {
        if (_counterLabel == null || n == _numberOnShow) return;
        _numberOnShow = n;
        _counterLabel.Value = NumberStrings.Of(n);
    }

    protected override void OnDestroy() => _tween.Kill();
}
