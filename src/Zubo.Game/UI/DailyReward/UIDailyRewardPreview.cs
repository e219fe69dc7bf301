using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The row of rewards won, centred, 250 apart: a new one pops in at the end while the others
/// make room, and paying out shrinks them away with their bursts.
/// </summary>
public sealed class UIDailyRewardPreview : Component
{
    public const float Spacing = 250f;
    public const float MoveSeconds = 0.25f;
    public const float StaggerSeconds = 0.5f;

    /// <summary>The buttons the row can use, in order.</summary>
    private UIDailyRewardButton[] _rewardButtons = Array.Empty<UIDailyRewardButton>();

    [NotAuthored] private readonly List<UIDailyRewardButton> _currentPreviews = new(3);

    public IReadOnlyList<UIDailyRewardButton> CurrentPreviews => _currentPreviews;

    protected override void Start()
    {
        foreach (var button in _rewardButtons)
            if (button.CanvasGroup != null) button.CanvasGroup.Alpha = 0f;
    }

    /// <summary>Empties the row at once.</summary>
    public void Clear()
    {
        foreach (var button in _currentPreviews)
            if (button.CanvasGroup != null) button.CanvasGroup.Alpha = 0f;
        _currentPreviews.Clear();
    }

    /// <summary>Where button <paramref name="idx"/> of <paramref name="total"/> stands.</summary>
    public static Vector2 GetRewardPos(int idx, int total) => new(idx * Spacing - (total - 1) * Spacing / 2f, 0f);

    /// <summary>The row makes room and the reward pops in at its end.</summary>
    public IEnumerator AddRewardToPreviewSequence(RewardInfo reward)
    {
        int index = _currentPreviews.Count;
        if (index >= _rewardButtons.Length)
        {
            Log.Warning($"The reward row has room for {_rewardButtons.Length} rewards; {reward} is not shown");
            yield break;
        }
        var sequence = Tween.Sequence().SetTarget(this);
        for (int i = 0; i < index; i++)
            sequence.Insert(0f, Move(_currentPreviews[i], GetRewardPos(i, index + 1)));

        var button = _rewardButtons[index];
        button.SetReward(reward);
        _currentPreviews.Add(button);
        if (button.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = GetRewardPos(index, index + 1);
        button.Transform.LocalScale = Vector3.Zero;
        float grow = index > 0 ? MoveSeconds : 0f;
        sequence.Insert(grow, button.Transform.TweenScale(Vector3.One, MoveSeconds).SetEase(Ease.OutElastic, 1.45f, 0.2f));
        if (button.CanvasGroup is { } group) sequence.Insert(grow, Fade(group, 1f));
        yield return sequence;
    }

    /// <summary>Every reward leaves, the last first, each with its burst.</summary>
    public IEnumerator HidePreviews()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        for (int i = _currentPreviews.Count - 1; i >= 0; i--)
            sequence.Append(Leave(_currentPreviews[i]));
        _currentPreviews.Clear();
        yield return sequence;
    }

    /// <summary>The rewards of one kind leave, half a second apart, then half a second more passes.</summary>
    public IEnumerator HidePreviews(RewardType type)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        int k = 0;
        for (int i = 0; i < _currentPreviews.Count; i++)
        {
            if (_currentPreviews[i].Reward?.type != type) continue;
            sequence.Insert(k++ * StaggerSeconds, Leave(_currentPreviews[i]));
        }
        _currentPreviews.RemoveAll(b => b.Reward?.type == type);
        yield return sequence;
        yield return new WaitSeconds(StaggerSeconds);
    }

    /// <summary>Plays the button's burst as it starts to shrink away and fade out.</summary>
    private static Tween Leave(UIDailyRewardButton button)
    {
        var leave = Tween.Sequence().SetTarget(button).OnStart(button.PlayRewardEffect);
        leave.Insert(0f, button.Transform.TweenScale(Vector3.Zero, MoveSeconds));
        if (button.CanvasGroup is { } group) leave.Insert(0f, Fade(group, 0f));
        return leave;
    }

    private static Tween Move(UIDailyRewardButton button, Vector2 to) =>
        button.GetComponent<RectTransform>() is not { } rt
            ? Tween.None
            : Tween.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, to, MoveSeconds).SetEase(Ease.InOutQuad);

    private static Tween Fade(CanvasGroup group, float alpha) => Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, MoveSeconds);
}
