using System.Globalization;
using System.Numerics;
using System.Text;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Game.Level;

namespace Zubo.Game.Autoplay;

/// <summary>One press of a found run: when (seconds from the level's start), for how long, in which barrel.</summary>
public readonly record struct AutoplayPress(float Time, float Seconds, string Barrel);

/// <summary>What the autoplay found: the presses of a run that finishes the level (if one was found) and what it took.</summary>
public sealed record AutoplayResult(
    string ScenePath,
    bool Finished,
    IReadOnlyList<AutoplayAction> Plan,
    IReadOnlyList<AutoplayPress> Presses,
    float Seconds,
    int Bananas,
    int Coins,
    int Simulations,
    TimeSpan SearchTime)
{
    public string Describe()
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine(Finished
            ? string.Format(inv, "{0}: finished in {1:0.00} s with {2} taps, {3} bananas, {4} of 3 coins", ScenePath, Seconds, Presses.Count, Bananas, Coins)
            : string.Format(inv, "{0}: no run found that finishes the level", ScenePath));
        foreach (var press in Presses)
        {
            text.AppendLine(press.Seconds <= 0.021f
                ? string.Format(inv, "  {0,7:0.00} s  tap in {1}", press.Time, press.Barrel)
                : string.Format(inv, "  {0,7:0.00} s  hold {1:0.00} s in {2}", press.Time, press.Seconds, press.Barrel));
        }
        text.Append(string.Format(inv, "  searched {0} simulations in {1:0.0} s", Simulations, SearchTime.TotalSeconds));
        return text.ToString();
    }
}

/// <summary>
/// Finds presses that finish a level by deterministic re-simulation: the level is played again
/// from its start for every plan tried. At each barrel that waits for the finger it tries the
/// presses that matter for that barrel (a tap at each firing direction of a turning barrel, a
/// hold for each direction of a barrel turned by holding, each charge of a power barrel, else a
/// tap now or a little later), keeps those that bring the ape into a new barrel or to the finish,
/// prefers the ones that take coins and then bananas, and goes back to an earlier barrel when a
/// choice leads nowhere.
/// </summary>
public sealed class LevelAutoplay(ContentLibrary content, string scenePath)
{
    /// <summary>Later taps tried on a fixed barrel when tapping at once leads nowhere (steps).</summary>
    private static readonly int[] FixedBarrelWaits = [0, 12, 25, 37, 50, 75, 100];

    /// <summary>Charges tried on a power barrel, in steps held (50 and more is the full charge).</summary>
    private static readonly int[] PowerHolds = [1, 4, 8, 12, 16, 20, 24, 28, 32, 36, 40, 44, 48, 52];

    private const int MaxSimulations = 4000;

    private int _simulations;

