/*
 * Animates an experience bar over a gain that may cross several levels. Initialize puts the bar
 * and the rank label at the starting total; PlaySequence then builds one tween sequence, with a
 * fill step for each level the gain touches and a badge step for each level it completes, and
 * waits for it. StartFill runs at the head of a fill to set the slider's range and restart
 * particles and sound, and FadeFillSound runs at its end. The slider works in total experience
 * points and spans one level at a time.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The experience bar with its level badge: it fills level by level towards a new total, and
/// each level-up punches the badge and shows the new level number.
/// </summary>
public sealed class UIExpProgress : Component
{
    public const float SecondsPerLevel = 3f;
    public const float FillDelay = 0.25f;

    private Slider? _progressbar;
    private Image? _imageBadge;
    private Text? _labelRank;
    public ParticleSystem? particles;
    private ParticleSystem? _particleBadgeLevelUp;
    private AudioClip? _sfxLevelUp;
    private ParticleSystem? _particleFill;
    private AudioSource? _sfxFill;
    private Vector2 _pitchFillMinMax = new(1f, 2.5f);

    [NotAuthored] private Tween _sfxFade;

    public string RankText => _labelRank?.Value ?? "";
    public float Value => _progressbar?.Value ?? 0f;

    /// <summary>
    /// Both bounds are capped for high levels. Should the caps leave an empty range, PlaySequence
    /// takes its fill factors as 0 instead of dividing by zero.
    /// </summary>
    public static int ExpMin(int level) => Math.Min(GameData.GetExpForLevel(level), GameData.GetExpForLevel(38));
    public static int ExpMax(int level) => Math.Min(GameData.GetExpForLevel(level + 1), GameData.MAX_EXP);

    public void Initialize(int from)
    {
        int level = GameData.GetLevelForExp(from);
        if (_progressbar != null)
        {
            // The slider holds the absolute total, not a share of the level, so its range has to
            // move to the level that contains the total.
            _progressbar.MinValue = ExpMin(level);
            _progressbar.MaxValue = ExpMax(level);
            _progressbar.SetValueWithoutNotify(from);
        }
        particles?.Stop();
        if (_labelRank != null) _labelRank.Value = RankFor(level);
    }

    private static string RankFor(int level) => level <= 0 ? "" : Math.Min(level, GameData.MAX_LEVEL).ToString(CultureInfo.InvariantCulture);

    /// <summary>Fills the bar from <paramref name="from"/> to <paramref name="to"/> experience; ends when the animation is done.</summary>
    public IEnumerator PlaySequence(int from, int to)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "UIExpProgress: from {0} to {1}", from, to));
        int b = GameData.GetLevelForExp(from), e = GameData.GetLevelForExp(to);
        // Exclusive bound: the target's own level gets a step, but MAX_LEVEL never does, so a
        // start at MAX_LEVEL adds no steps.
        int end = Math.Min(e + 1, GameData.MAX_LEVEL);
        var sequence = Tween.Sequence().SetTarget(this);
        for (int level = b; level < end; level++)
        {
            int expMin = ExpMin(level), expMax = ExpMax(level);
            if (from < expMax && from < to)
            {
                float span = expMax - expMin;
                // For a level from 100 to 200 and a gain from 150 to 180, the factors are 0.5 and
                // 0.8 and the fill lasts 0.3 × 3 = 0.9 s. On later levels the start clamps to 0.
                float factorStart = span > 0 ? Math.Clamp(MathF.Max(from - expMin, 0) / span, 0f, 1f) : 0f;
                float factorEnd = span > 0 ? Math.Clamp((Math.Min(expMax, to) - expMin) / span, 0f, 1f) : 0f;
                float duration = (factorEnd - factorStart) * SecondsPerLevel;
                // Goes in ahead of the fill tween, so the slider already has this level's range
                // when its value starts to move.
                sequence.AppendCallback(() => StartFill(expMin, expMax, duration, factorStart));
                if (_progressbar is { } bar)
                    sequence.Append(Tween.To(() => bar.Value, v => bar.Value = v, Math.Min(expMax, to), duration)
                        .SetEase(Ease.InOutQuad).SetDelay(FillDelay).OnComplete(FadeFillSound));
            }
            if (to >= expMax && _imageBadge != null)
            {
                // Worked out here and not in the callback: the callback runs after the loop has
                // ended, and a for variable is shared by its closures.
                string rank = level < 0 ? "" : Math.Min(level + 1, GameData.MAX_LEVEL).ToString(CultureInfo.InvariantCulture);
                var badge = _imageBadge.Transform;
                float turn = Rng.Value < 0.5f ? -10f : 10f;
                sequence.Append(badge.PunchScale(new Vector3(1.05f, 1.05f, 1.05f), 1f, 5, 0f));
                sequence.Join(badge.PunchRotation(new Vector3(0f, 0f, turn), 1f, 5, 1f).OnStart(() =>
                {
                    _particleBadgeLevelUp?.Play();
                    if (_sfxLevelUp != null) UIManager.Instance?.SoundPlayer?.PlayUISound(_sfxLevelUp, 1f);
                    if (_labelRank != null) _labelRank.Value = rank;
                }));
            }
            // A total exactly on the bound has had its level-up by now; going on would add an
            // empty fill for the next level.
            if (expMax >= to) break;
        }
        particles?.Play();
        yield return sequence;
        particles?.Stop();
    }

    private void StartFill(int expMin, int expMax, float duration, float factorStart)
    {
        if (_progressbar != null)
        {
            _progressbar.MinValue = expMin;
            _progressbar.MaxValue = expMax;
        }
        if (_particleFill != null)
        {
            _particleFill.Stop();
            _particleFill.Clear();
            _particleFill.Duration = MathF.Max(0.01f, duration);
            _particleFill.Play();
        }
        if (_sfxFill == null) return;
        // A fade still running from the previous fill would pull the volume down and stop the
        // sound restarted here.
        _sfxFade.Kill();
        _sfxFill.Stop();
        _sfxFill.Volume = 1f;
        // Enters the clip where a fill from the level's start would have reached: a start factor
        // of 0.5 gives 1.5 s.
        _sfxFill.PlaybackTime = factorStart * SecondsPerLevel;
        _sfxFill.Play();
    }

    private void FadeFillSound()
    {
        if (_sfxFill is not { } source) return;
        _sfxFade = Tween.To(() => source.Volume, v => source.Volume = v, 0f, 0.15f).SetTarget(source).OnComplete(source.Stop);
    }
}
