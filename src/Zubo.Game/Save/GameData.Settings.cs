namespace Zubo.Game.Save;

public sealed partial class GameData
{
    /// <summary>The chosen language's code ("FR", "PT_BR"); "" until the player chooses one.</summary>
    public string Language { get; set; } = "";

    /// <summary>The desktop window's mode (<see cref="Engine.WindowMode"/>).</summary>
    public int WindowMode { get; set; }

    /// <summary>Whether the level camera shakes (landings, hits, explosions).</summary>
    public bool ScreenShake { get; set; } = true;

    /// <summary>Whether a level pauses when the window loses the focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Whether the game goes silent while the window does not have the focus.</summary>
    public bool MuteOnFocusLoss { get; set; } = true;

    private void LoadSettings()
    {
        Language = CloudPlayerPrefs.GetString(Keys.Language, "");
        WindowMode = CloudPlayerPrefs.GetInt(Keys.WindowMode, 0);
        ScreenShake = CloudPlayerPrefs.GetInt(Keys.ScreenShake, 1) != 0;
        PauseOnFocusLoss = CloudPlayerPrefs.GetInt(Keys.PauseOnFocusLoss, 1) != 0;
        MuteOnFocusLoss = CloudPlayerPrefs.GetInt(Keys.MuteOnFocusLoss, 1) != 0;
    }

    private void SaveSettings()
    {
        CloudPlayerPrefs.SetString(Keys.Language, Language);
        CloudPlayerPrefs.SetInt(Keys.WindowMode, WindowMode);
        CloudPlayerPrefs.SetInt(Keys.ScreenShake, ScreenShake ? 1 : 0);
        CloudPlayerPrefs.SetInt(Keys.PauseOnFocusLoss, PauseOnFocusLoss ? 1 : 0);
        CloudPlayerPrefs.SetInt(Keys.MuteOnFocusLoss, MuteOnFocusLoss ? 1 : 0);
    }

    private void ResetSettings()
    {
        Language = "";
        WindowMode = 0;
        ScreenShake = true;
        PauseOnFocusLoss = true;
        MuteOnFocusLoss = true;
    }
}
