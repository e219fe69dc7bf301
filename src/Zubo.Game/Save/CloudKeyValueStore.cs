namespace Zubo.Game.Save;

/// <summary>Why values changed in the cloud: another device saved, or the first synchronisation brought them.</summary>
public enum CloudChangeReason
{
    ServerChange,
    InitialSyncChange,
}

/// <summary>
/// A cloud key-value store: 64-bit ints, doubles and strings by key, a synchronise call that
/// reports its end, and an event for values changed elsewhere. Its events are raised from
/// <see cref="Update"/>, which the main thread calls every frame.
/// </summary>
public interface ICloudKeyValueStore
{
    /// <summary>A synchronisation finished; false when the store is not available.</summary>
    event Action<bool>? SynchronizeFinished;

    /// <summary>Values changed elsewhere; the keys in the order they were found.</summary>
    event Action<CloudChangeReason, IReadOnlyList<string>>? ChangedExternally;

    /// <summary>Asks for a synchronisation; it finishes in a later <see cref="Update"/>.</summary>
    void Synchronize();

    /// <summary>Runs pending work and looks for changes; <paramref name="realTime"/> is the unscaled clock in seconds.</summary>
    void Update(double realTime);

    /// <remarks><paramref name="stamp"/>: when the value was written (UTC ticks), kept beside it for merging; 0 when never by a player.</remarks>
    void SetLong(string key, long value, long stamp = 0);
    void SetDouble(string key, double value, long stamp = 0);
    void SetString(string key, string value, long stamp = 0);

    /// <summary>When the key's value was written (UTC ticks); 0 when unknown or never by a player.</summary>
    long StampOf(string key);

    /// <summary>False when the key holds no value of that type.</summary>
    bool TryGetLong(string key, out long value);
    bool TryGetDouble(string key, out double value);
    bool TryGetString(string key, out string value);
}

/// <summary>The kinds of value the cloud keeps.</summary>
public enum CloudValueType
{
    Long,
    Double,
    String,
}

/// <summary>One cloud value.</summary>
public readonly record struct CloudValue(CloudValueType Type, long Long, double Double, string Text)
{
    public static CloudValue Of(long value) => new(CloudValueType.Long, value, 0, "");
    public static CloudValue Of(double value) => new(CloudValueType.Double, 0, value, "");
    public static CloudValue Of(string value) => new(CloudValueType.String, 0, 0, value ?? "");
}

/// <summary>
/// The cloud when none is set up: every synchronisation finishes with success false (the
/// start-up waits for the first), writes are dropped and reads find nothing.
/// </summary>
public sealed class UnavailableCloudStore : ICloudKeyValueStore
{
    private int _pendingSyncs;

    public event Action<bool>? SynchronizeFinished;
    public event Action<CloudChangeReason, IReadOnlyList<string>>? ChangedExternally { add { } remove { } }

    public void Synchronize() => _pendingSyncs++;

    public void Update(double realTime)
    {
        for (; _pendingSyncs > 0; _pendingSyncs--) SynchronizeFinished?.Invoke(false);
    }

    public void SetLong(string key, long value, long stamp = 0) { }
    public void SetDouble(string key, double value, long stamp = 0) { }
    public void SetString(string key, string value, long stamp = 0) { }
    public long StampOf(string key) => 0;

    public bool TryGetLong(string key, out long value)
    {
        value = 0;
        return false;
    }

    public bool TryGetDouble(string key, out double value)
    {
        value = 0;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        value = "";
        return false;
    }
}
