namespace Zubo.Engine.Audio;

/// <summary>A bus of the mixer; <see cref="parent"/> empty means the master (the first group).</summary>
[AuthoredRecord]
public sealed class MixerGroupSettings
{
    public string name = "";
    public string parent = "";
}

/// <summary>A named volume fader (decibels) on a group that game code sets, on top of the snapshots' volume.</summary>
[AuthoredRecord]
public sealed class ExposedParameter
{
    public string name = "";
    public string group = "";
    public float value;
}

/// <summary>What a snapshot does to one group: its volume (decibels) and a low-pass filter (20000 Hz and above: none).</summary>
[AuthoredRecord]
public sealed class SnapshotGroupSettings
{
    public string group = "";
    public float volume;
    public float lowPass = AudioMixerGroup.OpenCutoff;
}

/// <summary>A named state of the whole mix; groups it does not list play at 0 dB unfiltered.</summary>
[AuthoredRecord]
public sealed class SnapshotSettings
{
    public string name = "";
    public SnapshotGroupSettings[] groups = Array.Empty<SnapshotGroupSettings>();
}

/// <summary>
/// The mix of the game: a tree of groups (buses) that sources and music play into, faders that
/// game code sets by name in decibels, and snapshots — whole-mix states such as "Normal" and
/// "Underwater" — that the mix moves between over time. The audio system renders its groups.
/// </summary>
public sealed class AudioMixer : Asset
{
    public MixerGroupSettings[] groups = Array.Empty<MixerGroupSettings>();
    public ExposedParameter[] exposedParameters = Array.Empty<ExposedParameter>();
    public SnapshotSettings[] snapshots = Array.Empty<SnapshotSettings>();

    /// <summary>The snapshot in force at the start; empty: the first.</summary>
    public string startSnapshot = "";

    [NotAuthored] private AudioMixerGroup[]? _groups;
    [NotAuthored] private AudioMixerGroup[] _processingOrder = Array.Empty<AudioMixerGroup>();
    [NotAuthored] private AudioMixerSnapshot[] _snapshots = Array.Empty<AudioMixerSnapshot>();
    [NotAuthored] private (string Name, AudioMixerGroup Group)[] _faders = Array.Empty<(string, AudioMixerGroup)>();
    [NotAuthored] private AudioMixerSnapshot? _target;
    [NotAuthored] private float _transitionTime, _transitionLength;
    [NotAuthored] private bool _transitioning;

    /// <summary>A plain mixer for hosts that set none: the master with the usual music, effects and interface groups, no faders or snapshots.</summary>
    public static AudioMixer CreateDefault() => new()
    {
        Name = "Default",
        groups = new[]
        {
            new MixerGroupSettings { name = "Master" },
            new MixerGroupSettings { name = "Music" },
            new MixerGroupSettings { name = "SFX" },
            new MixerGroupSettings { name = "UI" },
        },
    };

    /// <summary>
    /// A mixer with the same authored groups, faders and snapshots and a mix of its own (fresh
    /// faders, the start snapshot): a host's own copy of the content's mixer, which every host on
    /// that content shares.
    /// </summary>
    public AudioMixer Copy() => new()
    {
        Name = Name,
        groups = groups,
        exposedParameters = exposedParameters,
        snapshots = snapshots,
        startSnapshot = startSnapshot,
    };

    public AudioMixerGroup Master => Groups[0];

    public IReadOnlyList<AudioMixerGroup> Groups
    {
        get
        {
            Build();
            return _groups!;
        }
    }

    /// <summary>The snapshot the mix is in or moving to.</summary>
    public AudioMixerSnapshot? CurrentSnapshot
    {
        get
        {
            Build();
            return _target;
        }
    }

    public bool IsTransitioning => _transitioning;

