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
/// was read from, when there is one) and where its problems go.
/// </summary>
internal sealed class BindingCheck
{
    private readonly List<ContentProblem> _problems;
    private readonly string _file;
    private readonly string _objectPath;
    private readonly string _component;
    private readonly string _field;
    private readonly JsonNode? _node;
    private readonly int _line;

    public BindingCheck(List<ContentProblem> problems, string file, string objectPath, string component, Component? owner, JsonNode? node, int line)
        : this(problems, file, objectPath, component, "", owner, node, line)
    {
    }

    private BindingCheck(List<ContentProblem> problems, string file, string objectPath, string component, string field, Component? owner, JsonNode? node, int line)
    {
        _problems = problems;
        _file = file;
        _objectPath = objectPath;
        _component = component;
        _field = field;
        Owner = owner;
        _node = node;
        _line = node?.Line ?? line;
    }

    /// <summary>The component the checked value belongs to; null in an asset.</summary>
    public Component? Owner { get; }

    /// <summary>A member of the value; <paramref name="shown"/> false keeps it out of the field's name ("onClick[0]" rather than "onClick._calls[0]").</summary>
    public BindingCheck Member(string name, bool shown = true) =>
        new(_problems, _file, _objectPath, _component, shown ? (_field.Length == 0 ? name : _field + "." + name) : _field,
            Owner, _node?.Kind == JsonKind.Object ? _node.Get(name) : null, _line);

    public BindingCheck Item(int index) =>
        new(_problems, _file, _objectPath, _component, $"{_field}[{index}]",
            Owner, _node?.Kind == JsonKind.Array && index < _node.Items.Count ? _node.Items[index] : null, _line);

    /// <summary>The same place, read from <paramref name="node"/> (an override's value).</summary>
    public BindingCheck On(JsonNode node) => new(_problems, _file, _objectPath, _component, _field, Owner, node, _line);

    /// <summary>Reports a problem at the value, or at its member <paramref name="at"/> when that was written.</summary>
    public void Problem(string message, string? at = null)
    {
        int line = at != null && _node?.Kind == JsonKind.Object && _node.TryGetMember(at, out var member) ? member.Line : _line;
        _problems.Add(new ContentProblem(_file, line, _objectPath, _component, _field, message));
    }
}
