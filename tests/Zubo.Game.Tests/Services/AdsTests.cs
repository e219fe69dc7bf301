/*
 * Follows a rewarded ad from the consent question to its reward, close or failure. StartAds adds
 * an AdSystem, whose manager settles consent and then starts the SDK, and whose two units load and
 * show ads and raise the events a Probe counts. House SDK tests wait with StepUntil, because that
 * SDK finishes in its own time; with ManualAdsSdk the test fills, fails and closes ads itself and
 * then steps a frame, since callbacks are held for the main thread. Some tests use the manager or
 * the preloader directly.
 */
using Nordvane.Ads;
using Zubo.Engine;
using Zubo.Game.Services;
using Zubo.Game.Services.AdSdk;

namespace Zubo.Game.Tests.Services;

/// <summary>The consent flow and the rewarded units, on the house SDK and on an SDK the test drives.</summary>
public class AdsTests
{
    private static AdSystem StartAds(ServiceTestBed bed)
    {
        var ads = bed.Scene.CreateObject("AdSystem").AddComponent<AdSystem>();
        // The ids are in place before the first frame, by the end of which the manager must exist.
        // Both platforms get the same id, so the requests look alike whichever one is chosen.
        ads._livesRefillAndroid = ads._livesRefillIOS = "house/lives";
        ads._dailyRewardAndroid = ads._dailyRewardIOS = "house/daily";
        bed.Host.StepFrames(1);
        Assert.NotNull(ads.adsManager);
        return ads;
    }

    /// <summary>
    /// Counts the events instead of noting that they happened, so one raised twice fails a test as
    /// surely as one that is missing. It must be attached before the action under test, as it sees
    /// only later events.
    /// </summary>
    private sealed class Probe
    {
        public int Rewarded, Closed, Failed, Loaded;

        public Probe(IRewardedAd unit)
        {
            unit.onRewarded += () => Rewarded++;
            unit.onClosed += () => Closed++;
            ((RewardedAd)unit).onFailed += () => Failed++;
            ((RewardedAd)unit).onLoaded += () => Loaded++;
        }
    }

    [Fact]
    public void A_show_before_consent_asks_first_then_starts_the_sdk_and_shows_the_same_unit()
    {
        using var bed = new ServiceTestBed();
        var sdk = bed.UseHouseAds(Cards.Of("barrels", seconds: 5));
        bed.ConsentQuestions.Answer = true;
        var ads = StartAds(bed);
        var probe = new Probe(ads.AdRewardVideoLivesRefill!);
        // Waits until the status is known, so the show below meets a settled "required" and not an
        // update still under way.
        bed.StepUntil(() => sdk.Consent.ConsentStatus == ConsentStatus.Required, "the consent status");
        Assert.False(ads.adsManager!.CanLoadAds());

        ads.AdRewardVideoLivesRefill!.Show();
        Assert.Single(bed.ConsentQuestions.Asked);
        Assert.True(bed.WaitOverlayUp);
        // The one Show call has to carry through the question, the SDK start and the load; the
        // test never asks a second time.
        bed.StepUntil(() => bed.SponsorCards.Shown.Count == 1, "the sponsor card");

        Assert.True(ads.adsManager.isAdMobInitialized);
        Assert.False(bed.WaitOverlayUp);
        Assert.Equal(true, sdk.Partner.DataProtectionConsent);
        Assert.Equal("v1.0.0", sdk.Partner.ConsentMessageVersion);
        // The consent is also kept on disk, so it can be read back apart from the running SDK.
        Assert.True(new ConsentFile(bed.ConsentPath).ReadGranted());

        var card = bed.SponsorCards.Current;
        Assert.Equal("barrels", card.Card.id);
        // The card counts 5 seconds. At 4.5 there must be no reward even after two more frames;
        // the further 0.5 reaches exactly 5 and earns it.
        card.Advance(4.5f);
        bed.Host.StepFrames(2);
        Assert.Equal(0, probe.Rewarded);
        card.Advance(0.5f);
        bed.StepUntil(() => probe.Rewarded == 1, "the reward");
        card.Close();
        bed.StepUntil(() => probe.Closed == 1, "the close");
        Assert.Equal(0, probe.Failed);
        Assert.Single(bed.SponsorCards.Shown);
    }

