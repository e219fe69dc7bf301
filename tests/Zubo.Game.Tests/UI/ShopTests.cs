/*
 * Runs the shop inside the real hub, starting from a saved game that a test can alter before the
 * hub loads. ShopRun turns a visit into steps: open a list, select an entry, tap the button inside
 * it, answer the popup, leave with the back key. These have to be called in that order, and most
 * wait for transitions to finish before they return. The tests then compare what the ape or the
 * hub shows, what GameData holds and, where it matters, what reached the local store.
 */
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Ape;
using Zubo.Game.Flow;
using Zubo.Game.Hub;
using Zubo.Game.Localization;
using Zubo.Game.Save;
using Zubo.Game.Tests.Hub;
using Zubo.Game.Tests.Support;
using Zubo.Game.UI;
using Stage = Zubo.Game.Save.GameData.GameFlowState;

namespace Zubo.Game.Tests.UI;

/// <summary>The shop in the real hub: hats tried on the ape, decorations previewed in the hub, buying, and the rating gift.</summary>
public class ShopTests
{
    private sealed class ShopRun : IDisposable
    {
        public ShopRun(Action<GameData>? prepare = null)
        {
            // The changes from prepare go into the saved game the hub starts from, so a hat worn
            // there is on the ape from the beginning.
            Hub = new HubRun(HubRun.SavedGame(Stage.TutorialCompleted, prepare));
            // Taps are of use only once the hub takes input. StepUntil returns false when the time
            // runs out, which the assert turns into a readable failure.
            Assert.True(Hub.StepUntil(() => Hub.Hub.IsInteractable, 5f), "the hub did not become idle");
        }

        public HubRun Hub { get; }
        public GameData Data => Hub.Data;
        public UIShop Shop => UIManager.ShopScreen!;
        public UIPopup Popup => UIManager.PopupScreen!;

        /// <summary>The hat the hub's ape wears now.</summary>
        public int HatOnApe => Hub.Hub.playerHub!.GetComponent<PlayerCustomization>()!.LoadedCustomizationId;

        /// <summary>
        /// Single throws unless exactly one decoration has this id, so a missing or doubled one
        /// stops the test here.
        /// </summary>
        public HubCustomization Decoration(int id) => GameObject.FindObjectsOfType<HubCustomization>().Single(d => d._customizationId == id);

        /// <summary>
        /// Only waits; the caller must have asked for the list already. A dialog can be visible
        /// while it is still moving, so both conditions are needed before entries are tapped.
        /// </summary>
        public UIShopScroll OpenList(UIShopScroll list)
        {
            Assert.True(Hub.StepUntil(() => list.IsVisible && !list.IsTransitioning, 3f), "the list did not open");
            Hub.Frames(2);
            return list;
        }

        public UIShopScroll Hats()
        {
            // Goes straight to the hats, without the shop's first page.
            Hub.Hub.ButtonCustomize();
            return OpenList(Shop.HeadGear!);
        }

        public UIShopScroll Decorations()
        {
            Hub.Hub.ButtonShop();
            // The first page has to settle before its Decorations button can be tapped.
            Assert.True(Hub.StepUntil(() => Shop.Main is { IsVisible: true, IsTransitioning: false }, 3f));
            Hub.TapElement(UITestBed.Find<Button>(Shop, "Main/Slide/Panel/Decorations"));
            return OpenList(Shop.HubItems!);
        }

        /// <summary>Taps an entry and lets it open.</summary>
        public UIShopItem Select(UIShopScroll list, int id)
        {
            var item = list.ItemFor(id)!;
            Hub.TapElement(item);
            // The tap alone must select the entry; the 0.6 seconds after it are for the opening,
            // so that the button inside can be tapped next.
            Assert.Same(item, list.SelectedShopItem);
            Hub.Seconds(0.6f);
            return item;
        }

        /// <summary>
        /// Needs an entry that is already open. What the tap does depends on the entry's state,
        /// which the button's label tells: buy, equip, unequip or remove.
        /// </summary>
        public void TapInside(UIShopItem item) => Hub.TapElement(item.ButtonInside!);

        public void Answer(UIPopup popup, string button)
        {
            Assert.True(Hub.StepUntil(() => popup.IsVisible && !popup.IsTransitioning, 3f), "no question was asked");
            Hub.TapElement(UITestBed.Find<Button>(popup, button));
            // Waits for the popup to be gone as well, so the next tap does not meet it while it
            // closes.
            Assert.True(Hub.StepUntil(() => !popup.IsVisible, 3f));
        }

