using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.Tweens;
using Zubo.Engine.UI;
using Zubo.Game.Flow;

namespace Zubo.Game.Hub;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// A sign over one of the hub's things: its image is only a hit area; a press, while the hub takes
/// taps, plays the thing's "Clicked" animation and makes the label jump.
/// </summary>
public sealed class UIHubButton : UIBehaviour, IPointerDownHandler
{
    public const float PunchHeight = 10f;
    public const float PunchSeconds = 0.25f;

    public Animator? animator;
    public Image? imageButton;

    [NotAuthored] private Transform? textTransform;
    [NotAuthored] private Tween _punch;

    protected override void Awake()
    {
        if (imageButton != null) imageButton.Color = imageButton.Color.WithAlpha(0f);
        textTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        HubAnimations.SwitchOffParticles(GameObject);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!HubAnimations.HubTakesTaps) return;
        animator?.SetTrigger(HubAnimations.ClickedTrigger);
        if (textTransform == null) return;
        _punch.Kill(complete: true);
        _punch = textTransform.PunchPosition(new Vector3(0f, PunchHeight, 0f), PunchSeconds, vibrato: 2, elasticity: 1f);
    }

    protected override void OnDestroy() => _punch.Kill();
}

/// <summary>Plays a hub thing's "Clicked" animation when it is tapped while the hub takes taps.</summary>
public sealed class UIHubAnimation : Component
{
    public Animator? animator;

    protected override void Awake() => HubAnimations.SwitchOffParticles(GameObject);

    public void Play()
    {
        if (HubAnimations.HubTakesTaps) animator?.SetTrigger(HubAnimations.ClickedTrigger);
    }
}

/// <summary>The sign that names the next level to play ("1_1" for the first).</summary>
public sealed class UIHubNextLevelSign : Component
{
    public Text? titleText;

    protected override void Start()
    {
        if (titleText != null && GameCatalogues.WorldData is { } world && Save.GameData.Instance is { } data)
            titleText.Value = world.GetLevelName(data.NextAvailableLevelId, "{0}_{1}");
    }
}

/// <summary>What the hub's click feedback shares.</summary>
internal static class HubAnimations
{
    public const string ClickedTrigger = "Clicked";

    public static bool HubTakesTaps => GameManager.HubManager?.IsInteractable ?? HubManager.Instance?.IsInteractable ?? false;

    /// <summary>Their particles only play when the hub starts them.</summary>
    public static void SwitchOffParticles(GameObject root)
    {
        foreach (var particles in root.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            particles.GameObject.SetActive(false);
    }
}
