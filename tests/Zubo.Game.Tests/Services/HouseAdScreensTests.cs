/*
 * Plays the consent question and the sponsor card through the real screens, with taps and the back
 * button instead of scripted answers. A fixture per test starts the game with the house ad SDK
 * over a consent file in its own temporary folder, then counts the outcomes of the lives-refill ad
 * unit. Both tests call Show on that unit, answer the question, and check which of the reward,
 * close and failure events were raised. Waits on the SDK's threads go through Until, while Seconds
 * advances game time by a fixed amount.
 */
using Nordvane.Ads;
using Zubo.Engine;
using Zubo.Engine.UI;
using Zubo.Game.Flow;
using Zubo.Game.Services;
using Zubo.Game.Services.AdSdk;
using Zubo.Game.Tests.Support;
using Zubo.Game.Tests.UI;
using Zubo.Game.UI;

namespace Zubo.Game.Tests.Services;

/// <summary>The consent question and the sponsor card of the persistent scene, played with taps.</summary>
public class HouseAdScreensTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Folder = Directory.CreateTempSubdirectory("zubo-screens-").FullName;
            Run = new GameRun();
            // Replaces the always-consented ads that GameRun installed, and must come before the
            // run begins, since the ad units are made during it. The folder is new, so no earlier
            // answer exists and the question has to be asked.
            GameServices.Use(Run.Analytics, new HouseAdSdk(new HouseConsentService(new ConsentFile(ConsentPath))), Run.Notifications);
            Run.BeginWithoutHub();
            Assert.True(Run.Host.StepUntil(() => AdSystem.instance?.AdRewardVideoLivesRefill != null, 100), "the ad units were not made");
            Unit = AdSystem.instance!.AdRewardVideoLivesRefill!;
            Unit.onRewarded += () => Rewarded++;
            Unit.onClosed += () => Closed++;
            ((RewardedAd)Unit).onFailed += () => Failed++;
        }

        public string Folder { get; }
        public string ConsentPath => Path.Combine(Folder, GameServices.ConsentFileName);
        public GameRun Run { get; }
        public IRewardedAd Unit { get; }
        public int Rewarded, Closed, Failed;

        public UIConsentQuestion Question => GameObject.FindObjectOfType<UIConsentQuestion>()!;
        public UISponsorCard Card => GameObject.FindObjectOfType<UISponsorCard>()!;

        /// <summary>
        /// Steps whole frames at 60 a second, so 1.5 seconds is 90 frames whatever the real time
        /// taken.
        /// </summary>
        public void Seconds(float seconds) => Run.Host.StepFrames((int)MathF.Round(seconds * 60f), 1f / 60f);

        /// <summary>Steps until the condition holds, giving the SDK's worker threads time.</summary>
        public void Until(Func<bool> condition, string what)
        {
            // Generous: with the test classes side by side the pool threads the SDK works on may wait their turn.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (!condition())
            {
                Assert.True(DateTime.UtcNow < deadline, $"timed out waiting for {what}");
                // Each pass also advances game time by a sixtieth of a second, so timers on screen
                // keep running during the wait.
                Run.Host.Frame(1f / 60f);
                Thread.Sleep(1);
            }
        }

        public void Tap(Component element)
        {
            // Press and release get a frame each, so the interface sees them as two separate input
            // states at one point.
            var at = UITestBed.ScreenCentre(element);
            Run.Host.Input.Press(at);
            Run.Host.Frame(1f / 60f);
            Run.Host.Input.Release(at);
            Run.Host.Frame(1f / 60f);
        }

        public T Find<T>(Component dialog, string path) where T : Component => UITestBed.Find<T>(dialog, path);

        public void Dispose()
        {
            // The host stops before the folder holding its consent file is deleted.
            Run.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
    }

    [Fact]
    public void A_yes_to_the_question_brings_the_card_which_counts_down_rewards_and_closes()
    {
        using var f = new Fixture();
        f.Until(() => !f.Question.IsVisible && GameServices.Ads.Consent.ConsentStatus == ConsentStatus.Required, "the consent status");

        f.Unit.Show();
        f.Seconds(1.5f);
        Assert.True(f.Question.IsVisible);
        Assert.True(UIManager.loadingOverlay!.IsVisible);
        Assert.StartsWith("Zubo shows sponsor cards", f.Find<Text>(f.Question, "Panel/Body").Value);

        f.Tap(f.Find<Button>(f.Question, "Panel/Buttons/Yes"));
        f.Until(() => f.Card.IsVisible, "the sponsor card");
        Assert.True(File.Exists(f.ConsentPath));
        f.Seconds(0.5f);
        Assert.Equal("A word from our sponsor", f.Find<Text>(f.Card, "Panel/Header").Value);
        Assert.False(string.IsNullOrEmpty(f.Find<Text>(f.Card, "Panel/Sponsor").Value));
        Assert.Equal("Your reward in 5", f.Find<Text>(f.Card, "Panel/Countdown").Value);
        // An overlay still fading out passes: only one that is visible and not hiding fails.
        Assert.False(UIManager.loadingOverlay.IsVisible && !UIManager.loadingOverlay.IsHiding);

        // The countdown shows remaining seconds rounded up: after 0.5 seconds 4.5 are left, shown
        // as 5, and after 2.5 seconds 2.5 are left, shown as 3.
        f.Seconds(2f);
        Assert.Equal("Your reward in 3", f.Find<Text>(f.Card, "Panel/Countdown").Value);
        f.Seconds(3f);
        Assert.Equal("Reward earned!", f.Find<Text>(f.Card, "Panel/Countdown").Value);
        Assert.Equal(1, f.Rewarded);

        f.Tap(f.Find<Button>(f.Card, "Panel/Close"));
        f.Seconds(1f);
        Assert.False(f.Card.IsVisible);
        Assert.Equal((1, 1, 0), (f.Rewarded, f.Closed, f.Failed));
    }

    [Fact]
    public void No_to_the_question_fails_the_show_and_closing_the_card_early_gives_no_reward()
    {
        using var f = new Fixture();
        f.Until(() => GameServices.Ads.Consent.ConsentStatus == ConsentStatus.Required, "the consent status");

        f.Unit.Show();
        f.Seconds(1.5f);
        f.Tap(f.Find<Button>(f.Question, "Panel/Buttons/No"));
        f.Until(() => f.Failed == 1, "the failed show");
        f.Seconds(1f);
        Assert.False(f.Question.IsVisible || UIManager.loadingOverlay!.IsVisible);

        // A refusal is not final: showing the same unit again brings the question back.
        f.Unit.Show();
        f.Seconds(1.5f);
        f.Tap(f.Find<Button>(f.Question, "Panel/Buttons/Yes"));
        f.Until(() => f.Card.IsVisible, "the sponsor card");
        f.Seconds(1.5f);
        // Back comes about 1.5 seconds into the card, well before the reward is due.
        f.Run.Host.Input.PressBack();
        f.Run.Host.Frame(1f / 60f);
        f.Until(() => f.Closed == 1, "the close");
        // The one failure is from the refused first show, which raised no close; the early close
        // adds no second failure.
        Assert.Equal((0, 1, 1), (f.Rewarded, f.Closed, f.Failed));
    }
}
