using System.Collections;
using System.Globalization;
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Core;
using Zubo.Game.Hub;
using Zubo.Game.Localization;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>
/// A scrolling list of one catalogue in the shop: an entry per item (copies of the first, placed
/// one) with its price, the level it waits for, or what the player can do with it when owned;
/// the player's bananas and experience level above. Selecting an entry opens it and scrolls it
/// into view.
/// </summary>
public abstract class UIShopScroll : UIShopPage
{
    public const string PriceFormat = "<sprite name=\"Banana\">{0}";
    public const string LevelFormat = "<sprite name=\"Star\">{0}";
    public const string StarSprite = "<sprite name=\"Star\">";
    public const string BananaSprite = "<sprite name=\"Banana\">";
    public const float ScrollToSeconds = 0.5f;
    public const float ScrollToRate = 10f;

    protected ScrollRect? _scrollRect;

    /// <summary>The entry placed in the list; the others are copies of it.</summary>
    protected UIShopItem? _shopItemTemplate;
    protected Text? _labelBananas;
    protected Text? _labelExpLevel;
    protected Button? _buttonClose;

    [NotAuthored] protected UIShopItem[] _itemList = Array.Empty<UIShopItem>();
    [NotAuthored] protected UIShopItem? _selectedShopItem;
    [NotAuthored] private SequenceHandle _scrollTo;

    // Interface sounds draw their own random pitch, so they never disturb the gameplay random source.
    private static readonly Random Pitch = new(0x5409);

    public IReadOnlyList<UIShopItem> Items
    {
        get
        {
            EnsureItems();
            return _itemList;
        }
    }

    public UIShopItem? SelectedShopItem => _selectedShopItem;

    /// <summary>The list's entry showing item <paramref name="id"/>, or null.</summary>
    public UIShopItem? ItemFor(int id)
    {
        foreach (var item in Items)
            if (item.Id == id && item.GameObject.ActiveSelf) return item;
        return null;
    }

    // ---- what each list shows

    protected abstract int NumOptions { get; }
    protected abstract CustomizationEntry? EntryAt(int index);
    protected abstract bool IsVisibleInShop(int index);

    /// <summary>The id an entry acts on (a hat's index, a hub item's id).</summary>
    protected abstract int IdOf(int index, CustomizationEntry entry);
    protected abstract bool IsOwned(int id);

    /// <summary>The action button's text for an owned item (wear or take off, place or remove).</summary>
    protected abstract LocalizationKeys OwnedAction(int id);

    public abstract void OnShopItemClicked(UIShopItem item);
    public abstract void OnBuyClicked(UIShopItem item);

    // ---- set-up

    protected override void Awake()
    {
        base.Awake();
        _buttonClose?.onClick.AddListener(OnButtonClose);
    }

    protected override void Start() => EnsureItems();

    /// <summary>One entry per catalogue item: the placed one first, then copies of it under the scroll content.</summary>
    private void EnsureItems()
    {
        if (_itemList.Length == NumOptions || _shopItemTemplate is not { } template) return;
        var items = new UIShopItem[NumOptions];
        for (int i = 0; i < items.Length; i++)
        {
            var item = i == 0 ? template : GameObject.Instantiate(template.GameObject, template.Transform.Parent).GetComponent<UIShopItem>()!;
            item.GameObject.Name = template.GameObject.Name + " " + i.ToString(CultureInfo.InvariantCulture);
            item.Button?.onClick.AddListener(() => OnShopItemClicked(item));
            item.ButtonInside?.onClick.AddListener(() => OnBuyClicked(item));
            items[i] = item;
        }
        _itemList = items;
    }

    /// <summary>Every entry from the catalogue and the game data: owned, waiting for a level, or for sale; then the bananas and the level.</summary>
    public void RefreshButtonsInfo()
    {
        EnsureItems();
        var data = GameData.Instance;
        int level = GameData.GetLevelForExp(data?.ExpTotal ?? 0);
        for (int i = _itemList.Length - 1; i >= 0; i--)
        {
            var item = _itemList[i];
            var entry = EntryAt(i);
            if (entry == null || !IsVisibleInShop(i))
            {
                item.GameObject.SetActive(false);
                continue;
            }
            item.GameObject.SetActive(true);
            item.Id = IdOf(i, entry);
            if (item.Icon != null) item.Icon.Sprite = ItemIcons.Find(Host, entry.Icon);
            SetText(item.Label, LocalizationSheets.SHOP.Text(entry.Localizationid));
            if (IsOwned(item.Id))
            {
                SetText(item.Price, "");
                item.SetButtonInsideVisible(true);
                SetText(item.ButtonInsideLabel, OwnedAction(item.Id).Text());
                SetText(item.LabelDesc, "");
                item.SetLocked(false);
            }
            else if (level < entry.Unlock)
            {
                SetText(item.Price, Price(entry.Cost));
                item.SetButtonInsideVisible(false);
                SetText(item.LabelDesc, string.Format(CultureInfo.InvariantCulture, LocalizationKeys.SHOP_UNLOCK_REQUIREMENT_EXP.Text(), StarSprite, entry.Unlock));
                item.SetLocked(true);
            }
            else
            {
                SetText(item.Price, Price(entry.Cost));
                item.SetButtonInsideVisible(true);
                SetText(item.ButtonInsideLabel, LocalizationKeys.SHOP_BUTTON_BUY.Text());
                SetText(item.LabelDesc, "");
                item.SetLocked(false);
            }
        }
        SetText(_labelBananas, (data?.NumBananas ?? 0).ToString(CultureInfo.InvariantCulture));
        SetText(_labelExpLevel, string.Format(CultureInfo.InvariantCulture, LevelFormat, level));
    }

