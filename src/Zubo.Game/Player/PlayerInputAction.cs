using System.Collections;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Level;
using Zubo.Game.Services;

namespace Zubo.Game.Ape;

/// <summary>
/// A balloon: while the ape flies through it, a tap fires the ape onwards along the balloon's up
/// axis or sends it to ram the spiral boss. The balloon pops and stays gone until the next retry.
/// </summary>
public sealed class PlayerInputAction : LevelEntity, ITriggerHandler
{
    public enum ActionType
    {
        None = 0,
        PlayerShoot = 1,
        PlayerAttackBoss = 2,
    }

    /// <summary>Shared by every balloon's pop, as the pop's tween id.</summary>
    public const string DestroyTweenId = "BalloonDestroy";

    public ActionType _actionType;

    /// <summary>Runs after the tap's action: calls set in content and listeners added in code.</summary>
    public UIEvent _event = new();
    public Collider? _collider;

    /// <summary>The balloon's model.</summary>
    public GameObject? graphics;

    /// <summary>The burst effect.</summary>
    public GameObject? particles;

    public AudioManager.SoundClip? _sfxBalloon;

    [NotAuthored] private Player? _player;
    [NotAuthored] private SceneLink<PlayerInput> _input;
    [NotAuthored] private Action? _hideGraphics;
    [NotAuthored] private Action? _hideParent;

    /// <summary>The ape inside the balloon, if any.</summary>
    public Player? PlayerInside => _player;

    protected override void Awake()
    {
        _hideGraphics = () => graphics?.SetActive(false);
        _hideParent = () => Transform.Parent?.GameObject.SetActive(false);
    }

    protected override void Start() => particles?.SetActive(false);

    public void OnTriggerEnter(Collider other) => _player = other.GetComponentInParent<Player>();

    public void OnTriggerExit(Collider other) => _player = null;

    protected override void FixedUpdate()
    {
        if (_player == null || _player.IsDead || _input.Get() is not { Pressed: true }) return;
        switch (_actionType)
        {
            case ActionType.PlayerAttackBoss:
                if (GameObject.FindObjectOfType<IAttackableBoss>() is { } boss) _player.AttackBoss(boss, _homingTarget, shoot: false);
                break;
            case ActionType.PlayerShoot:
                _player.configModifier.Copy(_playerConfigModifier);
                _player.Shoot(this);
                break;
        }
        _event.Invoke();
        RestartBurst();
        StartSequence(Pop());
        _player = null;
    }

    public override void OnRetry()
    {
        base.OnRetry();
        StopAllSequences();
        Tween.KillTweensOf(DestroyTweenId);
        if (graphics != null)
        {
            graphics.SetActive(true);
            graphics.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        particles?.SetActive(false);
        _player = null;
    }

    /// <summary>Shows (grows elastically) or hides (shrinks, then switches off) the balloon's parent object.</summary>
    public void SetVisible(bool visible)
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        if (visible)
        {
            parent.GameObject.SetActive(true);
            parent.KillTweens();
            parent.TweenScale(1f, 0.65f).SetEase(Ease.OutElastic, 1.15f, 0f);
        }
        else
        {
            parent.KillTweens();
            parent.TweenScale(0f, 0.35f).SetEase(Ease.InElastic, 1.15f, 0f).OnComplete(_hideParent);
        }
    }

    private void RestartBurst()
    {
        if (particles == null) return;
        particles.SetActive(false);
        particles.SetActive(true);
    }

    private IEnumerator Pop()
    {
        RestartBurst();
        AudioManager.Instance?.PlaySFX(_sfxBalloon, Transform.Position, 1f, 1f);
        Tween.KillTweensOf(DestroyTweenId);
        if (graphics != null)
        {
            yield return Tween.Sequence()
                .Append(graphics.Transform.TweenScale(0f, 0.35f).SetEase(Ease.OutCubic))
                .SetId(DestroyTweenId)
                .OnComplete(_hideGraphics);
        }
    }
}
