using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// Asks for a rating of one to five stars, with a feedback panel that slides in once a star is
/// chosen. Touching a star, or dragging onto it, selects it and every star before it; the
/// stars wiggle in turn until the player picks one. Callers read <see cref="RatingIndex"/>.
/// </summary>
public sealed class UIPopupRating : UIPopup
{
    public const int starsAmount = 5;
    public const string HappinessParameter = "Happiness";
    public const float FeedbackShownY = -120f;
    public const float FeedbackSeconds = 0.35f;

    private RectTransform? _sendFeedbackPanel;
    private List<UIPopupRatingStarButton> _startButtons = new();

    [NotAuthored] private Tween _feedbackTween;
    [NotAuthored] private Tween tween;
    [NotAuthored] private bool isVisible;

    /// <summary>-1 for no star, 0…4 for one to five stars.</summary>
    public int RatingIndex { get; private set; } = -1;

    public bool IsFeedbackVisible => isVisible;

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < _startButtons.Count; i++)
        {
            int index = i;
            _startButtons[i].OnSelect = () => Select(index);
        }
    }

    public override void Show(Parameters parameters)
    {
        base.Show(parameters);
        Select(-1);
        SetFeedbackVisible(false, instant: true);
        StartStarAnimation();
    }

    public void Select(int index)
    {
        RatingIndex = index;
        for (int j = 0; j < _startButtons.Count; j++) _startButtons[j].isOn = j <= index;
        UIManager.TouconAnimator?.SetFloat(HappinessParameter, index / (float)starsAmount);
        StopStarAnimation();
        if (!isVisible) SetFeedbackVisible(true, instant: false);
    }

    private void SetFeedbackVisible(bool visible, bool instant)
    {
        isVisible = visible;
        _feedbackTween.Kill();
        if (_sendFeedbackPanel == null) return;
        var panel = _sendFeedbackPanel;
        float y = visible ? FeedbackShownY : 0f;
        if (instant)
        {
            panel.AnchoredPosition = panel.AnchoredPosition with { Y = y };
            return;
        }
        _feedbackTween = Tween.To(() => panel.AnchoredPosition.Y, v => panel.AnchoredPosition = panel.AnchoredPosition with { Y = v }, y, FeedbackSeconds)
            .SetEase(Ease.OutBounce).SetUnscaledTime().SetTarget(this);
    }

    private void StartStarAnimation()
    {
        StopStarAnimation();
        var sequence = Tween.Sequence().SetUnscaledTime().SetTarget(this);
        sequence.AppendInterval(1.5f);
        for (int i = 0; i < _startButtons.Count; i++)
        {
            var star = _startButtons[i].Transform;
            star.LocalRotation = Quaternion.Identity;
            sequence.Insert(1.5f + i * 0.15f, star.PunchRotation(new Vector3(0f, 0f, 15f), 0.5f, 10, 0.8f));
        }
        tween = sequence.SetLoops(-1);
    }

    private void StopStarAnimation()
    {
        if (!tween.IsActive) return;
        tween.Complete();
        tween.Kill();
        foreach (var star in _startButtons) star.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void OnTransitionComplete(bool show, bool instant)
    {
        base.OnTransitionComplete(show, instant);
        if (!show) StopStarAnimation();
    }
}

/// <summary>One star of the rating popup: selects on a press or when the finger slides onto it.</summary>
public sealed class UIPopupRatingStarButton : Component, IPointerDownHandler, IPointerEnterHandler
{
    /// <summary>The filled star, shown while on.</summary>
    public Graphic? graphic;

    [NotAuthored] public Action? OnSelect;

    public bool isOn
    {
        get => graphic is { Enabled: true };
        set
        {
            if (graphic != null) graphic.Enabled = value;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => OnSelect?.Invoke();

    public void OnPointerEnter(PointerEventData eventData) => OnSelect?.Invoke();
}
