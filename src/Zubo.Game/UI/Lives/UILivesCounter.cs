using System.Collections;
using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>The lives as a number.</summary>
public sealed class UILivesCounter : Component
{
    private Text? _label;

    [NotAuthored] private int _amount = -1;

    protected override void Awake() => _label ??= GameObject.GetComponentInChildren<Text>(includeInactive: true);

    public void Refresh() => SetAmount(GameData.Instance?.NumLives ?? 0);

    public void SetAmount(int amount)
    {
        if (amount == _amount) return;
        _amount = amount;
        if (_label != null) _label.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The lives as five hearts, two lives each: heart k shows from 2k + 1 lives, its plating (the
/// second life) from 2k + 2. While lives regenerate, a refill heart in the next free slot counts
/// down to the next life.
/// </summary>
public sealed class UILivesCounterNew : Component
{
    public const int Hearts = 5;
    public const float TimerUpdateSeconds = 0.5f;

    /// <summary>Horizontal distance between hearts.</summary>
    private float _spacing = 30f;

    /// <summary>Heart 0, plating 0, heart 1, plating 1, …</summary>
    private Image[] _iconLivesSprites = Array.Empty<Image>();
    private RectTransform? _transformRefillHeart;
    private Text? _labelRefillTimer;

    [NotAuthored] private int _amount = -1;
    [NotAuthored] private SequenceHandle _timerLoop;
    [NotAuthored] private readonly WaitSeconds _timerWait = new(TimerUpdateSeconds);

    public int Amount => _amount;

    protected override void OnEnable() => CheckRefillTimer();

    protected override void OnDisable() => StopSequence(_timerLoop);

    public void Refresh() => SetAmount(GameData.Instance?.NumLives ?? 0);

    public void SetAmount(int amount)
    {
        if (amount == _amount) return;
        _amount = amount;
        for (int k = 0; k < Hearts; k++)
        {
            SetShown(2 * k, 2 * k < amount);
            SetShown(2 * k + 1, 2 * k + 1 < amount);
        }
        CheckRefillTimer();
    }

    private void SetShown(int index, bool shown)
    {
        if (index < _iconLivesSprites.Length) _iconLivesSprites[index].GameObject.SetActive(shown);
    }

    /// <summary>The refill heart shows exactly while lives regenerate, in the slot after the last heart shown.</summary>
    private void CheckRefillTimer()
    {
        var data = GameData.Instance;
        bool shown = data is { IsGeneratingLives: true };
        _transformRefillHeart?.GameObject.SetActive(shown);
        StopSequence(_timerLoop);
        if (!shown || !IsActiveAndEnabled) return;
        int lives = data!.NumLives;
        if (_transformRefillHeart != null) _transformRefillHeart.AnchoredPosition = new Vector2(_spacing * ((lives + 1) / 2), 0f);
        UpdateTimerLabel();
        _timerLoop = StartSequence(TimerLoop());
    }

    private IEnumerator TimerLoop()
    {
        while (true)
        {
            yield return _timerWait;
            UpdateTimerLabel();
        }
    }

    private void UpdateTimerLabel()
    {
        if (_labelRefillTimer != null && GameData.Instance is { } data)
            _labelRefillTimer.Value = CountdownText.Format(data.GetTimeUntilNextLive());
    }
}
