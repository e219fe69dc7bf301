using System.Collections;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;

namespace Zubo.Game.Hub;

/// <summary>
/// The hub's furniture jumps when the ape lands in its chair: one object after the other rises
/// one unit and drops back with a landing curve, while the camera shakes.
/// </summary>
public sealed class HubStart : Component
{
    public const float JumpHeight = 1f;

    /// <summary>Seconds over which the objects start their jumps, one after the other.</summary>
    public float delayDuration = 0.5f;

    /// <summary>Rise time and fall time, seconds.</summary>
    public Vector2 duration = new(0.25f, 0.5f);

    /// <summary>The ease of the fall.</summary>
    public AnimationCurve? curveLanding;
    public List<Transform> hubObjects = new();

    [NotAuthored] private Tween sequence;

    public bool IsPlaying => sequence.IsActive;

    /// <summary>Starts the jump; one still running lands first, so every object jumps from where it rests.</summary>
    public void HubAnimation()
    {
        if (GameObject.ActiveInHierarchy) StartSequence(HubAnimationSequence());
    }

    private IEnumerator HubAnimationSequence()
    {
        HubManager.Instance?.ShakeCamera(6f);
        sequence.Kill(complete: true);
        int n = hubObjects.Count;
        if (n == 0) yield break;
        var jump = Tween.Sequence().SetTarget(this);
        for (int i = 0; i < n; i++)
        {
            var item = hubObjects[i];
            if (item == null) continue;
            float y = item.LocalPosition.Y;
            float start = delayDuration / n * i;
            jump.Insert(start, item.TweenLocalPositionY(y + JumpHeight, duration.X).SetEase(Ease.OutSine));
            var fall = item.TweenLocalPositionY(y, duration.Y);
            jump.Insert(start + duration.X, curveLanding != null ? fall.SetEase(curveLanding) : fall.SetEase(Ease.InQuad));
        }
        sequence = jump;
        yield return jump;
    }

    protected override void OnDestroy() => sequence.Kill();
}
