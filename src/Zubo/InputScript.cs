using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Game.Save;

namespace Zubo;

/// <summary>
/// Plays the finger from a text file (<c>--script FILE</c>), for scripted runs and their
/// screenshots. One command a line; <c>#</c> starts a comment. Times are game seconds (a scripted
/// run steps frames of one physics step each, so it plays the same every time); positions are
/// window pixels from the top-left corner, as in a screenshot.
/// <code>
/// wait 1.5                  wait that long
/// until-log Loaded scene    wait for a log line holding the text (and count "at" times from it)
/// until-scene Scenes/World1 Jungle/1 First Flight
///                           wait for the scene to be loaded (and count "at" times from its first frame)
/// at 2.84                   wait until that long after the last until-log or until-scene
/// tap 640 360               press and release (the release in the next frame)
/// hold 640 360 0.5          press, and release that long after
/// press 640 360 / release   the finger alone
/// back                      the back key
/// screenshot shots/hub.png  save the next picture drawn
/// clock 2024-05-02 12:00    the game's wall clock (local time) reads that moment now and runs on with the run's time
/// experience 450            adds that much experience to the game data and saves (a shortcut past levels)
/// quit                      end the run (the end of the file does too)
/// </code>
/// A line or a scene waited for that does not come within <see cref="LogTimeoutSeconds"/> fails the run.
/// </summary>
internal sealed class InputScript : IEngineSystem, IDisposable
{
    public const float LogTimeoutSeconds = 120f;

    /// <summary>Clock sums drift by a hair: a time is reached when within this of it.</summary>
    private const float Slack = 1e-4f;

    private enum Kind { Wait, UntilLog, UntilScene, At, Tap, Hold, Press, Release, Back, Screenshot, Clock, Experience, Quit }

    private sealed record Step(int Line, Kind Kind, float Seconds = 0f, Vector2 Position = default, string Text = "", DateTime Time = default);

    private static readonly string[] ClockFormats = ["yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss"];

    private readonly List<Step> _steps;
    private readonly List<string> _log = new();
    private GameHost? _host;
    private Action<string>? _screenshot;
    private int _next;
    private int _logSeen;
    private float _stepStart = float.NaN;
    private float _mark;
    private float _releaseAt = float.NaN;

    private InputScript(List<Step> steps) => _steps = steps;

    /// <summary>The script did not play to its end (a line waited for never came).</summary>
    public bool Failed { get; private set; }

