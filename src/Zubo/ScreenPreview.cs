using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Engine.Localization;
using Zubo.Engine.Raylib;
using Zubo.Engine.Rendering;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.UI;

namespace Zubo;

/// <summary>
/// Shows one of the game's screens in a window, set up as the game would show it, and can save a
/// screenshot: <c>screen-preview NAME [--language FR] [--screenshot FILE] [--frames N]</c>. The
/// game runs on its real persistent scene with stores in memory (nothing is saved); screens of a
/// level get a small jungle stage behind them and a stand-in for the level being played.
/// </summary>
internal static class ScreenPreview
{
    public const string Name = "screen-preview";

    /// <summary>The old name of the popup preview.</summary>
    public const string PopupName = "popup-preview";

    /// <summary>The stretch of jungle the screens are shown over (the hub runs scenes of its own).</summary>
    public const string Stage = "Scenes/Sample";

    /// <param name="InLevel">The screen is shown in a level (else in the hub, with the HUD of the hub unless <paramref name="NoHud"/>).</param>
    private sealed record Preview(string Description, bool InLevel, Action<GameHost, PreviewLevel?> Show, bool NoHud = false);

    private static readonly Dictionary<string, Preview> Previews = new()
    {
        ["popup"] = new("the message popup asking to confirm a purchase", false, (_, _) => ShowPurchasePopup(), NoHud: true),
        ["samples"] = new("the board of what the overlay draws", false, (host, _) => OverlaySamples.Build(host.Scenes.CreateScene("Samples"), host.GetSystem<ContentLibrary>()!), NoHud: true),
        ["hud"] = new("the HUD in a level, bananas flying into the counter", true, ShowHudInPlay),
        ["lost-life"] = new("the popup after a death (a heart loses its plating)", true, ShowLostLife),
        ["game-over"] = new("the game-over dialog with the rewarded-video refill", true, ShowGameOver),
        ["pause"] = new("the pause dialog in a level", true, (_, _) => UIManager.PauseScreen?.Show(false)),
        ["settings"] = new("the pause dialog in the hub, with every setting", false, (_, _) => UIManager.PauseScreen?.Show(false)),
        ["language"] = new("the language chooser", false, (_, _) => UIManager.GetDialog<UILanguageSelect>()?.Show(false)),
        ["credits"] = new("the scrolling credits", false, (_, _) => UIManager.GetDialog<UICredits>()?.Show(false)),
        ["splash"] = new("the splash screen at start-up", false, (_, _) => UIManager.SplashScreen?.Show(true), NoHud: true),
        ["press-start"] = new("the splash screen's press-start page over the first level", true, ShowPressStart),
        ["result"] = new("the result screen after a level (pages come one after another)", true, ShowResult),
        ["finished"] = new("the result screen after the last level, then its farewell", true, ShowFinishedLastLevel),
    };

