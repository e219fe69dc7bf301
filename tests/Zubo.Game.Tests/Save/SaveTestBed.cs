using Zubo.Engine;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.Tests.Save;

/// <summary>
/// A host with a "Game" scene, a manual wall clock, stand-in stores and a 32-level main
/// catalogue, all of them its host's own.
/// </summary>
public sealed class SaveTestBed : IDisposable
{
    public static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0);

    public SaveTestBed(IPreferenceStore? local = null, ICloudKeyValueStore? cloud = null, int levels = 32)
    {
        Folder = Directory.CreateTempSubdirectory("zubo-save-").FullName;
        Host = new GameHost();
        WallClock.Current = Clock;
        Local = local ?? new MemoryPreferenceStore();
        Cloud = cloud ?? new MemoryCloudStore();
        SaveServices.Settings = new SaveSettings { DataFolder = Folder };
        SaveServices.Use(Local, Cloud, new JsonRemoteConfigService(null));
        GameCatalogues.WorldData = Catalogue(levels);
        Scene = Host.Scenes.CreateScene("Game");
    }

    public string Folder { get; }
    public ManualWallClock Clock { get; } = new(Start);
    public IPreferenceStore Local { get; }
    public ICloudKeyValueStore Cloud { get; }
    public GameHost Host { get; }
    public Scene Scene { get; }

    /// <summary>Creates the game data and runs the frame in which the stores' first synchronisation reports back.</summary>
    public GameData StartGameData()
    {
        var data = Scene.CreateObject("GameData").AddComponent<GameData>();
        Host.StepFrames(1);
        Assert.True(data.Initialized);
        return data;
    }

    /// <summary>Destroys the running game data and starts a new one on the same stores (a restart of the game).</summary>
    public GameData Restart(GameData old)
    {
        // The old game data is gone before the new one is created, so whatever the new one knows
        // has come from the stores.
        GameObject.DestroyImmediate(old.GameObject);
        return StartGameData();
    }

    public static WorldData Catalogue(int levels, string folder = "Scenes/Test")
    {
        var world = new WorldData { Name = "Test Levels" };
        // The id equals the list index, and the number in the scene name runs from 1 to 8 and
        // starts over: level 9 becomes "Scenes/Test/2 Level 9".
        for (int i = 0; i < levels; i++) world._levels.Add(new LevelInfo { id = i, levelName = new SceneField { sceneName = $"{folder}/{i % 8 + 1} Level {i}" } });
        return world;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>A cloud store in memory; <see cref="ChangeElsewhere"/> plays another device's save, delivered at the next update.</summary>
public sealed class MemoryCloudStore : ICloudKeyValueStore
{
    private readonly Dictionary<string, CloudValue> _values = new();
    private readonly Dictionary<string, long> _stamps = new();
    private readonly List<string> _incoming = new();
    private int _pendingSyncs;

    public bool SyncSucceeds { get; set; } = true;

    /// <summary>While set, synchronisations do not finish (a slow or unreachable service).</summary>
    public bool HoldSync { get; set; }
    public List<string> Writes { get; } = new();
    public IReadOnlyDictionary<string, CloudValue> Values => _values;

    public event Action<bool>? SynchronizeFinished;
    public event Action<CloudChangeReason, IReadOnlyList<string>>? ChangedExternally;

    /// <summary>Another device writes the value (at <paramref name="stamp"/>, UTC ticks; 0: a value no player wrote).</summary>
    public void ChangeElsewhere(string key, CloudValue value, long stamp = 0)
    {
        _values[key] = value;
        _stamps[key] = stamp;
        _incoming.Add(key);
    }

    public void Synchronize() => _pendingSyncs++;

    public void Update(double realTime)
    {
        if (_incoming.Count > 0)
        {
            // Copied and cleared before the event, so a change made inside a handler joins the
            // next batch and does not alter the list being delivered.
            var keys = _incoming.ToArray();
            _incoming.Clear();
            ChangedExternally?.Invoke(CloudChangeReason.ServerChange, keys);
        }
        // Checked after the external changes, which therefore still arrive during a hold. The
        // waiting synchronisations are kept and answered once the hold ends.
        if (HoldSync) return;
        // The count drops only after the event, so a Synchronize made from a handler is answered
        // within this same Update.
        for (; _pendingSyncs > 0; _pendingSyncs--) SynchronizeFinished?.Invoke(SyncSucceeds);
    }

    public void SetLong(string key, long value, long stamp = 0) => Set(key, CloudValue.Of(value), stamp);
    public void SetDouble(string key, double value, long stamp = 0) => Set(key, CloudValue.Of(value), stamp);
    public void SetString(string key, string value, long stamp = 0) => Set(key, CloudValue.Of(value), stamp);
    public long StampOf(string key) => _stamps.GetValueOrDefault(key);

    public bool TryGetLong(string key, out long value)
    {
        bool found = TryGet(key, CloudValueType.Long, out var v);
        value = v.Long;
        return found;
    }

    public bool TryGetDouble(string key, out double value)
    {
        bool found = TryGet(key, CloudValueType.Double, out var v);
        value = v.Double;
        return found;
    }

    public bool TryGetString(string key, out string value)
    {
        bool found = TryGet(key, CloudValueType.String, out var v);
        value = v.Text ?? "";
        return found;
    }

    private void Set(string key, CloudValue value, long stamp)
    {
        _values[key] = value;
        _stamps[key] = stamp;
        Writes.Add(key);
    }

    /// <summary>
    /// A key stored under another type counts as missing: after SetLong, TryGetString returns
    /// false. Callers must go by the result, since found may still hold the stored value.
    /// </summary>
    private bool TryGet(string key, CloudValueType type, out CloudValue found) =>
        _values.TryGetValue(key, out found) && found.Type == type;
}
