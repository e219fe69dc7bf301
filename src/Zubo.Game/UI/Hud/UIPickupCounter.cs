using System.Collections;
using System.Globalization;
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
public sealed class UIPickupCounter : Component
{
    public const float IconSpeed = 300f;
    public const float IconTurnRate = 10f;
    public const float ArrivalDistance = 20f;
    public const float LaunchIntervalSeconds = 0.06f;
    public const float ArrivalScale = 1.5f;

    /// <summary>An icon still circling its target after this long counts as arrived (the turn can be too slow to close in).</summary>
    public const float LongestFlightSeconds = 3f;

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
    [NotAuthored] private Tween _tween;
    [NotAuthored] private Action? _onReset;
    [NotAuthored] private readonly WaitSeconds _launchInterval = new(LaunchIntervalSeconds);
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
        _tween = Tween.Value(_pickupShown, _pickupCount, seconds, v =>
        {
            _pickupShown = (int)v;
            ShowNumber(_pickupShown);
        }).SetUnscaledTime().SetTarget(this);
    }

    /// <summary>Launches <paramref name="amount"/> icons from where <paramref name="from"/> shows, 0.06 s apart.</summary>
    public void PickupItem(Transform? from, int amount) => StartSequence(PickupSequence(from, amount));

    private IEnumerator PickupSequence(Transform? from, int amount)
    {
        stop = false;
        for (int i = 0; i < amount && !stop; i++)
        {
            if (_pickupPool.Length == 0) yield break;
            _poolIterator++;
            var icon = _pickupPool[_poolIterator % _pickupPool.Length];
            var start = Vector3.Zero;
            if (from != null && _rectTransform != null && (ScreenLinks.Level?.LevelCamera ?? Camera.Main) is { } camera)
            {
                var local = UIManager.WorldToLocalPointInRectangle(camera, from.Position, _rectTransform);
                start = new Vector3(local, 0f);
            }
            StartSequence(FlightSequence(icon, start));
            yield return _launchInterval;
        }
    }

    /// <summary>
    /// One icon's flight, in the counter's own space: it sets off tipped back by 100° to 220°
    /// (so at first it climbs or dives), flies forward at 300 units a second and turns towards the
    /// target; the picture itself stays upright. On arrival the counter counts one more.
    /// </summary>
    private IEnumerator FlightSequence(UIPickup icon, Vector3 position)
    {
        var rt = icon.Rect;
        if (rt == null || _rectTransform == null) yield break;
        rt.AnchorMin = rt.AnchorMax = _rectTransform.Pivot;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rng.Range(-220, -99) * MathUtil.Deg2Rad);
        rt.AnchoredPosition = new Vector2(position.X, position.Y);
        icon.GameObject.SetActive(true);
        float flown = 0f;
        while (!stop)
        {
            var target = TargetPoint();
            if (Vector3.Distance(position, target) <= ArrivalDistance || flown >= LongestFlightSeconds) break;
            float dt = Time.DeltaTime;
            flown += dt;
            position += Vector3.Transform(Vector3.UnitZ, heading) * (IconSpeed * dt);
            var towards = target - position;
            if (towards.LengthSquared() > 1e-6f)
                heading = Quaternion.Slerp(heading, MathUtil.LookRotation(Vector3.Normalize(towards)), Math.Clamp(IconTurnRate * dt, 0f, 1f));
            rt.AnchoredPosition = new Vector2(position.X, position.Y);
            yield return null;
        }
        if (stop) yield break;
        icon.GameObject.SetActive(false);
        _pickupCount++;
        Refresh(false);
        if (_scoreText == null) yield break;
        _scoreText.LocalScale = new Vector3(ArrivalScale, ArrivalScale, 1f);
        float timer = 0f;
        while (timer < _speed && !stop)
        {
            timer += 0.1f * Time.DeltaTime;
            float s = MathUtil.Lerp(_scoreText.LocalScale.X, 1f, Math.Clamp(4f * (timer - timer * timer), 0f, 1f));
            _scoreText.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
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

    private void ShowNumber(int n)
    {
        if (_counterLabel != null) _counterLabel.Value = n.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy() => _tween.Kill();
}
