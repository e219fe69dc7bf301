using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.UI;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>A row of star toggles: tapping one lights the stars up to it.</summary>
public sealed class UIStarRating : Component
{
    public const float DimAlpha = 0.7f;

    private AudioClip? _sfxUIClick01;
    public Image[] buttonImages = Array.Empty<Image>();
    public Toggle[] toggles = Array.Empty<Toggle>();
    public ToggleGroup? toggleGroup;

    protected override void Awake()
    {
        foreach (var toggle in toggles) toggle.onValueChanged.AddListener(_ => ButtonRating());
        DisableRating();
    }

    public void Reset() => DisableRating();

    /// <summary>No star chosen: all off, all dimmed, and the group may be all off.</summary>
    public void DisableRating()
    {
        if (toggleGroup != null) toggleGroup.AllowSwitchOff = true;
        foreach (var image in buttonImages) image.Color = Color.White with { A = DimAlpha };
        foreach (var toggle in toggles) toggle.SetIsOnWithoutNotify(false);
    }

    public void ButtonRating()
    {
        if (_sfxUIClick01 != null) UIManager.Instance?.SoundPlayer?.PlayUISound(_sfxUIClick01, 1.2f);
        if (toggleGroup != null) toggleGroup.AllowSwitchOff = false;
        foreach (var image in buttonImages) image.Color = image.Color with { A = DimAlpha };
        int lit = GetLevelRating();
        if (lit == -1) lit = buttonImages.Length;
        for (int i = 0; i < lit && i < buttonImages.Length; i++) buttonImages[i].Color = buttonImages[i].Color with { A = 1f };
    }

    /// <summary>1-based index of the first toggle that is on, or −1.</summary>
    public int GetLevelRating()
    {
        for (int i = 0; i < toggles.Length; i++)
            if (toggles[i].IsOn) return i + 1;
        return -1;
    }

    public bool HasLevelRating() => GetLevelRating() != -1;
}
