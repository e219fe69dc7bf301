namespace Zubo.Engine.Content;

/// <summary>
/// Everything authored under one content folder: the build list and layer names (build.json),
/// the assets (loaded when the library opens), the templates (built once, on first use), the
/// scenes (built on every load) and the files of the game's own kinds (<see cref="ContentFileKind"/>,
/// read only by the check). Problems never throw: they are collected, each with its file,
/// line, object, component and field. Added to a host (<see cref="Install"/>), it is the host's
/// scene source and can be found with <c>host.GetSystem&lt;ContentLibrary&gt;()</c>.
/// </summary>
public sealed class ContentLibrary : IEngineSystem
{
    private readonly List<ContentProblem> _problems = new();
    private readonly HashSet<string> _scenePaths = new(StringComparer.Ordinal);
    private readonly List<string> _sceneList = new();
    private readonly Dictionary<string, string> _templateFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateEntry> _templates = new(StringComparer.Ordinal);
    private readonly List<string> _templatesBeingBuilt = new();

    /// <summary>How deep templates may use templates (the content nests a few levels).</summary>
    public const int MaxTemplateDepth = 64;

    // Hosts on several threads may share one library: scenes and templates are built one at a
    // time (a template is built once, then only copied).
    private readonly object _buildGate = new();
    private readonly Dictionary<string, int> _layers = new(StringComparer.Ordinal) { ["Default"] = 0 };
    private readonly List<string> _otherFiles = new();

    private ContentLibrary(string root) => Root = Path.GetFullPath(root);

    /// <summary>The content folder.</summary>
    public string Root { get; }

    public BuildList BuildList { get; private set; } = BuildList.Empty;

    /// <summary>Layer numbers by name (build.json's "layers"; "Default" is 0).</summary>
    public IReadOnlyDictionary<string, int> Layers => _layers;

    public AssetRegistry Assets { get; } = new();

    /// <summary>Problems of the build list and the assets, found when the library opened.</summary>
    public IReadOnlyList<ContentProblem> Problems => _problems;

    /// <summary>Every scene file's path ("Scenes/World1 Jungle/1 First Flight"), in name order.</summary>
    public IReadOnlyList<string> ScenePaths => _sceneList;

    public IReadOnlyCollection<string> TemplateNames => _templateFiles.Keys;

