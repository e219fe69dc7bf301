using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Content;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Level;
using Zubo.Game.Save;

namespace Zubo.Game.Autoplay;

/// <summary>
/// One press of the finger: <see cref="Wait"/> physics steps after the ape settles in a barrel,
/// catches a vine or lands on a surf curve, held for <see cref="Hold"/> steps. A hold of 0 presses
/// nothing: the ape rides the curve on (on a vine or a curve, a wait the ape does not stay for presses nothing either).
/// </summary>
public readonly record struct AutoplayAction(int Wait, int Hold)
{
    public static AutoplayAction Tap(int wait = 0) => new(wait, 1);

    /// <summary>No press: the ape rides the curve to its end.</summary>
    public static readonly AutoplayAction Ride = new(0, 0);
}

/// <summary>What a simulation is doing when it stops.</summary>
public enum SimulationStop
{
    /// <summary>The ape sits in a barrel that waits for the finger, hangs on a new vine or slides on a new surf curve, and the plan has no action left for it.</summary>
    Decision,
    Finished,
    Died,
    /// <summary>Nothing happened for too long (the ape is stuck).</summary>
    TimedOut,

    /// <summary>The window was closed (or its screenshot taken).</summary>
    Closed,
}

/// <summary>
/// The real game on the null backend, playing one level from its start on a fixed frame of one
/// physics step: the level is started the way the program starts a scene, and the finger is
/// pressed by a plan of actions, one for each decision: a barrel that waits for it, a vine the
/// ape hangs on, a surf curve it lands on (each the first time). The same plan always plays out
/// the same way, so a search can replay plans that share a beginning.
/// </summary>
public sealed class LevelSimulation : IDisposable
{
    /// <summary>Where the finger presses (the middle of the default screen).</summary>
    private static readonly Vector2 PressPoint = new(640f, 360f);

    /// <summary>Room for the presses of a long level from the start, so a replay in the window allocates nothing between frames.</summary>
    private const int MostPresses = 256;

    /// <summary>The longest the ape may go without reaching a barrel that waits for it, or the finish.</summary>
    private const float StuckSeconds = 12f;

    private readonly HashSet<Component> _visited = new(MostPresses);
    private readonly HashSet<Component> _passed = new();
    private Barrel? _lastBarrel;
    private Component? _pending;

    /// <summary>The vine or curve of the latest press, until the jump it gave is noted.</summary>
    private Component? _jumpingOff;
    private int _timedSinceDecision;
    private int _coins;

    /// <summary>False when the simulation joined a level on a host that stays its caller's.</summary>
    private readonly bool _ownsHost;

    private LevelSimulation(GameHost host, string scenePath, bool ownsHost)
    {
        Host = host;
        ScenePath = scenePath;
        _ownsHost = ownsHost;
    }

    public GameHost Host { get; }
    public string ScenePath { get; }
    public LevelManager? Level { get; private set; }
    public Player? Player => Level?.Player;

    /// <summary>Seconds of the level's clock since the level manager woke (the level's start).</summary>
    public float Time => (Level?.Clock ?? 0f) - (Level?.StartTime ?? 0f);

    public int Bananas => Level?.NumBananasCollectedInLevel ?? 0;

    /// <summary>What the decisions so far were about: barrels that waited for the finger, vines, surf curves.</summary>
    public IReadOnlyCollection<Component> Visited => _visited;

    /// <summary>Those and every barrel the ape has been in, the auto cannons too.</summary>
    public IReadOnlyCollection<Component> Passed => _passed;
    public int Coins => _coins;

    /// <summary>What the latest decision is about: a <see cref="Barrel"/>, a <see cref="Vine"/> or a <see cref="SurfSpline"/>.</summary>
    public Component? DecisionPlace { get; private set; }

    /// <summary>
    /// The level's clock at the latest decision (when the ape settled in its barrel, caught its vine
    /// or landed on its curve): the clock its barrels turn and its vines sway by.
    /// </summary>
    public float DecisionClock { get; private set; }

    /// <summary>
    /// Turning barrels that fire by themselves the ape went through between the decision before
    /// the latest one and the latest: where they fired depended on when the ape arrived, so the
    /// press before them was a matter of timing.
    /// </summary>
    public int TimedBarrelsOnTheWay { get; private set; }

    /// <summary>How many steps the ape slid along the curve of the latest decision before its jump, or to the curve's end when it rode on.</summary>
    public int RideSteps { get; private set; }

    /// <summary>Decisions passed so far (the plan's actions used).</summary>
    public int DecisionCount { get; private set; }

    /// <summary>Where each action of the plan was pressed (or not: a ride) and released, and how the ape left that barrel, vine or curve.</summary>
    public List<AutoplayPress> Presses { get; } = new(MostPresses);

