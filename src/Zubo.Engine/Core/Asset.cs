namespace Zubo.Engine;

/// <summary>
/// Shared authored data found by name (models, materials, sounds, tuning records…).
/// Objects refer to assets; copying an object shares its assets rather than copying them.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    public override string ToString() => $"{Name} ({GetType().Name})";
}
