/*
 * Checks what the ad facade pays once a rewarded video ends, by comparing saved cash, panels,
 * countdown and fuel before and after. The payout is picked by the slot stored under
 * RewardedIndex, so each test stores a slot first, then ends a video through ShowRewarded, a
 * RewardedAdButton or a direct RewardedVideoEvent, and steps the host. Tests that need a running
 * level use GameplayFixture through Level; the others use the menu scene of AdsFixture.
 */
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Tests.Fixtures;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.AdNetworks;

namespace Kerbrunner.Game.Tests.Ads;

public class RewardedPayoutTests
{
    /// <summary>A level under way with the facade in its scene and the countdown, fuel and reward at known values.</summary>
    private static GameplayFixture Level(int cash = 500)
    {
        // The cash is stored before the host starts, and the facade is added through the extra
        // hook because GameplayFixture builds none of its own.
        var f = new GameplayFixture(p => p.writeInt(PrefKeys.TotalCash, cash), extra: static (b, _) => b.Add<AdsManager>(b.Object("Ads")));
        f.Click(f.Find("Canvas/StartObjective/Ok"));
        f.Host.RunFrame();
        // These values are set only after the objective is dismissed and a frame has run. Each is
        // chosen so that a payout shows as a change: the stopped countdown starts, the failed flag
        // clears, 100 seconds becomes about 60, fuel rises from 40 to 100.
        f.Timer.istimerstart = false;
        f.Timer.totalTime = 100f;
        f.Fuel.currentamount = 40f;
        // With 500 in the store, the doubled reward gives 620 and the coins slot gives 600, so the
        // two cannot be confused.
        f.Game.levelReward = 120;
        f.Game.isLevelFailed = true;
        f.Game.levelFailed60SecondPanel!.SetActive(true);
        return f;
    }

    /// <summary>What a payout can have changed, from the store and the live (or last) components.</summary>
    private static (int Cash, bool Doubled, float Time, bool Running, bool Failed, float Fuel) State(GameplayFixture f, GameManager game, TimeManager timer, carRigidBody fuel)
        => (f.Store.readInt(PrefKeys.TotalCash), game.doubleRewardPanel!.ActiveSelf, timer.totalTime, timer.istimerstart, game.isLevelFailed, fuel.currentamount);