    /// <summary>Reads a script; false with the first problem (file, line and what is wrong).</summary>
    public static bool TryLoad(string path, out InputScript? script, out string error)
    {
        script = null;
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The script {path} cannot be read: {e.Message}";
            return false;
        }
        var steps = new List<Step>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length == 0) continue;
            var step = Parse(i + 1, words);
            if (step == null)
            {
                error = $"{path}:{i + 1}: cannot read '{lines[i].Trim()}'";
                return false;
            }
            steps.Add(step);
        }
        script = new InputScript(steps);
        error = "";
        return true;
    }

    private static Step? Parse(int line, string[] w)
    {
        bool Num(int i, out float v) => float.TryParse(i < w.Length ? w[i] : "", NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v >= 0f;
        bool At(int i, out Vector2 p)
        {
            p = default;
            if (!Num(i, out float x) || !Num(i + 1, out float y)) return false;
            p = new Vector2(x, y);
            return true;
        }
        switch (w[0])
        {
            case "wait" when w.Length == 2 && Num(1, out float s): return new Step(line, Kind.Wait, s);
            case "at" when w.Length == 2 && Num(1, out float s): return new Step(line, Kind.At, s);
            case "until-log" when w.Length >= 2: return new Step(line, Kind.UntilLog, Text: string.Join(' ', w[1..]));
            case "until-scene" when w.Length >= 2: return new Step(line, Kind.UntilScene, Text: string.Join(' ', w[1..]));
            case "tap" when w.Length == 3 && At(1, out var p): return new Step(line, Kind.Tap, Position: p);
            case "press" when w.Length == 3 && At(1, out var p): return new Step(line, Kind.Press, Position: p);
            case "hold" when w.Length == 4 && At(1, out var p) && Num(3, out float s): return new Step(line, Kind.Hold, s, p);
            case "release" when w.Length == 1: return new Step(line, Kind.Release);
            case "back" when w.Length == 1: return new Step(line, Kind.Back);
            case "screenshot" when w.Length >= 2: return new Step(line, Kind.Screenshot, Text: string.Join(' ', w[1..]));
            case "clock" when w.Length == 3 && DateTime.TryParseExact(w[1] + " " + w[2], ClockFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var time):
                return new Step(line, Kind.Clock, Time: DateTime.SpecifyKind(time, DateTimeKind.Local));
            case "experience" when w.Length == 2 && Num(1, out float points) && points == MathF.Floor(points):
                return new Step(line, Kind.Experience, points);
            case "quit" when w.Length == 1: return new Step(line, Kind.Quit);
            default: return null;
        }
    }

    /// <summary>Joins the run: reads the log from now on; <paramref name="screenshot"/> saves the next picture (none headless).</summary>
    public InputScript Attach(GameHost host, Action<string>? screenshot)
    {
        _host = host;
        _screenshot = screenshot;
        Log.AddSink(Record);
        return this;
    }

    private void Record(LogEntry entry)
    {
        lock (_log) _log.Add(entry.Message);
    }

    void IEngineSystem.FrameUpdate()
    {
        var host = _host!;
        float now = host.Time.UnscaledTime;
        if (!float.IsNaN(_releaseAt) && now >= _releaseAt - Slack)
        {
            host.Input.Release();
            _releaseAt = float.NaN;
        }
        while (_next < _steps.Count && !host.QuitRequested)
        {
            var step = _steps[_next];
            if (float.IsNaN(_stepStart)) _stepStart = now;
            if (!Done(step, host, now)) return;
            _next++;
            _stepStart = float.NaN;
        }
        if (_next >= _steps.Count && float.IsNaN(_releaseAt)) host.Quit();
    }

    /// <summary>Carries the step out, or says it still waits.</summary>
    private bool Done(Step step, GameHost host, float now)
    {
        var screen = new Vector2(step.Position.X, host.Screen.Height - step.Position.Y);
        switch (step.Kind)
        {
            case Kind.Wait:
                return now - _stepStart >= step.Seconds - Slack;
            case Kind.At:
                return now - _mark >= step.Seconds - Slack;
            case Kind.UntilLog:
            case Kind.UntilScene:
                bool seen = step.Kind == Kind.UntilLog ? SeenInLog(step.Text) : host.Scenes.GetSceneByPath(step.Text) != null;
                if (seen)
                {
                    _mark = now;
                    return true;
                }
                if (now - _stepStart < LogTimeoutSeconds) return false;
                Log.Error($"Script line {step.Line}: {(step.Kind == Kind.UntilLog ? "no log line with" : "no scene")} '{step.Text}' within {LogTimeoutSeconds} s");
                Failed = true;
                host.Quit();
                return false;
            case Kind.Tap:
            case Kind.Hold:
                // The finger comes up in a later frame: a press and its release are never seen in the same one.
                if (!float.IsNaN(_releaseAt)) return false;
                host.Input.Press(screen);
                _releaseAt = now + Math.Max(step.Seconds, host.Time.FixedDeltaTime * 0.5f);
                return true;
            case Kind.Press:
                host.Input.Press(screen);
                return true;
            case Kind.Release:
                host.Input.Release();
                return true;
            case Kind.Back:
                host.Input.PressBack();
                return true;
            case Kind.Screenshot:
                if (_screenshot != null) _screenshot(step.Text);
                else Log.Warning($"Script line {step.Line}: no window, no screenshot {step.Text}");
                return true;
            case Kind.Clock:
                WallClock.Current = new RunningClock(host, step.Time);
                Log.Info($"Script line {step.Line}: the clock reads {step.Time:yyyy-MM-dd HH:mm}");
                return true;
            case Kind.Experience:
                // Waits for the stored game to be in, so the points are not loaded over.
                if (GameData.Instance is not { Initialized: true } data) return false;
                data.AddExp((int)step.Seconds);
                data.Save();
                Log.Info($"Script line {step.Line}: {step.Seconds} experience added, {data.ExpTotal} in all");
                return true;
            default:
                host.Quit();
                return true;
        }
    }

    /// <summary>A wall clock set to a moment, running on with the host's real time (the run's frames), so a scripted run can live through several days.</summary>
    private sealed class RunningClock(GameHost host, DateTime start) : IWallClock
    {
        private readonly float _setAt = host.Time.UnscaledTime;

        public DateTime Now => start.AddSeconds(host.Time.UnscaledTime - _setAt);
        public DateTime UtcNow => Now.ToUniversalTime();
    }

    /// <summary>Whether a log line written since the last match holds the text; the lines up to it are used up.</summary>
    private bool SeenInLog(string text)
    {
        lock (_log)
        {
            for (int i = _logSeen; i < _log.Count; i++)
            {
                if (!_log[i].Contains(text, StringComparison.Ordinal)) continue;
                _logSeen = i + 1;
                return true;
            }
            return false;
        }
    }

    public void Dispose() => Log.RemoveSink(Record);
}
