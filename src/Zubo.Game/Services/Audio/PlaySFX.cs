using System.Collections;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Tweens;

namespace Zubo.Game.Services;

/// <summary>
/// Plays the sound source on its object when enabled: after <see cref="startDelay"/> seconds,
/// fading in over <see cref="fadeInSpeed"/> seconds to <see cref="sfxVolume"/>, and, with a
/// <see cref="stopAfterTime"/> above 0.1 s, stopping after that long.
/// </summary>
public sealed class PlaySFX : Component
{
    public float sfxVolume = 1f;
    public float stopAfterTime;
    public float fadeInSpeed;
    public float startDelay;

    [NotAuthored] private float fadeInVolume;
    [NotAuthored] private AudioSource? _source;
    [NotAuthored] private SequenceHandle _scheduledStop;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        stopAfterTime = MathF.Max(0f, stopAfterTime);
    }

    protected override void OnEnable()
    {
        StartSequence(FadeIn());
        if (stopAfterTime > 0.1f) _scheduledStop = StartSequence(StopAfter(stopAfterTime));
    }

    protected override void OnDisable() => StopSequence(_scheduledStop);

    protected override void Update()
    {
        if (_source != null) _source.Volume = fadeInVolume * sfxVolume;
    }

    public void Stop()
    {
        _source?.Stop();
        fadeInVolume = 0f;
    }

    private IEnumerator FadeIn()
    {
        yield return new WaitSeconds(startDelay);
        _source?.Play();
        fadeInVolume = 0f;
        Tween.To(() => fadeInVolume, v => fadeInVolume = v, 1f, fadeInSpeed).SetTarget(this);
    }

    private IEnumerator StopAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Stop();
    }
}
