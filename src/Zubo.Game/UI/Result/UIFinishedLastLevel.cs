/*
 * Plays a timed farewell as one tween sequence and keeps the dialog marked as showing until the
 * second line is in. Show resets whatever an earlier run left, then schedules the fades, the flag
 * change and the start of the bounce loop. Hide replaces that sequence with a joint fade-out and
 * takes the dialog down when it completes.
 */
using System.Collections;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>The farewell after the last level: two lines fade in, then a bouncing "tap to continue".</summary>
public sealed class UIFinishedLastLevel : UIDialog
{
    public const float BottomTextAt = 1.5f;
    public const float TapTextAt = 5f;
    public const float BounceEverySeconds = 2.5f;

    private Text? _labelTop;
    private Text? _labelBottom;
    private Text? _labelTapToContinue;

    [NotAuthored] private Tween _labelsTween;
    [NotAuthored] private Tween _tweenTapToContinue;
    [NotAuthored] private SequenceHandle _bounce;
    [NotAuthored] private readonly WaitSeconds _bounceWait = new(BounceEverySeconds);

    public override void Show(bool instant)
    {
        TransitionAnimation(true, true, null);
        // Held by hand, as the instant transition does not cover the label fades. The callback
        // clears it at 1.5 + 0.5 = 2 s, three seconds before the tap label starts to fade in.
        _flags |= Flags.Showing;
        StopSequence(_bounce);
        _tweenTapToContinue.Kill();
        _labelsTween.Kill();
        foreach (var label in Labels) ScreenTweens.SetAlpha(label, 0f);
        var sequence = Tween.Sequence().SetTarget(this);
        if (_labelTop != null) sequence.Insert(0f, ScreenTweens.Fade(_labelTop, 1f, 0.5f));
        sequence.InsertCallback(BottomTextAt + 0.5f, () => _flags &= ~Flags.Showing);
        if (_labelBottom != null) sequence.Insert(BottomTextAt, ScreenTweens.Fade(_labelBottom, 1f, 0.5f));
        if (_labelTapToContinue != null)
            sequence.Insert(TapTextAt, ScreenTweens.Fade(_labelTapToContinue, 1f, 0.5f).OnComplete(() => _bounce = StartSequence(BounceLabelSequence())));
        _labelsTween = sequence;
    }

    private IEnumerable<Text?> Labels => [_labelTop, _labelBottom, _labelTapToContinue];

    /// <summary>
    /// Starts a fresh bounce every 2.5 s until stopped through _bounce; the latest tween is kept so
    /// that Show can kill it.
    /// </summary>
    public IEnumerator BounceLabelSequence()
    {
        while (_labelTapToContinue != null)
        {
            _tweenTapToContinue = ScreenTweens.LabelBounce(_labelTapToContinue.Transform);
            yield return _bounceWait;
        }
    }

    public override void Hide(bool instant)
    {
        // Cancels steps still pending, so a hide before 5.5 s also keeps the bounce loop from
        // being started later.
        _labelsTween.Kill();
        var sequence = Tween.Sequence().SetTarget(this);
        foreach (var label in Labels)
            if (label != null) sequence.Join(ScreenTweens.Fade(label, 0f, 0.25f));
        sequence.OnComplete(() =>
        {
            StopSequence(_bounce);
            TransitionAnimation(false, true, null);
        });
        // Stored in the same field, so a Show during the fade-out kills it before its completion
        // can take the dialog down.
        _labelsTween = sequence;
    }
}
