using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Content;
using Zubo.Game.Core;
using Zubo.Game.Level;
using Zubo.Game.Save;

namespace Zubo.Game.Autoplay;

/// <summary>How a naive player's first go at a level went: its time from the level's start (deaths and respawns included) and its deaths.</summary>
/// <param name="DiedAfter">For each death, the barrel last pressed in (or last sat in) before it.</param>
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
/// </list>
/// Landing back in the barrel it just fired from counts as a lesson like a death. Barrels the
/// autoplay never used are aimed at the nearest barrel not yet visited, and charged fully. It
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

    /// <summary>The longest the ape may go without a barrel that waits for it, a death or the finish.</summary>
    private const float StuckSeconds = 12f;

    /// <summary>A player going round in circles gives up after this long.</summary>
    private const float GiveUpSeconds = 600f;

    public int MaxDeaths { get; init; } = 10;

    private readonly HashSet<string> _learned = new();
    private readonly HashSet<Barrel> _visited = new();
    private Dictionary<string, (AutoplayAction action, AutoplayPress press)> _ways = new();

    // The visit in progress: what to do in the barrel the ape sits in.
    private Barrel? _inside, _barrel;
    private float _enteredAt, _readyAt, _pressAt, _releaseAt;
    private bool _down, _done;
    private Vector3 _target;
    private float _charge;
    private float _step;
    private float _reaction, _error, _lastOff;
    private bool _turnStarted;
    private BarrelRotating? _cue;
    private float _cuePhase;

    public NaiveTapperResult Run()
    {
        _ways = new();
        for (int i = 0; i < guide.Presses.Count && i < guide.Plan.Count; i++)
            _ways[guide.Presses[i].Barrel] = (guide.Plan[i], guide.Presses[i]);
        _learned.Clear();
        _visited.Clear();
        _barrel = _inside = null;

        using var simulation = LevelSimulation.Start(content, scenePath, seed: seed);
        var host = simulation.Host;
        _step = host.Time.FixedDeltaTime;
        float start = simulation.Level!.StartTime;
        var diedAfter = new List<string>();
        var respawnedIn = new List<string>();
        Barrel? lastPressed = null, lastInside = null;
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
                    _barrel = _inside = null;
                    _down = false;
                    string where = (lastPressed ?? lastInside)?.Name ?? "the start";
                    diedAfter.Add(where);
                    if (lastPressed != null) _learned.Add(lastPressed.Name);
                    if (diedAfter.Count >= MaxDeaths) return new NaiveTapperResult(scenePath, false, clock - start, diedAfter.Count, where, diedAfter, respawnedIn);
                    // A player keeps going: the lives never run out.
                    GameData.Instance?.ResetLives();
                }
            }
            var inside = player.IsInsideBarrel ? player.CurrentBarrel as Barrel : null;
            if (inside != _inside && !dead)
            {
                if (_down) simulation.Release();
                _down = false;
                _barrel = null;
                _inside = inside;
                if (inside != null)
                {
                    if (respawnedIn.Count < diedAfter.Count) respawnedIn.Add(inside.Name);
                    lastInside = inside;
                    lastProgress = clock;
                    if (!inside.IsAutoShoot && inside is not BarrelFinish)
                    {
                        // Back in the barrel it just fired from: a miss, learned like a death.
                        if (inside == lastPressed) _learned.Add(inside.Name);
                        Begin(inside, clock);
                        lastPressed = inside;
                    }
                }
            }
            if (_barrel != null && !_done) Act(simulation, clock);
            if (clock - lastProgress > StuckSeconds || clock - start > GiveUpSeconds)
                return new NaiveTapperResult(scenePath, false, clock - start, diedAfter.Count, (lastInside?.Name ?? "the start") + " (stuck)", diedAfter, respawnedIn);
            simulation.Step();
        }
    }

    /// <summary>The ape settled in <paramref name="barrel"/>: what the player will do there.</summary>
    private void Begin(Barrel barrel, float clock)
    {
        _barrel = barrel;
        _visited.Add(barrel);
        _enteredAt = clock;
        _readyAt = clock + Rng.Range(SettleMin, SettleMax);
        _pressAt = _releaseAt = float.PositiveInfinity;
        _done = false;
        _reaction = Rng.Range(ReactionMin, ReactionMax);
        _error = Rng.Range(-TimingError, TimingError);
        _lastOff = 180f;
        _turnStarted = false;
        bool known = _ways.TryGetValue(barrel.Name, out var way);
        _target = known && way.press.Shot != Vector3.Zero ? way.press.Shot : TowardNearestNewBarrel(barrel);
        _cue = null;
        switch (barrel)
        {
            case BarrelPower power:
                _pressAt = _readyAt;
                float full = power._explodeTime - power._warningTime;
                float held = known ? way.action.Hold * _step : float.PositiveInfinity;
                _charge = held >= full ? full + _reaction : held * (1f + Rng.Range(-ChargeError, ChargeError));
                break;
            case BarrelRotating:
                break;
            default:
                bool learned = _learned.Contains(barrel.Name) && known;
                if (learned && way.press.Cue is { } cue) (_cue, _cuePhase) = (FindTurning(cue), way.press.CuePhase);
                if (_cue == null)
                    _pressAt = learned ? clock + MathF.Max(QuickestTap, way.action.Wait * _step + _error) : _readyAt;
                break;
        }
    }

    /// <summary>One physics step of the visit: the finger goes down or up when its moment has come.</summary>
    private void Act(LevelSimulation simulation, float clock)
    {
        var barrel = _barrel!;
        bool momentSeen = SeesMoment(barrel, clock);
        if (!_down)
        {
            if (float.IsPositiveInfinity(_pressAt) && clock >= _readyAt)
            {
                if (_cue != null)
                {
                    if (CueComes(clock) || clock - _readyAt > PatienceSeconds) _pressAt = clock;
                }
                else if (barrel is BarrelRotateInput)
                {
                    // Already firing the right way: a tap; else hold and watch it turn.
                    _pressAt = clock;
                    if (FiresToward(barrel)) _releaseAt = clock + _step;
                }
                else if (momentSeen) _pressAt = clock + _reaction;
            }
            if (clock >= _pressAt)
            {
                simulation.Press();
                _down = true;
                if (barrel is BarrelPower) _releaseAt = clock + _charge;
                else if (barrel is not BarrelRotateInput) _releaseAt = clock + _step;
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
    private bool SeesMoment(Barrel barrel, float clock)
    {
        if (barrel is not BarrelRotating) return false;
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

    private static BarrelRotating? FindTurning(string name)
    {
        foreach (var barrel in GameObject.FindObjectsOfType<BarrelRotating>())
            if (barrel.Name == name) return barrel;
        return null;
    }

    /// <summary>A shot now would leave within half an angle step of the way to go.</summary>
    private bool FiresToward(Barrel barrel) => Vector3.Dot(barrel.GetDirectionFacing(), _target) >= MathF.Cos(22f * MathUtil.Deg2Rad);

    private Vector3 TowardNearestNewBarrel(Barrel barrel) => LevelAutoplay.TowardNearestBarrel(barrel, _visited);
}
