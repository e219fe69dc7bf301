namespace Zubo.Engine;

/// <summary>Project-wide timing settings, kept in one place.</summary>
public sealed class EngineSettings
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedStep { get; init; } = 0.02f;

    /// <summary>Longest frame the game clock will advance by; slower frames are capped.</summary>
    public float MaxFrameStep { get; init; } = 1f / 3f;

    /// <summary>Frames per second the host aims for when it drives its own loop.</summary>
    public int TargetFrameRate { get; set; } = 60;
}
