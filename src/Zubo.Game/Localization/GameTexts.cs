using Zubo.Engine;
using Zubo.Engine.Localization;

namespace Zubo.Game.Localization;

/// <summary>Brings the game's text table up from content at start-up.</summary>
public static class GameTexts
{
    public const string Folder = "Localization";

    /// <summary>Loads <c>content/Localization</c> and installs it; files that cannot be read are logged and left out.</summary>
    public static void Load(string contentRoot)
    {
        var problems = new List<string>();
        var table = StringTable.Load(Path.Combine(contentRoot, Folder), problems);
        foreach (var problem in problems) Log.Error(problem);
        Localizer.Install(table);
    }
}