    public AutoplayResult Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _simulations = 0;
        var plan = new List<AutoplayAction>();
        bool found = Search(plan);
        clock.Stop();
        using var replay = Simulate(plan, out var stop);
        bool finished = found && stop == SimulationStop.Finished && replay.PlayToLevelEnd();
        var presses = new List<AutoplayPress>();
        foreach (var (pressed, released, barrel) in replay.Presses) presses.Add(new AutoplayPress(pressed, released - pressed, barrel));
        return new AutoplayResult(scenePath, finished, plan, presses, (float)(replay.Level?.PlayTime ?? 0), replay.Bananas, replay.Coins, _simulations, clock.Elapsed);
    }

    /// <summary>
    /// Plays a found plan again on <paramref name="backend"/> (a window) frame by frame, exactly as
    /// the headless search did, until the level is finished or the backend closes.
    /// </summary>
    public void Replay(IReadOnlyList<AutoplayAction> plan, IPlatformBackend backend)
    {
        using var simulation = LevelSimulation.Start(content, scenePath, backend);
        if (simulation.Play(plan) == SimulationStop.Finished) simulation.PlayToLevelEnd();
    }

    /// <summary>The host frame of a replay at <paramref name="seconds"/> from the level's start.</summary>
    public int FrameAt(float seconds)
    {
        using var simulation = LevelSimulation.Start(content, scenePath);
        return simulation.FrameAt(seconds);
    }

    /// <summary>Extends <paramref name="plan"/> (which reaches a decision or the finish) until the level is finished; false when no extension does.</summary>
    private bool Search(List<AutoplayAction> plan)
    {
        DecisionInfo decision;
        using (var simulation = Simulate(plan, out var stop))
        {
            if (stop == SimulationStop.Finished) return true;
            if (stop != SimulationStop.Decision || _simulations > MaxSimulations) return false;
            decision = DecisionInfo.Of(simulation);
        }

        var outcomes = new List<(AutoplayAction action, SimulationStop stop, int coins, int bananas)>();
        foreach (var action in Candidates(decision))
        {
            plan.Add(action);
            using (var trial = Simulate(plan, out var stop))
            {
                if (stop is SimulationStop.Decision or SimulationStop.Finished) outcomes.Add((action, stop, trial.Coins, trial.Bananas));
            }
            plan.RemoveAt(plan.Count - 1);
            // A fixed barrel's later taps are only worth trying when the first one fails.
            if (decision.Kind == BarrelChoice.Fixed && outcomes.Count > 0) break;
        }

        foreach (var action in Rank(outcomes))
        {
            plan.Add(action);
            if (Search(plan)) return true;
            plan.RemoveAt(plan.Count - 1);
        }
        return false;
    }

    /// <summary>
    /// Best first: the most coins, then the most bananas; among equal ones the middle of each run
    /// of neighbouring candidates that all work, which leaves the most room for error.
    /// </summary>
    private static IEnumerable<AutoplayAction> Rank(List<(AutoplayAction action, SimulationStop stop, int coins, int bananas)> outcomes)
    {
        var scored = new List<(AutoplayAction action, int coins, int bananas, int margin)>();
        for (int i = 0; i < outcomes.Count; i++)
        {
            int margin = 0;
            while (i - margin - 1 >= 0 && i + margin + 1 < outcomes.Count && Same(outcomes[i - margin - 1], outcomes[i]) && Same(outcomes[i + margin + 1], outcomes[i])) margin++;
            scored.Add((outcomes[i].action, outcomes[i].coins, outcomes[i].bananas, margin));
        }
        scored.Sort((a, b) => a.coins != b.coins ? b.coins.CompareTo(a.coins) : a.bananas != b.bananas ? b.bananas.CompareTo(a.bananas) : b.margin.CompareTo(a.margin));
        foreach (var s in scored) yield return s.action;

        static bool Same((AutoplayAction, SimulationStop stop, int coins, int bananas) a, (AutoplayAction, SimulationStop stop, int coins, int bananas) b) =>
            a.stop == b.stop && a.coins == b.coins && a.bananas == b.bananas;
    }

    private LevelSimulation Simulate(IReadOnlyList<AutoplayAction> plan, out SimulationStop stop)
    {
        _simulations++;
        var simulation = LevelSimulation.Start(content, scenePath);
        try
        {
            stop = simulation.Play(plan);
            return simulation;
        }
        catch
        {
            simulation.Dispose();
            throw;
        }
    }

    private enum BarrelChoice { Fixed, Turning, TurnedByHolding, Power }

    /// <summary>What the search needs to know of the barrel a decision is about.</summary>
    private readonly record struct DecisionInfo(BarrelChoice Kind, float Clock, float StepLength, Barrel Barrel)
    {
        public static DecisionInfo Of(LevelSimulation simulation)
        {
            var barrel = simulation.DecisionBarrel!;
            var kind = barrel switch
            {
                BarrelRotateInput => BarrelChoice.TurnedByHolding,
                BarrelRotating => BarrelChoice.Turning,
                BarrelPower => BarrelChoice.Power,
                _ => BarrelChoice.Fixed,
            };
            return new DecisionInfo(kind, simulation.DecisionClock, simulation.Host.Time.FixedDeltaTime, barrel);
        }
    }

    /// <summary>The presses worth trying in the decision's barrel.</summary>
    private static IEnumerable<AutoplayAction> Candidates(DecisionInfo decision)
    {
        switch (decision.Kind)
        {
            case BarrelChoice.Turning:
            {
                var turning = (BarrelRotating)decision.Barrel;
                // A press before the frame of step w + 1 after the decision is seen by step w + 2.
                return SpreadByDirection(PeriodSteps(turning, decision.StepLength), w =>
                    turning.DirectionForAngle(turning.AngleAt(decision.Clock + (w + 2) * decision.StepLength)), w => AutoplayAction.Tap(w));
            }
            case BarrelChoice.TurnedByHolding:
            {
                var held = (BarrelRotateInput)decision.Barrel;
                // Pressed at step 2 after the decision (Pressed and Down together), released after h steps held.
                float press = decision.Clock + 2 * decision.StepLength;
                return SpreadByDirection(PeriodSteps(held, decision.StepLength), h =>
                    held.DirectionForAngle(held.AngleAfterHold(press, press + (h - 1) * decision.StepLength)), h => new AutoplayAction(0, Math.Max(1, h)));
            }
            case BarrelChoice.Power:
                return PowerHolds.Select(h => new AutoplayAction(0, h));
            default:
                return FixedBarrelWaits.Select(w => AutoplayAction.Tap(w));
        }
    }

    private static int PeriodSteps(BarrelRotating barrel, float stepLength) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Abs(barrel.duration) / stepLength), 1, 2000);

    /// <summary>For each run of neighbouring steps that fire the same way, the step in its middle (one action per direction).</summary>
    private static List<AutoplayAction> SpreadByDirection(int steps, Func<int, Vector3> direction, Func<int, AutoplayAction> action)
    {
        var runs = new List<(int start, int end, Vector3 dir)>();
        for (int w = 0; w < steps; w++)
        {
            var d = direction(w);
            if (runs.Count > 0 && Vector3.Dot(runs[^1].dir, d) > 0.999f) runs[^1] = (runs[^1].start, w, runs[^1].dir);
            else runs.Add((w, w, d));
        }
        // The first and last runs may be one direction split by where the count began.
        if (runs.Count > 1 && Vector3.Dot(runs[0].dir, runs[^1].dir) > 0.999f) runs.RemoveAt(runs.Count - 1);
        var actions = new List<AutoplayAction>();
        foreach (var (start, end, _) in runs) actions.Add(action((start + end) / 2));
        return actions;
    }
}
