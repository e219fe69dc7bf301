using System.Reflection;

namespace Zubo.Engine.Content;

/// <summary>
/// Every asset of the content folder (<c>*.asset.json</c>), found by name and type. Any
/// <see cref="Asset"/> subclass loads the same way: the file's "type" names the class, its other
/// keys set the class's authored fields. Assets may name other assets and templates. An asset
/// with problems, or one that uses such an asset, is left out: looking it up reports its errors.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, List<AssetEntry>> _byName = new(StringComparer.Ordinal);
    private readonly List<Asset> _loaded = new();
    private readonly List<ContentProblem> _bindingProblems = new();

    internal AssetRegistry() { }

    /// <summary>The assets that loaded without problems, in file order.</summary>
    public IReadOnlyList<Asset> Loaded => _loaded;

    /// <summary>The loaded assets' authored bindings that do not resolve (an animator controller's conditions naming no parameter…); they do not keep an asset from loading.</summary>
    internal IReadOnlyList<ContentProblem> BindingProblems => _bindingProblems;

    public T? Get<T>(string name) where T : Asset => Get(name, typeof(T)) as T;

    /// <summary>The asset of <paramref name="type"/> (or a subclass) named <paramref name="name"/>; null when missing or broken.</summary>
    public Asset? Get(string name, Type type) => Find(name, type, out _, out _);

    public void GetAll<T>(List<T> results) where T : Asset
    {
        foreach (var asset in _loaded)
            if (asset is T t) results.Add(t);
    }

    /// <summary>The asset, or null with the reason; <paramref name="broken"/> is the entry when it exists but has errors.</summary>
    internal Asset? Find(string name, Type type, out string? error, out AssetEntry? broken)
    {
        broken = null;
        var match = Match(name, type, out error);
        if (match == null) return null;
        if (!match.Broken) return match.Asset;
        error = $"asset '{name}' ({match.Asset.GetType().Name}) has errors";
        broken = match;
        return null;
    }

    private AssetEntry? Match(string name, Type type, out string? error)
    {
        error = null;
        if (!_byName.TryGetValue(name, out var entries))
        {
            error = $"no asset '{name}'";
            return null;
        }
        AssetEntry? match = null;
        foreach (var entry in entries)
        {
            if (!type.IsInstanceOfType(entry.Asset)) continue;
            if (match != null)
            {
                error = $"asset name '{name}' is ambiguous for {type.Name}: {match.Asset.GetType().Name} in {match.File}, {entry.Asset.GetType().Name} in {entry.File}";
                return null;
            }
            match = entry;
        }
        if (match == null) error = $"asset '{name}' is a {entries[0].Asset.GetType().Name}, not a {type.Name}";
        return match;
    }

    /// <summary>Loads the given files: first every asset is made, then their fields are read, so assets may name each other in any order.</summary>
    internal void Load(ContentLibrary library, IEnumerable<string> files, List<ContentProblem> problems)
    {
        var entries = new List<AssetEntry>();
        foreach (var file in files)
        {
            var entry = Create(library, file, problems);
            if (entry != null) entries.Add(entry);
        }
        foreach (var entry in entries) ReadFields(library, entry);
        // An asset is only as good as the assets it uses.
        for (bool changed = true; changed;)
        {
            changed = false;
            foreach (var entry in entries)
            {
                if (entry.Broken) continue;
                foreach (var use in entry.Uses)
                {
                    if (!use.Used.Broken) continue;
                    entry.Problems.Add(use.Problem with { Message = $"asset '{use.Used.Asset.Name}' ({use.Used.Asset.GetType().Name}) has errors" });
                    changed = true;
                    break;
                }
            }
        }
        foreach (var entry in entries)
        {
            problems.AddRange(entry.Problems);
            if (entry.Broken) continue;
            _loaded.Add(entry.Asset);
            if (BindingWalker.CanHold(entry.Asset.GetType()))
                BindingWalker.Check(entry.Asset, new BindingCheck(_bindingProblems, entry.File, entry.Asset.Name, entry.Asset.GetType().Name, null, null, entry.Node, entry.Node.Line), new HashSet<object>());
        }
    }

    /// <summary>Makes the asset of one file, or reports why the file gives none (bad JSON or version, unknown type, a taken name).</summary>
    private AssetEntry? Create(ContentLibrary library, string file, List<ContentProblem> problems)
    {
        var root = library.ParseFile(file, problems);
        if (root == null || !ContentFormat.CheckVersion(root, file, problems)) return null;
        var nameNode = root.Get("name");
        string name = nameNode?.Kind == JsonKind.String ? nameNode.Text! : file[(file.LastIndexOf('/') + 1)..^ContentFormat.AssetExtension.Length];
        var typeNode = root.Get("type");
        if (typeNode?.Kind != JsonKind.String)
        {
            problems.Add(new ContentProblem(file, root.Line, name, "", "", "missing \"type\" (the asset's class name)"));
            return null;
        }
        var type = TypeCatalog.Assets.Find(typeNode.Text!, out var error);
        if (type == null)
        {
            problems.Add(new ContentProblem(file, typeNode.Line, name, typeNode.Text!, "", error!));
            return null;
        }
        if (nameNode != null && nameNode.Kind != JsonKind.String)
        {
            problems.Add(new ContentProblem(file, nameNode.Line, name, type.Name, "name", $"expected a string, found {nameNode.Describe()}"));
            return null;
        }
        if (!_byName.TryGetValue(name, out var sameName)) _byName[name] = sameName = new List<AssetEntry>();
        foreach (var other in sameName)
        {
            if (other.Asset.GetType() != type) continue;
            problems.Add(new ContentProblem(file, root.Line, name, type.Name, "", $"another {type.Name} is named '{name}' (in {other.File})"));
            return null;
        }
        Asset asset;
        try
        {
            asset = (Asset)Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException e)
        {
            problems.Add(new ContentProblem(file, typeNode.Line, name, type.Name, "", $"could not be created: {e.InnerException?.Message}"));
            return null;
        }
        asset.Name = name;
        var entry = new AssetEntry(asset, file, root);
        sameName.Add(entry);
        return entry;
    }

    private void ReadFields(ContentLibrary library, AssetEntry entry)
    {
        var scope = new AssetScope(library, this, entry);
        var ctx = new ReadContext(entry.File, entry.Problems, scope) { ObjectPath = entry.Asset.Name, Component = entry.Asset.GetType().Name };
        scope.Context = ctx;
        // The asset's name also fills a field called name when the class has one (a label for authoring).
        var nameField = AuthoredFields.Find(entry.Asset.GetType(), "name");
        if (nameField?.FieldType == typeof(string)) nameField.SetValue(entry.Asset, entry.Asset.Name);
        ValueReader.ReadFields(entry.Node, entry.Asset, ctx, static key => key is "version" or "type" or "name");
    }

    /// <summary>What an asset's fields may name: other assets (remembered, to pass on their errors) and templates, not scene objects.</summary>
    private sealed class AssetScope(ContentLibrary library, AssetRegistry registry, AssetEntry entry) : IContentScope
    {
        public ReadContext Context { get; set; } = null!;

        public GameObject? FindObject(string path, out string? error)
        {
            error = "an asset cannot refer to scene objects; name a template with { \"template\": \"Name\" }";
            return null;
        }

        public GameObject? FindTemplate(string name, out string? error) => library.TemplateRoot(name, out error, out _);

        public Asset? FindAsset(string name, Type type, int line, out string? error)
        {
            // While loading, which assets are broken is not known yet: remember the use and judge at the end.
            var match = registry.Match(name, type, out error);
            if (match == null) return null;
            entry.Uses.Add((match, new ContentProblem(entry.File, line, Context.ObjectPath, Context.Component, Context.Field, "")));
            return match.Asset;
        }
    }
}

/// <summary>One asset file: the asset, its parsed text, its problems and the assets its fields name.</summary>
internal sealed class AssetEntry(Asset asset, string file, JsonNode node)
{
    public Asset Asset { get; } = asset;
    public string File { get; } = file;
    public JsonNode Node { get; } = node;
    public List<ContentProblem> Problems { get; } = new();

    /// <summary>Each asset a field names, with where it is named.</summary>
    public List<(AssetEntry Used, ContentProblem Problem)> Uses { get; } = new();

    public bool Broken => Problems.Count > 0;
}