    /// <summary>
    /// Boots the game on <paramref name="content"/> with empty progress and plays
    /// <paramref name="scenePath"/> up to its opening shot; headless unless a backend is given.
    /// </summary>
    public static LevelSimulation Start(ContentLibrary content, string scenePath, IPlatformBackend? backend = null, int seed = 1)
    {
        // The new host is the running one from here on: what follows is its own.
        var host = GameBoot.CreateHost(content, backend);
        SaveServices.Use(new MemoryPreferenceStore(), new UnavailableCloudStore(), new JsonRemoteConfigService(null));
        Rng.Seed(seed);
        GameBoot.Begin(host, scenePath);
        var simulation = Join(host, scenePath, ownsHost: true, maxFrames: 60);
        // Nothing is drawn headless: there is no render resolution to scale from frame times.
        if (backend == null && QualityManager.Instance is { } quality) quality.Enabled = false;
        return simulation;
    }

    /// <summary>
    /// Joins <paramref name="scenePath"/> where another way into it (the hub's map or cannon, the
    /// result's next button) is loading it on <paramref name="host"/>, stepping frames of one
    /// physics step until its level manager starts. The host and its saved game stay the caller's.
    /// </summary>
    public static LevelSimulation Attach(GameHost host, string scenePath, int maxFrames = 600) =>
        Join(host, scenePath, ownsHost: false, maxFrames);

    private static LevelSimulation Join(GameHost host, string scenePath, bool ownsHost, int maxFrames)
    {
        var simulation = new LevelSimulation(host, scenePath, ownsHost);
        for (int i = 0; i < maxFrames && simulation.Level == null; i++)
        {
            host.Frame(host.Time.FixedDeltaTime);
            // The level left behind (the result's next button) is registered until it is unloaded.
            if (GameManager.LevelManager is { } level && level.GameObject.Scene?.Path == scenePath) simulation.Level = level;
        }
        if (simulation.Level == null) throw new InvalidOperationException($"Level '{scenePath}' did not start (see the log)");
        simulation.StartFrame = host.Time.FrameCount;
        Signals.Of(host).Get<Signal_PickupCoin>().AddListener(simulation.OnCoin);
        return simulation;
    }

    private void OnCoin(int coinId) => _coins++;

    /// <summary>
    /// Plays the plan from where the simulation stands: each decision takes the next action; stops
    /// at the first decision with no action left, at the finish, at a death or when stuck. Called
    /// again with the same plan made longer, it goes on from that decision.
    /// </summary>
    public SimulationStop Play(IReadOnlyList<AutoplayAction> plan)
    {
        // A search may go on with this simulation on another thread than the one that made it.
        Host.MakeCurrent();
        int stuckFrames = (int)(StuckSeconds / Host.Time.FixedDeltaTime);
        int framesWithoutProgress = 0;
        while (true)
        {
            if (Host.Backend.ShouldClose) return SimulationStop.Closed;
            if (Player is not { } player) return SimulationStop.Died;
            if (player.IsDead) return SimulationStop.Died;
            if (player.IsFinished || Level!.FinishTime > Level.StartTime) return SimulationStop.Finished;
            NoteBarrelEntered(player);
            NoteJump(player);
            if (_pending == null && IsNewDecision(player, out var place))
            {
                _visited.Add(place);
                _passed.Add(place);
                _pending = DecisionPlace = place;
                DecisionClock = Level!.Clock;
                TimedBarrelsOnTheWay = _timedSinceDecision;
                _timedSinceDecision = 0;
            }
            if (_pending != null)
            {
                // Stopped here, a simulation can go on later with a longer plan.
                if (DecisionCount >= plan.Count) return SimulationStop.Decision;
                Perform(plan[DecisionCount], _pending);
                DecisionCount++;
                _pending = null;
                framesWithoutProgress = 0;
                continue;
            }
            // Back on a vine it jumped off before, the ape hangs there for ever: nothing in the plan is for it.
            if (++framesWithoutProgress > stuckFrames || (VineOf(player) is { } vine && vine != DecisionPlace && _visited.Contains(vine))) return SimulationStop.TimedOut;
            Step();
        }
    }

    /// <summary>Plays on without touching the screen until the level is finished (the finish barrel's flight); false if it is not.</summary>
    public bool PlayToLevelEnd(float maxSeconds = 5f)
    {
        for (int i = 0; i < maxSeconds / Host.Time.FixedDeltaTime && !Host.Backend.ShouldClose; i++)
        {
            if (Level!.FinishTime > Level.StartTime) return true;
            Step();
        }
        return Level!.FinishTime > Level.StartTime;
    }

    /// <summary>One frame of exactly one physics step.</summary>
    public void Step() => Host.Frame(Host.Time.FixedDeltaTime);

    /// <summary>The frame in which the level manager woke: frame numbers of a replay count from the host's start.</summary>
    public int StartFrame { get; private set; }

    /// <summary>The host frame at <paramref name="seconds"/> from the level's start.</summary>
    public int FrameAt(float seconds) => StartFrame + (int)MathF.Round(seconds / Host.Time.FixedDeltaTime);

