namespace Zubo.Game.Save;

/// <summary>
/// The platform's local key-value store: ints and strings by key, held in memory and written out
/// by <see cref="Save"/>. A key holds one value; setting it with the other type replaces it.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    /// <summary>The int stored under the key, or <paramref name="defaultValue"/> when it holds none.</summary>
    int GetInt(string key, int defaultValue);
    /// <summary>The string stored under the key, or <paramref name="defaultValue"/> when it holds none.</summary>
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    /// <summary>Writes the values out (to disk, for the file store).</summary>
    void Save();

    /// <summary>The keys that hold a value.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>What was wrong with the stored data when the store opened it; null when nothing.</summary>
    string? Damage { get; }

    /// <summary>
    /// Forgets every value, keeping what was stored out of the way (the file store renames its
    /// files) so that the next save starts a new game without writing over it. Returns where the
    /// old data went ("" when nowhere), or null when it could not be moved (the store is then unchanged).
    /// </summary>
    string? SetAside();
}

/// <summary>One stored value: an int or a string.</summary>
public readonly record struct PreferenceValue(bool IsText, int Number, string Text)
{
    public static PreferenceValue Of(int number) => new(false, number, "");
    public static PreferenceValue Of(string text) => new(true, 0, text);
}

/// <summary>A preference store that lives in memory only; the base of the file store, and a test stand-in.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PreferenceValue> Values = new(StringComparer.Ordinal);

    /// <summary>Something changed since the last save.</summary>
    public bool IsDirty { get; protected set; }

    public IReadOnlyDictionary<string, PreferenceValue> Entries => Values;

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue) =>
        Values.TryGetValue(key, out var v) && !v.IsText ? v.Number : defaultValue;

    public string GetString(string key, string defaultValue) =>
        Values.TryGetValue(key, out var v) && v.IsText ? v.Text : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public virtual void Save() => IsDirty = false;

    public IReadOnlyCollection<string> Keys => Values.Keys;

    public string? Damage { get; protected set; }

    public virtual string? SetAside()
    {
        Values.Clear();
        IsDirty = true;
        return "";
    }

    private void Set(string key, PreferenceValue value)
    {
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        IsDirty = true;
    }
}