    /// <summary>Reads the content folder's index, build list and assets.</summary>
    public static ContentLibrary Open(string root)
    {
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"No content folder at '{root}'");
        var library = new ContentLibrary(root);
        library.Index(out var assetFiles);
        library.ReadBuildList();
        library.Assets.Load(library, assetFiles, library._problems);
        return library;
    }

    /// <summary>Makes this library the host's scene source and build list, and logs the problems found on opening.</summary>
    public void Install(GameHost host)
    {
        host.Scenes.Source = new ContentSceneSource(this);
        host.Scenes.BuildList = BuildList;
        host.AddSystem(this);
        foreach (var problem in _problems) Log.Error(problem.ToString());
    }

    public bool SceneExists(string path) => _scenePaths.Contains(path);

    /// <summary>Builds a scene's root objects, detached from any scene; they are only fit to use when there are no problems.</summary>
    public SceneContent LoadScene(string path)
    {
        lock (_buildGate) return BuildScene(path);
    }

    private SceneContent BuildScene(string path)
    {
        string file = path + ContentFormat.SceneExtension;
        var problems = new List<ContentProblem>();
        if (!_scenePaths.Contains(path))
        {
            problems.Add(new ContentProblem(file, 0, "", "", "", "no such scene file"));
            return new SceneContent(path, Array.Empty<GameObject>(), problems);
        }
        var root = ParseFile(file, problems);
        if (root == null || !ContentFormat.CheckVersion(root, file, problems)) return new SceneContent(path, Array.Empty<GameObject>(), problems);
        ContentFormat.CheckKeys(root, file, "", ["version", "objects"], problems);
        var objects = root.Get("objects");
        var builder = new ObjectTreeBuilder(this, file, inTemplate: false, problems);
        if (objects?.Kind == JsonKind.Array) builder.Build(objects.Items);
        else problems.Add(new ContentProblem(file, objects?.Line ?? root.Line, "", "", "objects", "expected \"objects\": [ … ] (the scene's root objects)"));
        return new SceneContent(path, builder.Roots, Distinct(problems)) { BindingProblems = Distinct(builder.BindingProblems) };
    }

    /// <summary>The built template (a detached object tree to copy), or null, with the problem logged, when it is missing or broken.</summary>
    public GameObject? GetTemplate(string name)
    {
        var root = TemplateRoot(name, out var error, out var broken);
        if (root != null) return root;
        Log.Error($"Template '{name}': {error}");
        if (broken != null)
            foreach (var problem in broken.Problems) Log.Error(problem.ToString());
        return null;
    }

    /// <summary>
    /// Loads every file: the build list, each asset, template and scene (resolving their
    /// bindings), and reads the files of the game's own kinds. The content check of the program
    /// and of the tests.
    /// </summary>
    public ContentCheckResult Check()
    {
        var problems = new List<ContentProblem>(_problems);
        problems.AddRange(Assets.BindingProblems);
        int objects = 0;
        foreach (var path in _sceneList)
        {
            var scene = LoadScene(path);
            problems.AddRange(scene.Problems);
            problems.AddRange(scene.BindingProblems);
            foreach (var root in scene.Roots) objects += CountObjects(root);
        }
        // Then the templates no scene uses (the others are built already).
        var names = new List<string>(_templateFiles.Keys);
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var template = UseTemplate(name, out _)!;
            problems.AddRange(template.Problems);
            problems.AddRange(template.BindingProblems);
        }
        var files = new List<ContentFileCount>();
        foreach (var type in TypeCatalog.FileKinds.All())
        {
            var kind = (ContentFileKind)Activator.CreateInstance(type)!;
            int count = 0;
            foreach (var file in _otherFiles)
            {
                if (!file.EndsWith(kind.Extension, StringComparison.Ordinal)) continue;
                kind.Check(this, file, problems);
                count++;
            }
            files.Add(new ContentFileCount(kind.Noun, count));
        }
        var sorted = Distinct(problems).OrderBy(p => p.File, StringComparer.Ordinal).ThenBy(p => p.Line).ToList();
        return new ContentCheckResult(sorted, _sceneList.Count, names.Count, Assets.Loaded.Count, objects, files);
    }

    // ---- templates -------------------------------------------------------------------------

    /// <summary>The template's entry, built on first use; null when there is no such template or it would contain itself.</summary>
    internal TemplateEntry? UseTemplate(string name, out string? error)
    {
        lock (_buildGate) return BuildTemplateOnce(name, out error);
    }

    private TemplateEntry? BuildTemplateOnce(string name, out string? error)
    {
        error = null;
        if (_templates.TryGetValue(name, out var entry)) return entry;
        if (!_templateFiles.TryGetValue(name, out var file))
        {
            error = $"no template '{name}'";
            return null;
        }
        int cycleStart = _templatesBeingBuilt.IndexOf(name);
        if (cycleStart >= 0)
        {
            error = $"template cycle: {string.Join(" -> ", _templatesBeingBuilt.Skip(cycleStart))} -> {name}";
            return null;
        }
        if (_templatesBeingBuilt.Count >= MaxTemplateDepth)
        {
            // Each level is built inside the one using it: a chain without end would run out of stack.
            error = $"templates nested more than {MaxTemplateDepth} deep: {_templatesBeingBuilt[0]} -> … -> {_templatesBeingBuilt[^1]} -> {name}";
            return null;
        }
        _templatesBeingBuilt.Add(name);
        try
        {
            entry = BuildTemplate(file);
        }
        finally
        {
            _templatesBeingBuilt.RemoveAt(_templatesBeingBuilt.Count - 1);
        }
        _templates[name] = entry;
        return entry;
    }

    /// <summary>The root of a template without problems; otherwise null with the reason (and the broken entry, whose problems a user may pass on).</summary>
    internal GameObject? TemplateRoot(string name, out string? error, out TemplateEntry? broken)
    {
        broken = null;
        var entry = UseTemplate(name, out error);
        if (entry == null) return null;
        if (entry.Root != null && entry.Problems.Count == 0) return entry.Root;
        error = $"template '{name}' has errors";
        broken = entry;
        return null;
    }

    private TemplateEntry BuildTemplate(string file)
    {
        var problems = new List<ContentProblem>();
        var bindingProblems = new List<ContentProblem>();
        GameObject? root = null;
        var node = ParseFile(file, problems);
        if (node != null && ContentFormat.CheckVersion(node, file, problems))
        {
            ContentFormat.CheckKeys(node, file, "", ["version", "root"], problems);
            var rootNode = node.Get("root");
            if (rootNode == null)
            {
                problems.Add(new ContentProblem(file, node.Line, "", "", "", "missing \"root\" (the template's object)"));
            }
            else
            {
                var builder = new ObjectTreeBuilder(this, file, inTemplate: true, problems);
                builder.Build([rootNode]);
                root = builder.Roots.Count > 0 ? builder.Roots[0] : null;
                bindingProblems = Distinct(builder.BindingProblems);
            }
        }
        return new TemplateEntry(root, Distinct(problems), bindingProblems);
    }

    // ---- files -----------------------------------------------------------------------------

    internal JsonNode? ParseFile(string file, List<ContentProblem> problems)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(Root, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(file, 0, "", "", "", $"cannot be read: {e.Message}"));
            return null;
        }
        return JsonNode.Parse(bytes, file, problems);
    }

    private void Index(out List<string> assetFiles)
    {
        assetFiles = new List<string>();
        var files = new List<string>();
        foreach (var path in Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories))
            files.Add(Path.GetRelativePath(Root, path).Replace('\\', '/'));
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (file.EndsWith(ContentFormat.SceneExtension, StringComparison.Ordinal))
            {
                string path = file[..^ContentFormat.SceneExtension.Length];
                _scenePaths.Add(path);
                _sceneList.Add(path);
            }
            else if (file.EndsWith(ContentFormat.TemplateExtension, StringComparison.Ordinal))
            {
                string name = file[(file.LastIndexOf('/') + 1)..^ContentFormat.TemplateExtension.Length];
                if (_templateFiles.TryGetValue(name, out var other))
                    _problems.Add(new ContentProblem(file, 0, "", "", "", $"another template is named '{name}' (in {other})"));
                else
                    _templateFiles[name] = file;
            }
            else if (file.EndsWith(ContentFormat.AssetExtension, StringComparison.Ordinal))
            {
                assetFiles.Add(file);
            }
            else if (file != ContentFormat.BuildListFile)
            {
                _otherFiles.Add(file);
            }
        }
    }

    /// <summary>build.json: { "version": 1, "scenes": [ paths… ], "layers": { "Name": number… } }.</summary>
    private void ReadBuildList()
    {
        const string file = ContentFormat.BuildListFile;
        if (!File.Exists(Path.Combine(Root, file)))
        {
            _problems.Add(new ContentProblem(file, 0, "", "", "", "missing: the build list says which scenes ship"));
            return;
        }
        var root = ParseFile(file, _problems);
        if (root == null || !ContentFormat.CheckVersion(root, file, _problems)) return;
        ContentFormat.CheckKeys(root, file, "", ["version", "scenes", "layers"], _problems);
        var scenes = new List<string>();
        var scenesNode = root.Get("scenes");
        if (scenesNode?.Kind != JsonKind.Array)
            _problems.Add(new ContentProblem(file, scenesNode?.Line ?? root.Line, "", "", "scenes", "expected \"scenes\": [ scene paths… ]"));
        else
        {
            foreach (var item in scenesNode.Items)
            {
                if (item.Kind != JsonKind.String)
                    _problems.Add(new ContentProblem(file, item.Line, "", "", "scenes", $"expected a scene path, found {item.Describe()}"));
                else if (scenes.Contains(item.Text!))
                    _problems.Add(new ContentProblem(file, item.Line, "", "", "scenes", $"'{item.Text}' is listed twice"));
                else
                {
                    if (!_scenePaths.Contains(item.Text!))
                        _problems.Add(new ContentProblem(file, item.Line, "", "", "scenes", $"no scene file '{item.Text}{ContentFormat.SceneExtension}'"));
                    scenes.Add(item.Text!);
                }
            }
        }
        BuildList = new BuildList(scenes);
        if (root.Get("layers") is not { } layers) return;
        if (layers.Kind != JsonKind.Object)
        {
            _problems.Add(new ContentProblem(file, layers.Line, "", "", "layers", $"expected an object of layer numbers by name, found {layers.Describe()}"));
            return;
        }
        foreach (var layer in layers.Members)
        {
            if (layer.Value.Kind == JsonKind.Number && layer.Value.Number is >= 0 and <= 31 && Math.Floor(layer.Value.Number) == layer.Value.Number)
                _layers[layer.Name] = (int)layer.Value.Number;
            else
                _problems.Add(new ContentProblem(file, layer.Line, "", "", "layers." + layer.Name, "expected a layer number from 0 to 31"));
        }
    }

    private static List<ContentProblem> Distinct(List<ContentProblem> problems) =>
        problems.Count < 2 ? problems : problems.Distinct().ToList();

    private static int CountObjects(GameObject go)
    {
        int count = 1;
        for (int i = 0; i < go.Transform.ChildCount; i++) count += CountObjects(go.Transform.GetChild(i).GameObject);
        return count;
    }
}

