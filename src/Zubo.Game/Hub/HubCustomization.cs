using Zubo.Engine;
using Zubo.Game.Core;
using Zubo.Game.Save;

namespace Zubo.Game.Hub;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// One placeable decoration of the hub: it shows while its item is placed and follows the shop's
/// placing and removing. Its model is part of the scene and only switched on and off.
/// </summary>
public sealed class HubCustomization : Component
{
    /// <summary>The hub item (catalogue id) it shows.</summary>
    public int _customizationId = -1;

    /// <summary>The decoration's model, already in the scene.</summary>
    public GameObject? _preloadedModel;

    [NotAuthored] private Action<int, bool>? _onChanged;

    public bool IsShown => _preloadedModel != null && _preloadedModel.ActiveSelf;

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
        _preloadedModel?.SetActive(!remove);
    }
}
