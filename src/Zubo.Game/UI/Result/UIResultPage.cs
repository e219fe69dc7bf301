using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// One page of the result screen's column: it slides from below to the centre, plays its part,
/// then moves on (up, or to the centre's upper slot when an extra page follows) and finally away
/// to the top.
/// </summary>
public class UIResultPage : Component
{
    public const float MinimalWaitTime = 0.25f;

    public Vector2 PosStart = new(0, -600);
    public Vector2 PosCenter = Vector2.Zero;
    public Vector2 PosEndTop = Vector2.Zero;
    public Vector2 PosEndCenter = Vector2.Zero;
    public Vector2 PosFinish = new(0, 600);

    [NotAuthored] private readonly WaitSeconds _minimalWait = new(MinimalWaitTime);

    public RectTransform? Rect => GameObject.GetComponent<RectTransform>();

    public virtual bool IsPageActive => GameObject.ActiveSelf;

    public virtual void SetPageActive(bool active) => GameObject.SetActive(active);

    public virtual void Initialize() { }

    public virtual IEnumerator PlaySequence()
    {
        yield return _minimalWait;
    }

    /// <summary>Puts the page at a position at once.</summary>
    public void Place(Vector2 position)
    {
        if (Rect is { } rt) rt.AnchoredPosition = position;
    }

    /// <summary>The page's move to a position: 1 s, OutElastic (amplitude 0.35, period 0.65).</summary>
    public Tween MoveTo(Vector2 position)
    {
        if (Rect is not { } rt) return Tween.None;
        return Tween.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, position, 1f).SetEase(Ease.OutElastic, 0.35f, 0.65f);
    }

    /// <summary>The level as the result pages read it; none outside a level.</summary>
    protected static IPlayedLevel? Level => ScreenLinks.Level;

    protected static bool IsBonusLevel => Level is { IsBonusLevel: true };

    protected static GameData.LevelData? CurrentLevelData =>
        GameData.Instance?.GetLevelData(GameManager.Instance?.CurrentLevelIndex ?? -1);

    /// <summary>Waits a game-time span or until any touch.</summary>
    protected static IWaitCondition WaitOrTouch(float seconds) =>
        new Core.YieldExt.Race(new Core.YieldExt.WaitForSeconds(seconds), new Core.YieldExt.WaitForInput());
}
