using Zubo.Engine;
using Zubo.Engine.Rendering;

namespace Zubo.Game.Effects;

/// <summary>A heat-haze ripple of a particle effect that fades out over 1 / speed seconds after it is switched on.</summary>
public sealed class CoinDistortion : Component
{
    public const string BumpAmountName = "_BumpAmt";

    public float startDistortion = 30f;
    public float speed = 1f;

    [NotAuthored] private Material? _material;
    [NotAuthored] private float timer;

    protected override void Awake()
    {
        // The effect's own copy, so that two ripples at once fade each at its own pace.
        if (GetComponent<ParticleSystem>() is { Material: { } shared } particles)
            particles.Material = _material = new Material(shared) { Name = shared.Name + " (Instance)" };
    }

    protected override void OnEnable()
    {
        timer = 0f;
        _material?.SetFloat(BumpAmountName, startDistortion);
    }

    protected override void Update()
    {
        if (_material == null || timer > 1f) return;
        timer += Time.DeltaTime * speed;
        _material.SetFloat(BumpAmountName, startDistortion * (1f - Math.Clamp(timer, 0f, 1f)));
    }
}
