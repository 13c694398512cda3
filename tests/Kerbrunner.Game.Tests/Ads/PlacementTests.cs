/*
 * Checks how the game's screens use ads: reward buttons that wait for a video, and panels that
 * show banners or a full-screen ad as they open and close. AdsFixture supplies the scene and the
 * simulated networks; tests open and close its panels by name, advance simulated time and compare
 * the visible slots, the overlay or the stored preferences. Several tests stop just before and
 * just after a delay, so their run times are tied to the delays they check.
 */
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Tests.Fixtures;
using Kerbrunner.Packages.AdNetworks;

namespace Kerbrunner.Game.Tests.Ads;

public class PlacementTests
{
    [Fact]
    public void Reward_buttons_become_interactable_in_the_first_frame_that_sees_their_placement_ready_and_stay_so()
    {
        using var f = new AdsFixture(videoLoad: 1);
        var other = SceneObject.Create("Other", f.Find("Canvas"));
        var otherButton = other.AddComponent<Button>(b => b.Interactable = false);
        // A second component waiting for another placement: its button must stay off when the
        // rewarded placement becomes ready.
        f.Find("Canvas").AddComponent<RewardedAdButton>(r =>
        {
            r.zoneId = "elsewhere";
            r.rewardedButton = new[] { other };
        });

        for (var frame = 0; frame < 90; frame++)
        {
            // Read before the frame runs, so the comparison fails if the buttons react even one
            // frame late. The loop runs past the video's 1 second load and so covers both states.
            var ready = f.Service.Video.IsReady(VideoNetwork.RewardedPlacement);
            f.Host.RunFrame();
            Assert.Equal(ready, f.Coins.Interactable);
            Assert.Equal(ready, f.Double.Interactable);
        }

        Assert.True(f.Coins.Interactable);
        // Showing the video uses it up. The placement is no longer ready, but the buttons keep the
        // state they were given.
        f.Ads.ShowRewarded();
        f.Host.RunFrames(2);
        Assert.False(f.Service.Video.IsReady(VideoNetwork.RewardedPlacement));
        Assert.True(f.Coins.Interactable && f.Double.Interactable);
        Assert.False(otherButton.Interactable);
    }

    [Fact]
    public void A_press_stores_its_slot_at_once_even_without_a_video_and_shows_the_wait_panel_for_2_seconds()
    {
        using var f = new AdsFixture(videoLoad: 3, prefs: p => p.writeInt(PrefKeys.TotalCash, 0));
        var wait = f.Find("Canvas/FreeCoins/Wait");
        var rewards = f.Find("Canvas/FreeCoins").GetComponent<RewardedAdButton>()!;

        rewards.showRewarded(1);
        Assert.Equal(1, f.Store.readInt(PrefKeys.RewardedIndex));
        Assert.True(wait.ActiveSelf);
        Assert.Null(f.Service.Overlay);
        f.Host.RunSeconds(1.95);
        Assert.True(wait.ActiveSelf);
        // Brings the total to 2.05 seconds, just past the panel's 2; the check before it was made
        // at 1.95.
        f.Host.RunSeconds(0.1);
        Assert.False(wait.ActiveSelf);

        // By now 3.05 seconds have passed and the video with its 3 second load is ready, so this
        // click can show it. The 5.1 seconds after the click let it finish, and only then is the
        // balance of 100 checked.
        f.Host.RunSeconds(1);
        Assert.True(f.Coins.Click());
        f.Host.RunSeconds(5.1);
        Assert.Equal(100, f.Store.readInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void A_loading_screen_closed_within_0_2_seconds_shows_and_hides_the_bottom_banners_and_never_the_top_ones()
    {
        using var f = new AdsFixture();
        string[] bottom = { "BottomLeft", "BottomRight" };

        f.Open("Loading");
        Assert.Equal(bottom, f.VisibleSlots());
        // Eleven frames stay just inside the 0.2 seconds after which the top banners would join.
        for (var frame = 0; frame < 11; frame++)
        {
            f.Host.RunFrame();
            Assert.Equal(bottom, f.VisibleSlots());
        }

        f.Close("Loading");
        Assert.Empty(f.VisibleSlots());
        // Waits well beyond the delay, to show that closing also cancelled the pending top banners
        // and did not merely hide the bottom ones.
        f.Host.RunSeconds(1);
        Assert.Empty(f.VisibleSlots());
    }

    [Fact]
    public void The_top_banners_follow_0_2_seconds_after_the_latest_opening_of_the_loading_screen_and_all_four_go_when_it_closes()
    {
        using var f = new AdsFixture();
        f.Open("Loading");
        f.Host.RunSeconds(0.1);
        f.Close("Loading");
        f.Open("Loading");

        // Now 0.25 seconds after the first opening but 0.15 after the second: a timer left over
        // from the first would already have shown the top banners. The next 0.05 completes the
        // second one's 0.2.
        f.Host.RunSeconds(0.15);
        Assert.Equal(new[] { "BottomLeft", "BottomRight" }, f.VisibleSlots());
        f.Host.RunSeconds(0.05);
        Assert.Equal(new[] { "TopLeft", "TopRight", "BottomLeft", "BottomRight" }, f.VisibleSlots());

        f.Close("Loading");
        Assert.Empty(f.VisibleSlots());
    }

    /// <summary>Both the interstitial and the default video are ready when the panel opens.</summary>
    [Theory]
    [InlineData("Pause", "BottomLeftLarge", "", "video")]
    [InlineData("Failed", "BottomLeftLarge", "BottomLeftLarge", "interstitial")]
    [InlineData("PauseWithFail", "BottomLeftLarge", "", "video")]
    [InlineData("Exit", "BottomLeft,BottomRight", "", "none")]
    [InlineData("Side", "BottomLeftLarge", "", "none")]
    public void Each_panel_shows_its_banners_and_ad_while_open_and_takes_down_what_it_pairs(string panel, string open, string closed, string ad)
    {
        using var f = new AdsFixture(interstitialLoad: 1, videoLoad: 1);
        // Past both 1 second loads, so each panel has a free choice and the row shows which ad it
        // prefers.
        f.Host.RunSeconds(1.5);

        f.Open(panel);
        Assert.Equal(Slots(open), f.VisibleSlots());
        Assert.Equal(ad, f.Service.Overlay switch
        {
            null => "none",
            { Kind: AdKind.Interstitial } => "interstitial",
            var o => o.Placement,
        });
        // The overlay shows just the current ad; the sum of both counters also rules out a second
        // one started by the same opening.
        Assert.Equal(ad == "none" ? 0 : 1, f.Service.InterstitialsShown + f.Service.VideosShown);
        f.Close(panel);
        // Failed is the row that leaves its banner up after closing; the others take theirs down.
        Assert.Equal(Slots(closed), f.VisibleSlots());
    }

    [Theory]
    [InlineData("Pause")]
    [InlineData("Side")]
    public void The_large_bottom_left_banner_is_shared_so_closing_any_panel_that_pairs_it_takes_it_down(string panel)
    {
        using var f = new AdsFixture();
        f.Open("Failed");
        // Both panels use the same banner view, and nothing counts its users, so one close hides
        // it although Failed is still open.
        f.Open(panel);
        Assert.Equal(new[] { "BottomLeftLarge" }, f.VisibleSlots());

        f.Close(panel);

        Assert.True(f.Find("Canvas/Failed").ActiveSelf);
        Assert.Empty(f.VisibleSlots());
    }

    /// <summary>
    /// Dropping empty entries makes a row without slots an empty array, where a plain split would
    /// give one blank name.
    /// </summary>
    private static string[] Slots(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries);
}
