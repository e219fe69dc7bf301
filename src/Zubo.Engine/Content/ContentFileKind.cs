namespace Zubo.Engine.Content;

/// <summary>
/// A kind of file under the content folder that the game reads by itself rather than as a scene,
/// template or asset (a level's stored autoplay run). The content check reads every file whose
/// name ends in <see cref="Extension"/> with <see cref="Check"/>. The engine cannot name the
/// game's kinds: concrete subclasses with a public parameterless constructor are found among the
/// assemblies that use the engine, like component types.
/// </summary>
public abstract class ContentFileKind
{
    /// <summary>How the files' names end (".run.json").</summary>
    public abstract string Extension { get; }

    /// <summary>One such file in the check's summary ("stored run").</summary>
    public abstract string Noun { get; }

    /// <summary>Reads <paramref name="file"/> (relative to the content folder) and adds what is wrong with it to <paramref name="problems"/>.</summary>
    public abstract void Check(ContentLibrary content, string file, List<ContentProblem> problems);
}
