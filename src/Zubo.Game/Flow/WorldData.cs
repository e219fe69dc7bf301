using System.Globalization;
using Zubo.Engine;

namespace Zubo.Game.Flow;

/// <summary>
/// An ordered catalogue of levels. In the main catalogue the list index is the level index used
/// everywhere (save keys, map buttons, next level): level i is level i mod 8 + 1 of world i / 8 + 1.
/// </summary>
public sealed class WorldData : Asset
{
    public List<LevelInfo> _levels = new();

    public int NumLevels => _levels.Count;

    /// <summary>The entry at list index <paramref name="levelId"/>; nothing (and an error logged) for an index outside the list.</summary>
    public LevelInfo? GetLevelInfo(int levelId)
    {
        if (levelId >= 0 && levelId < _levels.Count) return _levels[levelId];
        Log.Error($"No level {levelId} in catalogue {Name} ({_levels.Count} levels)");
        return null;
    }

    /// <summary>The first entry whose scene path equals <paramref name="levelName"/> exactly, or nothing.</summary>
    public LevelInfo? GetLevelInfo(string levelName)
    {
        foreach (var level in _levels)
            if (string.Equals(level.levelName.SceneName, levelName, StringComparison.Ordinal)) return level;
        return null;
    }

    /// <summary>The entry's list index, or -1 when it is not in this catalogue (also for nothing).</summary>
    public int GetLevelIndex(LevelInfo? levelData) => levelData == null ? -1 : _levels.IndexOf(levelData);

    /// <summary>An entry chosen uniformly at random among those <paramref name="include"/> takes (all when none is given), or nothing when there is none.</summary>
    public LevelInfo? GetRandomLevelInfo(Func<LevelInfo, bool>? include = null)
    {
        int count = 0;
        foreach (var level in _levels)
            if (include == null || include(level)) count++;
        if (count == 0) return null;
        int pick = Rng.Range(0, count);
        foreach (var level in _levels)
            if ((include == null || include(level)) && pick-- == 0) return level;
        return null;
    }

    /// <summary><paramref name="format"/> filled with {0} = world and {1} = level within the world ("MAP_LEVEL" text, or "{0}_{1}").</summary>
    public string GetLevelName(int levelId, string format) =>
        string.Format(CultureInfo.InvariantCulture, format, levelId / 8 + 1, levelId % 8 + 1);

    /// <summary>
    /// Whether the scene of main-catalogue entry <paramref name="levelId"/> ships in the build list.
    /// Always looks in the main catalogue, whichever catalogue it is asked on.
    /// </summary>
    public bool LevelInBuild(int levelId)
    {
        var main = GameCatalogues.WorldData;
        if (main == null || levelId < 0 || levelId >= main.NumLevels) return false;
        var host = GameHost.Current;
        return host != null && host.Scenes.IsInBuild(main._levels[levelId].levelName.SceneName);
    }
}
