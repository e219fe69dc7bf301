using Zubo.Engine;
using Zubo.Game.Services;
using Zubo.Engine.Tweens;

namespace Zubo.Game.Level;

/// <summary>
/// Taps that charge a barrel (the finish barrel, the boss attack barrel): a press counts when the
/// ape is inside and more than <see cref="TapInterval"/> has passed since the last counted one;
/// each counted tap plays the charge sound a little higher and swells the model.
/// </summary>
internal sealed class BarrelTapCharge
{
    public const float TapInterval = 0.1f;

    /// <summary>More counted taps than this fire the barrel.</summary>
    public const int TapsToFire = 4;

    private float _timeLastTap;
    private Tween _tween;

    public int TapCount { get; private set; }

    public bool IsCharged => TapCount > TapsToFire;

    public void Begin() => TapCount = 0;

    /// <summary>Counts this step's press, if it counts; true when it did.</summary>
    public bool Count(Barrel barrel, AudioManager.SoundClip? chargeSound, float now)
    {
        if (!barrel.IsPlayerInside || barrel.Input is not { Pressed: true } || now - _timeLastTap <= TapInterval) return false;
        _timeLastTap = now;
        TapCount++;
        Barrel.Sounds?.PlaySFX(chargeSound, barrel.Transform.Position, 0.9f + (1.2f - 0.9f) * TapCount / 5f, 1f);
        _tween.Kill();
        if (barrel._visuals is { } visuals)
        {
            var model = visuals.Transform;
            _tween = Tween.Sequence()
                .Append(model.TweenScale(1.2f, 0.05f).SetEase(Ease.OutQuad))
                .Append(model.TweenScale(1f, 0.05f).SetEase(Ease.InQuad));
        }
        return true;
    }
}
