using Zubo.Engine;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.Hub;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// One placeable decoration of the hub: it shows while its item is placed and follows the shop's
/// placing and removing. A model already in the scene is only switched on and off; otherwise the
/// catalogue's model is attached when placed.
/// </summary>
public sealed class HubCustomization : CustomizationBase
{
    /// <summary>The hub item (catalogue id) it shows.</summary>
    public int _customizationId = -1;

    /// <summary>The decoration's model is already part of the scene (<see cref="_preloadedModel"/>).</summary>
    public bool _isAssetPreloaded;
    public GameObject? _preloadedModel;

    [NotAuthored] private Action<int, bool>? _onChanged;

    /// <summary>The decoration is in the hub now.</summary>
    public bool IsShown => _isAssetPreloaded ? _preloadedModel is { ActiveSelf: true } : LoadedCustomizationId == _customizationId;

    protected override string? GetAssetName(int customizationId) => GameCatalogues.HubCustomizationData?.GetModelName(customizationId);

    protected override void Awake()
    {
        _onChanged = ApplyCustomization;
        Signals.Get<Signal_HubCustomizationChanged>().AddListener(_onChanged);
    }

    protected override void Start()
    {
        bool placed = GameData.Instance?.IsHubCustomizationPlaced(_customizationId) ?? false;
        ApplyCustomization(_customizationId, remove: !placed);
    }

    protected override void OnDestroy()
    {
        if (_onChanged != null) Signals.Get<Signal_HubCustomizationChanged>().RemoveListener(_onChanged);
    }

    /// <summary>Places (or with <paramref name="remove"/> takes away) the decoration when <paramref name="id"/> is its item.</summary>
    public void ApplyCustomization(int id, bool remove)
    {
        if (id != _customizationId) return;
        if (_isAssetPreloaded) _preloadedModel?.SetActive(!remove);
        else Attach(remove ? -1 : id);
    }
}
