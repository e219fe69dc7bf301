/*
 * Moves a panel between its offset and anchored position zero, with its CanvasGroup deciding both
 * how visible it is and whether it takes input. Show and Hide are iterators, so they do nothing
 * until run as sequences; each sets its starting state, waits its delay, then yields the tween
 * from Animate and sets the exact end state. ResetUI drops both and returns to the hidden state
 * that Awake sets.
 */
using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

/// <summary>A menu panel that slides in from an offset while fading in, and back out; both are timed sequences.</summary>
public sealed class UIAnimationMenu : Component
{
    public RectTransform? menuTransform;
    public Vector3 offset;
    public float delayTimeStart = 0.25f;
    public float delayTimeExit;

    [NotAuthored] public CanvasGroup? canvasGRP;
    [NotAuthored] public bool isEnabled;
    /// <summary>
    /// Shared by Show and Hide, so each writes its own delay into it just before yielding.
    /// </summary>
    [NotAuthored] private readonly WaitRealSeconds _wait = new(0f);

    private Vector2 Offset => new(offset.X, offset.Y);

    protected override void Awake()
    {
        canvasGRP = menuTransform?.GetComponent<CanvasGroup>();
        SetGroup(0f, false);
        if (menuTransform != null) menuTransform.AnchoredPosition = Offset;
        isEnabled = false;
    }

    public IEnumerator Show()
    {
        // Finds the tweens by the id that Animate gives them; the two must keep using the same
        // key.
        Tween.KillTweensOf(Name);
        SetGroup(0f, false);
        if (menuTransform != null) menuTransform.AnchoredPosition = Offset;
        _wait.Seconds = delayTimeStart;
        yield return _wait;
        // Input is accepted from here, while the panel is still transparent and sliding in.
        SetGroup(0f, true);
        isEnabled = true;
        yield return Animate(Vector2.Zero, UIDialog.ShowSlideSeconds, Ease.OutElastic, 1f, 0.5f);
        SetGroup(1f, true);
        if (menuTransform != null) menuTransform.AnchoredPosition = Vector2.Zero;
    }

    public IEnumerator Hide()
    {
        Tween.KillTweensOf(Name);
        // Input ends before the exit delay, so the panel cannot be used while it waits or slides
        // out.
        SetGroup(1f, false);
        if (menuTransform != null) menuTransform.AnchoredPosition = Vector2.Zero;
        _wait.Seconds = delayTimeExit;
        yield return _wait;
        yield return Animate(Offset, UIDialog.HideSlideSeconds, Ease.InOutBack, 0f, UIDialog.FadeSeconds);
        SetGroup(0f, false);
        isEnabled = false;
        if (menuTransform != null) menuTransform.AnchoredPosition = Offset;
    }

    public void ResetUI()
    {
        // Sequences stop before the tweens are killed, so no waiting Show or Hide resumes and
        // overwrites the reset.
        StopAllSequences();
        Tween.KillTweensOf(Name);
        SetGroup(0f, false);
        isEnabled = false;
        if (menuTransform != null) menuTransform.AnchoredPosition = Offset;
    }

    /// <summary>Slides the menu and fades its group together; the returned tween ends when both have.</summary>
    private Tween Animate(Vector2 to, float slideSeconds, Ease ease, float alpha, float fadeSeconds)
    {
        var sequence = Tween.Sequence().SetId(Name).SetUnscaledTime();
        if (menuTransform is { } menu)
            sequence.Append(Tween.To(() => menu.AnchoredPosition, v => menu.AnchoredPosition = v, to, slideSeconds).SetEase(ease, 1.2f));
        if (canvasGRP is { } group)
            sequence.Join(Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, fadeSeconds));
        return sequence;
    }

    private void SetGroup(float alpha, bool usable)
    {
        if (canvasGRP == null) return;
        canvasGRP.Alpha = alpha;
        canvasGRP.BlocksRaycasts = usable;
        canvasGRP.Interactable = usable;
    }
}
