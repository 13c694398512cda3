/*
 * Checks the level list, which is module 3 of the menu switcher: the levels each mode opens, the
 * panel and title picked by the stored mode, and the timed ad overlay. OpenLevels seeds the store
 * and then turns the module on, which runs the unlock pass. Unlocked turns the buttons and covers
 * into lists of open positions, and Upto builds the lists to compare them with. Going to module 2
 * and back to 3 makes the list open again.
 */
using Kerbrunner.Engine.Storage;
using Kerbrunner.Game.Progression;
using Kerbrunner.Game.Tests.Fixtures;

namespace Kerbrunner.Game.Tests.Progression;

public class LevelSelectionTests
{
    private static MenuFixture OpenLevels(Action<PrefsStore>? prefs = null)
    {
        var f = new MenuFixture(p => { p.writeInt("FirstTime", 1); prefs?.Invoke(p); });
        f.Switcher.turnOnModule(3);
        return f;
    }

    /// <summary>Per mode, the positions whose button is interactable and whose cover is hidden (and no others).</summary>
    private static int[][] Unlocked(LevelManager lm)
    {
        // The expected arrays rely on this order: day, autumn, snow, night.
        var lists = new[] { (lm.dayLevels, lm.dayLevelsPanelShower), (lm.autumnLevels, lm.autumnLevelsPanelShower), (lm.snowLevels, lm.snowLevelsPanelShower), (lm.nightLevels, lm.nightLevelsPanelShower) };
        return lists.Select(l =>
        {
            // Button and cover must agree at all ten positions before the open ones are listed, so
            // a half-unlocked level fails here.
            Assert.All(Enumerable.Range(0, 10), j => Assert.Equal(l.Item1[j].Interactable, !l.Item2[j].SceneObject.ActiveSelf));
            return Enumerable.Range(0, 10).Where(j => l.Item1[j].Interactable).ToArray();
        }).ToArray();
    }

    /// <summary>
    /// The bound is inclusive: Upto(3) is 0, 1, 2, 3.
    /// </summary>
    private static int[] Upto(int last) => Enumerable.Range(0, last + 1).ToArray();

    [Fact]
    public void The_unlock_pass_opens_level_j_of_every_mode_once_its_counter_reaches_j()
    {
        using var f = OpenLevels(p =>
        {
            p.writeInt("AutumnLevelsCompleted", 3);
            p.writeInt("SnowLevelsCompleted", 9);
            p.writeInt("NightLevelsCompleted", 40);
        });

        // The day counter is unset and reads 0, which still opens level 0. A night counter of 40
        // opens no more than the ten levels there are.
        Assert.Equal(new[] { Upto(0), Upto(3), Upto(9), Upto(9) }, Unlocked(f.Levels));
    }

    [Fact]
    public void A_counter_that_goes_down_locks_nothing_that_was_unlocked()
    {
        using var f = OpenLevels(p => p.writeInt("DayLevelsCompleted", 5));
        // The counter now reads 0, so a pass that also locked would leave only level 0 open after
        // the reopening.
        f.Store.deleteAll();

        f.Switcher.turnOnModule(2);
        f.Switcher.turnOnModule(3);

        Assert.Equal(Upto(5), Unlocked(f.Levels)[0]);
    }

    [Fact]
    public void The_stored_mode_picks_the_title_and_panel_and_leaving_hides_every_panel()
    {
        using var f = OpenLevels(p => p.writeInt("ModeToPlay", 2));
        var lm = f.Levels;
        Assert.Equal("Snow", lm.ModeTextToShow!.Text);
        Assert.Equal(new[] { false, false, true, false }, lm.levelsBasedOnModes.Select(p => p.ActiveSelf));

        f.Switcher.turnOnModule(2);
        Assert.All(lm.levelsBasedOnModes, p => Assert.False(p.ActiveSelf));
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(-1, 0)]
    public void A_stored_mode_out_of_range_opens_the_nearest_mode(int stored, int shown)
    {
        // The value is clamped to 0..3: 7 becomes 3 and -1 becomes 0, for title and panel alike.
        using var f = OpenLevels(p => p.writeInt("ModeToPlay", stored));

        Assert.Equal(f.Levels.modeTexts[shown], f.Levels.ModeTextToShow!.Text);
        Assert.True(f.Levels.levelsBasedOnModes[shown].ActiveSelf);
    }

    [Fact]
    public void The_ad_loading_overlay_shows_for_two_seconds_after_a_hundredth()
    {
        using var f = OpenLevels();
        var overlay = f.Levels.adsLoadingScreen!;

        f.Levels.viewAD();
        // The call itself shows nothing; one frame is enough to get past the hundredth of a
        // second. After that, 1.95 seconds stay inside the two-second display and a further 0.1
        // runs beyond it.
        Assert.False(overlay.ActiveSelf);
        f.Host.RunFrame();
        Assert.True(overlay.ActiveSelf);
        f.Host.RunSeconds(1.95);
        Assert.True(overlay.ActiveSelf);
        f.Host.RunSeconds(0.1);
        Assert.False(overlay.ActiveSelf);
    }
}