        /// <summary>Leaves with the back key (a list opened from the first page goes back there first) and waits until the shop has closed.</summary>
        public void Back()
        {
            // Two presses are the most a visit needs: one from a list to the first page and one to
            // leave. The loop ends early if the shop is already gone.
            for (int presses = 0; presses < 2 && Shop.IsVisible; presses++)
            {
                Hub.Host.Input.PressBack();
                Hub.Frames(1);
                // Either the shop has closed or the page beneath has settled, so a second press
                // does not fall into a transition.
                Assert.True(Hub.StepUntil(() => !Shop.IsVisible || Shop.CurrentVisibleDialog is { IsVisible: true, IsTransitioning: false }, 3f));
            }
            Assert.False(Shop.IsVisible, "the shop did not close");
            Hub.Frames(2);
        }

        public void Dispose() => Hub.Dispose();
    }

    [Fact]
    public void A_hat_tried_on_comes_off_when_the_list_closes_and_a_hat_bought_while_tried_on_stays_on()
    {
        using var run = new ShopRun(data => data.AddBananas(1000));
        // Read from the catalogue, so a changed price does not break the test as long as 1000
        // bananas cover it.
        int price = GameCatalogues.PlayerCustomizationData!.GetCost(0);
        var hats = run.Hats();
        run.Select(hats, 3);
        Assert.Equal(3, run.HatOnApe);
        run.Back();
        // An id of -1 means no hat. The data reads -1 too, so trying a hat on leaves no trace in
        // the saved choice.
        Assert.Equal(-1, run.HatOnApe);
        Assert.Equal(-1, run.Data.CurrentPlayerCustomizationId);

        hats = run.Hats();
        var cap = run.Select(hats, 0);
        Assert.Equal(0, run.HatOnApe);
        Assert.Equal(LocalizationKeys.SHOP_BUTTON_BUY.Text(), cap.ButtonInsideLabel!.Value);
        run.TapInside(cap);
        run.Answer(run.Popup, "Panel/Buttons/Accept");
        Assert.Equal(1000 - price, run.Data.NumBananas);
        Assert.True(run.Data.IsPlayerCustomizationUnlocked(0));
        // The label goes from buy straight to unequip: a hat bought while tried on counts as worn,
        // without a second tap.
        Assert.Equal(LocalizationKeys.SHOP_BUTTON_UNEQUIP.Text(), cap.ButtonInsideLabel.Value);
        run.Back();
        Assert.Equal(0, run.HatOnApe);
        // Reads the local store and not the live data, so the purchase must really have been
        // saved: hat 0 worn, 1000 less the price, and unlocked.
        Assert.Equal((0, 1000 - price, true), HubRun.Stored(run.Hub.Run.Local, d => (d.CurrentPlayerCustomizationId, d.NumBananas, d.IsPlayerCustomizationUnlocked(0))));
    }

    [Fact]
    public void The_worn_hats_button_takes_it_off_and_saves_no_hat()
    {
        using var run = new ShopRun(data =>
        {
            data.SetPlayerCustomizationUnlocked(0, true);
            data.CurrentPlayerCustomizationId = 0;
        });
        Assert.Equal(0, run.HatOnApe);
        var hats = run.Hats();
        // The list opens with the worn hat selected, so Select is not called; the half second
        // below gives the entry the time to open that Select would have given.
        var cap = hats.SelectedShopItem!;
        Assert.Equal(0, cap.Id);
        Assert.Equal(LocalizationKeys.SHOP_BUTTON_UNEQUIP.Text(), cap.ButtonInsideLabel!.Value);
        run.Hub.Seconds(0.5f);
        run.TapInside(cap);
        run.Hub.Frames(2);

        Assert.Equal(-1, run.HatOnApe);
        // The hat is still owned, so the button offers to put it on again and not to buy it.
        Assert.Equal(LocalizationKeys.SHOP_BUTTON_EQUIP.Text(), cap.ButtonInsideLabel.Value);
        run.Back();
        Assert.Equal(-1, run.HatOnApe);
        Assert.Equal(-1, HubRun.Stored(run.Hub.Run.Local, d => d.CurrentPlayerCustomizationId));
    }

