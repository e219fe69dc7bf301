using System.Globalization;
using System.Text;
using System.Text.Json;
using Zubo.Engine.Content;

namespace Zubo.Game.Autoplay;

/// <summary>
/// A level's found run as kept in the content folder, <c>Runs/&lt;scene path below Scenes&gt;.run.json</c>:
/// the plan (each decision's wait and hold in physics steps) and what the run achieved, so that a
/// replay can be checked against it. One press a line, so that a re-recorded run diffs well:
/// <code>
/// { "version": 2, "scene": "Scenes/World1 Jungle/1 First Flight", "seconds": 40.06, "bananas": 408, "coins": 3,
///   "plan": [ { "wait": 0, "hold": 1 }, … ] }
/// </code>
/// Version 2 plans also decide on vines and surf curves, and a hold of 0 there presses nothing
/// (the ape rides the curve on). A version 1 file, with barrels only and every hold 1 or more,
/// reads as it always did.
/// </summary>
public sealed record StoredRun(string Scene, IReadOnlyList<AutoplayAction> Plan, float Seconds, int Bananas, int Coins)
{
    public const int Version = 2;

    /// <summary>The first version whose holds may be 0.</summary>
    private const int RidesSince = 2;
    public const string Folder = "Runs";
    public const string Extension = ".run.json";

    /// <summary>A replay's time counts as the stored one within this (a changed run differs by whole physics steps).</summary>
    public const float SecondsTolerance = 0.001f;

    private const string ScenesFolder = "Scenes/";

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static StoredRun Of(AutoplayResult result) => new(result.ScenePath, result.Plan.ToArray(), result.Seconds, result.Bananas, result.Coins);

    /// <summary>The run's file of a scene, relative to the content folder ("Runs/World1 Jungle/1 First Flight.run.json").</summary>
    public static string FileOf(string scene) => Folder + "/" + NameOf(scene);

    /// <summary>The run's file of a scene in the runs folder ("World1 Jungle/1 First Flight.run.json").</summary>
    public static string NameOf(string scene) =>
        (scene.StartsWith(ScenesFolder, StringComparison.Ordinal) ? scene[ScenesFolder.Length..] : scene) + Extension;

    /// <summary>The command that searches the scene's run again and stores it.</summary>
    public static string RecordCommand(string scene) => $"dotnet run --project src/Zubo -- autoplay \"{scene}\" --record";

    /// <summary>Whether a replay achieved what was stored.</summary>
    public bool Matches(AutoplayResult replay) =>
        MathF.Abs(replay.Seconds - Seconds) <= SecondsTolerance && replay.Bananas == Bananas && replay.Coins == Coins;

