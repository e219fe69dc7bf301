using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Level;
using Zubo.Game.Save;

namespace Zubo.Game.Autoplay;

/// <summary>How a naive player's first go at a level went: its time from the level's start (deaths and respawns included) and its deaths.</summary>
/// <param name="DiedAfter">For each death, the barrel, vine or curve last pressed on (or last sat in) before it.</param>
/// <param name="RespawnedIn">For each death the player came back from, the barrel it came back in.</param>
public sealed record NaiveTapperResult(string ScenePath, bool Finished, float Seconds, int Deaths, string? GaveUpAt, IReadOnlyList<string> DiedAfter, IReadOnlyList<string> RespawnedIn)
{
    public string Describe() => Finished
        ? string.Format(CultureInfo.InvariantCulture, "naive tapper: finished in {0:0.0} s with {1} deaths{2}", Seconds, Deaths, Where())
        : string.Format(CultureInfo.InvariantCulture, "naive tapper: gave up after {0} deaths at {1} ({2:0.0} s){3}", Deaths, GaveUpAt, Seconds, Where());

    private string Where() => DiedAfter.Count == 0 ? "" : " (died after " + string.Join(", ", DiedAfter) + ")";
}

/// <summary>
/// A player with human timing who plays a level once through, without foresight, knowing only
/// which way the autoplay's run left each barrel (what a player sees the bananas point at). In
/// each barrel that waits for the finger it first looks for a moment (the settle time); then
/// <list type="bullet">
/// <item>a fixed barrel: taps at once; after dying from that barrel it copies the autoplay's wait
/// there, give or take the timing error;</item>
/// <item>a turning barrel: once the barrel points within the tolerance of the way to go, taps
/// after its reaction time; after dying from it, it anticipates: taps when the barrel will point
/// that way once the reaction time has passed, give or take the timing error;</item>
/// <item>a barrel turned by holding: taps if it already fires that way, else holds and lets go a
/// reaction time after it points within the tolerance;</item>
/// <item>a power barrel: holds the autoplay's charge, give or take the charge error; a full charge
/// is let go a reaction time after the barrel starts to warn.</item>
/// <item>a vine: once the vine swings well out the way to go and further still, taps after its
/// reaction time (whether or not the ape has slid all the way down); after dying from it, taps at
/// the point of the sway where the autoplay tapped, give or take the timing error;</item>
/// <item>a surf curve: rides on, or, where the autoplay jumped, jumps as long after landing as it
/// did, give or take the timing error, the first time also a little late.</item>
/// </list>
/// Landing back in the barrel it just fired from, or on the vine it just jumped off, counts as a
/// lesson like a death. Barrels and vines the autoplay never used are aimed at the nearest barrel
/// or vine not yet visited, and power barrels charged fully. It
/// dies, respawns where the game respawns it, and goes on until it finishes or has died
/// <see cref="MaxDeaths"/> times. Every figure is drawn from the game's seeded random source, so
/// a seed always plays the same way.
/// </summary>
public sealed class NaiveTapper(ContentLibrary content, string scenePath, AutoplayResult guide, int seed = 1)
{
    public const float SettleMin = 0.35f, SettleMax = 0.5f;
    public const float ReactionMin = 0.2f, ReactionMax = 0.3f;
    public const float ToleranceDegrees = 20f;
    public const float TimingError = 0.08f;
    public const float ChargeError = 0.15f;

    /// <summary>The quickest a learned tap comes after landing.</summary>
    private const float QuickestTap = 0.15f;

    /// <summary>A barrel is given up on (tapped, or let go) after this long without the moment coming.</summary>
    private const float PatienceSeconds = 6f;

    /// <summary>How far a vine must have swung out the way to go (of its full sway) before the player taps.</summary>
    public const float SwingSight = 0.5f;

    /// <summary>The longest the ape may go without a barrel that waits for it, a death or the finish.</summary>
    private const float StuckSeconds = 12f;