    [Fact]
    public void A_hub_item_above_the_players_level_shows_its_price_and_the_level_it_waits_for_but_no_buy_button()
    {
        using var run = new ShopRun(data => data.AddBananas(5000));
        var list = run.Decorations();
        int level = GameData.GetLevelForExp(run.Data.ExpTotal);
        var items = GameCatalogues.HubCustomizationData!;
        // Takes the first entry whose unlock level is above the player's, so the test follows the
        // catalogue. First throws if no entry is locked at this level.
        int waiting = Enumerable.Range(0, items.NumOptions).First(i => items.GetUnlock(i) > level);
        var item = run.Select(list, waiting);

        Assert.Equal(UIShopScroll.Price(items.GetCost(waiting)), item.Price!.Value);
        Assert.False(item.IsBuyButtonVisible);
        Assert.False(item.ButtonInside!.IsActiveAndEnabled);
        Assert.True(item.IsLocked);
        Assert.Equal($"Unlocks at <sprite name=\"Star\">{items.GetUnlock(waiting)}", item.LabelDesc!.Value);
        // The counter-check: entry 0 is within the player's level and has its buy button, although
        // it is not the selected one.
        var free = list.ItemFor(0)!;
        Assert.True(free.IsBuyButtonVisible);
        Assert.False(free.IsLocked);
    }

    [Fact]
    public void Buying_a_decoration_with_exactly_its_price_leaves_no_banana_and_places_it()
    {
        int price = 0;
        using var run = new ShopRun(data =>
        {
            price = GameCatalogues.HubCustomizationData!.GetCost(0);
            // The edge of what can be paid: the balance ends at price - price = 0. A comparison
            // that asked for more than the price would refuse this sale.
            data.AddBananas(price);
        });
        var list = run.Decorations();
        var hammock = run.Select(list, 0);
        // Shown before it is paid for, as a preview; the check after Back is the one that proves
        // it stays.
        Assert.True(run.Decoration(0).IsShown);
        run.TapInside(hammock);
        run.Answer(run.Popup, "Panel/Buttons/Accept");

        Assert.Equal(0, run.Data.NumBananas);
        Assert.True(run.Data.IsHubCustomizationUnlocked(0));
        // Buying also places the decoration, so the button moves on to remove without another tap.
        Assert.True(run.Data.IsHubCustomizationPlaced(0));
        Assert.Equal(LocalizationKeys.SHOP_BUTTON_REMOVE.Text(), hammock.ButtonInsideLabel!.Value);
        run.Back();
        Assert.True(run.Decoration(0).IsShown);
        Assert.Equal((0, true), HubRun.Stored(run.Hub.Run.Local, d => (d.NumBananas, d.IsHubCustomizationPlaced(0))));
    }

    [Fact]
    public void One_banana_short_the_shop_says_so_and_sells_nothing()
    {
        // One below the price, the largest balance that must still be refused.
        using var run = new ShopRun(data => data.AddBananas(GameCatalogues.HubCustomizationData!.GetCost(0) - 1));
        var list = run.Decorations();
        var hammock = run.Select(list, 0);
        run.TapInside(hammock);
        Assert.True(run.Hub.StepUntil(() => run.Popup.IsVisible && !run.Popup.IsTransitioning, 3f));
        Assert.Equal(LocalizationKeys.SHOP_POPUP_NO_MONEY.Text(), UITestBed.Find<Text>(run.Popup, "Panel/Body").Value);
        // The message has the same Accept button as the question to buy, but here it only closes
        // the popup, and the preview leaves with the list.
        run.Answer(run.Popup, "Panel/Buttons/Accept");
        Assert.False(run.Data.IsHubCustomizationUnlocked(0));
        run.Back();
        Assert.False(run.Decoration(0).IsShown);
    }

    [Fact]
    public void A_decoration_previewed_and_not_bought_leaves_the_hub_with_the_list_and_the_next_one_selected_replaces_it()
    {
        // No bananas are added, since a preview costs nothing.
        using var run = new ShopRun();
        var list = run.Decorations();
        run.Select(list, 1);
        Assert.True(run.Decoration(1).IsShown);
        // The hub keeps the target as an int, hence the cast. It reads Unknown while a decoration
        // is previewed.
        Assert.Equal((int)HubCameraTargetId.Unknown, run.Hub.Hub.CurrentCameraTargetId);
        run.Select(list, 2);
        // Selecting another entry takes the earlier preview away, so the two are not shown
        // together.
        Assert.False(run.Decoration(1).IsShown);
        Assert.True(run.Decoration(2).IsShown);

        run.Back();
        Assert.False(run.Decoration(2).IsShown);
        Assert.False(run.Data.IsHubCustomizationPlaced(2));
        // Once the shop is left, the hub must take input again.
        Assert.True(run.Hub.StepUntil(() => run.Hub.Hub.IsInteractable, 3f));
    }

