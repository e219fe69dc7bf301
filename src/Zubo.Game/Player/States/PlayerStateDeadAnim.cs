using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Core;

namespace Zubo.Game.Ape;

/// <summary>
/// The animated death: the ape is lifted from where it died up to just below the camera's aim
/// point seven units ahead, then drops out of the picture; then the game is over for this life.
/// </summary>
public class PlayerStateDeadAnim : PlayerState
{
    private const float AimDistance = 7f;
    private const float FlingDistance = 25f;
    private static readonly Vector3 DropBelowAim = new(0f, -11.5f, 0f);
    private static readonly Vector3 DropAfterEnd = new(0f, -10f, 0f);

    private ILevelCamera? _lvlCam;

    /// <summary>The five points of the death path (a Catmull-Rom chain through the middle three).</summary>
    public readonly Vector3[] DeathPath = new Vector3[5];
    protected float _deathSequenceDuration;
    protected Vector3 _playerDeathPosition;
    protected Vector3 _finishpos;

    public PlayerStateDeadAnim(Player player) : this(PlayerStateId.DeadAnim, player) { }

    protected PlayerStateDeadAnim(PlayerStateId id, Player player) : base(id, player) { }

    /// <summary>Height of the path's top point relative to the camera's aim point.</summary>
    protected virtual float ApexHeight => -0.5f;

    public override void Enter()
    {
        base.Enter();
        _lvlCam = _player.LevelCamera;
        _playerDeathPosition = _player.Transform.Position;
        _deathSequenceDuration = _player.DeathSequenceDuration * (_physics.IsUnderWater ? 1.5f : 1f);
    }

    public override void Update()
    {
        // The camera is read anew each step: the path follows the picture.
        var camera = _lvlCam?.Transform;
        var aim = camera == null ? _playerDeathPosition : camera.Position + camera.Forward * AimDistance;
        _finishpos = aim + DropBelowAim;
        DeathPath[0] = _playerDeathPosition + FlingDistance * PhysicsEntity.NormalizedOrZero(_physics.Velocity);
        DeathPath[1] = _playerDeathPosition;
        DeathPath[2] = aim + new Vector3(0f, ApexHeight, 0f);
        DeathPath[3] = _finishpos;
        DeathPath[4] = _finishpos;
        float t = TimeInState;
        float s = _deathSequenceDuration == 0f ? 0f : Math.Clamp(t / _deathSequenceDuration, 0f, 1f);
        _player.Rigidbody.MovePosition(CatmullRom.GetPoint(_player.DeathEasingCurve.Evaluate(s), DeathPath));
        if (IsOver(t)) OnPathEnd();
    }

    public override void Exit() => _player.Rigidbody.MovePosition(_finishpos + DropAfterEnd);

    protected virtual bool IsOver(float timeInState) => timeInState > _deathSequenceDuration;

    protected virtual void OnPathEnd() => _player.ChangeState(PlayerStateId.GameOver);
}