/// <summary>A scene built from its file: the detached root objects, fit to use only when there are no problems.</summary>
public sealed record SceneContent(string Path, IReadOnlyList<GameObject> Roots, IReadOnlyList<ContentProblem> Problems)
{
    public bool IsValid => Problems.Count == 0;

    /// <summary>Authored bindings that do not resolve (the content check reports them; the scene loads, and they fail when they run).</summary>
    internal IReadOnlyList<ContentProblem> BindingProblems { get; init; } = [];
}

/// <summary>What a full content check found, with counts for its summary.</summary>
public sealed record ContentCheckResult(IReadOnlyList<ContentProblem> Problems, int Scenes, int Templates, int Assets, int SceneObjects, IReadOnlyList<ContentFileCount> Files);

/// <summary>How many files of one of the game's own kinds the check read.</summary>
public readonly record struct ContentFileCount(string Noun, int Count);

/// <summary>
/// A template built once: its detached root (copied for every instance), the problems of its file
/// and of what it uses, and its bindings that do not resolve (which do not keep it from being used).
/// </summary>
internal sealed class TemplateEntry(GameObject? root, List<ContentProblem> problems, List<ContentProblem> bindingProblems)
{
    public GameObject? Root { get; } = root;
    public List<ContentProblem> Problems { get; } = problems;
    public List<ContentProblem> BindingProblems { get; } = bindingProblems;
}
