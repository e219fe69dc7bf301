using System.Text.Json;

namespace Zubo.Engine.Content;

internal enum JsonKind { Object, Array, String, Number, Boolean, Null }

/// <summary>One member of a JSON object, with the line its name is on.</summary>
internal readonly record struct JsonMember(string Name, int Line, JsonNode Value);

/// <summary>
/// A parsed JSON value that remembers the line it starts on, so that every problem found
/// while reading content can point at it (JsonDocument does not keep line numbers).
/// </summary>
internal sealed class JsonNode
{
    private static readonly List<JsonMember> NoMembers = new();
    private static readonly List<JsonNode> NoItems = new();

    private JsonNode(JsonKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public JsonKind Kind { get; }
    public int Line { get; }
    public string? Text { get; private init; }
    public double Number { get; private init; }
    public bool Boolean { get; private init; }
    public List<JsonMember> Members { get; private init; } = NoMembers;
    public List<JsonNode> Items { get; private init; } = NoItems;

    /// <summary>How the value reads in a message: "a string", "an array"…</summary>
    public string Describe() => Kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => "an array",
        JsonKind.String => "a string",
        JsonKind.Number => "a number",
        JsonKind.Boolean => "a boolean",
        _ => "null",
    };

    public JsonNode? Get(string name)
    {
        foreach (var m in Members)
            if (m.Name == name) return m.Value;
        return null;
    }

    public bool TryGetMember(string name, out JsonMember member)
    {
        foreach (var m in Members)
        {
            if (m.Name != name) continue;
            member = m;
            return true;
        }
        member = default;
        return false;
    }

    /// <summary>
    /// Parses a content file: comments and trailing commas are allowed, a repeated key is a
    /// problem. Returns null (with the problem recorded) when the text is not JSON.
    /// </summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8, string file, List<ContentProblem> problems)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // Object trees nest two levels per generation ("children": [ … ]); leave room for deep scenes.
            MaxDepth = 256,
        });
        if (utf8.Trim(" \t\r\n"u8).IsEmpty)
        {
            problems.Add(new ContentProblem(file, 0, "", "", "", "the file is empty"));
            return null;
        }
        var lines = new LineCounter();
        if (FirstInvalidUtf8(utf8) is int bad)
        {
            problems.Add(new ContentProblem(file, lines.At(utf8, bad), "", "", "", $"not UTF-8 text (byte 0x{utf8[bad]:X2} at offset {bad}); content files are saved as UTF-8"));
            return null;
        }
        try
        {
            reader.Read();
            var root = ReadValue(ref reader, utf8, ref lines, file, problems);
            if (reader.Read())
                problems.Add(new ContentProblem(file, lines.At(utf8, reader.TokenStartIndex), "", "", "", "unexpected text after the end of the document"));
            return root;
        }
        catch (JsonException e)
        {
            problems.Add(new ContentProblem(file, (int)(e.LineNumber ?? 0) + 1, "", "", "", "invalid JSON: " + ShortMessage(e)));
            return null;
        }
    }

    private static JsonNode ReadValue(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, ref LineCounter lines, string file, List<ContentProblem> problems)
    {
        int line = lines.At(utf8, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<JsonMember>();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    int nameLine = lines.At(utf8, reader.TokenStartIndex);
                    string name = reader.GetString()!;
                    reader.Read();
                    var value = ReadValue(ref reader, utf8, ref lines, file, problems);
                    if (HasMember(members, name))
                        problems.Add(new ContentProblem(file, nameLine, "", "", "", $"the key \"{name}\" appears twice in one object"));
                    else
                        members.Add(new JsonMember(name, nameLine, value));
                }
                return new JsonNode(JsonKind.Object, line) { Members = members };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<JsonNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, utf8, ref lines, file, problems));
                return new JsonNode(JsonKind.Array, line) { Items = items };
            }
            case JsonTokenType.String:
                return new JsonNode(JsonKind.String, line) { Text = reader.GetString() };
            case JsonTokenType.Number:
                double number = reader.GetDouble();
                if (!double.IsFinite(number))
                {
                    problems.Add(new ContentProblem(file, line, "", "", "", "a number too large to use"));
                    number = 0;
                }
                return new JsonNode(JsonKind.Number, line) { Number = number };
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new JsonNode(JsonKind.Boolean, line) { Boolean = reader.TokenType == JsonTokenType.True };
            default:
                return new JsonNode(JsonKind.Null, line);
        }
    }

    /// <summary>The offset of the first byte that is not part of a well-formed UTF-8 sequence, or null.</summary>
    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> utf8)
    {
        if (System.Text.Unicode.Utf8.IsValid(utf8)) return null;
        for (int i = 0; i < utf8.Length;)
        {
            if (System.Text.Rune.DecodeFromUtf8(utf8[i..], out _, out int used) != System.Buffers.OperationStatus.Done) return i;
            i += used;
        }
        return null;
    }

    private static bool HasMember(List<JsonMember> members, string name)
    {
        foreach (var m in members)
            if (m.Name == name) return true;
        return false;
    }

    /// <summary>The reader's message without its own position suffix (we print the line ourselves).</summary>
    private static string ShortMessage(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd('.', ' ', '|');
    }

    /// <summary>Turns byte offsets into line numbers; offsets only grow, so one pass over the text suffices.</summary>
    private struct LineCounter
    {
        private long _scanned;
        private int _line;

        public int At(ReadOnlySpan<byte> text, long offset)
        {
            for (; _scanned < offset; _scanned++)
                if (text[(int)_scanned] == (byte)'\n') _line++;
            return _line + 1;
        }
    }
}
