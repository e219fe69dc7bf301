/*
 * Writes a small content folder to the temp directory, loads its scene once as a check, then times
 * loading it in two ways. Write composes the JSON as text, and the type and field names in that
 * text are those of the component and asset classes declared after the benchmark. The checked load
 * comes before the timings, so an invalid scene stops the run instead of producing figures for a
 * failed load.
 */
using System.Globalization;
using System.Text;
using Zubo.Engine;
using Zubo.Engine.Content;

namespace Zubo.Benchmarks;

/// <summary>
/// Load time of a generated scene of 2,000 objects: plain objects with components and
/// references, and template instances with overrides. Goal: under 100 ms.
/// </summary>
public sealed class ContentLoadBenchmark : IBenchmark
{
    /// <summary>
    /// Each group yields 20 objects: its root, 4 crates of 4 objects and 3 plain items. 100 groups
    /// give the 2,000 objects the goal refers to, so changing any of these three constants changes
    /// what the goal is compared with.
    /// </summary>
    private const int Groups = 100;
    private const int TemplateInstancesPerGroup = 4; // 4 objects each: the crate and its three parts
    private const int PlainPerGroup = 3;

    public string Name => "content";

    public void Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "zubo-content-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(root);
            var library = ContentLibrary.Open(root);
            var first = library.LoadScene("Bench");
            if (!first.IsValid) throw new InvalidOperationException(string.Join("\n", first.Problems));
            int objects = first.Roots.Sum(Count);
            Console.WriteLine($"scene of {objects} objects, {new FileInfo(Path.Combine(root, "Bench.scene.json")).Length / 1024} KiB of JSON");

            // Reuses the library that has already loaded the scene once, whereas the next
            // measurement opens a new library in every run and so pays for templates and assets
            // again.
            Measure.Print("load scene (templates already built)", warmup: 5, runs: 30, () => library.LoadScene("Bench"));
            Measure.Print("open folder and load scene (templates and assets built too)", warmup: 3, runs: 20, () => ContentLibrary.Open(root).LoadScene("Bench"));
        }
        finally
        {
            // Also reached when the scene is invalid or a load throws, so the generated folder
            // does not pile up in the temp directory.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Counts the object itself plus all its descendants by recursion: a childless item gives 1, a
    /// crate 1 + 3 = 4.
    /// </summary>
    private static int Count(GameObject go)
    {
        int n = 1;
        for (int i = 0; i < go.Transform.ChildCount; i++) n += Count(go.Transform.GetChild(i).GameObject);
        return n;
    }

    private static void Write(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "version": 1, "scenes": ["Bench"] }""");
        File.WriteAllText(Path.Combine(root, "Bench.asset.json"), """{ "version": 1, "type": "BenchTuning", "speed": 2, "curve": { "keys": [[0, 0], [1, 1]] } }""");
        File.WriteAllText(Path.Combine(root, "Templates", "BenchCrate.template.json"), """
            { "version": 1, "root": { "name": "Crate", "components": [
                { "type": "BenchMover", "speed": 1, "path": [[0, 0, 0], [1, 0, 0], [1, 1, 0]], "tuning": "Bench", "next": { "ref": "Lid" } } ],
              "children": [
                { "name": "Lid", "position": [0, 1, 0], "components": [ { "type": "BenchMover", "speed": 2 } ] },
                { "name": "Body", "scale": [1, 2, 1] },
                { "name": "Hoop", "rotation": [0, 0, 45], "components": [ { "type": "BenchMover", "tint": "#FFAA00" } ] } ] } }
            """);

        // Every element written below ends in a comma, even the last of its array, so the scene
        // reader has to accept trailing commas.
        var text = new StringBuilder("{ \"version\": 1, \"objects\": [\n");
        for (int g = 0; g < Groups; g++)
        {
            // A group root, its template instances and plain objects, and one reference to the next group.
            string next = g + 1 < Groups ? $"\"next\": {{ \"ref\": \"Group {g + 1}/Item 0\" }}, " : "";
            text.Append(CultureInfo.InvariantCulture, $"  {{ \"name\": \"Group {g}\", \"position\": [{g * 10}, 0, 0], \"children\": [\n");
            // The three override keys take different routes: a field on the instance's root, a
            // field on a child reached by path, and a child's own active flag.
            for (int i = 0; i < TemplateInstancesPerGroup; i++)
                text.Append(CultureInfo.InvariantCulture, $"    {{ \"template\": \"BenchCrate\", \"name\": \"Crate {i}\", \"position\": [{i * 2}, 1, 0], \"overrides\": {{ \"BenchMover.speed\": {i + 1}, \"Lid/BenchMover.tint\": [1, 0, 0, 1], \"Hoop/active\": false }} }},\n");
            // Only Item 0 carries the reference to the next group, whose objects come later in the
            // text; the last group has none, which makes 99 references. Speed is the index
            // followed by .5, so Item 2 gets 2.5.
            for (int i = 0; i < PlainPerGroup; i++)
                text.Append(CultureInfo.InvariantCulture, $"    {{ \"name\": \"Item {i}\", \"position\": [{i}, 3, 0], \"rotation\": [0, 0, {i * 15}], \"tag\": \"Item\", \"components\": [ {{ \"type\": \"BenchMover\", \"speed\": {i}.5, {(i == 0 ? next : "")}\"path\": [[0, 0, 0], [0, {i}, 0]], \"mode\": \"Loop\", \"tuning\": \"Bench\" }} ] }},\n");
            text.Append("  ] },\n");
        }
        text.Append("] }\n");
        File.WriteAllText(Path.Combine(root, "Bench.scene.json"), text.ToString());
    }
}

public enum BenchMode { Once, Loop }

/// <summary>
/// The type name and these field names are spelled out in the JSON that Write generates, so a
/// rename here has to be repeated there.
/// </summary>
public sealed class BenchMover : Component
{
    public float speed;
    public Color tint = Color.White;
    public System.Numerics.Vector3[] path = Array.Empty<System.Numerics.Vector3>();
    public BenchMode mode;
    public BenchTuning? tuning;
    public GameObject? next;
}

public sealed class BenchTuning : Asset
{
    public float speed;
    public AnimationCurve curve = new();
}
