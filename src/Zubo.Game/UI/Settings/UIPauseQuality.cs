using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Flow;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// The graphics quality slider: five positions, 0 … 1 in quarters, one per quality level.
/// Dragging applies each position at once; closing the settings applies the last one.
/// </summary>
public sealed class UIPauseQuality : Component
{
    public const int numQualityLevels = 5;
    public const float factor = 0.25f;

    private Slider? _scrollbar;

    [NotAuthored] private int _initialQualityLevel = -1;
    [NotAuthored] private bool _started;

    protected override void Awake() => _scrollbar?.onValueChanged.AddListener(OnScrollbarValueChange);

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        Refresh();
    }

    /// <summary>The slider shows the quality level in use.</summary>
    public void Refresh()
    {
        _initialQualityLevel = RenderWorld.Of(Host).Quality.Level;
        _scrollbar?.SetValueWithoutNotify(_initialQualityLevel * factor);
    }

    /// <summary>The level a slider value stands for: value × 4, halves to the even neighbour (0.625 → 2, 0.875 → 4).</summary>
    public static int LevelFor(float value) => (int)MathF.Round(value * (numQualityLevels - 1), MidpointRounding.ToEven);

    public void OnButtonTickClick(int idx)
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        if (_scrollbar != null) _scrollbar.Value = idx * factor;
    }

    public void OnScrollbarValueChange(float value) => GameManager.Instance?.SetQualityLevel(LevelFor(value), false);

    public void ApplyQualitySetting()
    {
        if (_initialQualityLevel == -1 || _scrollbar == null) return;
        int level = LevelFor(_scrollbar.Value);
        if (level == _initialQualityLevel) return;
        _initialQualityLevel = level;
        GameManager.Instance?.SetQualityLevel(level, false);
    }
}
