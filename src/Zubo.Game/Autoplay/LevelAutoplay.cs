using System.Globalization;
using System.Numerics;
using System.Text;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Game.Ape;
using Zubo.Game.Level;

namespace Zubo.Game.Autoplay;

/// <summary>
/// One press of a found run: when (seconds from the level's start, as the physics step that saw
/// it ends), for how long (0: no press, the ape rode the curve on), at which place (a barrel, a
/// vine, a surf curve); the way the ape flew out of it or jumped off it; and the press's cue with
/// the seconds into its cycle it stood at then: the first turning cannon that fired by itself on
/// the way, or the vine jumped off.
/// </summary>
public readonly record struct AutoplayPress(float Time, float Seconds, string Place, Vector3 Shot, string? Cue, float CuePhase)
{
    public bool Pressed => Seconds > 0f;
}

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
    /// <summary>The presses the run made (rides along a curve are none).</summary>
    public int Taps => Presses.Count(p => p.Pressed);

    public string Describe()
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine(Finished
            ? string.Format(inv, "{0}: finished in {1:0.00} s with {2} taps, {3} bananas, {4} of 3 coins", ScenePath, Seconds, Taps, Bananas, Coins)
            : string.Format(inv, "{0}: no run found that finishes the level", ScenePath));
        foreach (var press in Presses)
        {
            text.AppendLine(!press.Pressed
                ? string.Format(inv, "  {0,7:0.00} s  ride on along {1}", press.Time, press.Place)
                : press.Seconds <= 0.021f
                ? string.Format(inv, "  {0,7:0.00} s  tap in {1}", press.Time, press.Place)
                : string.Format(inv, "  {0,7:0.00} s  hold {1:0.00} s in {2}", press.Time, press.Seconds, press.Place));
        }
        text.Append(Simulations == 0
            ? string.Format(inv, "  replayed in {0:0.0} s", SearchTime.TotalSeconds)
            : string.Format(inv, "  searched in {0:0.0} s: {1} runs from the start, {2} continued", SearchTime.TotalSeconds, Simulations, Continued));
        return text.ToString();
    }
}

