/*
 * Keeps the ape's hat matched to an id that arrives two ways. The head gear signal calls Attach
 * from Awake until OnDestroy, and OnEnable attaches the saved id when it differs from the loaded
 * one.
 */
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Save;

namespace Zubo.Game.Ape;

/// <summary>The ape's hat: follows the hat the game data applies and the one saved as worn.</summary>
public sealed class PlayerCustomization : CustomizationBase
{
    /// <summary>
    /// Kept in a field so that OnDestroy removes the same delegate Awake added.
    /// </summary>
    private System.Action<int>? _onHeadGearChanged;

    protected override string? GetAssetName(int customizationId) =>
        GameCatalogues.PlayerCustomizationData?.GetData(customizationId)?.Modelname;

    protected override void Awake()
    {
        _onHeadGearChanged = Attach;
        Signals.Get<Signal_PlayerHeadGearChanged>().AddListener(_onHeadGearChanged);
    }

    protected override void OnEnable()
    {
        if (GameData.Instance is { } data && data.CurrentPlayerCustomizationId != LoadedCustomizationId)
            Attach(data.CurrentPlayerCustomizationId);
    }

    protected override void OnDestroy()
    {
        if (_onHeadGearChanged != null) Signals.Get<Signal_PlayerHeadGearChanged>().RemoveListener(_onHeadGearChanged);
    }
}