    /// <summary>A player going round in circles gives up after this long.</summary>
    private const float GiveUpSeconds = 600f;

    public int MaxDeaths { get; init; } = 10;

    private readonly HashSet<string> _learned = new();
    private readonly HashSet<Component> _visited = new();
    private Dictionary<string, (AutoplayAction action, AutoplayPress press)> _ways = new();

    // The visit in progress: what to do in the barrel the ape sits in, on the vine it hangs on, on
    // the curve it slides on.
    private Component? _at, _place;
    private float _enteredAt, _readyAt, _pressAt, _releaseAt;
    private bool _down, _done;
    private Vector3 _target;
    private float _charge;
    private float _step;
    private float _reaction, _error, _lastOff;
    private bool _turnStarted;
    private BarrelRotating? _cue;
    private float _cuePhase;
    private float _lastSway;

    public NaiveTapperResult Run()
    {
        _ways = new();
        for (int i = 0; i < guide.Presses.Count && i < guide.Plan.Count; i++)
            _ways[guide.Presses[i].Place] = (guide.Plan[i], guide.Presses[i]);
        _learned.Clear();
        _visited.Clear();
        _place = _at = null;

        using var simulation = LevelSimulation.Start(content, scenePath, seed: seed);
        var host = simulation.Host;
        _step = host.Time.FixedDeltaTime;
        float start = simulation.Level!.StartTime;
        var diedAfter = new List<string>();
        var respawnedIn = new List<string>();
        Component? lastPressed = null;
        Barrel? lastInside = null;
        bool dead = false;
        // The level's clock: the one its turning barrels (and the found run's cues) count by.
        float lastProgress = simulation.Level.Clock;
        while (true)
        {
            float clock = simulation.Level!.Clock;
            var player = simulation.Player!;
            var level = simulation.Level!;
            if (player.IsFinished || level.FinishTime > level.StartTime)
            {
                simulation.PlayToLevelEnd();
                return new NaiveTapperResult(scenePath, true, level.FinishTime - start, diedAfter.Count, null, diedAfter, respawnedIn);
            }
            if (player.IsDead != dead)
            {
                dead = player.IsDead;
                lastProgress = clock;
                if (dead)
                {
                    if (_down) simulation.Release();
                    _place = _at = null;
                    _down = false;
                    string where = (lastPressed ?? lastInside)?.Name ?? "the start";
                    diedAfter.Add(where);
                    if (lastPressed != null) _learned.Add(lastPressed.Name);
                    if (diedAfter.Count >= MaxDeaths) return new NaiveTapperResult(scenePath, false, clock - start, diedAfter.Count, where, diedAfter, respawnedIn);
                    // A player keeps going: the lives never run out.
                    GameData.Instance?.ResetLives();
                }
            }
            var at = PlaceOf(player);
            if (at != _at && !dead)
            {
                if (_down) simulation.Release();
                _down = false;
                _place = null;
                _at = at;
                if (at is Barrel inside)
                {
                    if (respawnedIn.Count < diedAfter.Count) respawnedIn.Add(inside.Name);
                    lastInside = inside;
                    lastProgress = clock;
                }
                // Landing again on the curve it jumped from is the same ride.
                if (WaitsForFinger(at) && !(at is SurfSpline && at == lastPressed))
                {
                    // Back in the barrel it just fired from, or anywhere passed before after a jump off a vine: a miss, learned like a death.
                    if (at == lastPressed || (lastPressed is Vine && _visited.Contains(at!))) _learned.Add(lastPressed!.Name);
                    Begin(at!, clock);
                    lastPressed = at;
                    lastProgress = clock;
                }
            }
            if (_place != null && !_done) Act(simulation, clock);
            if (clock - lastProgress > StuckSeconds || clock - start > GiveUpSeconds)
                return new NaiveTapperResult(scenePath, false, clock - start, diedAfter.Count, (lastInside?.Name ?? "the start") + " (stuck)", diedAfter, respawnedIn);
            simulation.Step();
        }
    }

