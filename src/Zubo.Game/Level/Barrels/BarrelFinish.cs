using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Services;
using Zubo.Game.Ape;

namespace Zubo.Game.Level;

/// <summary>
/// The level's last barrel: firing from it sends the ape into its finish. With an auto delay,
/// taps charge it (each a little higher in pitch) and the fifth counted tap fires it early;
/// without one it fires in the first update after entry.
/// </summary>
public class BarrelFinish : Barrel
{
    public AudioManager.SoundClip? _sfxCharge;

    [NotAuthored] private readonly BarrelTapCharge _charge = new();

    public override BarrelKind Kind => BarrelKind.Finish;

    public int TapCount => _charge.TapCount;

    /// <summary>Fires the way it faced when created.</summary>
    public override Vector3 GetDirectionFacing() => Vector3.Transform(Vector3.UnitY, InitialWorldRotation);

    public override void OnPlayerEnter(Player player)
    {
        base.OnPlayerEnter(player);
        _charge.Begin();
    }

    public override void OnPlayerUpdate(Player player)
    {
        bool due = PhysicsClock >= TimeEnterBarrel + _autoShootDelay;
        _charge.Count(this, _sfxCharge, PhysicsClock);
        if (due || _charge.IsCharged) player.Shoot(this);
        else base.OnPlayerUpdate(player);
    }
}
