using System.Globalization;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Game.Core;

namespace Zubo.Game.Flow;

/// <summary>One playable level of a catalogue: its index, scene and music.</summary>
[AuthoredRecord]
public sealed class LevelInfo
{
    /// <summary>The level's index in the main catalogue (0-based); it gives the world and the numbering.</summary>
    public int id;

    /// <summary>The level's scene ("Scenes/World1 Jungle/1 First Flight").</summary>
    public SceneField levelName = new();

    /// <summary>The music loop played when the level starts.</summary>
    public MusicTrack? music;

    /// <summary>World number, 1-based: eight levels to a world.</summary>
    public int World => id / 8 + 1;

    /// <summary>"{world}-{scene name}", for example "1-3 Auto Cannons"; the level's name in analytics and logs.</summary>
    public string LevelNameFull => string.Format(CultureInfo.InvariantCulture, "{0}-{1}", World, NVUtils.TrimSceneName(levelName.SceneName));

    public override string ToString() => LevelNameFull;
}