    /// <summary>Where the ape is that may wait for the finger: the barrel it sits in, the vine it hangs on, the curve it slides on.</summary>
    private static Component? PlaceOf(Player player) => player switch
    {
        { IsInsideBarrel: true, CurrentBarrel: Barrel barrel } => barrel,
        { IsVineSwinging: true } => LevelSimulation.VineOf(player),
        { IsSurfing: true } => player.SurfCurve,
        _ => null,
    };

    private static bool WaitsForFinger(Component? place) => place switch
    {
        Barrel barrel => !barrel.IsAutoShoot && barrel is not BarrelFinish,
        Vine or SurfSpline => true,
        _ => false,
    };

    /// <summary>The ape settled in a barrel, caught a vine or landed on a curve: what the player will do there.</summary>
    private void Begin(Component place, float clock)
    {
        _place = place;
        _visited.Add(place);
        _enteredAt = clock;
        _readyAt = clock + Rng.Range(SettleMin, SettleMax);
        _pressAt = _releaseAt = float.PositiveInfinity;
        _done = false;
        _reaction = Rng.Range(ReactionMin, ReactionMax);
        _error = Rng.Range(-TimingError, TimingError);
        _lastOff = 180f;
        _turnStarted = false;
        _lastSway = 0f;
        bool known = _ways.TryGetValue(place.Name, out var way);
        bool learned = _learned.Contains(place.Name) && known;
        _target = known && way.press.Shot != Vector3.Zero ? way.press.Shot : TowardNearestNew(place);
        _cue = null;
        _cuePhase = known ? way.press.CuePhase : 0f;
        switch (place)
        {
            case SurfSpline:
                // Rides on, unless the autoplay jumped here: as long after landing, the first time a little late.
                if (known && way.press.Pressed)
                    _pressAt = clock + MathF.Max(0f, way.action.Wait * _step + _error + (learned ? 0f : _reaction - ReactionMin));
                else _done = true;
                break;
            case Vine:
                break;
            case BarrelPower power:
                _pressAt = _readyAt;
                float full = power._explodeTime - power._warningTime;
                float held = known ? way.action.Hold * _step : float.PositiveInfinity;
                _charge = held >= full ? full + _reaction : held * (1f + Rng.Range(-ChargeError, ChargeError));
                break;
            case BarrelRotating:
                break;
            default:
                if (learned && way.press.Cue is { } cue) (_cue, _cuePhase) = (FindTurning(cue), way.press.CuePhase);
                if (_cue == null)
                    _pressAt = learned ? clock + MathF.Max(QuickestTap, way.action.Wait * _step + _error) : _readyAt;
                break;
        }
    }

    /// <summary>One physics step of the visit: the finger goes down or up when its moment has come.</summary>
    private void Act(LevelSimulation simulation, float clock)
    {
        var place = _place!;
        bool momentSeen = SeesMoment(place, clock);
        if (!_down)
        {
            if (float.IsPositiveInfinity(_pressAt) && clock >= _readyAt)
            {
                if (place is Vine vine)
                {
                    // Learned: as far down the vine as the autoplay's ape was (give or take half a sway), at its point of the sway.
                    bool learned = _learned.Contains(vine.Name) && _ways.ContainsKey(vine.Name);
                    float slid = learned ? _enteredAt + _ways[vine.Name].action.Wait * _step - MathF.PI / MathF.Max(MathF.Abs(vine.speed), 1e-4f) : 0f;
                    if (learned ? clock >= slid && SwayCueComes(vine, clock) : momentSeen) _pressAt = learned ? clock : clock + _reaction;
                    else if (clock - _readyAt > PatienceSeconds) _pressAt = clock;
                }
                else if (_cue != null)
                {
                    if (CueComes(clock) || clock - _readyAt > PatienceSeconds) _pressAt = clock;
                }
                else if (place is BarrelRotateInput held)
                {
                    // Already firing the right way: a tap; else hold and watch it turn.
                    _pressAt = clock;
                    if (FiresToward(held)) _releaseAt = clock + _step;
                }
                else if (momentSeen) _pressAt = clock + _reaction;
            }
            if (clock >= _pressAt)
            {
                simulation.Press();
                _down = true;
                if (place is BarrelPower) _releaseAt = clock + _charge;
                else if (place is not BarrelRotateInput) _releaseAt = clock + _step;
                else _turnStarted = true;
            }
            return;
        }
        if (float.IsPositiveInfinity(_releaseAt) && momentSeen) _releaseAt = clock + _reaction;
        if (clock >= _releaseAt)
        {
            simulation.Release();
            _down = false;
            _done = true;
        }
    }

