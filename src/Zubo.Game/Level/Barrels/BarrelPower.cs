using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Services;
using Zubo.Engine.Rendering;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Effects;

namespace Zubo.Game.Level;

/// <summary>
/// A barrel charged by holding: the longer the hold, the faster and farther the shot (its own
/// shot multipliers are the full charge). Held into the warning phase it flashes and shakes, and
/// a release then gives full power; held past <see cref="_explodeTime"/> it explodes with the ape
/// inside. It never fires by itself.
/// </summary>
public class BarrelPower : Barrel
{
    public const string ExplosionEffect = "P_BarrelExplosion01";

    public AudioManager.SoundClip? _sfxExplosion;

    /// <summary>Seconds of holding before the barrel explodes.</summary>
    public float _explodeTime = 1.5f;

    /// <summary>The last seconds before the explosion, in which the barrel warns and a release gives full power.</summary>
    public float _warningTime = 0.5f;

    [NotAuthored] private float _timer;
    [NotAuthored] private Material[] _renderers = Array.Empty<Material>();
    [NotAuthored] private float[] _brightness = Array.Empty<float>();

    /// <summary>Seconds the finger has been held in this visit.</summary>
    public float ChargeTime => _timer;

    protected override void Start()
    {
        // The materials of the first renderer below the barrel: they glow while it warns.
        if (GetComponentInChildren<Renderer>(includeInactive: true) is { } renderer) _renderers = renderer.Materials;
        _brightness = new float[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++)
        {
            var c = _renderers[i].EmissionColor;
            _brightness[i] = MathF.Max(c.R, MathF.Max(c.G, c.B));
        }
    }

    public override void OnPlayerEnter(Player player)
    {
        _timer = 0f;
        if (Model is { } model) model.LocalPosition = Vector3.Zero;
        base.OnPlayerEnter(player);
    }

    public override void OnPlayerUpdate(Player player)
    {
        if (Input is not { } input) return;
        if (input.Down)
        {
            _timer += Time.FixedDeltaTime;
            if (_timer > _explodeTime)
            {
                player.Kill(HitReason.Explosion);
                Explode();
            }
            if (_timer > _explodeTime - _warningTime) Warn(player);
        }
        if (input.Released)
        {
            input.Pressed = true;
            RestoreEmission();
            if (Model is { } model) model.LocalPosition = Vector3.Zero;
            if (_timer > _explodeTime - _warningTime) _timer = _explodeTime;
            float cap = _explodeTime + 0.5f;
            var full = _playerConfigModifier;
            player.configModifier.shootSpeedMultiplier = Math.Clamp(full.shootSpeedMultiplier / _explodeTime * _timer, 0.5f, cap);
            player.configModifier.shootDistanceMultiplier = Math.Clamp(_timer * full.shootDistanceMultiplier / _explodeTime, 0.5f, cap);
            base.OnPlayerUpdate(player);
        }
    }

    /// <summary>The warning: the materials flash ever faster and the model shakes harder.</summary>
    private void Warn(Player player)
    {
        for (int i = 0; i < _renderers.Length; i++)
        {
            float p = PingPong(PhysicsClock * _timer * 15f);
            float g = p + _brightness[i];
            _renderers[i].EmissionColor = new Color(g, p * g, p * g, g);
        }
        if (Model is not { } model) return;
        model.LocalPosition = _timer * 0.125f * EffectRandom.InsideUnitSphere();
        player.Rigidbody.Position = model.Position;
    }

    public void Explode()
    {
        Model?.GameObject.SetActive(false);
        ObjectPooler.Instance?.InstanceObject(ExplosionEffect, Transform.Position, Transform.Rotation);
        Sounds?.PlaySFX(_sfxExplosion, Transform.Position, RandomPitch(), 1f);
    }

    public override void OnRetry()
    {
        if (Model is { } model)
        {
            model.GameObject.SetActive(true);
            model.LocalPosition = Vector3.Zero;
        }
        _timer = 0f;
        base.OnRetry();
        RestoreEmission();
    }

    private void RestoreEmission()
    {
        for (int i = 0; i < _renderers.Length; i++)
        {
            float b = _brightness[i];
            _renderers[i].EmissionColor = new Color(b, b, b, b);
        }
    }

    /// <summary>The barrel's first child: the model that shakes and vanishes in the explosion.</summary>
    private Transform? Model => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    /// <summary>0 → 1 → 0 every 2 units of x.</summary>
    private static float PingPong(float x)
    {
        float r = NVUtils.Mod(x, 2f);
        return 1f - MathF.Abs(r - 1f);
    }
}
