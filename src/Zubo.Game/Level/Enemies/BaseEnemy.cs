using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Tweens;
using Zubo.Game.Core;
using Zubo.Game.Effects;
using Zubo.Game.Services;

namespace Zubo.Game.Level;

/// <summary>
/// A creature that bursts when the ape touches it and pops back in when the level is retried.
/// Whether the ape dies is not its business: its volume carries an Enemy marker, which the ape
/// reads in its own contact handling.
/// </summary>
public class BaseEnemy : LevelObject, ITriggerHandler
{
    public const string HitEffect = "P_EnemyHit01";
    public const string RespawnEffect = "P_EnemyRespawn01";
    public const string PlayerTag = "Player";

    private const float PopInSeconds = 0.3f;
    private const float PopInOvershoot = 5f;

    public AudioManager.SoundClip? sfxHit;

    /// <summary>Shown while burst; optional.</summary>
    public GameObject? hitParticles;

    /// <summary>The visible body.</summary>
    public GameObject? graphics;

    [NotAuthored] protected Collider? coll;
    [NotAuthored] private Vector3 graphicsStartScale = Vector3.One;
    [NotAuthored] private bool hit;

    public bool IsHit => hit;
    public Collider? Volume => coll;

    protected override void Awake()
    {
        hitParticles?.SetActive(false);
        if (graphics != null) graphicsStartScale = graphics.Transform.LocalScale;
        coll = GetComponent<Collider>();
    }

    public virtual void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag)) return;
        hit = true;
        hitParticles?.SetActive(true);
        if (coll != null) coll.Enabled = false;
        graphics?.SetActive(false);
        var position = Transform.Position;
        AudioManager.Instance?.PlaySFX(sfxHit, position, EffectRandom.Range(0.9f, 1.2f), 1f);
        ObjectPooler.Instance?.InstanceObject(HitEffect, position, Quaternion.Identity);
    }

    /// <summary>Back in play: the body swells in from nothing.</summary>
    public void OnRespawn()
    {
        hit = false;
        hitParticles?.SetActive(false);
        if (coll != null) coll.Enabled = true;
        if (graphics != null)
        {
            graphics.SetActive(true);
            var body = graphics.Transform;
            body.KillTweens();
            body.LocalScale = Vector3.Zero;
            body.TweenScale(graphicsStartScale, PopInSeconds).SetEase(Ease.OutBack, PopInOvershoot);
        }
        ObjectPooler.Instance?.InstanceObject(RespawnEffect, Transform.Position, Quaternion.Identity);
    }

    public override void OnRetry()
    {
        if (hit) OnRespawn();
    }

    public override void OnReset()
    {
        if (hit) OnRespawn();
    }
}
