using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Services;
using Zubo.Game.Ape;
using Zubo.Game.Core;

namespace Zubo.Game.Level;

/// <summary>
/// A barrel of the spiral boss arena: taps charge it while the camera moves through its charge
/// views; charged (or when its delay has passed) it sends the ape to ram the boss, or, as the
/// arena's last barrel (<see cref="AttackType.Finish"/>), fires the ape into its finish. Taps never
/// fire the ape the ordinary way.
/// </summary>
public class BarrelBossAttack : Barrel
{
    public enum AttackType { Default = 0, Finish = 1 }

    public enum State { Idle = 0, Active = 1, Completed = 2 }

    public AudioManager.SoundClip? _sfxCharge;

    /// <summary>The boss the ape rams (a component that can be attacked).</summary>
    public Component? _boss;

    /// <summary>Camera views while charging, one per counted tap (the last one when the attack starts).</summary>
    public Transform[] _cameraOverridesCharge = Array.Empty<Transform>();

    /// <summary>The camera view when the ape hits the boss.</summary>
    public Transform? _cameraOverrideHit;

    public AttackType _attackType = AttackType.Default;

    [NotAuthored] private readonly BarrelTapCharge _charge = new();
    [NotAuthored] public State state = State.Idle;

    public override BarrelKind Kind => BarrelKind.BossAttack;

    public int TapCount => _charge.TapCount;

    public override Vector3 GetDirectionFacing() => Vector3.Transform(Vector3.UnitY, InitialWorldRotation);

    protected override void Awake()
    {
        base.Awake();
        Signals.Get<Signal_PlayerEvent>().AddListener(OnPlayerEvent);
    }

    protected override void OnDestroy() => Signals.Get<Signal_PlayerEvent>().RemoveListener(OnPlayerEvent);

    public override void OnPlayerEnter(Player player)
    {
        base.OnPlayerEnter(player);
        _charge.Begin();
        state = State.Active;
        SetCameraOverride(ChargeView(0));
    }

    public override void OnPlayerUpdate(Player player)
    {
        PlayerUpdateHandler?.Invoke(player);
        bool due = PhysicsClock >= TimeEnterBarrel + _autoShootDelay && _attackType != AttackType.Finish;
        if (_charge.Count(this, _sfxCharge, PhysicsClock)) SetCameraOverride(ChargeView(_charge.TapCount));
        if (!due && !_charge.IsCharged) return;

        SetCameraOverride(ChargeView(_cameraOverridesCharge.Length - 1));
        if (_attackType == AttackType.Finish) player.Shoot(this);
        else if (_boss is IAttackableBoss boss) player.AttackBoss(boss, _homingTarget, shoot: true);
        else Engine.Log.Warning($"Boss attack barrel {Name} has no boss to attack");
    }

    private void OnPlayerEvent(Player player, PlayerEvent playerEvent, PlayerEventData? data)
    {
        if (state != State.Active) return;
        switch (playerEvent)
        {
            case PlayerEvent.Reset: SetCameraOverride(null); break;
            case PlayerEvent.HitBoss: SetCameraOverride(_cameraOverrideHit); break;
            case PlayerEvent.BarrelEnter when !ReferenceEquals(player.CurrentBarrel, this): state = State.Completed; break;
        }
    }

    private Transform? ChargeView(int index) =>
        _cameraOverridesCharge.Length == 0 ? null : _cameraOverridesCharge[Math.Clamp(index, 0, _cameraOverridesCharge.Length - 1)];

    private static void SetCameraOverride(Transform? view)
    {
        if (Flow.GameManager.LevelManager?.Camera is { } camera) camera.OverrideTarget = view;
    }
}