    public static string Price(int cost) => string.Format(CultureInfo.InvariantCulture, PriceFormat, cost);

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    // ---- selection

    /// <summary>Closes the entry selected so far, opens <paramref name="item"/> (none allowed) and scrolls it into view.</summary>
    public void SelectShopItem(UIShopItem? item)
    {
        if (item != _selectedShopItem)
        {
            _selectedShopItem?.SetExpanded(false);
            item?.SetExpanded(true);
            _selectedShopItem = item;
        }
        if (_selectedShopItem == null) return;
        if (_scrollTo.IsRunning) StopSequence(_scrollTo);
        _scrollTo = StartSequence(ScrollToSequence(_selectedShopItem));
    }

    /// <summary>For half a second, each frame's end closes a part of the distance that keeps the entry fully in view.</summary>
    private IEnumerator ScrollToSequence(UIShopItem item)
    {
        if (_scrollRect?.Content is not { } content || item.GetComponent<RectTransform>() is not { } rt) yield break;
        float start = Time.UnscaledTime;
        while (Time.UnscaledTime - start < ScrollToSeconds)
        {
            yield return Wait.EndOfFrame;
            float k = Math.Clamp(Time.UnscaledDeltaTime * ScrollToRate, 0f, 1f);
            content.AnchoredPosition += new Vector2(0f, DistanceIntoView(_scrollRect, rt) * k);
        }
    }

    /// <summary>How far the content must move up (positive) or down to show the whole entry.</summary>
    private static float DistanceIntoView(ScrollRect scrollRect, RectTransform entry)
    {
        var view = scrollRect.ViewRect;
        Span<Vector3> corners = stackalloc Vector3[4];
        entry.GetWorldCorners(corners);
        float bottom = view.Transform.InverseTransformPoint(corners[0]).Y;
        float top = view.Transform.InverseTransformPoint(corners[1]).Y;
        var r = view.Rect;
        if (top - bottom > r.Height || top > r.YMax) return r.YMax - top;
        return bottom < r.Y ? r.Y - bottom : 0f;
    }

    protected void ScrollToTop()
    {
        if (_scrollRect == null) return;
        _scrollRect.StopMovement();
        _scrollRect.VerticalNormalizedPosition = 1f;
    }

    protected static float OpenSoundPitch() => 0.9f + (float)Pitch.NextDouble() * 0.2f;

    // ---- buying

    /// <summary>
    /// The purchase questions: "not enough bananas" (an okay), or the price with buy and cancel,
    /// whose buy takes the bananas and runs <paramref name="onBought"/>, then saves and refreshes.
    /// </summary>
    protected void AskToBuy(int price, Action onBought)
    {
        var manager = UIManager.Instance;
        var popup = UIManager.PopupScreen;
        var data = GameData.Instance;
        if (popup == null || data == null) return;
        var parameters = UIPopup.GetParameters();
        if (data.NumBananas < price)
        {
            manager?.PlayButtonSoundEffect(1f);
            parameters.Icon = UIPopupIcons.IconId.NoBanana;
            parameters.Message = LocalizationKeys.SHOP_POPUP_NO_MONEY.Text();
            parameters.ButtonAccept = LocalizationKeys.DEFAULT_OKAY.Text();
            parameters.ButtonBackResponse = UIPopup.Response.Accept;
        }
        else
        {
            manager?.PlayBuySoundEffect(1f);
            parameters.Icon = UIPopupIcons.IconId.Banana;
            parameters.Message = string.Format(CultureInfo.InvariantCulture, LocalizationKeys.SHOP_POPUP_BUY_CONFIRM.Text(), BananaSprite, price);
            parameters.ButtonAccept = LocalizationKeys.SHOP_POPUP_BUY_CONFIRM_ACCEPT.Text();
            parameters.ButtonCancel = LocalizationKeys.SHOP_POPUP_BUY_CONFIRM_CANCEL.Text();
            parameters.ButtonBackResponse = UIPopup.Response.Cancel;
            parameters.Callback = response =>
            {
                if (response != UIPopup.Response.Accept) return;
                data.AddBananas(-price);
                onBought();
                data.Save();
                UIManager.Instance?.PlayBuySoundEffect(1f);
                RefreshButtonsInfo();
            };
        }
        popup.Show(parameters);
    }

    protected static HubManager? Hub => HubManager.Instance;
}
