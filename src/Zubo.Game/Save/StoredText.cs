using System.Globalization;
using System.Text;

namespace Zubo.Game.Save;

/// <summary>
/// Text forms used in the save files. Scrambled strings are arbitrary UTF-16 (lone surrogates
/// included), which UTF-8 would silently replace, so values travel as Base64 of their UTF-16 code
/// units; keys stay readable with anything unusual escaped.
/// </summary>
internal static class StoredText
{
    public static string EncodeValue(string text)
    {
        var bytes = new byte[text.Length * 2];
        for (int i = 0; i < text.Length; i++)
        {
            bytes[2 * i] = (byte)text[i];
            bytes[2 * i + 1] = (byte)(text[i] >> 8);
        }
        return Convert.ToBase64String(bytes);
    }

    public static bool TryDecodeValue(string encoded, out string text)
    {
        text = "";
        byte[] bytes;
        try { bytes = Convert.FromBase64String(encoded); }
        catch (FormatException) { return false; }
        if (bytes.Length % 2 != 0) return false;
        var chars = new char[bytes.Length / 2];
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)(bytes[2 * i] | bytes[2 * i + 1] << 8);
        text = new string(chars);
        return true;
    }

    /// <summary>Letters, digits, '_', '-' and '.' stay; every other code unit becomes %XXXX.</summary>
    public static string EscapeKey(string key)
    {
        var sb = new StringBuilder(key.Length);
        foreach (char c in key)
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') sb.Append(c);
            else sb.Append('%').Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static bool TryUnescapeKey(string escaped, out string key)
    {
        key = "";
        var sb = new StringBuilder(escaped.Length);
        for (int i = 0; i < escaped.Length; i++)
        {
            char c = escaped[i];
            if (c != '%')
            {
                sb.Append(c);
                continue;
            }
            if (i + 4 >= escaped.Length
                || !int.TryParse(escaped.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                return false;
            sb.Append((char)code);
            i += 4;
        }
        key = sb.ToString();
        return true;
    }
}
