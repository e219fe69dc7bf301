using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Game.Autoplay;
using Zubo.Game.Core;
using Zubo.Game.Save;
using Zubo.Game.Tests.Support;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.Flow;

/// <summary>Two games in one process, stepped in turn on one thread, each with its own bus, data and screens.</summary>
public class TwoHostsTests
{
    private const string First = "Scenes/World1 Jungle/1 First Flight";
    private const string Second = "Scenes/World1 Jungle/2 Spinning Barrels";

    private sealed class Signal_Probe : ASignal;

    private static List<AutoplayAction> Taps(int count, int spacing) =>
        Enumerable.Range(0, count).Select(i => AutoplayAction.Tap(i % 3 * spacing)).ToList();

    private static (SimulationStop, float, int, Vector3) Outcome(LevelSimulation sim, SimulationStop stop) =>
        (stop, sim.Time, sim.Bananas, sim.Player?.Transform.Position ?? Vector3.Zero);

    private static T In<T>(LevelSimulation sim, Func<T> read)
    {
        sim.Host.MakeCurrent();
        return read();
    }

    [Fact]
    public void Two_levels_stepped_in_turn_play_as_they_play_alone_and_never_see_each_others_signals_data_or_screens()
    {
        var planA = Taps(12, 5);
        var planB = Taps(12, 9);
        var aloneA = Alone(First, planA);

        using var a = LevelSimulation.Start(ContentLibrary.Open(GameRun.ContentRoot), First);
        using var b = LevelSimulation.Start(ContentLibrary.Open(GameRun.ContentRoot), Second);
        int heardA = 0, heardB = 0, bananaSignalsA = 0, bananaSignalsB = 0;
        Signals.Of(a.Host).Get<Signal_Probe>().AddListener(() => heardA++);
        Signals.Of(b.Host).Get<Signal_Probe>().AddListener(() => heardB++);
        Signals.Of(a.Host).Get<Signal_GameDataBananasChanged>().AddListener(() => bananaSignalsA++);
        Signals.Of(b.Host).Get<Signal_GameDataBananasChanged>().AddListener(() => bananaSignalsB++);

        // One action more for each level in turn: each goes on from its own decision.
        SimulationStop stopA = SimulationStop.Decision, stopB = SimulationStop.Decision;
        for (int n = 1; n <= planA.Count; n++)
        {
            if (stopA == SimulationStop.Decision) stopA = a.Play(planA.Take(n).ToList());
            if (stopB == SimulationStop.Decision) stopB = b.Play(planB.Take(n).ToList());
        }

        Assert.Equal(aloneA, Outcome(a, stopA));
        Assert.True(a.Bananas > 0 && b.Bananas > 0, $"both levels should have taken bananas ({a.Bananas}, {b.Bananas})");

        // Signals: a dispatch in one game reaches only its own listeners.
        In(a, () => { Signals.Get<Signal_Probe>().Dispatch(); return 0; });
        Assert.Equal((1, 0), (heardA, heardB));
        In(b, () => { Signals.Get<Signal_Probe>().Dispatch(); Signals.Get<Signal_Probe>().Dispatch(); return 0; });
        Assert.Equal((1, 2), (heardA, heardB));

        // Data: each game has its own, and a change in one is not seen in the other.
        var dataA = In(a, () => GameData.Instance)!;
        var dataB = In(b, () => GameData.Instance)!;
        Assert.NotSame(dataA, dataB);
        int bananasB = dataB.NumBananas;
        In(a, () => { dataA.AddBananas(500); return 0; });
        Assert.Equal(bananasB, In(b, () => GameData.Instance!.NumBananas));
        Assert.Equal((1, 0), (bananaSignalsA, bananaSignalsB));

        // Screens: each game's interface reads its own level; its counter has its own bananas once their icons have flown in.
        for (int i = 0; i < 200; i++)
        {
            a.Step();
            b.Step();
        }
        Assert.NotSame(In(a, () => UIManager.Instance), In(b, () => UIManager.Instance));
        Assert.Same(a.Level, In(a, () => ScreenLinks.Level));
        Assert.Same(b.Level, In(b, () => ScreenLinks.Level));
        Assert.Equal(a.Bananas, In(a, () => GameObject.FindObjectOfType<UIPickupCounter>()!.PickupCount));
        Assert.Equal(b.Bananas, In(b, () => GameObject.FindObjectOfType<UIPickupCounter>()!.PickupCount));
    }

    private static (SimulationStop, float, int, Vector3) Alone(string scene, List<AutoplayAction> plan)
    {
        using var sim = LevelSimulation.Start(ContentLibrary.Open(GameRun.ContentRoot), scene);
        return Outcome(sim, sim.Play(plan));
    }
}
