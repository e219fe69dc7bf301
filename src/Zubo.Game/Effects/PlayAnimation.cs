using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Level;

namespace Zubo.Game.Effects;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// A prop's looping animation, played at its own speed (so props of one kind do not move in step);
/// authored calls start it and stop it (back to the idle clip). Switched off far from the camera
/// with the other level objects.
/// </summary>
public sealed class PlayAnimation : LevelObject
{
    public Animator? anim;
    public string idleClipName = "";
    public string animClipName = "";
    public float animationSpeed = 1f;

    protected override void Update()
    {
        if (anim != null) anim.Speed = anim.IsInState(animClipName) ? animationSpeed : 1f;
    }

    public void StartAnimation() => anim?.Play(animClipName);

    public void StopAnimation() => anim?.Play(idleClipName);
}
