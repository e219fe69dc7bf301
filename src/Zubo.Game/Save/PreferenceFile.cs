using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zubo.Game.Save;

/// <summary>
/// The text form of the local preference file. Every entry is a line with its own check, and the
/// last line counts the entries and checks them all, so truncation and garbage are both detected
/// and the entries that are still intact can be kept:
/// <code>
/// zubo-preferences 1
/// i Lives 1234567 1a2b3c4d          int entry: key, value, check
/// s VersionLastRated AGEAMgA= 9f8e7d6c   string entry: key, Base64 of UTF-16 code units, check
/// end 2 0123456789abcdef            entry count, check of all entry lines
/// </code>
/// </summary>
internal static class PreferenceFile
{
    private const string Header = "zubo-preferences 1";

    /// <summary>What reading a file gave: its intact entries, and what was wrong with it (null when nothing).</summary>
    public sealed record Contents(Dictionary<string, PreferenceValue> Entries, string? Damage)
    {
        public bool IsIntact => Damage == null;
    }

    public static string Write(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        var body = new StringBuilder();
        int count = 0;
        foreach (var (key, value) in entries)
        {
            string line = value.IsText
                ? $"s {StoredText.EscapeKey(key)} {StoredText.EncodeValue(value.Text)}"
                : $"i {StoredText.EscapeKey(key)} {value.Number.ToString(CultureInfo.InvariantCulture)}";
            body.Append(line).Append(' ').Append(Check(line, 4)).Append('\n');
            count++;
        }
        string lines = body.ToString();
        return $"{Header}\n{lines}end {count} {Check(lines, 8)}\n";
    }

    /// <summary>The "end" line of a written file (its entry count and the check of all entries).</summary>
    public static string EndLine(string text) => text[(text.LastIndexOf('\n', text.Length - 2) + 1)..^1];

    public static Contents Read(string text)
    {
        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        string? damage = lines[0] == Header ? null : "not a preferences file";
        var checkedLines = new StringBuilder();
        int entryLines = 0;
        bool ended = false;
        for (int n = 1; n < lines.Length; n++)
        {
            string line = lines[n];
            if (line.Length == 0 && n == lines.Length - 1) break;
            if (ended)
            {
                damage ??= "text after the end";
                break;
            }
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                ended = true;
                var end = line.Split(' ');
                if (end.Length != 3 || end[1] != entryLines.ToString(CultureInfo.InvariantCulture) || end[2] != Check(checkedLines.ToString(), 8))
                    damage ??= "entries missing or changed";
                continue;
            }
            entryLines++;
            checkedLines.Append(line).Append('\n');
            if (!TryReadEntry(line, out var key, out var value))
            {
                damage ??= $"line {n + 1} unreadable";
                continue;
            }
            entries[key] = value;
        }
        if (!ended) damage ??= "truncated";
        return new Contents(entries, damage);
    }

    private static bool TryReadEntry(string line, out string key, out PreferenceValue value)
    {
        key = "";
        value = default;
        int lastSpace = line.LastIndexOf(' ');
        if (lastSpace < 0 || line[(lastSpace + 1)..] != Check(line[..lastSpace], 4)) return false;
        var parts = line[..lastSpace].Split(' ');
        if (parts.Length != 3 || !StoredText.TryUnescapeKey(parts[1], out key)) return false;
        switch (parts[0])
        {
            case "i" when int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number):
                value = PreferenceValue.Of(number);
                return true;
            case "s" when StoredText.TryDecodeValue(parts[2], out string text):
                value = PreferenceValue.Of(text);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The first <paramref name="bytes"/> bytes of the text's SHA-256, in hex.</summary>
    private static string Check(string text, int bytes) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, bytes);
}