/// <summary>
/// Finds presses that finish a level by deterministic re-simulation: the level is played again
/// from its start for every plan tried. At each decision it tries the presses that matter there
/// (in a barrel: a tap at each firing direction of a turning barrel, a hold for each direction of
/// a barrel turned by holding, each charge of a power barrel, else a tap now or a little later; on
/// a vine: a tap at each point of its sway, from where the ape caught it to a whole sway after it
/// reached the end, that throws it the way on; on a surf curve: riding on, or a jump at each
/// moment of the ride), keeps those that bring the ape to a new decision or to the finish,
/// prefers the ones that take coins and then bananas, and goes back to an earlier decision when a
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

    /// <summary>Steps between two taps tried on a vine (0.08 s of its sway).</summary>
    private const int SwingTapSpacing = 4;

    /// <summary>Steps between two jumps tried on a surf curve (the ape slides up to 45 units a second).</summary>
    private const int RideTapSpacing = 2;

    /// <summary>
    /// How many of the presses on a vine or a curve that lead to the same place are searched on
    /// from (the best first) when the flight there went through a turning auto cannon: arriving
    /// later makes it fire another way. Otherwise only the best is: the next place waits for the
    /// finger whenever the ape comes, so the others would open no other way.
    /// </summary>
    private const int TimedSwingOutcomesPerWay = 3;

    /// <summary>The longest ride along a curve whose jumps are tried, in steps.</summary>
    private const int MaxRideSteps = 300;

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
        bool swing = decision.Kind is Choice.Vine or Choice.Curve;
        foreach (var outcome in ranked)
        {
            var way = ways.Find(w => w[0].LeadsTo == outcome.LeadsTo);
            if (way == null) ways.Add(way = new List<Outcome>());
            if (!swing || way.Count == 0 || (outcome.Timed && way.Count < TimedSwingOutcomesPerWay)) way.Add(outcome);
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
        else if (decision.Kind is Choice.Turning or Choice.TurnedByHolding)
            candidates.Sort((a, b) => Vector3.Dot(a.Aim, decision.Toward).CompareTo(Vector3.Dot(b.Aim, decision.Toward)));
        bool settled = false;
        // Where the first that works settles it, the first is most often enough: it goes alone
        // (it is the one likely to continue the live simulation), the others only if it fails.
        // On a curve the ride goes first and alone: its length says when the jumps can be.
        bool firstAlone = firstSuccess || decision.Kind is Choice.Fixed or Choice.Curve;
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
                if (decision.Kind == Choice.Curve && trial.Plan[^1] == AutoplayAction.Ride) candidates.AddRange(RideJumps(trial.RideSteps));
                if (trial.Stop is SimulationStop.Finished or SimulationStop.Decision)
                    outcomes.Add(new Outcome(trial.Plan[^1], trial.Stop, trial.LeadsTo, trial.Coins, trial.Bananas, trial.Timed, trial.Next));
                // A fixed barrel's later taps only matter when the first fails, or when the flight goes
                // through a turning auto cannon (arriving later makes it fire another way).
                bool timing = decision.Kind == Choice.Fixed && !firstSuccess && outcomes.Count > 0 && outcomes[0].Timed;
                settled = (firstSuccess || decision.Kind == Choice.Fixed) && outcomes.Count > 0 && !timing;
            }
        }
        return outcomes;
    }

    /// <summary>
    /// Best first: the most coins, then the most bananas; among equal ones the middle of each run
    /// of neighbouring candidates that all work, which leaves the most room for error (riding a
    /// curve on, which needs no timing at all, leaves the most).
    /// </summary>
    private static List<Outcome> Rank(List<Outcome> outcomes)
    {
        var scored = new List<(Outcome outcome, int margin)>();
        for (int i = 0; i < outcomes.Count; i++)
        {
            int margin = outcomes[i].Action == AutoplayAction.Ride ? int.MaxValue : 0;
            while (margin < int.MaxValue && i - margin - 1 >= 0 && i + margin + 1 < outcomes.Count && Same(outcomes[i - margin - 1], outcomes[i]) && Same(outcomes[i + margin + 1], outcomes[i])) margin++;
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
    private sealed record Trial(List<AutoplayAction> Plan, bool Continued, SimulationStop Stop, int Coins, int Bananas, bool Timed, int RideSteps, DecisionInfo Next)
    {
        public LevelSimulation? Simulation { get; set; }

        /// <summary>The place the next decision is about ("" at the finish or when there is none).</summary>
        public string LeadsTo => Stop == SimulationStop.Decision ? Next.Place.Name : "";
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
            var trial = new Trial(plan, live != null, stop, simulation.Coins, simulation.Bananas, simulation.TimedBarrelsOnTheWay > 0, simulation.RideSteps, decision ? DecisionInfo.Of(simulation) : default);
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

    private enum Choice { Fixed, Turning, TurnedByHolding, Power, Vine, Curve }

    /// <summary>
    /// What the search needs to know of the place a decision is about (a barrel, a vine, a surf
    /// curve), how far down a vine the ape hangs, and where the nearest barrel or vine not yet visited lies.
    /// </summary>
    private readonly record struct DecisionInfo(Choice Kind, float Clock, float StepLength, Component Place, Vector3 Toward, double AlongPath)
    {
        public static DecisionInfo Of(LevelSimulation simulation)
        {
            var place = simulation.DecisionPlace!;
            var kind = place switch
            {
                Vine => Choice.Vine,
                SurfSpline => Choice.Curve,
                BarrelRotateInput => Choice.TurnedByHolding,
                BarrelRotating => Choice.Turning,
                BarrelPower => Choice.Power,
                _ => Choice.Fixed,
            };
            var ape = simulation.Player!;
            double along = place is Vine { tube: { } path } ? path.Project(ape.Rigidbody.Position).Percent : 0.0;
            // From a vine or a curve the way on is away from everything passed, the auto cannons that brought the ape too.
            var behind = kind is Choice.Vine or Choice.Curve ? simulation.Passed : simulation.Visited;
            return new DecisionInfo(kind, simulation.DecisionClock, simulation.Host.Time.FixedDeltaTime, place, TowardNearestNew(PlaceOf(place), place, behind), along);
        }
    }

    /// <summary>Where a barrel stands, or where a vine holds the ape (the end of its path).</summary>
    internal static Vector3 PlaceOf(Component place) => place switch
    {
        Vine { tube: { } path } => path.EvaluatePosition(1.0),
        _ => place.Transform.Position,
    };

    /// <summary>
    /// The way from <paramref name="from"/> to the nearest whole barrel or vine other than
    /// <paramref name="here"/> and not in <paramref name="visited"/> (zero when there is none).
    /// </summary>
    internal static Vector3 TowardNearestNew(Vector3 from, Component here, IReadOnlyCollection<Component> visited)
    {
        var toward = Vector3.Zero;
        float nearest = float.PositiveInfinity;
        void Consider(Component other)
        {
            if (other == here || visited.Contains(other)) return;
            var at = PlaceOf(other);
            float d = Vector3.Distance(from, at);
            if (d < nearest && d > 0f) (nearest, toward) = (d, Vector3.Normalize(at - from));
        }
        foreach (var barrel in GameObject.FindObjectsOfType<Barrel>())
            if (!barrel.IsBarrelDestroyed) Consider(barrel);
        foreach (var vine in GameObject.FindObjectsOfType<Vine>()) Consider(vine);
        return toward;
    }

    /// <summary>A press to try, and the way it fires (zero when not known beforehand).</summary>
    private readonly record struct Candidate(AutoplayAction Action, Vector3 Aim);

    /// <summary>The presses worth trying at the decision's place, in time order.</summary>
    private static List<Candidate> Candidates(DecisionInfo decision)
    {
        switch (decision.Kind)
        {
            case Choice.Turning:
            {
                var turning = (BarrelRotating)decision.Place;
                // A press before the frame of step w + 1 after the decision is seen by step w + 2.
                return SpreadByDirection(PeriodSteps(turning, decision.StepLength), w =>
                    turning.DirectionForAngle(turning.AngleAt(decision.Clock + (w + 2) * decision.StepLength)), w => AutoplayAction.Tap(w));
            }
            case Choice.TurnedByHolding:
            {
                var held = (BarrelRotateInput)decision.Place;
                // Pressed at step 2 after the decision (Pressed and Down together), released after h steps held.
                float press = decision.Clock + 2 * decision.StepLength;
                return SpreadByDirection(PeriodSteps(held, decision.StepLength), h =>
                    held.DirectionForAngle(held.AngleAfterHold(press, press + (h - 1) * decision.StepLength)), h => new AutoplayAction(0, Math.Max(1, h)));
            }
            case Choice.Power:
                return PowerHolds.Select(h => new Candidate(new AutoplayAction(0, h), Vector3.Zero)).ToList();
            case Choice.Vine:
                return VineTaps(decision);
            case Choice.Curve:
                // Riding on first (what a player does who does not tap); the ride's length tells which jumps to try (RideJumps).
                return [new Candidate(AutoplayAction.Ride, Vector3.Zero)];
            default:
                return FixedBarrelWaits.Select(w => new Candidate(AutoplayAction.Tap(w), Vector3.Zero)).ToList();
        }
    }

    /// <summary>A jump at each moment of a ride along a curve that lasted <paramref name="steps"/> steps.</summary>
    private static IEnumerable<Candidate> RideJumps(int steps)
    {
        for (int w = 0; w < Math.Min(steps, MaxRideSteps); w += RideTapSpacing) yield return new Candidate(AutoplayAction.Tap(w), Vector3.Zero);
    }

    /// <summary>
    /// Taps on a vine, every <see cref="SwingTapSpacing"/> steps from the catch until a whole sway
    /// after the ape has slid to the end (where the sway repeats itself), each with the throw it
    /// will get: the sway at the step that sees the press, scaled by how far down the ape hangs
    /// then. Only the taps that throw it towards the next barrel or vine are kept (all, when none does).
    /// </summary>
    private static List<Candidate> VineTaps(DecisionInfo decision)
    {
        var vine = (Vine)decision.Place;
        float step = decision.StepLength;
        int slide = (int)MathF.Ceiling((float)Math.Max(0.0, PhysicsEntity.SwingMaxFraction - decision.AlongPath) * PhysicsEntity.SwingPassSeconds / step);
        int sway = (int)MathF.Ceiling(2f * MathF.PI / MathF.Max(MathF.Abs(vine.speed), 0.1f) / step);
        var all = new List<Candidate>();
        for (int w = 0; w <= slide + sway; w += SwingTapSpacing)
        {
            float along = MathF.Min((float)decision.AlongPath + (w + 2) * step / PhysicsEntity.SwingPassSeconds, PhysicsEntity.SwingMaxFraction);
            var throw_ = Player.VineThrow(vine.SwayAt(decision.Clock + (w + 2) * step), along + step / 7f);
            all.Add(new Candidate(AutoplayAction.Tap(w), PhysicsEntity.NormalizedOrZero(throw_)));
        }
        var onward = all.FindAll(c => Vector3.Dot(c.Aim, decision.Toward) > 0f);
        return onward.Count > 0 ? onward : all;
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
