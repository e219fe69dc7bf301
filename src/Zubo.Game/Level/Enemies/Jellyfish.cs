/*
 * Compares the world height with that of the previous physics step; a rise sets the animator flag
 * and runs the bubbles, anything else ends both.
 */
using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Level;

/// <summary>A jellyfish that pulses and trails bubbles while its bobbing carries it up.</summary>
public sealed class Jellyfish : Component
{
    public const string MovingParameter = "Moving";

    public ParticleSystem? pBubbles;

    [NotAuthored] private Animator? animator;
    [NotAuthored] private float yPos;

    protected override void Awake()
    {
        animator = GetComponentInChildren<Animator>();
        // Without this, a jellyfish placed above height 0 would count as rising on its first step.
        yPos = Transform.Position.Y;
    }

    protected override void FixedUpdate()
    {
        float y = Transform.Position.Y;
        // Strict, so an unchanged height counts as not moving.
        bool moving = yPos < y;
        animator?.SetBool(MovingParameter, moving);
        if (pBubbles != null)
        {
            if (moving && !pBubbles.IsPlaying) pBubbles.Play();
            else if (!moving && pBubbles.IsPlaying) pBubbles.Stop();
        }
        yPos = y;
    }
}
