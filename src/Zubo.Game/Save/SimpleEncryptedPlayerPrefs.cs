namespace Zubo.Game.Save;

/// <summary>
/// The constants of the local scrambling: ints become (value + Addend) XOR Mask, each UTF-16 code
/// unit of a string becomes (c - CharOffset) XOR CharMask. Data written with one set cannot be
/// read with another, so a build keeps one set for its whole life.
/// </summary>
public readonly record struct ScrambleKey(int Addend, int Mask, ushort CharOffset, ushort CharMask)
{
    public static ScrambleKey Default { get; } = new(0x2F6B1D93, unchecked((int)0xA5C3E17B), 0x1D3F, 0x5AA5);
}

/// <summary>
/// The local store with values lightly scrambled rather than in plain text: ints and float bit
/// patterns as scrambled ints, strings code unit by code unit. Defaults are scrambled on the way in,
/// so an absent key reads back as its default unchanged.
/// </summary>
public static class SimpleEncryptedPlayerPrefs
{
    private static IPreferenceStore Store => SaveServices.LocalStore;
    private static ScrambleKey Key => SaveServices.Settings.Scramble;

    public static void SetInt(string key, int value) => Store.SetInt(key, Encrypt(value));

    public static int GetInt(string key, int defaultValue) => Decrypt(Store.GetInt(key, Encrypt(defaultValue)));

    public static void SetFloat(string key, float value) => SetInt(key, BitConverter.SingleToInt32Bits(value));

    public static float GetFloat(string key, float defaultValue) =>
        BitConverter.Int32BitsToSingle(GetInt(key, BitConverter.SingleToInt32Bits(defaultValue)));

    public static void SetString(string key, string value) => Store.SetString(key, Encrypt(value ?? ""));

    public static string GetString(string key, string defaultValue) => Decrypt(Store.GetString(key, Encrypt(defaultValue ?? "")));

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void Save() => Store.Save();

    private static int Encrypt(int value) => unchecked((value + Key.Addend) ^ Key.Mask);

    private static int Decrypt(int stored) => unchecked((stored ^ Key.Mask) - Key.Addend);

    private static char Encrypt(char c, ScrambleKey key) => (char)(ushort)((c - key.CharOffset) ^ key.CharMask);

    private static char Decrypt(char c, ScrambleKey key) => (char)(ushort)((c ^ key.CharMask) + key.CharOffset);

    private static string Encrypt(string text)
    {
        var key = Key;
        return string.Create(text.Length, (text, key), static (span, state) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = Encrypt(state.text[i], state.key);
        });
    }

    private static string Decrypt(string text)
    {
        var key = Key;
        return string.Create(text.Length, (text, key), static (span, state) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = Decrypt(state.text[i], state.key);
        });
    }
}
