using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Game.Save;
using Zubo.Game.Services;
using Zubo.Game.Ape;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The short popup after every death in a level: a heart loses its plating (an odd number of
/// lives left) or breaks; with no life left a sad sound plays and the music ducks under it.
/// </summary>
public sealed class UILostLifePopup : UIDialog, ILostLifePopup
{
    public const string DefaultState = "UI_LostLivesPopup_Default";
    public const float MusicDuckSeconds = 0.15f;
    public const float MusicReturnSeconds = 1.5f;

    private Animator? _animator;
    private AudioClip? _sfxGameOver;

    /// <summary>The lives left, shown under the heart that is lost.</summary>
    private UILivesCounterNew? _livesCounter;

    [NotAuthored] private Tween _musicDuck;

    /// <summary>Its show or hide animation is still running.</summary>
    public bool IsPlaying => _animator != null && !_animator.IsInState(DefaultState);

    public override void Show(bool instant)
    {
        TransitionAnimation(true, instant, null);
        _livesCounter?.Refresh();
        UIManager.HudScreen?.SetPauseButtonVisible(false, 0.25f);
        var data = GameData.Instance;
        if (data == null || data.HasNoLivesLeft)
        {
            if (_sfxGameOver != null) UIManager.Instance?.SoundPlayer?.PlayUISound(_sfxGameOver, 1f);
            DuckMusic(_sfxGameOver?.Length ?? 0f);
            _animator?.SetTrigger("Show No Lives Left");
        }
        else
        {
            _animator?.SetTrigger(data.NumLives % 2 == 1 ? "Show Lose Plating" : "Show");
        }
    }

    public override void Hide(bool instant)
    {
        TransitionAnimation(false, instant, null);
        UIManager.HudScreen?.SetPauseButtonVisible(true, 0f);
        _animator?.SetTrigger("Hide");
    }

    /// <summary>The hub music drops away under the sound and comes back half a second before it ends.</summary>
    private void DuckMusic(float soundSeconds)
    {
        if (AudioManager.Instance is not { } audio) return;
        _musicDuck.Kill();
        var sequence = Tween.Sequence().SetUnscaledTime().SetTarget(this);
        sequence.Append(Tween.Value(1f, 0f, MusicDuckSeconds, v => audio.MusicVolumeOverrideHub = v));
        sequence.Append(Tween.Value(0f, 1f, MusicReturnSeconds, v => audio.MusicVolumeOverrideHub = v)
            .SetDelay(MathF.Max(0f, soundSeconds - 0.5f)));
        _musicDuck = sequence;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _musicDuck.Kill();
    }
}
