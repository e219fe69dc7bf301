using Zubo.Engine;
using Zubo.Game.Flow;
using Zubo.Game.Hub;
using Zubo.Game.Localization;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

/// <summary>
/// The hats: the camera looks at the ape, which tries on every hat selected; a hat not bought
/// comes off again when the list closes, and the worn hat can be taken off or another worn.
/// </summary>
public sealed class UIShopHeadGear : UIShopScroll
{
    [NotAuthored] private int _selectedPlayerCustomizationId = -1;
    [NotAuthored] private int _initialPlayerCustomizationId = -1;

    /// <summary>The hat being tried on; −1 none.</summary>
    public int SelectedPlayerCustomizationId => _selectedPlayerCustomizationId;

    private static PlayerCustomizationData? Hats => GameCatalogues.PlayerCustomizationData;

    protected override int NumOptions => Hats?.NumOptions ?? 0;
    protected override CustomizationEntry? EntryAt(int index) => Hats?.GetData(index);
    protected override bool IsVisibleInShop(int index) => Hats?.GetVisibleInShop(index) ?? false;
    protected override int IdOf(int index, CustomizationEntry entry) => index;
    protected override bool IsOwned(int id) => GameData.Instance?.IsPlayerCustomizationUnlocked(id) ?? false;

    protected override LocalizationKeys OwnedAction(int id) =>
        GameData.Instance?.CurrentPlayerCustomizationId == id ? LocalizationKeys.SHOP_BUTTON_UNEQUIP : LocalizationKeys.SHOP_BUTTON_EQUIP;

    public override void Show(bool instant)
    {
        _selectedPlayerCustomizationId = -1;
        _initialPlayerCustomizationId = GameData.Instance?.CurrentPlayerCustomizationId ?? -1;
        Hub?.ZoomToTarget(HubCameraTargetId.Zubo);
        RefreshButtonsInfo();
        var worn = ItemFor(_initialPlayerCustomizationId);
        SelectShopItem(worn);
        if (worn == null) ScrollToTop();
        base.Show(instant);
    }

    public override void Hide(bool instant)
    {
        if (_selectedPlayerCustomizationId != -1 && _selectedPlayerCustomizationId != _initialPlayerCustomizationId)
            GameData.Instance?.ApplyPlayerCustomization(_initialPlayerCustomizationId);
        base.Hide(instant);
    }

    /// <summary>The ape tries the hat on.</summary>
    public override void OnShopItemClicked(UIShopItem item)
    {
        if (item != _selectedShopItem) UIManager.Instance?.PlayOpenSoundEffect(OpenSoundPitch());
        if (item.Id != _selectedPlayerCustomizationId)
        {
            _selectedPlayerCustomizationId = item.Id;
            GameData.Instance?.ApplyPlayerCustomization(item.Id);
        }
        SelectShopItem(item);
    }

    /// <summary>Takes the worn hat off, wears an owned one, or buys the hat tried on (which is then worn).</summary>
    public override void OnBuyClicked(UIShopItem item)
    {
        if (GameData.Instance is not { } data) return;
        int id = item.Id;
        if (IsOwned(id))
        {
            bool worn = data.CurrentPlayerCustomizationId == id;
            if (worn) UIManager.Instance?.PlayBackSoundEffect(1f);
            else UIManager.Instance?.PlayButtonSoundEffect(1f);
            int wear = worn ? -1 : id;
            if (worn || _selectedPlayerCustomizationId != id) data.ApplyPlayerCustomization(wear);
            _selectedPlayerCustomizationId = -1;
            _initialPlayerCustomizationId = data.CurrentPlayerCustomizationId = wear;
            data.Save();
        }
        else
        {
            if (_selectedPlayerCustomizationId != id) OnShopItemClicked(item);
            AskToBuy(Hats?.GetCost(id) ?? 0, () =>
            {
                _initialPlayerCustomizationId = id;
                data.SetPlayerCustomizationUnlocked(id, true);
                data.CurrentPlayerCustomizationId = id;
            });
        }
        RefreshButtonsInfo();
    }
}