    public static int Run(string[] args)
    {
        if (args.Length == 0 || !Previews.TryGetValue(args[0], out var preview))
        {
            Console.Error.WriteLine($"Usage: {Name} NAME [--language CODE] [--content DIR] [--screenshot FILE] [--frames N]; NAME is one of:");
            foreach (var (name, p) in Previews) Console.Error.WriteLine($"  {name,-12} {p.Description}");
            return 2;
        }
        if (!ContentRoot.TryResolve(args, out var contentRoot, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var language = LanguageCode.EN;
        if (Value(args, "--language") is { } code && !Enum.TryParse(code, ignoreCase: true, out language))
        {
            Console.Error.WriteLine($"Unknown language '{code}'; one of: {string.Join(", ", Enum.GetNames<LanguageCode>())}");
            return 2;
        }
        Log.AddSink(e => (e.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine($"[{e.Level}] {e.Message}"));
        var backend = new RaylibBackend(new DesktopOptions
        {
            Title = "Zubo — " + args[0],
            ContentRoot = contentRoot,
            ScreenshotPath = Value(args, "--screenshot"),
            FrameLimit = Math.Max(1, Int(args, "--frames", 90)),
        });
        SaveServices.Use(new MemoryPreferenceStore(), new UnavailableCloudStore(), new JsonRemoteConfigService(null));
        Rng.Seed(7);
        try
        {
            using var host = GameBoot.CreateHost(contentRoot, backend);
            GameBoot.Begin(host, Stage);
            if (!host.StepUntil(() => GameData.Instance is { Initialized: true } && UIManager.Instance != null, 120))
            {
                Console.Error.WriteLine("The game's persistent scene did not come up.");
                return 1;
            }
            host.StepFrames(2);
            Localizer.SetLanguage(language);
            var level = preview.InLevel ? PreviewLevel.Build(host) : null;
            GameManager.Instance?.SetGameState(preview.InLevel ? GameState.Playing : GameState.Hub);
            if (!preview.InLevel && !preview.NoHud) UIManager.HudScreen?.Show(UIHud.LayoutStyleFlags.Hub, true);
            preview.Show(host, level);
            host.Run();
        }
        finally
        {
            SaveServices.Reset();
        }
        return backend.ScreenshotFailed ? 1 : 0;
    }

    private static void ShowPurchasePopup()
    {
        var request = UIPopup.GetParameters();
        request.Icon = UIPopupIcons.IconId.Banana;
        request.Message = string.Format(CultureInfo.InvariantCulture, LocalizationSheets.SHOP.Text(LocalizationKeys.SHOP_POPUP_BUY_CONFIRM),
            "<sprite name=\"Banana\">", 250);
        request.ButtonAccept = LocalizationSheets.SHOP.Text(LocalizationKeys.SHOP_POPUP_BUY_CONFIRM_ACCEPT);
        request.ButtonCancel = LocalizationSheets.SHOP.Text(LocalizationKeys.SHOP_POPUP_BUY_CONFIRM_CANCEL);
        request.ButtonBackResponse = UIPopup.Response.Cancel;
        UIManager.PopupScreen?.Show(request);
    }

    /// <summary>Seven lives (regenerating), 31 bananas so far, the middle coin just taken, and five more bananas on their way.</summary>
    private static void ShowHudInPlay(GameHost host, PreviewLevel? level)
    {
        var data = GameData.Instance!;
        ShowHudWithLives(7);
        var hud = UIManager.HudScreen!;
        hud.SetPickupCount(31);
        data.GetLevelData(PreviewLevel.LevelId).SetCoinFound(1);
        Signals.Get<Signal_PickupCoin>().Dispatch(1);
        if (level?.BananaTrail is { } trail) hud.PickupItem(trail, 5);
    }

    private static void ShowLostLife(GameHost host, PreviewLevel? level)
    {
        ShowHudWithLives(7);
        UIManager.LostLifeScreen?.Show(false);
    }

    private static void ShowGameOver(GameHost host, PreviewLevel? level)
    {
        ShowHudWithLives(0);
        UIManager.GameOverScreen?.Show(false);
    }

    /// <summary>The level's HUD with that many lives, regenerating.</summary>
    private static void ShowHudWithLives(int lives)
    {
        var data = GameData.Instance!;
        data.RemoveFlag(GameData.Flags.UNLIMITED_LIVES);
        data.SetLives(lives);
        UIManager.HudScreen?.Show(UIHud.LayoutStyleFlags.Level, true);
    }

    private static void ShowPressStart(GameHost host, PreviewLevel? level)
    {
        UIManager.SplashScreen?.Show(true);
        UIManager.SplashScreen?.TransitionSplashToPressStart();
    }

    /// <summary>Level 1-3 completed with two new coins and 24 bananas: the experience bar crosses into level 5, which unlocks a hat.</summary>
    private static void ShowResult(GameHost host, PreviewLevel? level)
    {
        var data = GameData.Instance!;
        data.AddExp(740);
        if (level != null) level.InitialExpAmount = data.ExpTotal;
        var levelData = data.GetLevelData(PreviewLevel.LevelId);
        levelData.SetLevelCompleted();
        levelData.SetCoinFound(0);
        levelData.SetCoinFound(2);
        data.AddBananas(24);
        UIManager.ResultScreen?.Show(false);
    }

    private static void ShowFinishedLastLevel(GameHost host, PreviewLevel? level)
    {
        var game = GameManager.Instance!;
        game.CurrentLevelIndex = (GameManager.WorldData?.NumLevels ?? 1) - 1;
        GameData.Instance!.GetLevelData(game.CurrentLevelIndex).SetLevelCompleted();
        var result = UIManager.ResultScreen!;
        result.Show(false);
        // The tap the last page waits for.
        level?.At(6f, result.OnButtonCompletedLastLevel);
    }

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int Int(string[] args, string name, int fallback) =>
        Value(args, name) is { } s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}

/// <summary>
/// A level for the previews: the hub stand-in's stretch of jungle (its camera, sun and banana
/// trail) played as level 1-3 with 24 bananas collected, standing in for the level manager.
/// </summary>
internal sealed class PreviewLevel : Component, IPlayedLevel
{
    public const int LevelId = 2;

    public bool IsBonusLevel => false;
    public int InitialExpAmount { get; set; }
    public GameData.LevelData InitialLevelData { get; } = new(null);
    public int NumBananasCollectedInLevel => 24;
    public Camera? LevelCamera => Camera.Main;
    public Light? DirectionalLight { get; private set; }
    public Transform? BananaTrail { get; private set; }

    [NotAuthored] private float _actAt = float.PositiveInfinity;
    [NotAuthored] private Action? _act;

    /// <summary>Does <paramref name="act"/> once, <paramref name="seconds"/> of real time from now.</summary>
    public void At(float seconds, Action act)
    {
        _actAt = Time.UnscaledTime + seconds;
        _act = act;
    }

    protected override void Update()
    {
        if (Time.UnscaledTime < _actAt) return;
        _actAt = float.PositiveInfinity;
        _act?.Invoke();
    }

    public void RestartLevel() => Log.Info("Preview: the level would restart");
    public void GameReset(bool resetToLastBarrel) => Log.Info($"Preview: the level would restart{(resetToLastBarrel ? " from the last barrel" : "")}");

    public static PreviewLevel Build(GameHost host)
    {
        var scene = host.Scenes.CreateScene("Preview Level");
        var go = new GameObject("Level");
        scene.Add(go);
        var level = go.AddComponent<PreviewLevel>();
        var jungle = host.Scenes.GetSceneByPath(ScreenPreview.Stage)?.RootObjects.FirstOrDefault()?.Transform;
        level.DirectionalLight = jungle?.Find("Sun")?.GameObject.GetComponent<Light>();
        level.BananaTrail = jungle?.Find("Bananas/Banana 4");
        GameManager.Instance!.CurrentLevelIndex = LevelId;
        return level;
    }
}