    [Fact]
    public void A_refused_consent_fails_the_show_and_a_consent_given_later_does_not_show_that_unit()
    {
        using var bed = new ServiceTestBed();
        var sdk = bed.UseHouseAds(Cards.Of("barrels"));
        using var log = Log.Capture();
        var ads = StartAds(bed);
        var lives = new Probe(ads.AdRewardVideoLivesRefill!);
        var daily = new Probe(ads.AdRewardVideoDailyReward!);
        bed.StepUntil(() => sdk.Consent.ConsentStatus == ConsentStatus.Required, "the consent status");

        bed.ConsentQuestions.Answer = false;
        ads.AdRewardVideoLivesRefill!.Show();
        bed.StepUntil(() => lives.Failed == 1, "the failed show");
        Assert.False(bed.WaitOverlayUp);
        Assert.Empty(bed.SponsorCards.Shown);
        Assert.True(log.ContainsText("AdsManager: failed to show consent form. Error code 2 Message: The player did not give consent"));
        // A refusal leaves no file behind, and the next show asks again, which makes two questions
        // by the end of the test.
        Assert.False(File.Exists(bed.ConsentPath));

        bed.ConsentQuestions.Answer = true;
        // Uses the other unit, so a lives show wrongly kept from the refusal would appear as a
        // second card once consent is there.
        ads.AdRewardVideoDailyReward!.Show();
        bed.StepUntil(() => bed.SponsorCards.Shown.Count == 1, "the daily reward's card");
        // StepUntil cannot wait for something that must not happen, so ten spaced frames give an
        // unwanted card time to turn up.
        for (int i = 0; i < 10; i++) { bed.Host.StepFrames(1); Thread.Sleep(2); }
        Assert.Single(bed.SponsorCards.Shown);
        Assert.Equal((1, 0), (lives.Failed, daily.Failed));
        Assert.Equal(2, bed.ConsentQuestions.Asked.Count);
    }

    [Fact]
    public void A_show_with_nothing_loaded_shows_the_overlay_loads_one_ad_and_shows_it()
    {
        var sdk = new ManualAdsSdk();
        using var bed = new ServiceTestBed(ads: sdk);
        var ads = StartAds(bed);
        bed.Host.StepFrames(2);
        Assert.True(ads.adsManager!.isAdMobInitialized);
        var unit = (RewardedAd)ads.AdRewardVideoLivesRefill!;
        var probe = new Probe(unit);

        unit.Show();
        unit.Show(); // asked again while the load runs
        Assert.True(bed.WaitOverlayUp);
        // The second Show joins the load already running: two calls, one request.
        Assert.Single(sdk.Requests);
        Assert.Equal("house/lives", sdk.Requests[0].AdUnitId);

        var ad = sdk.Fill();
        Assert.Equal(0, ad.Shows); // callbacks wait for the main thread
        bed.Host.StepFrames(1);
        Assert.Equal((1, 1), (probe.Loaded, ad.Shows));
        Assert.False(bed.WaitOverlayUp);

        unit.Show(); // the card is up: nothing more
        Assert.Equal(1, ad.Shows);

        ad.Close();
        bed.Host.StepFrames(1);
        // The ad was closed without a reward, so only Closed is counted.
        Assert.Equal((0, 1, 0), (probe.Rewarded, probe.Closed, probe.Failed));
        // An ad serves a single show. Once closed it is destroyed and the unit is empty, which is
        // why the next Show sends a second request.
        Assert.True(ad.Destroyed);
        Assert.False(unit.IsLoaded());

        unit.Show(); // the next show loads a fresh ad
        Assert.Equal(2, sdk.Requests.Count);
    }

    [Fact]
    public void A_failed_load_hides_the_overlay_and_fails_the_show()
    {
        var sdk = new ManualAdsSdk();
        using var bed = new ServiceTestBed(ads: sdk);
        using var log = Log.Capture();
        var ads = StartAds(bed);
        bed.Host.StepFrames(2);
        var unit = (RewardedAd)ads.AdRewardVideoDailyReward!;
        var probe = new Probe(unit);

        unit.Show();
        // The inner error becomes the "Cause" part of the log line below, while NoFill supplies
        // its code 3.
        sdk.Fail(0, new AdError(AdError.NoFill, "No fill", new AdError(2, "network")));
        bed.Host.StepFrames(1);

        Assert.Equal((1, 0), (probe.Failed, probe.Loaded));
        Assert.False(bed.WaitOverlayUp);
        // The failure must also end the showing state, not just report itself.
        Assert.False(unit.IsShowing);
        Assert.True(log.Contains(LogLevel.Error, "Ad failed Error Code: 3 Cause: AdError 2: network Message: No fill\nError: AdError 3: No fill"));
    }

