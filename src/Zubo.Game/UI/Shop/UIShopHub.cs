using Zubo.Engine;
using System.Numerics;
using Zubo.Game.Flow;
using Zubo.Game.Hub;
using Zubo.Game.Localization;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

/// <summary>
/// The decorations of the hub: the camera flies to where each one selected would stand, and a
/// decoration not placed yet appears there as a preview until another is selected or the list
/// closes. Owned decorations are placed or removed; a bought one is placed at once.
/// </summary>
public sealed class UIShopHub : UIShopScroll
{
    /// <summary>Seconds the camera takes to fly to a decoration's spot.</summary>
    public const float ZoomToItemSeconds = 3f;

    [NotAuthored] private int _selectedHubCustomizationId = -1;
    [NotAuthored] private int _previewHubCustomizationId = -1;

    /// <summary>The decoration shown in the hub without being placed; −1 none.</summary>
    public int PreviewHubCustomizationId => _previewHubCustomizationId;

    private static HubCustomizationData? Catalogue => GameCatalogues.HubCustomizationData;

    protected override int NumOptions => Catalogue?.NumOptions ?? 0;
    protected override CustomizationEntry? EntryAt(int index) => Catalogue?.GetData(index);
    protected override bool IsVisibleInShop(int index) => Catalogue?.GetVisibleInShop(index) ?? false;
    protected override int IdOf(int index, CustomizationEntry entry) => entry.Id;
    protected override bool IsOwned(int id) => GameData.Instance?.IsHubCustomizationUnlocked(id) ?? false;

    private static bool IsPlaced(int id) => GameData.Instance?.IsHubCustomizationPlaced(id) ?? false;

    protected override LocalizationKeys OwnedAction(int id) => IsPlaced(id) ? LocalizationKeys.SHOP_BUTTON_REMOVE : LocalizationKeys.SHOP_BUTTON_PLACE;

    public override void Show(bool instant)
    {
        SelectShopItem(null);
        _selectedHubCustomizationId = _previewHubCustomizationId = -1;
        Hub?.ZoomToTarget(HubCameraTargetId.Shop);
        ScrollToTop();
        RefreshButtonsInfo();
        base.Show(instant);
    }

    public override void Hide(bool instant)
    {
        if (_previewHubCustomizationId != -1)
        {
            GameData.Instance?.ApplyHubCustomization(_previewHubCustomizationId, remove: true);
            _previewHubCustomizationId = -1;
        }
        base.Hide(instant);
    }

    /// <summary>The decoration shows in the hub (unless placed already) and the camera flies to it.</summary>
    public override void OnShopItemClicked(UIShopItem item)
    {
        if (item != _selectedShopItem) UIManager.Instance?.PlayOpenSoundEffect(OpenSoundPitch());
        if (item.Id != _selectedHubCustomizationId)
        {
            _selectedHubCustomizationId = item.Id;
            Preview(item.Id);
            ZoomToItem(item.Id);
        }
        SelectShopItem(item);
    }

    /// <summary>Removes or places an owned decoration, or buys the one selected (placed at once); another one is selected and previewed first.</summary>
    public override void OnBuyClicked(UIShopItem item)
    {
        if (GameData.Instance is not { } data) return;
        int id = item.Id;
        if (IsOwned(id))
        {
            bool placed = IsPlaced(id);
            if (placed) UIManager.Instance?.PlayBackSoundEffect(1f);
            else UIManager.Instance?.PlayButtonSoundEffect(1f);
            _selectedHubCustomizationId = _previewHubCustomizationId = -1;
            data.SetHubCustomizationPlaced(id, !placed);
            data.ApplyHubCustomization(id, remove: placed);
            data.Save();
            if (!placed) ZoomToItem(id);
        }
        else if (_selectedHubCustomizationId == id)
        {
            AskToBuy(Catalogue?.GetCost(id) ?? 0, () =>
            {
                _previewHubCustomizationId = -1;
                data.SetHubCustomizationUnlocked(id, true);
                data.SetHubCustomizationPlaced(id, true);
            });
        }
        else
        {
            _selectedHubCustomizationId = id;
            Preview(id);
            ZoomToItem(id);
        }
        RefreshButtonsInfo();
    }

    /// <summary>Takes the last preview away (unless it was placed meanwhile) and shows <paramref name="id"/> unless it is placed.</summary>
    private void Preview(int id)
    {
        var data = GameData.Instance;
        if (data == null) return;
        if (_previewHubCustomizationId != -1 && !IsPlaced(_previewHubCustomizationId))
        {
            data.ApplyHubCustomization(_previewHubCustomizationId, remove: true);
            _previewHubCustomizationId = -1;
        }
        if (id == _previewHubCustomizationId || IsPlaced(id)) return;
        data.ApplyHubCustomization(id, remove: false);
        _previewHubCustomizationId = id;
    }

    /// <summary>The camera flies to the decoration's spot, or looks at the shop when the hub has none for it.</summary>
    private static void ZoomToItem(int id)
    {
        if (Hub is not { } hub) return;
        if (hub.GetCameraTarget(HubCameraTargetId.CustomizeItem, id) is { } spot) hub.ZoomToTarget(spot.Transform, Vector3.Zero, ZoomToItemSeconds);
        else hub.ZoomToTarget(HubCameraTargetId.Shop);
    }
}
