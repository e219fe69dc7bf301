using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;

namespace Zubo.Game.Level;

/// <summary>
/// A block hanging over the course (a rock in the canopy) that falls when the ape passes through
/// this object's trigger volume: it drops onto <see cref="endPos"/> in <see cref="speed"/> seconds,
/// slowly at first and then fast, and raises its dust on landing. The block carries its own
/// deadly volume, so it kills the ape and breaks barrels it lands on. Every restart hangs it up
/// again.
/// </summary>
public sealed class FallingObject : LevelObject, ITriggerHandler
{
    /// <summary>Only the ape sets a block falling.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Seconds the fall takes.</summary>
    public float speed = 1f;

    /// <summary>Where the block lands.</summary>
    public Transform? endPos;

    /// <summary>The dust played when the block lands.</summary>
    public ParticleSystem? landParicles;

    /// <summary>The block that falls (a child carrying the deadly volume and the model).</summary>
    public Transform? fallingObj;

    /// <summary>Where the block hangs: its position when this object first ran.</summary>
    [NotAuthored] public Vector3 startPos;

    [NotAuthored] private Tween tween;

    /// <summary>Made once: a fall allocates nothing.</summary>
    [NotAuthored] private Action? _land;

    public bool IsFalling => tween.IsPlaying;

    protected override void Start()
    {
        if (fallingObj != null) startPos = fallingObj.Position;
        _land = Land;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(PlayerTag)) FallDown();
    }

    /// <summary>
    /// The fall: down to <see cref="endPos"/> on an ease-in cubic, then the landing dust. A second
    /// pass drops the block again from wherever it is.
    /// </summary>
    public void FallDown()
    {
        if (fallingObj == null || endPos == null) return;
        tween.Kill();
        tween = fallingObj.TweenPosition(endPos.Position, speed).SetEase(Ease.InCubic).OnComplete(_land!);
    }

    private void Land() => landParicles?.Play();

    public override void OnReset() => OnRetry();

    public override void OnRetry()
    {
        tween.Kill();
        if (fallingObj != null) fallingObj.Position = startPos;
        landParicles?.Stop();
    }
}