    [Fact]
    public void Reward_then_close_and_a_failure_on_screen_reach_the_caller_from_the_sdk_threads()
    {
        var sdk = new ManualAdsSdk();
        using var bed = new ServiceTestBed(ads: sdk);
        var ads = StartAds(bed);
        bed.Host.StepFrames(2);
        var unit = (RewardedAd)ads.AdRewardVideoLivesRefill!;
        var probe = new Probe(unit);
        Reward? reward = null;
        // Unlike onRewarded, which the Probe counts, this event carries the reward's type and
        // amount.
        unit.onReward += r => reward = r;

        unit.Show();
        var first = sdk.Fill();
        bed.Host.StepFrames(1);
        first.Reward();
        // Reward and close are both raised before a frame runs, so a single frame has to deliver
        // the two of them.
        first.Close();
        bed.Host.StepFrames(1);
        Assert.Equal((1, 1), (probe.Rewarded, probe.Closed));
        Assert.Equal(new Reward("coins", 1), reward);

        unit.Show();
        // Requests are numbered from 0 and stay in the list, so the second show's load is number
        // 1.
        var second = sdk.Fill(1);
        bed.Host.StepFrames(1);
        second.FailToShow();
        bed.Host.StepFrames(1);
        // The counts run over both rounds: the reward and close are from the first, and the second
        // adds only the failure.
        Assert.Equal((1, 1, 1), (probe.Rewarded, probe.Closed, probe.Failed));
        Assert.True(second.Destroyed);
        Assert.False(unit.IsLoaded() || unit.IsShowing);
    }

    [Fact]
    public void A_show_before_the_sdk_has_started_fails_instead_of_waiting_for_ever()
    {
        var sdk = new ManualAdsSdk();
        using var bed = new ServiceTestBed(ads: sdk);
        // The consent flow is never begun on this manager, so the SDK does not start. The failure
        // has to come inside Show itself, since no frame is stepped before it is checked.
        var manager = NVAdsManager.Create();
        var unit = (RewardedAd)NVAdsManager.CreateRewardedAd(manager, "unit", "unit");
        var probe = new Probe(unit);

        unit.Show();
        Assert.Equal(1, probe.Failed);
        Assert.Empty(sdk.Requests);
    }

    [Fact]
    public void No_fill_from_the_house_sdk_and_a_missing_card_view_end_in_failures()
    {
        using var bed = new ServiceTestBed();
        // Consent from an earlier run lets the SDK start without a question, so the failures below
        // come from loading and showing alone.
        bed.GrantConsentEarlier();
        // Without cards the house SDK has nothing to offer, and the load ends with code 3, no
        // fill.
        var sdk = bed.UseHouseAds();
        using var log = Log.Capture();
        var ads = StartAds(bed);
        bed.StepUntil(() => ads.adsManager!.isAdMobInitialized, "the SDK start");
        var lives = new Probe(ads.AdRewardVideoLivesRefill!);

        ads.AdRewardVideoLivesRefill!.Show();
        bed.StepUntil(() => lives.Failed == 1, "no fill");
        Assert.True(log.ContainsText("Ad failed Error Code: 3"));
        Assert.False(bed.WaitOverlayUp);

        sdk.Sponsors = new SponsorCatalogue { cards = [Cards.Of("a")] };
        // Now there is a card to load but no view to put it on, which moves the failure from the
        // load to the show.
        GameObject.Destroy(bed.SponsorCards);
        ads.AdRewardVideoLivesRefill.Show();
        bed.StepUntil(() => lives.Failed == 2, "the failed show");
        Assert.True(log.ContainsText("There is no sponsor card view"));
        // The ad that could not be shown is not kept for a later try.
        Assert.False(((RewardedAd)ads.AdRewardVideoLivesRefill).IsLoaded());
    }