    /// <summary>
    /// Whether the player, watching the barrel turn, acts now (the finger then moves a reaction
    /// time later): on first sight when the barrel points within the tolerance of the way to go;
    /// after dying from it, when the barrel will point that way once the reaction time has passed,
    /// give or take the timing error. Past its patience it acts anyway.
    /// </summary>
    private bool SeesMoment(Component place, float clock)
    {
        if (place is Vine vine) return SeesSwing(vine);
        if (place is not BarrelRotating barrel) return false;
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(barrel.Transform.Up), _target), -1f, 1f)) * MathUtil.Rad2Deg;
        float closing = (_lastOff - off) / _step;
        _lastOff = off;
        bool watching = clock >= _readyAt && (barrel is not BarrelRotateInput || _turnStarted);
        if (!watching) return false;
        if (clock - _readyAt > PatienceSeconds) return true;
        if (!_learned.Contains(barrel.Name)) return off <= ToleranceDegrees;
        // Anticipating: the angle still to go is what the barrel turns in the reaction time.
        return closing > 0f ? off <= closing * (_reaction + _error) : off <= 1f;
    }

    /// <summary>
    /// The turning cannon ahead is, give or take the timing error, at the point of its cycle where
    /// it was when the autoplay's finger went down (the press lands as the next physics step ends).
    /// </summary>
    private bool CueComes(float clock) =>
        NVUtils.Mod(clock + _step - _error - _cuePhase, MathF.Abs(_cue!.duration)) < _step;

    /// <summary>
    /// The vine swings the way to go, past <see cref="SwingSight"/> of its full sway and still
    /// swinging out: a player watching it sees the moment to let go.
    /// </summary>
    private bool SeesSwing(Vine vine)
    {
        float side = _target.X < 0f ? -1f : 1f;
        float out_ = vine.CurrentVineTime * side;
        bool swingingOut = out_ > _lastSway;
        _lastSway = out_;
        return out_ >= SwingSight && swingingOut;
    }

    /// <summary>The vine is, give or take the timing error, at the point of its sway where the autoplay's finger went down.</summary>
    private bool SwayCueComes(Vine vine, float clock) =>
        NVUtils.Mod(clock + _step - _error - _cuePhase, 2f * MathF.PI / MathF.Max(MathF.Abs(vine.speed), 1e-4f)) < _step;

    private static BarrelRotating? FindTurning(string name)
    {
        foreach (var barrel in GameObject.FindObjectsOfType<BarrelRotating>())
            if (barrel.Name == name) return barrel;
        return null;
    }

    /// <summary>A shot now would leave within half an angle step of the way to go.</summary>
    private bool FiresToward(Barrel barrel) => Vector3.Dot(barrel.GetDirectionFacing(), _target) >= MathF.Cos(22f * MathUtil.Deg2Rad);

    private Vector3 TowardNearestNew(Component place) => LevelAutoplay.TowardNearestNew(LevelAutoplay.PlaceOf(place), place, _visited);
}
