/*
 * Turns parsed JSON nodes into a tree of GameObjects and collects mistakes as problems, so one
 * load can report many. Build drives the work: BuildObject recurses through the nodes, creates or
 * clones objects, attaches components and queues whatever needs the finished tree. The queues are
 * then drained in a fixed order: instance overrides, component fields, field overrides, binding
 * checks. ValueReader converts the values and calls back through the IContentScope methods when
 * one names an object, template or asset. Both sides share one ReadContext, so Locate must run
 * before a step that may report a problem.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Zubo.Engine.Content;

/// <summary>
/// Builds the objects of one scene or template file in two passes: first every object and
/// component (template instances are copies of the built template), then every component field
/// and instance override, so that references may point forward. Paths in a scene start at a
/// root object ("Level/Barrel 2"); paths in a template start below its root ("Body/Hoop", "."
/// for the root itself). A path is always read in the file it is written in.
/// </summary>
internal sealed class ObjectTreeBuilder : IContentScope
{
    /// <summary>
    /// Serves three purposes: the keys allowed on an object, the members BuildObject sends to
    /// ApplyProperty, and the override targets applied at once. A key added here also needs a case
    /// in ApplyProperty, or it is accepted and does nothing.
    /// </summary>
    private static readonly string[] PropertyKeys = { "name", "active", "tag", "layer", "position", "rotation", "scale" };
    private static readonly string[] ObjectKeys = [.. PropertyKeys, "components", "children"];
    private static readonly string[] InstanceKeys = ["template", .. ObjectKeys, "overrides"];

    private readonly ContentLibrary _library;
    private readonly bool _inTemplate;
    private readonly ReadContext _ctx;
    private readonly List<GameObject> _roots = new();
    /// <summary>
    /// Filled by AddComponent in the first pass and read in Build once the tree stands. The path is
    /// kept with the entry because the context has moved on by then.
    /// </summary>
    private readonly List<(Component Component, JsonNode Node, string Path)> _fields = new();
    private readonly List<(GameObject Instance, JsonNode Node, string Path)> _overrides = new();
    /// <summary>
    /// Holds the target object itself, not its path, so a later rename cannot redirect the
    /// override.
    /// </summary>
    private readonly List<(GameObject Target, string Path, string Key, JsonMember Member)> _fieldOverrides = new();
    /// <summary>
    /// FieldPath is empty when the entry stands for a whole component as authored, and holds the
    /// split override path when a single field was overridden.
    /// </summary>
    private readonly List<(Component Component, string Path, JsonNode Node, int Line, string[] FieldPath)> _bindings = new();
    private readonly List<ContentProblem> _bindingProblems = new();
    /// <summary>
    /// Compared by reference, so one template or asset used many times adds its problems to this
    /// file's list once.
    /// </summary>
    private readonly HashSet<object> _brokenDependencies = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Children by name for each parent already searched; the _roots list itself is the key for the
    /// top level. It is filled by Walk, which runs after the first pass, so added children cannot
    /// make it stale. A rename can, and ApplyProperty therefore drops it.
    /// </summary>
    private Dictionary<object, Dictionary<string, (GameObject First, int Count)>>? _names;

    public ObjectTreeBuilder(ContentLibrary library, string file, bool inTemplate, List<ContentProblem> problems)
    {
        _library = library;
        _inTemplate = inTemplate;
        // The builder passes itself as the scope, which is how a reference met in ValueReader ends
        // up in FindObject, FindTemplate or FindAsset below.
        _ctx = new ReadContext(file, problems, this);
    }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// The authored bindings (event calls, animator parameters…) that do not resolve in the built
    /// objects. Kept apart from the other problems: the objects still load, and such a binding
    /// only fails when it runs.
    /// </summary>
    public List<ContentProblem> BindingProblems => _bindingProblems;

    /// <summary>Builds the objects of a scene's "objects" list or a template's "root".</summary>
    public void Build(IReadOnlyList<JsonNode> objects)
    {
        foreach (var node in objects)
        {
            var go = BuildObject(node, null, "");
            if (go != null) _roots.Add(go);
        }
        // Overridden names first, so that every path below is read against the final tree.
        foreach (var (instance, node, path) in _overrides) ApplyOverrides(instance, node, path);
        // Runs after the whole tree exists, so a field of the first object may refer to the last
        // one. The result of ReadFields is not needed: a wrong field has already been reported and
        // the others are still set.
        foreach (var (component, node, path) in _fields)
        {
            Locate(path, component.GetType().Name, "");
            // "type" and "enabled" were consumed by AddComponent and are not fields, so they must
            // be skipped or they would be reported as unknown.
            ValueReader.ReadFields(node, component, _ctx, static key => key is "type" or "enabled");
            if (BindingWalker.CanHold(component.GetType())) _bindings.Add((component, path, node, node.Line, []));
        }
        // Comes after the loop above so that an override wins over the value in a component's own
        // node. Entries run in the order they were queued, so the last of two overrides for one
        // field stands.
        foreach (var (obj, path, key, member) in _fieldOverrides)
        {
            Locate(path, "", "");
            OverrideField(obj, key, member);
        }
        // Last, once every field and override is set: a binding is looked up in the finished tree,
        // once even when several overrides change it.
        var checkedBindings = new HashSet<object>();
        foreach (var (component, path, node, line, fieldPath) in _bindings)
        {
            // An entry for a whole component hands its node to the check; an entry for an override
            // hands its value node to the walker together with the field path.
            var check = new BindingCheck(_bindingProblems, _ctx.File, path, component.GetType().Name, component, _roots, fieldPath.Length == 0 ? node : null, line);
            BindingWalker.Check(component, check, checkedBindings, fieldPath, fieldPath.Length == 0 ? null : node);
        }
    }

    // ---- first pass: objects and components ------------------------------------------------

    private GameObject? BuildObject(JsonNode node, Transform? parent, string parentPath)
    {
        // The object's own name is not known yet, so a node of the wrong kind is reported under
        // its parent.
        Locate(parentPath, "", "");
        if (node.Kind != JsonKind.Object)
        {
            _ctx.Problem(node.Line, $"expected an object, found {node.Describe()}");
            return null;
        }
        var templateNode = node.Get("template");
        var nameNode = node.Get("name");
        // A name of another kind is left null without a report here; the "name" case of
        // ApplyProperty reports it when the members are read.
        string? name = nameNode?.Kind == JsonKind.String ? nameNode.Text : null;
        if (nameNode == null && templateNode == null) _ctx.Problem(node.Line, "missing \"name\"");
        // Problems of the instantiation need a place before the object exists, so the template's
        // name stands in when no name is written.
        Locate(JoinPath(parentPath, name ?? templateNode?.Text ?? ""), "", "");

        GameObject go;
        bool instanced = false;
        if (templateNode != null) go = Instantiate(templateNode, out instanced);
        else go = new GameObject();
        // Set before the path is formed, so children and components are recorded under the final
        // name wherever "name" appears in the node. Without a name, an instance keeps the one it
        // was cloned with.
        if (name != null) go.Name = name;
        // The local pose is kept as it is, because the positions in the file are relative to the
        // parent.
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);

        string path = JoinPath(parentPath, go.Name);
        ContentFormat.CheckKeys(node, _ctx.File, path, templateNode != null ? InstanceKeys : ObjectKeys, _ctx.Problems);
        // Members are handled in file order. Components are therefore attached in the order
        // written, after those a template brought along, and that order is what an index such as
        // ComponentType[1] counts.
        foreach (var member in node.Members)
        {
            // Handling a component or child moves the context, so it is set back to this object
            // for each member.
            Locate(path, "", "");
            switch (member.Name)
            {
                case "components":
                    foreach (var c in ItemsOf(member)) AddComponent(go, c, path);
                    break;
                case "children":
                    foreach (var child in ItemsOf(member)) BuildObject(child, go.Transform, path);
                    break;
                case "overrides":
                    if (instanced) _overrides.Add((go, member.Value, path));
                    break;
                default:
                    // "template" was consumed above; it and unlisted keys fall through without
                    // effect.
                    if (Array.IndexOf(PropertyKeys, member.Name) >= 0) ApplyProperty(go, member);
                    break;
            }
        }
        // Waits until the loop is done, because the check needs to know whether the object ended
        // up with components or children.
        if (node.TryGetMember("scale", out var scale)) CheckScale(go, scale, path);
        return go;
    }

    /// <summary>
    /// A scale of 0 on any axis flattens the object and all below it for good: its world pose has
    /// no inverse, so its children cannot be placed and its colliders and pictures vanish.
    /// Only an empty object may have it.
    /// </summary>
    private void CheckScale(GameObject go, JsonMember scale, string path)
    {
        // Looks at the value on the transform, not at the JSON, so the single-number and the
        // three-number form are covered alike.
        var s = go.Transform.LocalScale;
        if (s.X != 0f && s.Y != 0f && s.Z != 0f) return;
        // Components and children that came from a template count here too.
        if (go.Transform.ChildCount == 0 && go.Components.Count == 0) return;
        Locate(path, "", "scale");
        _ctx.Problem(scale.Line, "a scale of 0 flattens the object, its components and its children for good; hide it with \"active\": false instead");
        _ctx.Field = "";
    }

    /// <summary>A copy of the named template; an empty stand-in (so later paths still resolve) when there is none.</summary>
    private GameObject Instantiate(JsonNode templateNode, out bool instanced)
    {
        instanced = false;
        if (templateNode.Kind != JsonKind.String)
        {
            _ctx.Field = "template";
            _ctx.Problem(templateNode.Line, $"expected a template name, found {templateNode.Describe()}");
            _ctx.Field = "";
            return new GameObject();
        }
        string name = templateNode.Text!;
        var entry = _library.UseTemplate(name, out var error);
        if (entry == null)
        {
            _ctx.Problem(templateNode.Line, error!);
            return new GameObject(name);
        }
        // Reported before the test for a root, so a template that failed to build is named at the
        // place that uses it.
        NoteBrokenDependency(entry, $"template '{name}'", entry.Problems, templateNode.Line);
        if (entry.Root == null) return new GameObject(name);
        instanced = true;
        return ObjectCloner.Clone(entry.Root);
    }

    private void AddComponent(GameObject go, JsonNode node, string path)
    {
        if (node.Kind != JsonKind.Object)
        {
            _ctx.Problem(node.Line, $"expected a component object, found {node.Describe()}");
            return;
        }
        var typeNode = node.Get("type");
        // Also true when "type" is absent, since a null node gives a null kind, which differs from
        // String.
        if (typeNode?.Kind != JsonKind.String)
        {
            _ctx.Problem(node.Line, "missing \"type\" (the component's class name)");
            return;
        }
        Locate(path, typeNode.Text!, "");
        var type = TypeCatalog.Components.Find(typeNode.Text!, out var error);
        if (type == null)
        {
            _ctx.Problem(typeNode.Line, error!);
            return;
        }
        Component component;
        try
        {
            // The catalogue lists concrete types with a public parameterless constructor, so what
            // can go wrong here is the constructor itself. Reflection wraps its exception, hence
            // the inner message below.
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException e)
        {
            _ctx.Problem(typeNode.Line, $"could not be created: {e.InnerException?.Message}");
            return;
        }
        // Applied before the component is attached, so it joins the object with its authored
        // state.
        if (node.TryGetMember("enabled", out var enabled))
        {
            _ctx.Field = "enabled";
            if (ValueReader.TryRead(enabled.Value, typeof(bool), null, _ctx, out var on)) component.Enabled = (bool)on!;
        }
        go.AttachComponent(component);
        // The fields wait for the second pass, because they may name objects that are not built
        // yet.
        _fields.Add((component, node, path));
    }

    /// <summary>The object keys that are not components or children: name, active, tag, layer and the local pose.</summary>
    private void ApplyProperty(GameObject go, JsonMember member)
    {
        // Both callers, BuildObject and ApplyOverrides, have set the object path; this method sets
        // the field and clears it again at the end, which is why the cases leave with break and
        // not return.
        _ctx.Field = member.Name;
        var node = member.Value;
        object? value;
        switch (member.Name)
        {
            case "name":
                if (!ValueReader.TryRead(node, typeof(string), null, _ctx, out value)) break;
                // TryRead accepts null for a string, so the pattern catches null as well as the
                // empty name. A '/' would be read as a separator by Walk, leaving the object out
                // of reach of any path.
                if (value is not string { Length: > 0 } name || name.Contains('/'))
                {
                    _ctx.Problem(node.Line, "a name must not be empty nor contain '/'");
                    break;
                }
                go.Name = name;
                // The cache may list this object under its old name. Later overrides in the same
                // pass must find the new one.
                _names = null;
                break;
            case "active":
                if (ValueReader.TryRead(node, typeof(bool), null, _ctx, out value)) go.SetActive((bool)value!);
                break;
            case "tag":
                if (ValueReader.TryRead(node, typeof(string), null, _ctx, out value)) go.Tag = (string?)value ?? GameObject.Untagged;
                break;
            case "layer":
                if (TryReadLayer(node, out int layer)) go.Layer = layer;
                break;
            case "position":
                if (ValueReader.TryRead(node, typeof(Vector3), null, _ctx, out value)) go.Transform.LocalPosition = (Vector3)value!;
                break;
            case "rotation":
                if (ValueReader.TryRead(node, typeof(Vector3), null, _ctx, out value)) go.Transform.LocalEulerAngles = (Vector3)value!;
                break;
            case "scale":
                // A single number scales evenly: 2 becomes (2, 2, 2).
                if (node.Kind == JsonKind.Number)
                {
                    if (ValueReader.TryRead(node, typeof(float), null, _ctx, out value)) go.Transform.LocalScale = new Vector3((float)value!);
                }
                else if (ValueReader.TryRead(node, typeof(Vector3), null, _ctx, out value)) go.Transform.LocalScale = (Vector3)value!;
                break;
        }
        _ctx.Field = "";
    }

    private bool TryReadLayer(JsonNode node, out int layer)
    {
        layer = 0;
        if (node.Kind == JsonKind.String)
        {
            // Names come from the library's layers; a number takes the other route below and must
            // lie between 0 and 31.
            if (_library.Layers.TryGetValue(node.Text!, out layer)) return true;
            _ctx.Problem(node.Line, $"unknown layer '{node.Text}' (layers: {string.Join(", ", _library.Layers.Keys)})");
            return false;
        }
        if (!ValueReader.TryRead(node, typeof(int), null, _ctx, out var number)) return false;
        layer = (int)number!;
        if (layer is >= 0 and <= 31) return true;
        _ctx.Problem(node.Line, $"layer {layer} is out of range (0 to 31)");
        return false;
    }

    // ---- second pass: overrides ------------------------------------------------------------

    /// <summary>
    /// Keys "[child path/]property" (applied now) or "[child path/]ComponentType[n].field[.member…]"
    /// (applied after the components' own fields).
    /// </summary>
    private void ApplyOverrides(GameObject instance, JsonNode node, string path)
    {
        Locate(path, "", "overrides");
        if (node.Kind != JsonKind.Object)
        {
            _ctx.Problem(node.Line, $"expected an object of overrides, found {node.Describe()}");
            return;
        }
        foreach (var member in node.Members)
        {
            string key = member.Name;
            // The last '/' ends the child path: "Body/Hoop/active" gives the child "Body/Hoop" and
            // the target "active". Without a slash the target belongs to the instance itself.
            int slash = key.LastIndexOf('/');
            string childPath = slash < 0 ? "" : key[..slash];
            string target = key[(slash + 1)..];
            Locate(childPath.Length == 0 ? path : JoinPath(path, childPath), "", "");
            GameObject? obj = instance;
            if (childPath.Length > 0)
            {
                // Overrides run in file order against current names. After "Body/name" has set
                // "Torso", a later key has to say "Torso/Hoop".
                obj = Walk(instance, childPath, out var error);
                if (obj == null)
                {
                    // The child was not found, so the problem is placed at the instance, which
                    // does exist.
                    _ctx.ObjectPath = path;
                    _ctx.Problem(member.Line, $"override \"{key}\": {error}");
                    continue;
                }
            }
            if (Array.IndexOf(PropertyKeys, target) >= 0)
            {
                // The member is rebuilt with the bare key, because ApplyProperty switches on the
                // name and would not recognise "Body/active".
                ApplyProperty(obj, new JsonMember(target, member.Line, member.Value));
                continue;
            }
            int dot = target.IndexOf('.');
            // Refuses a key without a dot, one that starts with a dot and one that ends at its
            // first dot. OverrideField relies on this when it cuts the key without checking.
            if (dot <= 0 || dot == target.Length - 1)
            {
                _ctx.Problem(member.Line, $"override \"{key}\" names neither ComponentType.field nor an object property ({string.Join(", ", PropertyKeys)})");
                continue;
            }
            _fieldOverrides.Add((obj, _ctx.ObjectPath, target, member));
        }
    }

    /// <summary>Sets "ComponentType[n].field[.member…]" on <paramref name="obj"/>.</summary>
    private void OverrideField(GameObject obj, string key, JsonMember member)
    {
        // The first dot ends the type and the rest is the field path: "Wheel[1].points.2" gives
        // "Wheel[1]" and "points.2".
        int dot = key.IndexOf('.');
        string componentName = key[..dot];
        string fieldPath = key[(dot + 1)..];
        _ctx.Component = componentName;
        _ctx.Field = fieldPath;
        int nth = 0;
        int bracket = componentName.IndexOf('[');
        if (bracket > 0 && componentName.EndsWith(']'))
        {
            // NumberStyles.None refuses signs and spaces, so the index is zero or more. Empty
            // brackets fail to parse and are reported.
            if (!int.TryParse(componentName.AsSpan(bracket + 1, componentName.Length - bracket - 2), NumberStyles.None, CultureInfo.InvariantCulture, out nth))
            {
                _ctx.Problem(member.Line, $"'{componentName}' is not ComponentType or ComponentType[index]");
                return;
            }
            componentName = componentName[..bracket];
        }
        var type = TypeCatalog.Components.Find(componentName, out var error);
        if (type == null)
        {
            _ctx.Problem(member.Line, error!);
            return;
        }
        Component? component = null;
        int seen = 0;
        foreach (var c in obj.Components)
        {
            // Counts matches only, as seen++ is skipped for other types. For index 1 the first
            // match compares 0 and is passed over, the second compares 1 and is taken. Subclasses
            // of the named type match too.
            if (!type.IsInstanceOfType(c) || seen++ != nth) continue;
            component = c;
            break;
        }
        if (component == null)
        {
            // The index counts from 0 and the message from 1: asking for [2] on an object with one
            // match reads "has 1 … not 3". At this point seen holds the full number of matches.
            _ctx.Problem(member.Line, nth == 0 ? $"the object has no {componentName} component" : $"the object has {seen} {componentName} components, not {nth + 1}");
            return;
        }
        var fields = fieldPath.Split('.');
        // The binding is queued only if the value was set; a failed assignment has already been
        // reported.
        if (ValueReader.TryAssign(component, fields, member.Value, _ctx) && BindingWalker.CanHold(component.GetType()))
            _bindings.Add((component, _ctx.ObjectPath, member.Value, member.Line, fields));
    }

    // ---- references ------------------------------------------------------------------------

    public GameObject? FindObject(string path, out string? error)
    {
        // A root exists whenever a template's field is read, since fields are queued only for
        // objects that were built, and those hang below the root. The root's own name is not part
        // of a template path.
        if (!_inTemplate) return Walk(null, path, out error);
        error = null;
        if (path == ".") return _roots[0];
        return Walk(_roots[0], path, out error);
    }

    public GameObject? FindTemplate(string name, out string? error)
    {
        var root = _library.TemplateRoot(name, out error, out var broken);
        // The root is returned even when the template has problems, so the reference still
        // resolves while those problems join this file's list.
        if (broken != null) AddBrokenDependency(broken, broken.Problems);
        return root;
    }

    public Asset? FindAsset(string name, Type type, int line, out string? error)
    {
        var asset = _library.Assets.Find(name, type, out error, out var broken);
        if (broken != null) AddBrokenDependency(broken, broken.Problems);
        return asset;
    }

    /// <summary>The object at a "/"-separated path below <paramref name="start"/> (the scene's roots when null).</summary>
    private GameObject? Walk(GameObject? start, string path, out string? error)
    {
        error = null;
        var current = start;
        int from = 0;
        while (true)
        {
            // Takes one segment per turn. For "Level/Barrel 2" the slash at 5 gives "Level", then
            // the search from 6 finds none and "Barrel 2" is the last segment.
            int slash = path.IndexOf('/', from);
            string segment = slash < 0 ? path[from..] : path[from..slash];
            var (found, count) = Lookup(current, segment);
            if (count == 0)
            {
                string where = current == null ? "the scene has no root object" : $"'{current.Name}' has no child";
                error = $"no object at '{path}': {where} '{segment}'";
                return null;
            }
            // Stops at the first ambiguous step, even if just one of the namesakes has the rest of
            // the path.
            if (count > 1)
            {
                error = $"'{path}' is ambiguous: {count} objects named '{segment}' side by side";
                return null;
            }
            current = found;
            if (slash < 0) return current;
            from = slash + 1;
        }
    }

    /// <summary>The object named <paramref name="name"/> under <paramref name="parent"/>, and how many share that name.</summary>
    private (GameObject? First, int Count) Lookup(GameObject? parent, string name)
    {
        _names ??= new Dictionary<object, Dictionary<string, (GameObject, int)>>(ReferenceEqualityComparer.Instance);
        object key = (object?)parent ?? _roots;
        if (!_names.TryGetValue(key, out var byName))
        {
            byName = new Dictionary<string, (GameObject, int)>(StringComparer.Ordinal);
            if (parent == null)
            {
                foreach (var root in _roots) Count(byName, root);
            }
            else
            {
                for (int i = 0; i < parent.Transform.ChildCount; i++) Count(byName, parent.Transform.GetChild(i).GameObject);
            }
            _names[key] = byName;
        }
        return byName.TryGetValue(name, out var hit) ? hit : (null, 0);

        // Keeps the first object of a name and raises the count: two siblings called "Barrel" give
        // the first one with 2, which Walk reports as ambiguous.
        static void Count(Dictionary<string, (GameObject, int)> byName, GameObject go) =>
            byName[go.Name] = byName.TryGetValue(go.Name, out var seen) ? (seen.Item1, seen.Item2 + 1) : (go, 1);
    }

    // ---- helpers ---------------------------------------------------------------------------

    private static string JoinPath(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

    private void Locate(string objectPath, string component, string field)
    {
        _ctx.ObjectPath = objectPath;
        _ctx.Component = component;
        _ctx.Field = field;
    }

    private List<JsonNode> ItemsOf(JsonMember member)
    {
        // On a wrong kind the caller gets an empty list, so its loop does nothing and the
        // remaining members are still read.
        if (member.Value.Kind == JsonKind.Array) return member.Value.Items;
        _ctx.Field = member.Name;
        _ctx.Problem(member.Value.Line, $"expected an array, found {member.Value.Describe()}");
        _ctx.Field = "";
        return new List<JsonNode>();
    }

    /// <summary>A template or asset used here has problems: say where it is used, and carry its problems along once.</summary>
    private void NoteBrokenDependency(object dependency, string what, IReadOnlyList<ContentProblem> problems, int line)
    {
        if (problems.Count == 0) return;
        _ctx.Problem(line, $"{what} has errors");
        AddBrokenDependency(dependency, problems);
    }

    private void AddBrokenDependency(object dependency, IReadOnlyList<ContentProblem> problems)
    {
        if (_brokenDependencies.Add(dependency)) _ctx.Problems.AddRange(problems);
    }
}
