using System.Reflection;

namespace Zubo.Engine.Content;

/// <summary>
/// Finds content types by name: every concrete <see cref="Component"/>, <see cref="Asset"/> or
/// <see cref="ContentFileKind"/> subclass with a public parameterless constructor, in the engine and in every assembly that
/// uses it (the game, tests, benchmarks), by simple class name or by full name. The engine cannot
/// name the game's types, so they are discovered by reflection among the loaded assemblies and
/// those next to the program.
/// </summary>
internal sealed class TypeCatalog
{
    public static readonly TypeCatalog Components = new(typeof(Component), "component");
    public static readonly TypeCatalog Assets = new(typeof(Asset), "asset");
    public static readonly TypeCatalog FileKinds = new(typeof(ContentFileKind), "content file kind");

    private static readonly object Gate = new();
    private static bool s_assembliesDirty = true;
    private static bool s_baseDirectoryLoaded;

    private readonly Type _base;
    private readonly string _kind;
    private Dictionary<string, List<Type>>? _byName;

    static TypeCatalog() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { lock (Gate) s_assembliesDirty = true; };

    private TypeCatalog(Type baseType, string kind)
    {
        _base = baseType;
        _kind = kind;
    }

    /// <summary>The type named <paramref name="name"/>, or null with the reason in <paramref name="error"/>.</summary>
    public Type? Find(string name, out string? error)
    {
        var byName = Index();
        error = null;
        if (!byName.TryGetValue(name, out var types))
        {
            error = $"unknown {_kind} type '{name}'";
            return null;
        }
        if (types.Count == 1) return types[0];
        var names = new List<string>();
        foreach (var t in types) names.Add(FullName(t));
        names.Sort(StringComparer.Ordinal);
        error = $"ambiguous {_kind} type '{name}': {string.Join(", ", names)} (write the full name)";
        return null;
    }

    /// <summary>Every type of the catalogue, by full name.</summary>
    public List<Type> All()
    {
        var all = Index().Values.SelectMany(types => types).Distinct().ToList();
        all.Sort((a, b) => string.CompareOrdinal(FullName(a), FullName(b)));
        return all;
    }

    private Dictionary<string, List<Type>> Index()
    {
        lock (Gate)
        {
            if (_byName != null && !s_assembliesDirty) return _byName;
            if (!s_baseDirectoryLoaded) LoadBaseDirectoryAssemblies();
            s_assembliesDirty = false;
            Components._byName = null;
            Assets._byName = null;
            FileKinds._byName = null;
            var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (!UsesEngine(assembly)) continue;
                foreach (var type in TypesOf(assembly))
                {
                    if (!IsContentType(type)) continue;
                    AddName(byName, type.Name, type);
                    AddName(byName, FullName(type), type);
                }
            }
            _byName = byName;
            return byName;
        }
    }

    private bool IsContentType(Type type) =>
        _base.IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters && type.GetConstructor(Type.EmptyTypes) != null;

    private static void AddName(Dictionary<string, List<Type>> byName, string name, Type type)
    {
        if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<Type>();
        if (!list.Contains(type)) list.Add(type);
    }

    /// <summary>Full name with "." for nested types too ("Zubo.Game.Pool.Entry").</summary>
    private static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private static bool UsesEngine(Assembly assembly)
    {
        var engine = typeof(Component).Assembly;
        if (assembly == engine) return true;
        if (assembly.IsDynamic) return false;
        string engineName = engine.GetName().Name!;
        foreach (var reference in assembly.GetReferencedAssemblies())
            if (reference.Name == engineName) return true;
        return false;
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    /// <summary>
    /// Loads the program's own assemblies: an assembly whose types nothing has touched yet is not
    /// loaded, and the compiler drops references to assemblies a project never names.
    /// </summary>
    private static void LoadBaseDirectoryAssemblies()
    {
        s_baseDirectoryLoaded = true;
        var loaded = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (assembly.GetName().Name is { } n) loaded.Add(n);
        foreach (var path in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
        {
            try
            {
                var name = AssemblyName.GetAssemblyName(path);
                if (name.Name != null && !loaded.Contains(name.Name)) Assembly.Load(name);
            }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException)
            {
                // Native libraries and assemblies of another runtime are not ours to scan.
            }
        }
    }
}
