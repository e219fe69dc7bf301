namespace Zubo.Engine.Content;

/// <summary>
/// An authored value that names what the game only looks up when it runs (an operation to call
/// on an object, a parameter or a part of an animator). The content check asks it to look those
/// names up in the built objects, the same way the game will.
/// </summary>
internal interface IContentBinding
{
    void CheckBinding(BindingCheck check);
}

/// <summary>
/// On an authored field whose value names what the game looks up when it runs; the content check
/// passes it the field's value (see <see cref="IContentBinding"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public abstract class BindingFieldAttribute : Attribute
{
    private protected BindingFieldAttribute(params string[] through) => Through = through;

    /// <summary>Fields of the same object the names are looked up through: an override of one checks this field again.</summary>
    internal string[] Through { get; }

    internal abstract void CheckBinding(object? value, BindingCheck check);
}

/// <summary>
/// Where a binding being checked was authored (file, object, component, field and the JSON it
/// was read from, when there is one), the root objects that file built (none for an asset) and
/// where its problems go.
/// </summary>
internal sealed class BindingCheck(List<ContentProblem> problems, string file, string objectPath, string component, Component? owner, IReadOnlyList<GameObject>? fileRoots, JsonNode? node, int line, string field = "")
{
    private readonly int _line = node?.Line ?? line;

    /// <summary>The component the checked value belongs to; null in an asset.</summary>
    public Component? Owner => owner;

    /// <summary>Whether <paramref name="go"/> was built by the checked file (a scene's object, or one below a template's root), not a template it names.</summary>
    public bool IsInFile(GameObject go)
    {
        if (fileRoots == null) return false;
        var root = go.Transform.Root.GameObject;
        foreach (var r in fileRoots)
            if (r == root) return true;
        return false;
    }

    /// <summary>A member of the value; <paramref name="shown"/> false keeps it out of the field's name ("onClick[0]" rather than "onClick._calls[0]").</summary>
    public BindingCheck Member(string name, bool shown = true) =>
        new(problems, file, objectPath, component, owner, fileRoots, node?.Kind == JsonKind.Object ? node.Get(name) : null, _line,
            shown ? (field.Length == 0 ? name : field + "." + name) : field);

    public BindingCheck Item(int index) =>
        new(problems, file, objectPath, component, owner, fileRoots, node?.Kind == JsonKind.Array && index < node.Items.Count ? node.Items[index] : null, _line, $"{field}[{index}]");

    /// <summary>The same place, read from <paramref name="value"/> (an override's value).</summary>
    public BindingCheck On(JsonNode value) => new(problems, file, objectPath, component, owner, fileRoots, value, _line, field);

    /// <summary>Reports a problem at the value, or at its member <paramref name="at"/> when that was written.</summary>
    public void Problem(string message, string? at = null)
    {
        int problemLine = at != null && node?.Kind == JsonKind.Object && node.TryGetMember(at, out var member) ? member.Line : _line;
        problems.Add(new ContentProblem(file, problemLine, objectPath, component, field, message));
    }
}
