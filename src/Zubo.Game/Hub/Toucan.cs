using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Core;

namespace Zubo.Game.Hub;

/// <summary>The hub's toucan: now and then it plays another of its idle animations.</summary>
public sealed class Toucan : Component
{
    public Animator? animator;

    /// <summary>The animator's trigger names.</summary>
    [AnimatorParameter(nameof(animator), AnimatorParameterType.Trigger)]
    public string[] idleAnimations = Array.Empty<string>();

    /// <summary>Shortest and longest wait between two idle animations, seconds.</summary>
    public Vector2 intervalTimer = new(4f, 9f);

    [NotAuthored] private int _currentAnimationIdx = -1;

    protected override void Start() => StartSequence(IdleLoop());

    private IEnumerator IdleLoop()
    {
        var wait = new WaitSeconds(0f);
        while (true)
        {
            wait.Seconds = Rng.Range(intervalTimer.X, intervalTimer.Y);
            yield return wait;
            if (animator == null || idleAnimations.Length == 0) continue;
            _currentAnimationIdx = idleAnimations.Length == 1 ? 0 : NVUtils.RandomRange(0, idleAnimations.Length, _currentAnimationIdx);
            animator.SetTrigger(idleAnimations[_currentAnimationIdx]);
        }
    }
}