    public string Format()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("// Found by the autoplay; re-record with: ").Append(RecordCommand(Scene)).Append('\n');
        text.Append("{\n");
        text.Append("  \"version\": ").Append(Version).Append(",\n");
        text.Append("  \"scene\": ").Append(JsonSerializer.Serialize(Scene)).Append(",\n");
        text.Append("  \"seconds\": ").Append(Seconds.ToString("0.0##", inv)).Append(",\n");
        text.Append("  \"bananas\": ").Append(Bananas.ToString(inv)).Append(",\n");
        text.Append("  \"coins\": ").Append(Coins.ToString(inv)).Append(",\n");
        text.Append("  \"plan\": [\n");
        for (int i = 0; i < Plan.Count; i++)
            text.Append(inv, $"    {{ \"wait\": {Plan[i].Wait}, \"hold\": {Plan[i].Hold} }}").Append(i + 1 < Plan.Count ? ",\n" : "\n");
        text.Append("  ]\n}\n");
        return text.ToString();
    }

    /// <summary>Reads a run file's text; null when it cannot be used, with the reasons added to <paramref name="problems"/>.</summary>
    public static StoredRun? Parse(string text, string file, List<ContentProblem> problems)
    {
        int before = problems.Count;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            problems.Add(new ContentProblem(file, (int)(e.LineNumber ?? -1) + 1, "", "", "", "invalid JSON: " + FirstSentence(e.Message)));
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add(Problem(file, "", $"expected an object at the top of the file, found {root.ValueKind}"));
                return null;
            }
            if (!root.TryGetProperty("version", out var version))
            {
                problems.Add(Problem(file, "", $"missing \"version\": {Version}"));
                return null;
            }
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int number) || number < 1 || number > Version)
            {
                problems.Add(Problem(file, "version", $"unsupported version {version.GetRawText()} (this build reads versions 1 to {Version})"));
                return null;
            }
            int leastHold = number >= RidesSince ? 0 : 1;
            var reader = new Fields(file, problems);
            reader.OnlyKnown(root, "", "version", "scene", "seconds", "bananas", "coins", "plan");
            string? scene = reader.Text(root, "scene");
            float seconds = reader.Seconds(root, "seconds");
            int bananas = reader.Count(root, "bananas", "bananas", 0);
            int coins = reader.Count(root, "coins", "coins", 0);
            var plan = new List<AutoplayAction>();
            if (!root.TryGetProperty("plan", out var presses) || presses.ValueKind != JsonValueKind.Array || presses.GetArrayLength() == 0)
                problems.Add(Problem(file, "plan", "expected \"plan\": [ { \"wait\": steps, \"hold\": steps }, … ] with at least one press"));
            else
            {
                int i = 0;
                foreach (var press in presses.EnumerateArray())
                {
                    string at = $"plan[{i++}]";
                    if (press.ValueKind != JsonValueKind.Object)
                    {
                        problems.Add(Problem(file, at, $"expected {{ \"wait\": steps, \"hold\": steps }}, found {press.ValueKind}"));
                        continue;
                    }
                    reader.OnlyKnown(press, at + ".", "wait", "hold");
                    plan.Add(new AutoplayAction(reader.Count(press, "wait", at + ".wait", 0), reader.Count(press, "hold", at + ".hold", leastHold)));
                }
            }
            return problems.Count > before ? null : new StoredRun(scene!, plan, seconds, bananas, coins);
        }
    }

    /// <summary>The problems of a run file under the content folder: its text, its level, and whether it lies where that level's run belongs.</summary>
    internal static void Check(ContentLibrary content, string file, List<ContentProblem> problems)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(content.Root, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(Problem(file, "", $"cannot be read: {e.Message}"));
            return;
        }
        if (Parse(text, file, problems) is not { } run) return;
        if (!content.SceneExists(run.Scene))
            problems.Add(Problem(file, "scene", $"no scene '{run.Scene}' (a level removed or renamed: move or delete its run)"));
        else if (FileOf(run.Scene) != file)
            problems.Add(Problem(file, "scene", $"the run of '{run.Scene}' belongs in {FileOf(run.Scene)}"));
    }

    private static ContentProblem Problem(string file, string field, string message) => new(file, 0, "", "", field, message);

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (end < 0 ? message : message[..end]).TrimEnd(' ', '|', '.');
    }

    /// <summary>Reads the members of a run file, adding a problem for each missing or wrong one.</summary>
    private readonly struct Fields(string file, List<ContentProblem> problems)
    {
        public void OnlyKnown(JsonElement element, string at, params string[] known)
        {
            foreach (var member in element.EnumerateObject())
                if (Array.IndexOf(known, member.Name) < 0)
                    problems.Add(Problem(file, at + member.Name, $"unknown key \"{member.Name}\" (expected {string.Join(", ", known)})"));
        }

        public string? Text(JsonElement element, string name)
        {
            if (element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text) return text;
            problems.Add(Problem(file, name, $"expected \"{name}\": \"scene path\""));
            return null;
        }

        public float Seconds(JsonElement element, string name)
        {
            if (element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.GetDouble() is >= 0 and < 1e6 and var seconds) return (float)seconds;
            problems.Add(Problem(file, name, $"expected \"{name}\": the run's time in seconds, 0 or more"));
            return 0f;
        }

        public int Count(JsonElement element, string name, string at, int least)
        {
            if (element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int count) && count >= least) return count;
            problems.Add(Problem(file, at, $"expected a whole number, {least} or more, found {(element.TryGetProperty(name, out var found) ? found.GetRawText() : "nothing")}"));
            return 0;
        }
    }
}

/// <summary>The levels' stored runs under the content folder, read by the content check.</summary>
public sealed class StoredRunFile : ContentFileKind
{
    public override string Extension => StoredRun.Extension;
    public override string Noun => "stored run";
    public override void Check(ContentLibrary content, string file, List<ContentProblem> problems) => StoredRun.Check(content, file, problems);
}
