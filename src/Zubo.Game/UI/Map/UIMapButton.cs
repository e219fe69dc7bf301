using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// One level on the map: its number and its three coins, found or not. It can be pressed when
/// the level is reachable and in the build; otherwise it is greyed out. It swings a little
/// against the page's scrolling and settles back.
/// </summary>
public sealed class UIMapButton : UIBehaviour
{
    public const float InactiveAlpha = 0.85f;
    public const float MaxTilt = 3f;
    public const float MaxSwing = 20f;

    /// <summary>The main-catalogue index the button starts.</summary>
    public int levelId;
    public Image[] coinImages = Array.Empty<Image>();
    public Image? image;
    public Button? button;
    public Sprite? coinFound;
    public Sprite? coinNotFound;

    /// <summary>The level's number ("1-3"), written from <see cref="levelId"/>.</summary>
    public Text? label;

    [NotAuthored] private ScrollRect? scrollRect;
    [NotAuthored] private Canvas? canvas;
    [NotAuthored] private Quaternion startRot;
    [NotAuthored] private float rotationSpeed;

    // The swing is decoration: its randomness must not move the gameplay random source.
    private static readonly Random Look = new(0x3A9);

    public bool IsActive { get; private set; }

    protected override void Awake()
    {
        scrollRect = GetComponentInParent<ScrollRect>();
        canvas = GetComponentInParent<Canvas>();
        float tilt = (float)(Look.NextDouble() * 2.0 - 1.0) * MaxTilt;
        startRot = Transform.LocalRotation * MathUtil.FromEuler(0f, 0f, tilt);
        rotationSpeed = 0.25f + (float)Look.NextDouble() * 0.75f;
        Transform.LocalRotation = startRot;
        var map = GetComponentInParent<UIMap>();
        if (button != null && map != null) button.onClick.AddListener(() => map.ButtonMap(levelId));
    }

    /// <summary>Whether the player may start this level now.</summary>
    public static bool IsReachable(int levelId)
    {
        var world = GameCatalogues.WorldData;
        if (world == null || levelId < 0 || levelId >= world.NumLevels || !world.LevelInBuild(levelId)) return false;
        if (GameData.Instance is not { } data) return false;
        return levelId <= data.NextAvailableLevelId || data.HasFlag(GameData.Flags.ALL_LEVELS_UNLOCKED);
    }

    /// <summary>Reads the level's state and coins from the game data.</summary>
    public void Refresh()
    {
        IsActive = IsReachable(levelId);
        if (label != null && GameCatalogues.WorldData is { } world) label.Value = world.GetLevelName(levelId, "{0}-{1}");
        if (IsActive && GameData.Instance is { } data)
        {
            var level = data.GetLevelData(levelId);
            for (int i = 0; i < coinImages.Length && i < 3; i++)
                if (coinImages[i] != null) coinImages[i].Sprite = level.GetCoinFound(i) ? coinFound : coinNotFound;
        }
        if (button != null) button.Interactable = IsActive;
        if (image != null)
        {
            image.Color = Color.White.WithAlpha(IsActive ? 1f : InactiveAlpha);
            image.GrayscaleAmount = IsActive ? 0f : 1f;
        }
        foreach (var coin in coinImages)
            coin?.GameObject.SetActive(IsActive);
    }

    protected override void Update()
    {
        if (canvas is not { IsActiveAndEnabled: true }) return;
        float a = (scrollRect?.Velocity.X ?? 0f) / 50f * rotationSpeed;
        var target = startRot * MathUtil.FromEuler(0f, 0f, -Math.Clamp(a, -MaxSwing, MaxSwing));
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, target, Math.Clamp(Time.UnscaledDeltaTime * 10f, 0f, 1f));
    }
}
