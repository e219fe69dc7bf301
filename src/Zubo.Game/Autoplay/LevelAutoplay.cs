using System.Globalization;
using System.Numerics;
using System.Text;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Game.Level;

namespace Zubo.Game.Autoplay;

/// <summary>
/// One press of a found run: when (seconds from the level's start, as the physics step that saw
/// it ends), for how long, in which barrel; the way the ape flew out of it; and the first turning
/// cannon that fired by itself on the way, with the seconds into its turning cycle it stood at
/// then (the press's cue).
/// </summary>
public readonly record struct AutoplayPress(float Time, float Seconds, string Barrel, Vector3 Shot, string? Cue, float CuePhase);

/// <summary>
/// What the autoplay found or replayed: the presses of a run that finishes the level (if one was
/// found) and what it took (no simulations counted for a replay).
/// </summary>
public sealed record AutoplayResult(
    string ScenePath,
    bool Finished,
    IReadOnlyList<AutoplayAction> Plan,
    IReadOnlyList<AutoplayPress> Presses,
    float Seconds,
    int Bananas,
    int Coins,
    int Simulations,
    int Continued,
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
        text.Append(Simulations == 0
            ? string.Format(inv, "  replayed in {0:0.0} s", SearchTime.TotalSeconds)
            : string.Format(inv, "  searched in {0:0.0} s: {1} runs from the start, {2} continued", SearchTime.TotalSeconds, Simulations, Continued));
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
    /// <summary>
    /// Taps tried on a fixed barrel, in steps after the ape settled: at once, then every 0.16 s up to
    /// 4 s (fine enough to catch each firing window of a turning auto cannon further on).
    /// </summary>
    private static readonly int[] FixedBarrelWaits = Enumerable.Range(0, 26).Select(i => i * 8).ToArray();

    /// <summary>Charges tried on a power barrel, in steps held (50 and more is the full charge).</summary>
    private static readonly int[] PowerHolds = [1, 8, 15, 22, 29, 36, 43, 50, 52];

    private const int MaxSimulations = 4000;

    /// <summary>How many barrels a fork's ways are played out for before they are compared (coins lie close to forks).</summary>
    private const int RolloutDepth = 4;

    /// <summary>
    /// How many candidate presses of a decision are played at once, each by its own simulation
    /// (its own game host) on its own thread (<see cref="Parallelism"/>). The run found is the
    /// same whatever the number: the candidates are judged in their own order, not in the order
    /// they finish.
    /// </summary>
    public static readonly int DefaultParallelism = Math.Clamp(Environment.ProcessorCount, 1, 8);

    private readonly int _parallelism = DefaultParallelism;

    private int _simulations;
    private int _continued;

    /// <summary>
    /// The latest simulation the search used, when it stopped at a decision: a plan going on from
    /// its plan continues it instead of playing the level again from the start.
    /// </summary>
    private (List<AutoplayAction> plan, LevelSimulation simulation)? _live;

    /// <summary>How many simulations may run at once (see <see cref="DefaultParallelism"/>).</summary>
    public int Parallelism
    {
        get => _parallelism;
        init => _parallelism = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(Parallelism), value, "at least one simulation");
    }

    public AutoplayResult Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _simulations = _continued = 0;
        var plan = new List<AutoplayAction>();
        bool found = Search(plan);
        DropLive();
        clock.Stop();
        var replay = Play(plan, out _);
        return replay with { Finished = found && replay.Finished, Simulations = _simulations, Continued = _continued, SearchTime = clock.Elapsed };
    }

    /// <summary>
    /// Plays <paramref name="plan"/> headless from the level's start (a stored run): what it
    /// achieves, and how it stopped. Counts as finished when the level ends.
    /// </summary>
    public AutoplayResult Play(IReadOnlyList<AutoplayAction> plan, out SimulationStop stop)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var simulation = LevelSimulation.Start(content, scenePath);
        stop = simulation.Play(plan);
        bool finished = stop == SimulationStop.Finished && simulation.PlayToLevelEnd();
        var used = plan.Take(simulation.DecisionCount).ToArray();
        return new AutoplayResult(scenePath, finished, used, simulation.Presses.ToArray(), (float)(simulation.Level?.PlayTime ?? 0), simulation.Bananas, simulation.Coins, 0, 0, clock.Elapsed);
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

    /// <summary>What one candidate press led to: the next barrel that waits (or the finish), with the coins and bananas taken so far.</summary>
    private readonly record struct Outcome(AutoplayAction Action, SimulationStop Stop, string LeadsTo, int Coins, int Bananas, bool Timed, DecisionInfo Next);

    /// <summary>
    /// Extends <paramref name="plan"/> (which reaches a decision or the finish) until the level is
    /// finished; false when no extension does. Where the candidates lead to different barrels (a
    /// fork), each way is first played out greedily to the end, and the way that ends with the
    /// most coins (then bananas) is searched first.
    /// </summary>
    private bool Search(List<AutoplayAction> plan, Outcome? reached = null)
    {
        if (reached is { Stop: SimulationStop.Finished }) return true;
        DecisionInfo decision;
        if (reached is { } known) decision = known.Next;
        else if (!Reach(plan, out decision, out bool finished)) return finished;
        var ranked = Rank(Evaluate(plan, decision, firstSuccess: false));
        var ways = new List<List<Outcome>>();
        foreach (var outcome in ranked)
        {
            var way = ways.Find(w => w[0].LeadsTo == outcome.LeadsTo);
            if (way == null) ways.Add(way = new List<Outcome>());
            way.Add(outcome);
        }
        if (ways.Count > 1)
        {
            var scores = new Dictionary<List<Outcome>, (bool finished, int coins, int bananas)>();
            foreach (var way in ways) scores[way] = Rollout(plan, way[0]);
            ways.Sort((a, b) =>
            {
                var (fa, ca, ba) = scores[a];
                var (fb, cb, bb) = scores[b];
                return fa != fb ? fb.CompareTo(fa) : ca != cb ? cb.CompareTo(ca) : bb.CompareTo(ba);
            });
        }
        foreach (var way in ways)
        {
            foreach (var outcome in way)
            {
                plan.Add(outcome.Action);
                if (Search(plan, outcome)) return true;
                plan.RemoveAt(plan.Count - 1);
            }
        }
        return false;
    }

    /// <summary>
    /// Plays on from <paramref name="plan"/> plus <paramref name="first"/> for a few barrels, taking
    /// at each the first press that leads on (the one aimed closest at the nearest new barrel
    /// first), without going back; a way that still goes on after them counts as finishing.
    /// </summary>
    private (bool finished, int coins, int bananas) Rollout(List<AutoplayAction> plan, Outcome first)
    {
        var trial = new List<AutoplayAction>(plan) { first.Action };
        var at = first;
        for (int depth = 0; ; depth++)
        {
            if (at.Stop == SimulationStop.Finished || depth == RolloutDepth) return (true, at.Coins, at.Bananas);
            var next = Evaluate(trial, at.Next, firstSuccess: true);
            if (next.Count == 0) return (false, at.Coins, at.Bananas);
            at = next[0];
            trial.Add(at.Action);
        }
    }

    /// <summary>Plays <paramref name="plan"/>; true when it ends at a decision to make (else <paramref name="finished"/> tells how it ended).</summary>
    private bool Reach(List<AutoplayAction> plan, out DecisionInfo decision, out bool finished)
    {
        var trial = Try([plan])[0];
        Use(trial);
        finished = trial.Stop == SimulationStop.Finished;
        decision = trial.Next;
        return trial.Stop == SimulationStop.Decision && _simulations <= MaxSimulations;
    }

    /// <summary>
    /// Tries the decision's candidates, <see cref="Parallelism"/> at a time, and judges them in
    /// their order; keeps those that lead to a new barrel or the finish. With
    /// <paramref name="firstSuccess"/>, and for a fixed barrel, it stops at the first that works
    /// (the rest of its batch is thrown away unjudged).
    /// </summary>
    private List<Outcome> Evaluate(List<AutoplayAction> plan, DecisionInfo decision, bool firstSuccess)
    {
        var outcomes = new List<Outcome>();
        var candidates = Candidates(decision);
        // Played out greedily, the press aimed closest at the nearest barrel not yet visited goes
        // first; compared with all the others, it goes last, so that the simulation left over is
        // most likely the one the search goes on with.
        if (firstSuccess) candidates.Sort((a, b) => Vector3.Dot(b.Aim, decision.Toward).CompareTo(Vector3.Dot(a.Aim, decision.Toward)));
        else if (decision.Kind is BarrelChoice.Turning or BarrelChoice.TurnedByHolding)
            candidates.Sort((a, b) => Vector3.Dot(a.Aim, decision.Toward).CompareTo(Vector3.Dot(b.Aim, decision.Toward)));
        bool settled = false;
        // Where the first that works settles it, the first is most often enough: it goes alone
        // (it is the one likely to continue the live simulation), the others only if it fails.
        bool firstAlone = firstSuccess || decision.Kind == BarrelChoice.Fixed;
        for (int first = 0; first < candidates.Count && !settled;)
        {
            int count = first == 0 && firstAlone ? 1 : Math.Min(Parallelism, candidates.Count - first);
            var plans = candidates.Skip(first).Take(count).Select(c => new List<AutoplayAction>(plan) { c.Action }).ToList();
            first += count;
            foreach (var trial in Try(plans))
            {
                if (settled)
                {
                    trial.Simulation?.Dispose();
                    continue;
                }
                Use(trial);
                if (trial.Stop is SimulationStop.Finished or SimulationStop.Decision)
                    outcomes.Add(new Outcome(trial.Plan[^1], trial.Stop, trial.LeadsTo, trial.Coins, trial.Bananas, trial.Timed, trial.Next));
                // A fixed barrel's later taps only matter when the first fails, or when the flight goes
                // through a turning auto cannon (arriving later makes it fire another way).
                bool timing = decision.Kind == BarrelChoice.Fixed && !firstSuccess && outcomes.Count > 0 && outcomes[0].Timed;
                settled = (firstSuccess || decision.Kind == BarrelChoice.Fixed) && outcomes.Count > 0 && !timing;
            }
        }
        return outcomes;
    }

    /// <summary>
    /// Best first: the most coins, then the most bananas; among equal ones the middle of each run
    /// of neighbouring candidates that all work, which leaves the most room for error.
    /// </summary>
    private static List<Outcome> Rank(List<Outcome> outcomes)
    {
        var scored = new List<(Outcome outcome, int margin)>();
        for (int i = 0; i < outcomes.Count; i++)
        {
            int margin = 0;
            while (i - margin - 1 >= 0 && i + margin + 1 < outcomes.Count && Same(outcomes[i - margin - 1], outcomes[i]) && Same(outcomes[i + margin + 1], outcomes[i])) margin++;
            scored.Add((outcomes[i], margin));
        }
        scored.Sort((a, b) => a.outcome.Coins != b.outcome.Coins ? b.outcome.Coins.CompareTo(a.outcome.Coins)
            : a.outcome.Bananas != b.outcome.Bananas ? b.outcome.Bananas.CompareTo(a.outcome.Bananas)
            : b.margin.CompareTo(a.margin));
        return scored.ConvertAll(s => s.outcome);

        static bool Same(Outcome a, Outcome b) => a.Stop == b.Stop && a.LeadsTo == b.LeadsTo && a.Coins == b.Coins && a.Bananas == b.Bananas;
    }

    private void DropLive()
    {
        _live?.simulation.Dispose();
        _live = null;
    }

    /// <summary>
    /// One plan played by its own simulation, and what it led to, read as soon as it stopped (on
    /// the thread that played it, while its host is the current one). The simulation is kept only
    /// when it stopped at a decision, for a longer plan to go on from.
    /// </summary>
    private sealed record Trial(List<AutoplayAction> Plan, bool Continued, SimulationStop Stop, int Coins, int Bananas, bool Timed, DecisionInfo Next)
    {
        public LevelSimulation? Simulation { get; set; }

        /// <summary>The barrel the next decision is about ("" at the finish or when there is none).</summary>
        public string LeadsTo => Stop == SimulationStop.Decision ? Next.Barrel.Name : "";
    }

    /// <summary>
    /// Plays each plan by its own simulation, up to <see cref="Parallelism"/> at once; the live
    /// simulation goes on for the first plan that starts with its plan, the others start the level
    /// afresh. The trials come back in the order of the plans, whichever finished first.
    /// </summary>
    private Trial[] Try(IReadOnlyList<List<AutoplayAction>> plans)
    {
        int continuing = -1;
        if (_live is var (played, _))
            for (int i = 0; i < plans.Count && continuing < 0; i++)
                if (played.Count <= plans[i].Count && played.SequenceEqual(plans[i].Take(played.Count))) continuing = i;
        LevelSimulation? live = null;
        if (continuing >= 0) (live, _live) = (_live!.Value.simulation, null);
        else DropLive();
        var trials = new Trial[plans.Count];
        try
        {
            if (plans.Count == 1) trials[0] = Play(plans[0], live);
            else Parallel.For(0, plans.Count, new ParallelOptions { MaxDegreeOfParallelism = Parallelism }, i => trials[i] = Play(plans[i], i == continuing ? live : null));
        }
        catch
        {
            foreach (var trial in trials) trial?.Simulation?.Dispose();
            throw;
        }
        return trials;
    }

    /// <summary>Plays <paramref name="plan"/> on <paramref name="live"/> (which has played the start of it) or on a new simulation.</summary>
    private Trial Play(List<AutoplayAction> plan, LevelSimulation? live)
    {
        var simulation = live ?? LevelSimulation.Start(content, scenePath);
        try
        {
            var stop = simulation.Play(plan);
            bool decision = stop == SimulationStop.Decision;
            var trial = new Trial(plan, live != null, stop, simulation.Coins, simulation.Bananas, simulation.TimedBarrelsOnTheWay > 0, decision ? DecisionInfo.Of(simulation) : default);
            if (decision) trial.Simulation = simulation;
            else simulation.Dispose();
            return trial;
        }
        catch
        {
            simulation.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A trial the search goes by: counted, and made the live simulation when it stopped at a
    /// decision (the one before is dropped). Only judged trials count, so that the limit of
    /// simulations is reached at the same point whatever the parallelism.
    /// </summary>
    private void Use(Trial trial)
    {
        if (trial.Continued) _continued++;
        else _simulations++;
        DropLive();
        if (trial.Simulation != null) _live = (trial.Plan, trial.Simulation);
    }

    private enum BarrelChoice { Fixed, Turning, TurnedByHolding, Power }

    /// <summary>What the search needs to know of the barrel a decision is about, and where the nearest barrel not yet visited lies.</summary>
    private readonly record struct DecisionInfo(BarrelChoice Kind, float Clock, float StepLength, Barrel Barrel, Vector3 Toward)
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
            return new DecisionInfo(kind, simulation.DecisionClock, simulation.Host.Time.FixedDeltaTime, barrel, TowardNearestBarrel(barrel, simulation.Visited));
        }
    }

    /// <summary>The way from <paramref name="barrel"/> to the nearest whole barrel not in <paramref name="visited"/> (zero when there is none).</summary>
    internal static Vector3 TowardNearestBarrel(Barrel barrel, IReadOnlyCollection<Barrel> visited)
    {
        var here = barrel.Transform.Position;
        var toward = Vector3.Zero;
        float nearest = float.PositiveInfinity;
        foreach (var other in GameObject.FindObjectsOfType<Barrel>())
        {
            if (other == barrel || visited.Contains(other) || other.IsBarrelDestroyed) continue;
            float d = Vector3.Distance(here, other.Transform.Position);
            if (d < nearest) (nearest, toward) = (d, Vector3.Normalize(other.Transform.Position - here));
        }
        return toward;
    }

    /// <summary>A press to try, and the way it fires (zero when not known beforehand).</summary>
    private readonly record struct Candidate(AutoplayAction Action, Vector3 Aim);

    /// <summary>The presses worth trying in the decision's barrel, in time order.</summary>
    private static List<Candidate> Candidates(DecisionInfo decision)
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
                return PowerHolds.Select(h => new Candidate(new AutoplayAction(0, h), Vector3.Zero)).ToList();
            default:
                return FixedBarrelWaits.Select(w => new Candidate(AutoplayAction.Tap(w), Vector3.Zero)).ToList();
        }
    }

    private static int PeriodSteps(BarrelRotating barrel, float stepLength) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Abs(barrel.duration) / stepLength), 1, 2000);

    /// <summary>For each run of neighbouring steps that fire the same way, the step in its middle (one candidate per direction).</summary>
    private static List<Candidate> SpreadByDirection(int steps, Func<int, Vector3> direction, Func<int, AutoplayAction> action)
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
        return runs.ConvertAll(r => new Candidate(action((r.start + r.end) / 2), r.dir));
    }
}
