using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>The level's three coin icons: found or not, and a pop when one is taken.</summary>
public sealed class UICoinCounter : Component
{
    private Image[] _coinIcons = Array.Empty<Image>();
    private Sprite? _imageCoinFound;
    private Sprite? _imageCoinNotFound;

    [NotAuthored] private Action<int>? _onPickupCoin;
    [NotAuthored] private Action? _onLevelInit;

    protected override void Awake()
    {
        _onPickupCoin = RefreshCoin;
        _onLevelInit = Refresh;
        Signals.Get<Signal_PickupCoin>().AddListener(_onPickupCoin);
        Signals.Get<Signal_LevelInit>().AddListener(_onLevelInit);
    }

    protected override void OnDestroy()
    {
        if (_onPickupCoin != null) Signals.Get<Signal_PickupCoin>().RemoveListener(_onPickupCoin);
        if (_onLevelInit != null) Signals.Get<Signal_LevelInit>().RemoveListener(_onLevelInit);
    }

    /// <summary>Each icon shows whether the current level's data has that coin found.</summary>
    public void Refresh()
    {
        var level = GameData.Instance?.GetLevelData(GameManager.Instance?.CurrentLevelIndex ?? -1);
        for (int i = 0; i < _coinIcons.Length && i < 3; i++)
            _coinIcons[i].Sprite = level != null && level.GetCoinFound(i) ? _imageCoinFound : _imageCoinNotFound;
    }

    /// <summary>The coin just taken turns found, with its pop.</summary>
    public void RefreshCoin(int coinId)
    {
        if (coinId < 0 || coinId >= _coinIcons.Length) return;
        var icon = _coinIcons[coinId];
        icon.Sprite = _imageCoinFound;
        Engine.Tweens.Tween.KillTweensOf(icon);
        ScreenTweens.CoinPop(icon, _imageCoinFound);
    }
}