    [Fact]
    public void Closing_the_card_before_the_count_ends_gives_only_the_close()
    {
        using var bed = new ServiceTestBed();
        bed.GrantConsentEarlier();
        bed.UseHouseAds(Cards.Of("a", seconds: 3));
        var ads = StartAds(bed);
        var probe = new Probe(ads.AdRewardVideoDailyReward!);
        bed.StepUntil(() => ads.adsManager!.isAdMobInitialized, "the SDK start");

        ads.AdRewardVideoDailyReward!.Show();
        bed.StepUntil(() => bed.SponsorCards.Shown.Count == 1, "the card");
        var card = bed.SponsorCards.Current;
        // 2.9 of 3 seconds, then closed. The second added afterwards would take the count past 3,
        // so it shows that a closed card stops counting.
        card.Advance(2.9f);
        card.Close();
        card.Advance(1f);
        bed.StepUntil(() => probe.Closed == 1, "the close");
        // Leaves two more frames for a late reward to arrive before the counts are compared.
        bed.Host.StepFrames(2);
        Assert.Equal((0, 1, 0), (probe.Rewarded, probe.Closed, probe.Failed));
        Assert.False(card.IsRewarded);
    }

    /// <summary>
    /// The rows stand on both sides of each boundary: no rating below 3, G from 3, PG from 7, T
    /// from 12 and MA from 16. A negative age is treated like one below 3.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, null)]
    [InlineData(2, null)]
    [InlineData(3, "G")]
    [InlineData(6, "G")]
    [InlineData(7, "PG")]
    [InlineData(11, "PG")]
    [InlineData(12, "T")]
    [InlineData(15, "T")]
    [InlineData(16, "MA")]
    public void The_content_rating_follows_the_age_and_reaches_the_sdk_at_start(int age, string? rating)
    {
        var sdk = new ManualAdsSdk();
        using var bed = new ServiceTestBed(ads: sdk);
        var manager = (GMAManager)NVAdsManager.Create();
        // Set before the consent flow, which starts the SDK and hands it the rating as part of its
        // configuration.
        manager.SetAdMaxContentRating(age);
        Assert.Equal(rating, manager.ContentRating?.Value);

        manager.InitializePrivacyConsent();
        bed.Host.StepFrames(1);
        Assert.Equal(rating, sdk.Configuration!.MaxAdContentRating?.Value);
    }

    [Fact]
    public void A_younger_player_gets_no_fill_from_cards_rated_above_the_age()
    {
        using var bed = new ServiceTestBed();
        bed.GrantConsentEarlier();
        bed.UseHouseAds(Cards.Of("teen", rating: "T"), Cards.Of("kids", rating: "G"));
        var manager = (GMAManager)NVAdsManager.Create();
        // Age 8 lies in the PG band (7 to 11), which admits the G card and bars the T card.
        manager.SetAdMaxContentRating(8);
        manager.InitializePrivacyConsent();
        bed.StepUntil(() => manager.isAdMobInitialized, "the SDK start");
        var unit = (RewardedAd)NVAdsManager.CreateRewardedAd(manager, "unit", "unit");

        // Several rounds, because a single one could bring up the permitted card just by its place
        // in the order.
        for (int show = 0; show < 3; show++)
        {
            unit.Show();
            // Shown keeps the earlier cards, so round 0 waits for one entry and round 2 for three.
            bed.StepUntil(() => bed.SponsorCards.Shown.Count == show + 1, "a card");
            bed.SponsorCards.Current.Close();
            // The next Show would do nothing while this one still counts as showing.
            bed.StepUntil(() => !unit.IsShowing, "the close");
        }
        Assert.All(bed.SponsorCards.Shown, s => Assert.Equal("kids", s.Card.id));
    }

    /// <summary>
    /// The third column is the expected onConsentCompleted value: true when the SDK may start,
    /// false on failure, null when the event stays silent because the player has yet to be asked.
    /// The two Required rows differ only in the error, which decides the outcome over the status.
    /// </summary>
    public static TheoryData<ConsentStatus, FormError?, bool?, string?> UpdateOutcomes => new()
    {
        { ConsentStatus.Obtained, null, true, null },
        { ConsentStatus.NotRequired, null, true, null },
        { ConsentStatus.Required, null, null, null },
        { ConsentStatus.Required, new FormError(7, "offline"), false, "AdsManager: failed to update consent info. Error code 7 Message: offline Error: FormError 7: offline" },
        { ConsentStatus.Unknown, null, false, "AdsManager: failed to get consent status after updating it... this should never happen" },
    };

