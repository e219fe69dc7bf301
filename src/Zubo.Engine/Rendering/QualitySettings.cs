namespace Zubo.Engine.Rendering;

/// <summary>One graphics quality level.</summary>
[AuthoredRecord]
public sealed class QualityLevel
{
    public string name = "";

    /// <summary>Share of the window's resolution the 3D scene is drawn at (the fixed-DPI resolution scaling factor).</summary>
    public float resolutionScalingFixedDPIFactor = 1f;

    /// <summary>Multisampling wanted by the level (0, 2, 4): informative, the window keeps what it opened with.</summary>
    public int antiAliasing;

    public QualityLevel() { }

    public QualityLevel(string name, float factor, int antiAliasing)
    {
        this.name = name;
        resolutionScalingFixedDPIFactor = factor;
        this.antiAliasing = antiAliasing;
    }
}

/// <summary>The platform's quality levels, lowest first, and the one in use.</summary>
public sealed class QualitySettings
{
    private readonly QualityLevel[] _levels;
    private int _level;

    public QualitySettings() : this(DefaultLevels()) { }

    public QualitySettings(QualityLevel[] levels)
    {
        if (levels.Length == 0) throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        _levels = levels;
        int high = IndexOf("High");
        _level = high >= 0 ? high : levels.Length - 1;
    }

    /// <summary>The five levels the game ships with; the settings slider maps 0…4 onto them.</summary>
    public static QualityLevel[] DefaultLevels() =>
    [
        new("Very Low", 0.5f, 0),
        new("Low", 0.7f, 0),
        new("Medium", 0.85f, 0),
        new("High", 1f, 2),
        new("Very High", 1f, 4),
    ];

    public IReadOnlyList<QualityLevel> Levels => _levels;
    public int Count => _levels.Length;
    public int Level => _level;
    public QualityLevel Current => _levels[_level];
    public float ResolutionScalingFixedDPIFactor => Current.resolutionScalingFixedDPIFactor;

    /// <summary>Raised after the level changed.</summary>
    public event Action<int>? Changed;

    public string[] Names
    {
        get
        {
            var names = new string[_levels.Length];
            for (int i = 0; i < names.Length; i++) names[i] = _levels[i].name;
            return names;
        }
    }

    /// <summary>Index of the level with that name, or −1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _levels.Length; i++)
            if (_levels[i].name == name) return i;
        return -1;
    }

    /// <summary>Switches level (clamped to the list). Expensive changes have no extra cost here, so the flag changes nothing.</summary>
    public void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        level = Math.Clamp(level, 0, _levels.Length - 1);
        if (level == _level) return;
        _level = level;
        Changed?.Invoke(level);
    }
}
