using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Game.Effects;

namespace Zubo.Game.Hub;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The present that appears in the hub while a daily reward is waiting: it drops in wrapped in the
/// paper of the streak's day, bobs and sparkles, and is unwrapped (shrinks away) when hidden.
/// While its dialog is open it turns to face the player.
/// </summary>
public sealed class HubDailyPresent : Component
{
    public const float AppearSeconds = 0.6f;
    public const float UnwrapSeconds = 0.4f;
    public const float AppearDrop = 2f;

    /// <summary>The transform that spins the present.</summary>
    public Transform? rotator;

    /// <summary>The wrapped box, scaled up by the appearing and down by the unwrapping.</summary>
    public Transform? box;
    public ParticleSystem? particles;

    /// <summary>Wrapping papers; the last is kept for the seventh day.</summary>
    public Material[] materials = Array.Empty<Material>();

    /// <summary>The parts drawn in the wrapping paper.</summary>
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    [NotAuthored] private SimpleAnimate? _idleMotion;
    [NotAuthored] private Tween TimelineAppear;
    [NotAuthored] private Tween TimelineUnwrap;
    [NotAuthored] private Vector3 _boxRest;
    [NotAuthored] private bool clicked;

    public bool IsPresentVisible { get; private set; }

    /// <summary>The present is still dropping in.</summary>
    public bool IsPresentShowing => TimelineAppear.IsPlaying;

    /// <summary>The wrapping paper of the last <see cref="Show"/>.</summary>
    public Material? CurrentWrapping { get; private set; }

    protected override void Start()
    {
        _idleMotion = GetComponentInChildren<SimpleAnimate>(includeInactive: true);
        if (box != null)
        {
            _boxRest = box.LocalPosition;
            box.LocalScale = Vector3.Zero;
        }
        particles?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
    }

    /// <summary>Wraps the present for streak day <paramref name="currentDayIndex"/> and lets it drop in.</summary>
    public void Show(int currentDayIndex)
    {
        CurrentWrapping = WrappingFor(currentDayIndex);
        if (CurrentWrapping != null)
            foreach (var renderer in renderers)
                renderer.SharedMaterial = CurrentWrapping;
        IsPresentVisible = true;
        particles?.Play();
        TimelineUnwrap.Kill();
        TimelineAppear.Kill();
        if (box == null) return;
        box.LocalScale = Vector3.Zero;
        box.LocalPosition = _boxRest + new Vector3(0f, AppearDrop, 0f);
        var appear = Tween.Sequence().SetTarget(box);
        appear.Insert(0f, box.TweenScale(Vector3.One, AppearSeconds).SetEase(Ease.OutBack));
        appear.Insert(0f, box.TweenLocalPosition(_boxRest, AppearSeconds).SetEase(Ease.OutBounce));
        TimelineAppear = appear;
    }

    /// <summary>Days 0 to 5 of each week take a random paper among all but the last; day 6 takes the last.</summary>
    public Material? WrappingFor(int currentDayIndex)
    {
        if (materials.Length == 0) return null;
        if (materials.Length == 1 || currentDayIndex % 7 == 6) return materials[^1];
        return materials[Rng.Range(0, materials.Length - 1)];
    }

    public void Hide()
    {
        IsPresentVisible = false;
        TimelineAppear.Kill();
        TimelineUnwrap.Kill();
        if (box != null) TimelineUnwrap = box.TweenScale(Vector3.Zero, UnwrapSeconds).SetEase(Ease.InBack).SetTarget(box);
    }

    /// <summary>The hub opened the present's dialog: the present stops moving and turns to face the player.</summary>
    public void OnClick()
    {
        clicked = true;
        if (_idleMotion != null) _idleMotion.Enabled = false;
        particles?.Stop();
    }

    /// <summary>The dialog closed: the present moves again, sparkling unless it was opened.</summary>
    public void OnBack()
    {
        if (!clicked) return;
        clicked = false;
        if (_idleMotion != null)
        {
            _idleMotion.RestartMotion();
            _idleMotion.Enabled = true;
        }
        if (box != null && box.LocalScale.X > 0.25f) particles?.Play();
    }

    protected override void Update()
    {
        if (!clicked || rotator == null) return;
        float k = Math.Clamp(Time.DeltaTime * 5f, 0f, 1f);
        rotator.LocalRotation = Quaternion.Slerp(rotator.LocalRotation, Quaternion.Identity, k);
        rotator.LocalScale = Vector3.Lerp(rotator.LocalScale, Vector3.One, k);
    }

    protected override void OnDestroy()
    {
        TimelineAppear.Kill();
        TimelineUnwrap.Kill();
    }
}