    /// <summary>Groups children first, so each is finished before it is added into its parent.</summary>
    internal AudioMixerGroup[] ProcessingOrder
    {
        get
        {
            Build();
            return _processingOrder;
        }
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        Build();
        foreach (var g in _groups!)
            if (g.Name == name) return g;
        return null;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        Build();
        foreach (var s in _snapshots)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Sets a named fader in decibels (-80 … 20); false when the mixer has no such parameter.</summary>
    public bool SetFloat(string name, float decibels)
    {
        Build();
        foreach (var (faderName, group) in _faders)
        {
            if (faderName != name) continue;
            group.FaderDecibels = float.IsNaN(decibels) ? AudioFormat.SilentDecibels : Math.Clamp(decibels, AudioFormat.SilentDecibels, 20f);
            return true;
        }
        return false;
    }

    public bool GetFloat(string name, out float decibels)
    {
        Build();
        foreach (var (faderName, group) in _faders)
        {
            if (faderName != name) continue;
            decibels = group.FaderDecibels;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Moves the mix to the snapshot named, over <paramref name="seconds"/> of real time; false when there is none.</summary>
    public bool TransitionToSnapshot(string name, float seconds)
    {
        var snapshot = FindSnapshot(name);
        if (snapshot == null)
        {
            Log.Warning($"Mixer '{Name}' has no snapshot '{name}'");
            return false;
        }
        TransitionTo(snapshot, seconds);
        return true;
    }

    internal void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        Build();
        foreach (var g in _groups!) g.BeginTransition(snapshot.SettingsFor(g));
        _target = snapshot;
        _transitionTime = 0f;
        _transitionLength = MathF.Max(0f, seconds);
        _transitioning = true;
        if (_transitionLength == 0f) Advance(0f);
    }

    /// <summary>Carries a snapshot transition on by <paramref name="seconds"/>.</summary>
    internal void Advance(float seconds)
    {
        Build();
        if (!_transitioning) return;
        _transitionTime += seconds;
        float progress = _transitionLength <= 0f ? 1f : MathF.Min(_transitionTime / _transitionLength, 1f);
        foreach (var g in _groups!) g.SetTransitionProgress(progress);
        if (progress >= 1f) _transitioning = false;
    }

    private void Build()
    {
        if (_groups != null) return;
        var built = new List<AudioMixerGroup>();
        foreach (var settings in groups)
        {
            if (settings == null || settings.name.Length == 0) continue;
            if (built.Exists(g => g.Name == settings.name))
            {
                Log.Error($"Mixer '{Name}' has two groups named '{settings.name}'");
                continue;
            }
            built.Add(new AudioMixerGroup(this, settings.name));
        }
        if (built.Count == 0) built.Add(new AudioMixerGroup(this, "Master"));
        foreach (var settings in groups)
        {
            var group = built.Find(g => g.Name == settings?.name);
            if (group == null || group == built[0]) continue;
            var parent = settings.parent.Length == 0 ? built[0] : built.Find(g => g.Name == settings.parent);
            if (parent == null || IsAncestorOrSelf(group, parent))
            {
                Log.Error($"Mixer '{Name}': group '{settings.name}' has no valid parent '{settings.parent}'; it feeds the master");
                parent = built[0];
            }
            group.Parent = parent;
        }
        _groups = built.ToArray();
        _processingOrder = built.OrderByDescending(g => g.Depth).ToArray();

        var faders = new List<(string, AudioMixerGroup)>();
        foreach (var p in exposedParameters)
        {
            var group = built.Find(g => g.Name == p.group);
            if (group == null)
            {
                Log.Error($"Mixer '{Name}': parameter '{p.name}' names no group '{p.group}'");
                continue;
            }
            group.FaderDecibels = p.value;
            faders.Add((p.name, group));
        }
        _faders = faders.ToArray();
        _snapshots = snapshots.Where(s => s != null).Select(s => new AudioMixerSnapshot(this, s)).ToArray();
        foreach (var snapshot in snapshots)
            foreach (var g in snapshot?.groups ?? Array.Empty<SnapshotGroupSettings>())
                if (!built.Exists(b => b.Name == g.group)) Log.Error($"Mixer '{Name}': snapshot '{snapshot!.name}' names no group '{g.group}'");

        var start = startSnapshot.Length > 0 ? Array.Find(_snapshots, s => s.Name == startSnapshot) : _snapshots.FirstOrDefault();
        if (startSnapshot.Length > 0 && start == null) Log.Error($"Mixer '{Name}' has no start snapshot '{startSnapshot}'");
        if (start != null) TransitionTo(start, 0f);
    }

    private static bool IsAncestorOrSelf(AudioMixerGroup candidate, AudioMixerGroup group)
    {
        for (var g = group; g != null; g = g.Parent)
            if (g == candidate) return true;
        return false;
    }
}

/// <summary>A whole-mix state of an <see cref="AudioMixer"/>.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly SnapshotSettings _settings;

    internal AudioMixerSnapshot(AudioMixer mixer, SnapshotSettings settings)
    {
        Mixer = mixer;
        _settings = settings;
    }

    public AudioMixer Mixer { get; }
    public string Name => _settings.name;

    /// <summary>Moves the mix to this snapshot over <paramref name="seconds"/> of real time.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    internal SnapshotGroupSettings? SettingsFor(AudioMixerGroup group)
    {
        foreach (var g in _settings.groups)
            if (g.group == group.Name) return g;
        return null;
    }
}
