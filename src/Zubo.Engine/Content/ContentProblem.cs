namespace Zubo.Engine.Content;

/// <summary>
/// One thing wrong with a content file, located as precisely as the loader knows it: the file
/// (relative to the content root, with "/"), the line (0 when the whole file is meant), the
/// object's path in the file, the component or asset type, and the field.
/// </summary>
public sealed record ContentProblem(string File, int Line, string ObjectPath, string Component, string Field, string Message)
{
    /// <summary>"file:line: object path: component.field: message", leaving out the parts that are unknown.</summary>
    public override string ToString()
    {
        var text = new System.Text.StringBuilder(File);
        if (Line > 0) text.Append(':').Append(Line);
        text.Append(": ");
        if (ObjectPath.Length > 0) text.Append(ObjectPath).Append(": ");
        if (Component.Length > 0 || Field.Length > 0)
        {
            text.Append(Component);
            if (Component.Length > 0 && Field.Length > 0) text.Append('.');
            text.Append(Field).Append(": ");
        }
        return text.Append(Message).ToString();
    }
}
