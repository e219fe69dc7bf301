/*
 * Switches a button between two looks through SetButtonActive, which either writes the target
 * values directly or builds one tween sequence towards them. Only the look changes: whether the
 * button accepts clicks is not touched here. The running sequence is kept in _tween, so that a new
 * switch or the object's destruction can stop it.
 */
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

/// <summary>
/// The greyed-out look of a button that cannot be used: its images drain of colour and its
/// texts take their disabled colours and gradients, at once or over a quarter second.
/// </summary>
public sealed class UIButtonDisableHelper : Component
{
    public const float FadeSeconds = 0.25f;

    [AuthoredRecord]
    public sealed class DisabledTextInfo
    {
        public Text? text;
        public Color defaultColor = Color.White;
        public ColorGradient defaultGradient = ColorGradient.White;
        public Color disabledColor = Color.Gray;
        public ColorGradient disabledGradient = ColorGradient.White;
    }

    private List<Image> _images = new();
    private float _disabledGreyAmount = 1f;
    private List<DisabledTextInfo> _texts = new();
    private bool _isActive = true;

    [NotAuthored] private Tween _tween;

    public bool IsActive => _isActive;

    protected override void Awake()
    {
        foreach (var image in _images) image.GrayscaleAmount = 0f;
    }

    public void SetButtonActive(bool active, bool instant)
    {
        // Asking for the current state does nothing, so a fade already heading there is not
        // restarted.
        if (active == _isActive) return;
        _isActive = active;
        // Stopped before either path, or a running fade would keep writing over the new values. A
        // new fade starts from what is shown: stopped at grey 0.4, it returns from 0.4 to 0.
        _tween.Kill();
        float grey = active ? 0f : _disabledGreyAmount;
        if (instant)
        {
            foreach (var image in _images) image.GrayscaleAmount = grey;
            foreach (var info in _texts)
            {
                if (info.text == null) continue;
                info.text.Color = active ? info.defaultColor : info.disabledColor;
                info.text.Gradient = active ? info.defaultGradient : info.disabledGradient;
            }
            return;
        }
        var sequence = Tween.Sequence().SetUnscaledTime().SetTarget(this);
        // All parts are joined to run side by side, so the whole change takes 0.25 s however many
        // images and texts there are.
        foreach (var image in _images)
            sequence.Join(Tween.To(() => image.GrayscaleAmount, g => image.GrayscaleAmount = g, grey, FadeSeconds));
        foreach (var info in _texts)
        {
            if (info.text is not { } text) continue;
            sequence.Join(Tween.To(() => text.Color, c => text.Color = c, active ? info.defaultColor : info.disabledColor, FadeSeconds));
            if (!active)
            {
                // When disabling, the gradient switches at once and only the colour fades.
                text.Gradient = info.disabledGradient;
                continue;
            }
            // Back to active: blend from the gradient shown now to the default one.
            var from = text.Gradient;
            var to = info.defaultGradient;
            sequence.Join(Tween.Value(0f, 1f, FadeSeconds, t => text.Gradient = ColorGradient.Lerp(from, to, t)));
        }
        _tween = sequence;
    }

    protected override void OnDestroy() => _tween.Kill();
}
