/*
 * Checks what happens to bananas and coins when the ape flies through them, and what a retry, a
 * restart, a reload or the camera's range does to them afterwards. The banana tests build a
 * two-barrel level in a LevelTestBed, while the coin tests load the first shipped level through
 * GameRun, because found coins live in the save data. Pickups have to be placed before the bed's
 * Start, since the level manager gathers the level's objects when it wakes. From there a tap fires
 * the ape, and stepping frames carries it through the pickup.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Rendering;
using Zubo.Game.Core;
using Zubo.Game.Flow;
using Zubo.Game.Level;
using Zubo.Game.Save;
using Zubo.Game.Tests.Support;

namespace Zubo.Game.Tests.Levels;

/// <summary>
/// xUnit makes a new instance for each test case, so every case gets its own bed and disposes it.
/// </summary>
public class PickupTests : IDisposable
{
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>A start barrel firing right through a row of pickups into a second barrel.</summary>
    private (Barrel start, Barrel end) Run()
    {
        // Turned by -90 degrees, the barrel fires along +x; at x 3.5 and the same height, a pickup
        // lies midway to the end barrel at x 7.
        var start = _bed.Place<Barrel>("Barrel", "Start", new Vector3(0, 5, 0), -90);
        var end = _bed.Place<Barrel>("Barrel", "End", new Vector3(7, 5, 0), -90);
        return (start, end);
    }

    [Theory]
    [InlineData(1, Pickup.BananaEffect)]
    [InlineData(3, Pickup.BigBananaEffect)]
    public void A_banana_counts_its_value_times_the_multiplier_and_plays_its_effect(int value, string effect)
    {
        var (start, _) = Run();
        var banana = _bed.Place<Pickup>("Banana", "Banana", new Vector3(3.5f, 5, 0));
        banana._value = value;
        _bed.Start(start);
        _bed.Tap();
        // With the two steps inside Tap this makes twelve physics steps, enough for the ape to
        // have passed x 3.5.
        _bed.Step(10);

        Assert.False(banana.Enabled);
        Assert.Equal(value * GameData.BananaMultiplier, _bed.Level.NumBananasCollectedInLevel);
        // ActiveInPool also gives 0 when no pool has that name, so a missing effect fails here
        // too.
        Assert.Equal(1, LevelTestBed.ActiveInPool(effect));
        Assert.False(banana._renderer!.Enabled);
    }

    [Fact]
    public void A_retry_leaves_taken_bananas_gone_and_a_full_restart_brings_them_back()
    {
        var (start, _) = Run();
        var banana = _bed.Place<Pickup>("Banana", "Banana", new Vector3(3.5f, 5, 0));
        _bed.Start(start);
        _bed.Tap();
        _bed.Step(10);

        // True is a retry from the last barrel, false a full restart; only the latter may restore
        // the banana.
        _bed.Level.Reset(true);
        Assert.False(banana.Enabled);
        Assert.False(banana._collider!.Enabled);

        _bed.Level.Reset(false);
        Assert.True(banana.Enabled);
        Assert.True(banana._collider!.Enabled);
        Assert.True(banana._renderer!.Enabled);
    }

    [Fact]
    public void A_banana_coming_back_into_range_pops_in_and_a_taken_one_stays_hidden()
    {
        var (start, _) = Run();
        var taken = _bed.Place<Pickup>("Banana", "Taken", new Vector3(3.5f, 5, 0));
        var far = _bed.Place<Pickup>("Banana", "Far", new Vector3(200f, 5, 0));
        _bed.Start(start);
        _bed.Tap();
        _bed.Step(10);
        Assert.False(far.GameObject.ActiveSelf);

        // Bring both into range: the camera's culling box follows the camera.
        far.Transform.Position = new Vector3(10f, 5, 0);
        taken.Transform.Position = new Vector3(12f, 5, 0);
        // Switched off by hand so that the range check has to switch it on again, which must not
        // bring back its renderer or collider.
        taken.GameObject.SetActive(false);
        // Stops at the first frame the banana is active, while its pop-in tween is still running
        // for the check below.
        Assert.True(_bed.Host.StepUntil(() => far.GameObject.ActiveSelf, 6));

        var model = far._renderer!.Transform;
        Assert.True(Engine.Tweens.Tween.IsTweening(model), "the banana should be popping in");
        _bed.Step(40);
        Assert.Equal(1f, model.LocalScale.X, 3);
        Assert.True(taken.GameObject.ActiveSelf);
        Assert.False(taken._renderer!.Enabled);
        Assert.False(taken._collider!.Enabled);
    }
}

/// <summary>
/// Needs the real level because a coin's state comes from the saved level data, by level index and
/// coin id.
/// </summary>
public class CoinTests : IDisposable
{
    private const string FirstLevel = "Scenes/World1 Jungle/1 First Flight";
    private readonly GameRun _run = new();

    public CoinTests()
    {
        _run.BeginWithoutHub();
    }

    public void Dispose() => _run.Dispose();

    private List<Pickup> LoadFirstLevel()
    {
        _run.GameManager.LoadLevel(0);
        _run.StepUntilLoaded(FirstLevel);
        var coins = new List<Pickup>();
        // Pickups out of the camera's range are inactive and would otherwise be missed.
        _run.Host.Scenes.GetSceneByPath(FirstLevel)!.GetComponents(coins, includeInactive: true);
        coins.RemoveAll(p => !p.IsTypeCoin);
        // Sorted by id so that a list index can stand for the coin id: coins[1] is the coin marked
        // by SetCoinFound(1).
        coins.Sort((a, b) => a.CoinId.CompareTo(b.CoinId));
        return coins;
    }

    [Fact]
    public void A_coin_found_on_an_earlier_visit_is_a_ghost_that_cannot_be_taken()
    {
        // Marked before the level loads, as an earlier visit would have left it.
        GameData.Instance!.GetLevelData(0).SetCoinFound(1);
        var coins = LoadFirstLevel();
        Assert.Equal(3, coins.Count);

        var ghost = coins[1];
        Assert.True(ghost.IsCoinFound);
        Assert.False(ghost.Enabled);
        Assert.False(ghost._collider!.Enabled);
        Assert.True(ghost._renderer!.Enabled);
        Assert.All(ghost._renderer.SharedMaterials, m => Assert.Same(ghost._disabledMaterial, m));

        var fresh = coins[0];
        Assert.True(fresh.Enabled);
        Assert.True(fresh._collider!.Enabled);
        Assert.NotSame(fresh._disabledMaterial, fresh._renderer!.SharedMaterial);
    }

    [Fact]
    public void A_coin_taken_is_saved_at_once_and_stays_a_ghost_after_a_restart_and_a_reload()
    {
        var coins = LoadFirstLevel();
        var level = GameManager.LevelManager!;
        var ape = level.Player!;
        // No coin has the id -1, so a signal for coin 0 can be told from no signal at all.
        int signalled = -1;
        Action<int> onCoin = id => signalled = id;
        Signals.Get<Zubo.Game.Ape.Signal_PickupCoin>().AddListener(onCoin);
        try
        {
            // The first coin lies on the straight run between the second and the third barrel.
            Assert.True(_run.Host.StepUntil(() => ape.IsInsideBarrel && !level.LevelStarting, 300));
            for (int barrel = 0; barrel < 2; barrel++)
            {
                // The ape may still count as inside the old barrel just after the press, so
                // landing means being in a different one.
                var from = ape.CurrentBarrel;
                _run.Host.Input.Press(new Vector2(640, 360));
                _run.Host.StepFrames(1);
                _run.Host.Input.Release();
                Assert.True(_run.Host.StepUntil(() => ape.IsInsideBarrel && ape.CurrentBarrel != from, 200));
            }
        }
        finally
        {
            // Removed even when a flight fails, so the listener does not outlive the test.
            Signals.Get<Zubo.Game.Ape.Signal_PickupCoin>().RemoveListener(onCoin);
        }
        Assert.Equal(0, signalled);
        // Checked while the level is still being played, before any restart or level end could
        // have caused the save.
        Assert.True(GameData.Instance!.GetLevelData(0).GetCoinFound(0));
        Assert.True(_run.Local.HasKey("Level_00"), "the level's coins were saved at once");

        level.Reset(false);
        Assert.False(coins[0].Enabled);
        Assert.False(coins[0]._collider!.Enabled);

        // The reload creates new pickups, so the ghost state seen here can only come from the
        // level data.
        var reloaded = LoadFirstLevel();
        Assert.False(reloaded[0].Enabled);
        Assert.True(reloaded[0].IsCoinFound);
    }
}
