using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Flow;
using Zubo.Game.Hub;
using Zubo.Game.Save;
using Zubo.Game.Tests.Save;
using Zubo.Game.Tests.Support;
using Zubo.Game.Tests.UI;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.Hub;

/// <summary>
/// The real game started into the hub, with helpers to tap the hub's things and the interface.
/// A saved game can be prepared first (<see cref="SavedGame"/>): it is written by an earlier run
/// on the same store, as a returning player's would be.
/// </summary>
public sealed class HubRun : IDisposable
{
    public const float FrameSeconds = 0.02f;

    /// <param name="pressStart">Tap through the splash's press-start page, where the hub shows it.</param>
    public HubRun(IPreferenceStore? store = null, DateTime? now = null, bool pressStart = true)
    {
        Run = new GameRun(store, now);
        Run.Begin();
        Run.StepUntilLoaded(GameManager.HubScenePath);
        Frames(2);
        if (pressStart && UIManager.SplashScreen is { IsVisible: true }) PressStart();
    }

    public GameRun Run { get; }
    public GameHost Host => Run.Host;
    public HubManager Hub => HubManager.Instance ?? throw new InvalidOperationException("No hub manager");
    public GameData Data => GameData.Instance ?? throw new InvalidOperationException("No game data");

    /// <summary>
    /// A store holding a returning player's game saved by an earlier run: its age told, the first-time
    /// experience at <paramref name="stage"/>, then whatever <paramref name="prepare"/> changes.
    /// </summary>
    public static IPreferenceStore SavedGame(GameData.GameFlowState stage, Action<GameData>? prepare = null)
    {
        var store = new MemoryPreferenceStore();
        using var earlier = new GameRun(store).Begin();
        Assert.True(earlier.Host.StepUntil(() => GameData.Instance is { Initialized: true }, 50));
        var data = GameData.Instance!;
        data.PlayerAge = 30;
        prepare?.Invoke(data);
        data.ProgressGameFlow(stage);
        data.Save();
        return store;
    }

    /// <summary>What a later run reads from a store.</summary>
    public static T Stored<T>(IPreferenceStore store, Func<GameData, T> read)
    {
        using var later = new GameRun(store).Begin();
        Assert.True(later.Host.StepUntil(() => GameData.Instance is { Initialized: true }, 50));
        return read(GameData.Instance!);
    }

    public void Frames(int n) => Host.StepFrames(n, FrameSeconds);

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameSeconds));

    public bool StepUntil(Func<bool> condition, float maxSeconds) =>
        Host.StepUntil(condition, (int)MathF.Ceiling(maxSeconds / FrameSeconds), FrameSeconds);

    public void Tap(Vector2 screen)
    {
        Host.Input.Press(screen);
        Frames(1);
        Host.Input.Release(screen);
        Frames(1);
    }

    /// <summary>Taps where the main camera shows a point of the world.</summary>
    public void TapWorld(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        Tap(new Vector2(p.X, p.Y));
    }

    /// <summary>Taps the middle of a hub thing's collider.</summary>
    public void TapThing(GameObject thing)
    {
        var box = thing.GetComponent<BoxCollider>() ?? throw new InvalidOperationException($"{thing.Name} has no box collider");
        TapWorld(thing.Transform.TransformPoint(box.Center));
    }

    /// <summary>Taps an interface element in its middle.</summary>
    public void TapElement(Component element)
    {
        UISystem.Of(Host).LayoutNow();
        var rt = element.GetComponent<RectTransform>()!;
        var p = rt.Transform.TransformPoint(new Vector3(rt.Rect.Center, 0f));
        Tap(new Vector2(p.X, p.Y));
    }

    /// <summary>Waits for the splash's press-start page and taps it.</summary>
    public void PressStart()
    {
        var splash = UIManager.SplashScreen!;
        Assert.True(StepUntil(() => splash.CurrentState == UISplashScreen.State.PressStart, 3f), "the press-start page did not show");
        Seconds(0.7f);
        Tap(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));
    }

    /// <summary>Answers the age question with its accept button, once it is fully shown.</summary>
    public void AnswerAge()
    {
        var popup = UIManager.AgeInputScreen!;
        Assert.True(StepUntil(() => popup.IsVisible && !popup.IsTransitioning, 3f), "the age question was not asked");
        TapElement(UITestBed.Find<Button>(popup, "Panel/Buttons/Accept"));
    }

    public TutorialMananger Bubble => UIManager.TutorialMananger!;

    public string BubbleText => UITestBed.Find<Text>(Bubble, "Dialog Top/Label").Value;

    /// <summary>The hub's tappable things that are switched on.</summary>
    public List<string> EnabledButtons() => Hub.Buttons.Where(b => b.Enabled).Select(b => b.Name).ToList();

    public void Dispose() => Run.Dispose();
}