    [Theory]
    [MemberData(nameof(UpdateOutcomes))]
    public void The_consent_update_starts_the_sdk_waits_for_the_question_or_reports_failure(ConsentStatus status, FormError? error, bool? completed, string? logged)
    {
        var sdk = new ManualAdsSdk();
        sdk.ScriptedConsent.StatusAfterUpdate = status;
        sdk.ScriptedConsent.UpdateError = error;
        using var bed = new ServiceTestBed(ads: sdk);
        using var log = Log.Capture();
        var manager = (GMAManager)NVAdsManager.Create();
        // Null stands for "not raised", which a plain bool could not tell from a reported false.
        bool? result = null;
        int initialized = 0;
        MediatorInfo? mediators = null;
        manager.onConsentCompleted += ok => result = ok;
        manager.onConsentInitialized += () => initialized++;
        manager.onMediatorsInitialized += info => mediators = info;

        manager.InitializePrivacyConsent();
        bed.Host.StepFrames(2);

        Assert.Equal(completed, result);
        Assert.Equal(completed == true, manager.isAdMobInitialized);
        Assert.Equal(completed == true ? 1 : 0, sdk.Starts);
        // onConsentInitialized also comes when the question is still open (null), and is left out
        // only on failure.
        Assert.Equal(completed != false ? 1 : 0, initialized);
        if (completed == true) Assert.Equal(new MediatorInfo(true, true, false), mediators);
        if (logged != null) Assert.True(log.Contains(LogLevel.Error, logged));
    }

    [Fact]
    public void A_form_closed_without_consent_or_error_still_fails_the_waiting_show()
    {
        var sdk = new ManualAdsSdk();
        // Consent is still required after the update and after the form closes, and no error is
        // given, so the unit can learn of the failure only from the unchanged status.
        sdk.ScriptedConsent.ConsentStatus = sdk.ScriptedConsent.StatusAfterUpdate = ConsentStatus.Required;
        using var bed = new ServiceTestBed(ads: sdk);
        var ads = StartAds(bed);
        var unit = (RewardedAd)ads.AdRewardVideoLivesRefill!;
        var probe = new Probe(unit);

        unit.Show();
        bed.Host.StepFrames(1);
        Assert.Equal(1, sdk.ScriptedConsent.FormsShown);
        Assert.Equal(1, probe.Failed);
        Assert.False(bed.WaitOverlayUp);
        Assert.False(ads.adsManager!.isAdMobInitialized);
    }

    [Fact]
    public void The_loading_overlay_is_told_only_about_changes()
    {
        var sdk = new ManualAdsSdk();
        using var bed = new ServiceTestBed(ads: sdk);
        var ads = StartAds(bed);
        var manager = ads.adsManager!;
        // Records each call in order, so a repeated true or false would show up as an extra entry.
        var told = new List<bool>();
        manager.onLoadingVisible += told.Add;
        manager.SetLoadingVisible(true);
        manager.SetLoadingVisible(true);
        Assert.True(bed.WaitOverlayUp);
        manager.SetLoadingVisible(false);
        manager.SetLoadingVisible(false);
        Assert.Equal([true, false], told);
        Assert.False(bed.WaitOverlayUp);
    }

    [Fact]
    public void The_preloader_keeps_two_cards_ready_and_refills_after_each_take()
    {
        using var bed = new ServiceTestBed();
        bed.GrantConsentEarlier();
        var sdk = bed.UseHouseAds(Cards.Of("a"), Cards.Of("b"));
        var preloader = sdk.Preloader;
        // The callbacks may run on SDK threads, hence the interlocked increments here and the
        // volatile reads below.
        int available = 0, exhausted = 0;
        preloader.Preload("slot", new PreloadConfiguration("unit", new AdRequest(), 2),
            _ => Interlocked.Increment(ref available), (_, _) => { }, _ => Interlocked.Increment(ref exhausted));
        bed.StepUntil(() => Volatile.Read(ref available) == 2, "two preloaded cards");

        Assert.True(preloader.HasConfiguration("slot"));
        Assert.NotNull(preloader.DequeueAd("slot"));
        Assert.NotNull(preloader.DequeueAd("slot"));
        // Two cards were ready, so it is the second take that empties the slot and reports it
        // exhausted, once.
        Assert.Equal(1, Volatile.Read(ref exhausted));
        // The count is a running total and not the stock: two first loads plus two refills make 4.
        bed.StepUntil(() => Volatile.Read(ref available) == 4, "the refill");
        Assert.True(preloader.IsAdAvailable("slot"));
        // A slot that was never set up gives null, not an exception.
        Assert.Null(preloader.DequeueAd("elsewhere"));
    }
}