    private void NoteBarrelEntered(Player player)
    {
        var current = player.IsInsideBarrel ? player.CurrentBarrel as Barrel : null;
        if (Presses.Count > 0 && current != _lastBarrel) NoteWayOut(player, current);
        if (current != null && current != _lastBarrel && current is BarrelRotating { IsAutoShoot: true }) _timedSinceDecision++;
        if (current != null) _passed.Add(current);
        _lastBarrel = current;
    }

    /// <summary>
    /// Completes the latest press from what followed it: the way the ape was fired out of its
    /// barrel (the shot's own velocity), and the first turning cannon that fired by itself on the
    /// way, with the point of its turning cycle it stood at when the finger went down.
    /// </summary>
    private void NoteWayOut(Player player, Barrel? entered)
    {
        var last = Presses[^1];
        if (last.Shot == Vector3.Zero && entered == null && last.Place == _lastBarrel?.Name && player.IsPlayerInState(PlayerStateId.Shoot) && player.Velocity != Vector3.Zero)
            Presses[^1] = last with { Shot = Vector3.Normalize(player.Velocity) };
        else if (last.Cue == null && entered is BarrelRotating { IsAutoShoot: true } turning)
            Presses[^1] = last with { Cue = turning.Name, CuePhase = NVUtils.Mod(last.Time + Level!.StartTime, MathF.Abs(turning.duration)) };
    }

    /// <summary>The way the ape jumped off the vine or curve of the latest press, once it is in the air.</summary>
    private void NoteJump(Player player)
    {
        if (_jumpingOff == null || !player.IsJumping) return;
        Presses[^1] = Presses[^1] with { Shot = PhysicsEntity.NormalizedOrZero(player.Velocity) };
        _jumpingOff = null;
    }

    /// <summary>
    /// Something the ape has not met before that waits for the finger: a barrel it settled in this
    /// visit that does not fire by itself, a vine it hangs on, a surf curve it slides on.
    /// </summary>
    private bool IsNewDecision(Player player, out Component place)
    {
        place = null!;
        Component? here = player switch
        {
            { IsInsideBarrel: true, CurrentBarrel: Barrel barrel } when !barrel.IsAutoShoot && barrel is not BarrelFinish => barrel,
            { IsVineSwinging: true } => VineOf(player),
            { IsSurfing: true } => player.SurfCurve,
            _ => null,
        };
        if (here == null || _visited.Contains(here)) return false;
        place = here;
        return true;
    }

    /// <summary>The vine the ape hangs on: the parent of its path's object.</summary>
    public static Vine? VineOf(Player player) => player.SwingSpline?.Transform.Parent?.GameObject.GetComponent<Vine>();

    /// <summary>Whether the ape is still where a decision about <paramref name="place"/> holds: in that barrel, on that vine, on that curve.</summary>
    private bool StillAt(Component place) => Player is { IsDead: false } player && place switch
    {
        Vine vine => player.IsVineSwinging && VineOf(player) == vine,
        SurfSpline curve => player.IsSurfing && player.SurfCurve == curve,
        _ => true,
    };

    /// <summary>
    /// A press <see cref="AutoplayAction.Wait"/> steps from now, released <see cref="AutoplayAction.Hold"/>
    /// steps later (no press for a hold of 0). A press made before a frame reaches the first physics
    /// step after it. On a vine or a curve the wait ends early, with no press, if the ape is no longer on it.
    /// </summary>
    private void Perform(AutoplayAction action, Component place)
    {
        int waited = 0;
        for (; waited < action.Wait && StillAt(place); waited++) Step();
        if (place is SurfSpline)
        {
            // A ride is followed to the curve's end, so that its length is known.
            for (int most = (int)(StuckSeconds / Host.Time.FixedDeltaTime); action.Hold == 0 && StillAt(place) && waited < most; waited++) Step();
            RideSteps = waited;
        }
        if (action.Hold == 0 || !StillAt(place))
        {
            Presses.Add(new AutoplayPress(Time, 0f, place.Name, Vector3.Zero, null, 0f));
            return;
        }
        Press();
        Step();
        float pressed = Time;
        for (int i = 1; i < action.Hold; i++) Step();
        Release();
        Presses.Add(new AutoplayPress(pressed, action.Hold * Host.Time.FixedDeltaTime, place.Name, Vector3.Zero, null, 0f));
        if (place is Vine vine)
        {
            // The press reaches the step after this one: the vine's sway then is what throws the ape.
            float period = 2f * MathF.PI / MathF.Max(MathF.Abs(vine.speed), 1e-4f);
            Presses[^1] = Presses[^1] with { Cue = vine.Name, CuePhase = NVUtils.Mod(pressed + Level!.StartTime, period) };
        }
        if (place is Vine or SurfSpline) _jumpingOff = place;
    }

    /// <summary>The finger goes down (seen by the next physics step).</summary>
    public void Press() => Host.Input.Press(PressPoint);

    /// <summary>The finger comes up (seen by the next physics step).</summary>
    public void Release() => Host.Input.Release();

    public void Dispose()
    {
        Signals.Of(Host).Get<Signal_PickupCoin>().RemoveListener(OnCoin);
        if (!_ownsHost) return;
        Host.Dispose();
    }
}