    [Theory]
    [InlineData(0, "coins")]
    [InlineData(1, "double")]
    [InlineData(2, "extra time")]
    [InlineData(3, "refill")]
    [InlineData(4, "nothing")]
    [InlineData(-1, "nothing")]
    public void A_watched_video_pays_exactly_the_slot_stored_under_RewardedIndex(int slot, string payout)
    {
        using var f = Level();
        var before = State(f, f.Game, f.Timer, f.Fuel);
        f.Store.writeInt(PrefKeys.RewardedIndex, slot);

        AdsManager.Instance!.ShowRewarded();
        f.Host.RunFrame();

        // Each arm changes only what its slot may touch, so the one comparison also proves that
        // the rest stayed as it was. Extra time copies the live time into the expectation, which
        // makes that field match itself; the range check below is what tests it.
        var expected = payout switch
        {
            "coins" => before with { Cash = 600 },
            "double" => before with { Cash = 620, Doubled = true },
            "extra time" => before with { Time = f.Timer.totalTime, Running = true, Failed = false },
            // The refill also closes the fuel panel's hold, which restarts the countdown.
            "refill" => before with { Fuel = 100f, Running = true },
            _ => before,
        };
        Assert.Equal(expected, State(f, f.Game, f.Timer, f.Fuel));
        if (payout == "extra time")
        {
            // The payout sets 60 seconds, and the frame that follows may already have taken a
            // little off.
            Assert.InRange(f.Timer.totalTime, 59.9f, 60f);
            Assert.False(f.Game.levelFailed60SecondPanel!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0, ShowResult.Skipped)]
    [InlineData(1, ShowResult.Skipped)]
    [InlineData(2, ShowResult.Skipped)]
    [InlineData(3, ShowResult.Skipped)]
    [InlineData(1, ShowResult.Failed)]
    [InlineData(2, ShowResult.Failed)]
    public void A_video_that_was_not_watched_to_the_end_pays_nothing_and_leaves_the_level_alone(int slot, ShowResult result)
    {
        using var f = Level();
        var before = State(f, f.Game, f.Timer, f.Fuel);
        f.Store.writeInt(PrefKeys.RewardedIndex, slot);

        // The event is raised directly so that the test chooses the result instead of playing a
        // video.
        AdsManager.Instance!.RewardedVideoEvent(result);
        f.Host.RunFrame();

        Assert.Equal(before, State(f, f.Game, f.Timer, f.Fuel));
        Assert.True(f.Game.levelFailed60SecondPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_the_gameplay_scene_has_unloaded_slots_1_to_3_touch_nothing_of_it(int slot)
    {
        using var f = Level();
        // The fixture's properties look up the live instances on each call, so the old components
        // are held here to be read after their scene is gone.
        var (game, timer, fuel) = (f.Game, f.Timer, f.Fuel);
        var before = State(f, game, timer, fuel);
        f.Host.Scenes.LoadScene(1);
        f.Host.RunFrame();
        Assert.False(game.IsAlive);
        f.Store.writeInt(PrefKeys.RewardedIndex, slot);

        // The facade is still reached through Instance although the scene it was built in has
        // unloaded.
        AdsManager.Instance!.RewardedVideoEvent(ShowResult.Finished);

        Assert.Equal(before, State(f, game, timer, fuel));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void In_a_scene_without_a_level_slots_1_to_3_do_nothing(int slot)
    {
        // The menu scene of this fixture has no GameManager, so the test also fails if a slot's
        // payout throws for want of one.
        using var f = new AdsFixture(prefs: p => p.writeInt(PrefKeys.TotalCash, 70));
        f.Store.writeInt(PrefKeys.RewardedIndex, slot);

        f.Ads.RewardedVideoEvent(ShowResult.Finished);
        f.Host.RunFrame();

        Assert.Equal(70, f.Store.readInt(PrefKeys.TotalCash));
    }

    [Theory]
    [InlineData("normal", 3.1, 5.1, 350)]
    [InlineData("instant", 0, 0.1, 350)]
    [InlineData("offline", 10, 10, 250)]
    public void The_coins_button_pays_100_once_per_watched_video_unless_the_service_is_offline(string mode, double untilReady, double watch, int cash)
    {
        using var f = new AdsFixture(mode, prefs: p => p.writeInt(PrefKeys.TotalCash, 250));
        // In normal mode a video takes 3 seconds to load by default, so 3.1 is just past ready.
        f.Host.RunSeconds(untilReady);
        Assert.Equal(mode != "offline", f.Coins.Interactable);

        // The component is called directly, not through its button, so the offline row still makes
        // the request although its button is disabled.
        f.Find("Canvas/FreeCoins").GetComponent<RewardedAdButton>()!.showRewarded(0);
        Assert.Equal(mode == "normal", f.Service.Overlay is { IsRewarded: true });
        f.Host.RunSeconds(watch);
        Assert.Equal(cash, f.Store.readInt(PrefKeys.TotalCash));
        // Ten more seconds would reveal a second payment for the same video.
        f.Host.RunSeconds(10);

        Assert.Equal(cash, f.Store.readInt(PrefKeys.TotalCash));
        Assert.Null(f.Service.Overlay);
    }

    [Fact]
    public void Closing_the_rewarded_video_early_pays_nothing()
    {
        using var f = new AdsFixture(videoLoad: 0, prefs: p => p.writeInt(PrefKeys.TotalCash, 250));
        f.Host.RunFrames(2);
        Assert.True(f.Coins.Click());
        f.Host.RunSeconds(4);

        var view = f.Ads.GetComponent<AdServiceView>()!;
        Assert.True(view.CloseButton!.Click());
        // Together with the 4 seconds before closing this makes 7, past the 5.1 after which a
        // watched video has paid.
        f.Host.RunSeconds(3);

        Assert.Equal(250, f.Store.readInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void A_later_press_overwrites_the_slot_so_the_video_already_playing_pays_the_later_button()
    {
        // The settings must change before Level starts the host. Disposal runs in reverse, so the
        // host goes before the settings return.
        using var settings = new AdSettingsScope("normal", videoLoad: 0);
        using var f = Level();
        var rewards = f.Find("Canvas").AddComponent<RewardedAdButton>();
        f.Host.RunFrame();

        rewards.showRewarded(3);
        Assert.True(AdService.Current!.Overlay is { IsRewarded: true });
        f.Host.RunSeconds(2);
        rewards.showRewarded(0);
        Assert.Equal(0, f.Store.readInt(PrefKeys.RewardedIndex));
        // 2 + 3.1 seconds brings the first video to its end; the second press has changed only the
        // stored slot, so coins are paid and the fuel stays at 40.
        f.Host.RunSeconds(3.1);

        Assert.Equal(600, f.Store.readInt(PrefKeys.TotalCash));
        Assert.Equal(40f, f.Fuel.currentamount);
    }
}
