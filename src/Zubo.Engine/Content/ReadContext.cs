namespace Zubo.Engine.Content;

/// <summary>What a file's values may refer to: its own objects by path, templates and assets by name.</summary>
internal interface IContentScope
{
    GameObject? FindObject(string path, out string? error);
    GameObject? FindTemplate(string name, out string? error);

    /// <summary>The asset named at <paramref name="line"/>, or null with the reason.</summary>
    Asset? FindAsset(string name, Type type, int line, out string? error);
}

/// <summary>
/// Where the loader is in a file (object path, component, field) and where its problems go,
/// so that every problem names its place without each reader passing it along.
/// </summary>
internal sealed class ReadContext
{
    public ReadContext(string file, List<ContentProblem> problems, IContentScope scope)
    {
        File = file;
        Problems = problems;
        Scope = scope;
    }

    public string File { get; }
    public List<ContentProblem> Problems { get; }
    public IContentScope Scope { get; }
    public string ObjectPath { get; set; } = "";
    public string Component { get; set; } = "";
    public string Field { get; set; } = "";

    public void Problem(int line, string message) =>
        Problems.Add(new ContentProblem(File, line, ObjectPath, Component, Field, message));

    /// <summary>Moves to a member of the current field; returns the field to restore afterwards.</summary>
    public string EnterMember(string name)
    {
        string outer = Field;
        Field = outer.Length == 0 ? name : outer + "." + name;
        return outer;
    }

    public string EnterIndex(int index)
    {
        string outer = Field;
        Field = $"{outer}[{index}]";
        return outer;
    }
}