    /// <summary>
    /// The columns are the star index, whether links are configured, and the link expected to open.
    /// The index counts from zero, so 4 is the fifth star, and -1 closes the dialog without an
    /// answer.
    /// </summary>
    public static TheoryData<int, bool, string?> RatingAnswers() => new()
    {
        { -1, true, null },                                             // closed without an answer
        { 1, true, "mailto:feedback@zubo.example?subject=QRX%20Feedback" }, // two stars: feedback
        { 4, true, "https://store.example/zubo" },                       // five stars: the store page
        { 4, false, null },                                             // nothing configured: nothing opened
        { 0, false, null },
    };

    [Theory]
    [MemberData(nameof(RatingAnswers))]
    public void The_first_shop_visit_at_level_3_asks_for_a_rating_and_gives_250_bananas_whatever_the_answer(int stars, bool configured, string? opened)
    {
        // Three levels' worth of experience, enough for ShouldAskForRating to be true below.
        using var run = new ShopRun(data => data.AddExp(3 * GameData.TOTAL_EXP_PER_LEVEL));
        run.Hub.Host.MakeCurrent();
        if (configured)
            SaveServices.Settings = new SaveSettings
            {
                DataFolder = Path.GetTempPath(),
                StorePage = "https://store.example/zubo",
                FeedbackMail = "feedback@zubo.example",
            };
        var links = new List<string>();
        // Links land in a list and open nothing, so the test can compare exactly which were asked
        // for.
        ExternalLink.Opener = links.Add;
        Assert.True(run.Data.ShouldAskForRating);
        int bananas = run.Data.NumBananas;

        run.Hub.Hub.ButtonShop();
        Assert.True(run.Hub.StepUntil(() => run.Popup.IsVisible && !run.Popup.IsTransitioning, 3f));
        Assert.Equal(LocalizationKeys.RATING_POPUP_ASK_FREE_BANANAS.Text(), UITestBed.Find<Text>(run.Popup, "Panel/Body").Value);
        // The shop's first page is held back while the question is up; it is expected only after
        // the gift.
        Assert.False(run.Shop.Main!.IsVisible);
        run.Answer(run.Popup, "Panel/Buttons/Accept");
        var rating = UIManager.RatingScreen!;
        Assert.True(run.Hub.StepUntil(() => rating.IsVisible && !rating.IsTransitioning, 3f), "the stars were not asked for");
        if (stars < 0) run.Hub.TapElement(UITestBed.Find<Button>(rating, "Panel/Close"));
        else
        {
            // The elements are numbered from one, so index 1 taps Star 2.
            run.Hub.TapElement(UITestBed.Find<Component>(rating, $"Panel/Stars/Star {stars + 1}"));
            run.Hub.Seconds(0.5f);
            run.Hub.TapElement(UITestBed.Find<Button>(rating, "Panel/Feedback/Buttons/Accept"));
        }
        Assert.True(run.Shop.IsGivingRatingReward);
        // The gift takes time to play, so the balance is read only after it has ended.
        Assert.True(run.Hub.StepUntil(() => !run.Shop.IsGivingRatingReward, 4f), "the gift did not end");

        Assert.Equal(bananas + GameData.RATING_FREE_BANANAS, run.Data.NumBananas);
        // Compares the whole list: no link at all, or exactly the one expected.
        Assert.Equal(opened == null ? [] : [opened], links);
        Assert.True(run.Data.HasFlag(GameData.Flags.ASKED_FOR_RATING));
        // The flag set by this visit turns the question off, so the gift is not offered again.
        Assert.False(run.Data.ShouldAskForRating);
        Assert.True(run.Hub.StepUntil(() => run.Shop.Main!.IsVisible, 2f), "the shop's page did not follow the gift");
        Assert.Equal(bananas + GameData.RATING_FREE_BANANAS, HubRun.Stored(run.Hub.Run.Local, d => d.NumBananas));
    }
}
