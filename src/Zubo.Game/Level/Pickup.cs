using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Effects;
using Zubo.Game.Flow;
using Zubo.Game.Save;
using Zubo.Game.Services;

namespace Zubo.Game.Level;

/// <summary>
/// A banana (the currency) or one of the level's three coins, lying in the level. Its enabled
/// flag is its availability; it is live while enabled on an active object (inside the culling
/// range). A banana vanishes when taken and comes back at a full restart; a coin that was ever
/// found stays in place as a faded ghost that cannot be taken again. The ape credits a pickup
/// and then calls <see cref="Collect"/>.
/// </summary>
public sealed class Pickup : LevelObject, IPickup
{
    public enum Type { Banana = 0, Coin = 1 }

    public const string CoinEffect = "P_StarsCoin01";
    public const string BigBananaEffect = "P_StarsBig01";
    public const string BananaEffect = "P_Stars01";

    private const float PopInSeconds = 0.65f;

    public Type _type = Type.Banana;

    /// <summary>Bananas given by a banana pickup; 2 or more also makes its collect effect the big one.</summary>
    public int _value = 1;

    /// <summary>Which of the level's coins a coin is: 0, 1 or 2.</summary>
    public int _coinId = -1;

    /// <summary>The look of a coin that has been found.</summary>
    public Material? _disabledMaterial;

    /// <summary>Shown while the pickup is visible; optional.</summary>
    public GameObject? _particleEffect;

    public AudioManager.SoundClip? _sfxPickupBanana;
    public AudioManager.SoundClip? _sfxPickupCoin;
    public Renderer? _renderer;
    public SphereCollider? _collider;

    /// <summary>The looping idle animation (switched with the banana's visibility).</summary>
    public SimpleAnimate? _simpleAnimate;

    public bool IsTypeBanana => _type == Type.Banana;
    public bool IsTypeCoin => _type == Type.Coin;
    public bool IsType(Type type) => _type == type;
    public int Amount => _value;

    public int CoinId
    {
        get => _coinId;
        set => _coinId = value;
    }

    /// <summary>False for a banana; for a coin, whether the saved data of the level being played has it found.</summary>
    public bool IsCoinFound
    {
        get
        {
            if (!IsTypeCoin || GameData.Instance is not { } data) return false;
            int level = GameManager.Instance?.CurrentLevelIndex ?? -1;
            return level >= 0 && data.GetLevelData(level).GetCoinFound(_coinId);
        }
    }

    /// <summary>Live: not yet taken and in range.</summary>
    public bool IsLive => IsActiveAndEnabled;

    protected override void OnEnable() => SetVisible(true, true);

    protected override void OnDisable() => SetVisible(false, true);

    protected override void Start() => Enabled = !IsCoinFound;

    /// <summary>Not yet taken again: bananas always, coins unless found.</summary>
    public override void OnReset() => Enabled = !IsCoinFound;

    /// <summary>Plays the collect effect and sound and takes the pickup out of play.</summary>
    public void Collect()
    {
        string effect = IsTypeCoin ? CoinEffect : _value >= 2 ? BigBananaEffect : BananaEffect;
        var sound = IsTypeCoin ? _sfxPickupCoin : _sfxPickupBanana;
        ObjectPooler.Instance?.InstanceObject(effect, Transform.Position, Quaternion.Identity);
        AudioManager.Instance?.PlaySFX(sound, Transform.Position, 1f, 1f);
        Enabled = false;
    }

    /// <summary>
    /// Shows or hides the pickup. A coin keeps its model and idle animation either way (faded once
    /// found); a banana pops in with an elastic swell when shown with <paramref name="animate"/>.
    /// </summary>
    public void SetVisible(bool visible, bool animate)
    {
        if (_collider != null) _collider.Enabled = visible;
        if (IsTypeCoin)
        {
            if (_renderer != null) _renderer.Enabled = true;
            if (_simpleAnimate != null) _simpleAnimate.Enabled = true;
            if (_renderer != null && _disabledMaterial != null && IsCoinFound)
            {
                // Every part of the coin fades, not only its first material.
                for (int i = 0; i < _renderer.MaterialSlotCount; i++) _renderer.SetSharedMaterial(i, _disabledMaterial);
            }
        }
        else
        {
            if (_renderer != null) _renderer.Enabled = visible;
            if (_simpleAnimate != null) _simpleAnimate.Enabled = visible;
            if (visible && animate && _renderer != null)
            {
                var model = _renderer.Transform;
                model.KillTweens();
                model.LocalScale = Vector3.Zero;
                model.TweenScale(1f, PopInSeconds).SetEase(Ease.OutElastic, 1.15f, 0f);
            }
        }
        _particleEffect?.SetActive(visible);
    }
}
