/*
 * Checks mode selection, module 2 of the menu switcher: how the night mode is earned or bought,
 * how a choice leads to the level list, and what each opening shows or writes. OpenModes seeds the
 * store and configures the component before turning the module on, so the opening itself does most
 * of the tested work. Turning to another module and back to 2 repeats that opening.
 * LevelManager.adcheck is static and carries a signal from the level list to the next opening
 * here.
 */
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Progression;
using Kerbrunner.Game.Progression.Modes;
using Kerbrunner.Game.Tests.Fixtures;

namespace Kerbrunner.Game.Tests.Progression;

public class ModeSelectionTests
{
    private static MenuFixture OpenModes(Action<PrefsStore>? prefs = null, Action<ModeSelection>? configure = null)
    {
        var f = new MenuFixture(p => { p.writeInt("FirstTime", 1); prefs?.Invoke(p); }, configure: m => configure?.Invoke(m.Modes));
        f.Switcher.turnOnModule(2);
        return f;
    }

    /// <summary>
    /// The night button and its lock sit at index 2, although the mode is stored as 3 in
    /// ModeToPlay.
    /// </summary>
    private static (bool Interactable, bool Locked) Night(ModeSelection m)
        => (m.modesButtons[2].GetComponent<Button>()!.Interactable, m.lockImages[2].ActiveSelf);

    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(9, 9, 9, true)]
    [InlineData(10, 9, 9, true)]
    [InlineData(9, 10, 9, true)]
    [InlineData(10, 10, 10, true)]
    [InlineData(10, 13, 8, false)]
    [InlineData(9, 9, 8, false)]
    [InlineData(8, 10, 10, false)]
    public void The_night_mode_is_earned_once_day_autumn_and_snow_each_stand_at_9_or_more(int day, int autumn, int snow, bool unlocked)
    {
        // Each counter is judged alone, not their sum: 10, 13 and 8 add up to 31 and stay locked,
        // while 9, 9 and 9 add up to 27 and unlock.
        using var f = OpenModes(p =>
        {
            p.writeInt("DayLevelsCompleted", day);
            p.writeInt("AutumnLevelsCompleted", autumn);
            p.writeInt("SnowLevelsCompleted", snow);
        });

        Assert.Equal((unlocked, !unlocked), Night(f.Modes));
        // An earned unlock is also written to the store, so later openings no longer depend on the
        // counters.
        Assert.Equal(unlocked ? 1 : 0, f.Store.readInt("NightMode"));
    }

    [Fact]
    public void An_unlocked_night_mode_stays_unlocked_at_every_opening()
    {
        // All three counters are unset, so only the stored flag can keep the mode open.
        using var f = OpenModes(p => p.writeInt("NightMode", 1));
        f.Switcher.turnOnModule(0);
        f.Switcher.turnOnModule(2);

        Assert.Equal((true, false), Night(f.Modes));
    }

    [Fact]
    public void Buying_the_night_mode_needs_10000_coins_and_is_never_paid_twice()
    {
        using var f = OpenModes(p => p.writeInt("TotalCash", 9999));
        var m = f.Modes;
        m.openNightModePanel();

        f.Click("Canvas/ModeSelection/NightPanel/Buy");
        // After a refused purchase this panel is inactive; after a successful one it is active.
        Assert.False(m.NightMoodPannal!.ActiveSelf);
        Assert.Equal((9999, 0), (f.Store.readInt("TotalCash"), f.Store.readInt("NightMode")));
        Assert.Equal((false, true), Night(m));

        // The exact price is enough and leaves a balance of 0.
        f.Store.writeInt("TotalCash", 10000);
        m.openNightModePanel();
        f.Click("Canvas/ModeSelection/NightPanel/Buy");
        Assert.True(m.NightMoodPannal.ActiveSelf);
        Assert.Equal((0, 1), (f.Store.readInt("TotalCash"), f.Store.readInt("NightMode")));
        Assert.Equal((true, false), Night(m));

        // The mode is already owned, so another press must leave 25000, not 15000.
        f.Store.writeInt("TotalCash", 25000);
        f.Click("Canvas/ModeSelection/NightPanel/Buy");
        Assert.Equal(25000, f.Store.readInt("TotalCash"));
    }

    [Fact]
    public void A_mode_button_records_its_mode_and_opens_that_modes_level_list()
    {
        using var f = OpenModes(p => p.writeInt("NightMode", 1));

        f.Click("Canvas/ModeSelection/Mode3");

        Assert.Equal(3, f.Store.readInt("ModeToPlay"));
        // Compares the full list of active modules, so mode selection must have closed as well.
        Assert.Equal(new[] { 3 }, f.ActiveModules());
        Assert.True(f.Levels.levelsBasedOnModes[3].ActiveSelf);
        Assert.Equal("Night", f.Levels.ModeTextToShow!.Text);
    }

    [Fact]
    public void Back_from_the_level_list_sets_adcheck_which_the_next_mode_selection_opening_consumes()
    {
        using var f = OpenModes();
        f.Click("Canvas/ModeSelection/Mode0");

        f.Click("Canvas/LevelSelection/Back");
        Assert.Equal(new[] { 2 }, f.ActiveModules());
        // The click both sets the flag and opens mode selection, which clears it, so it already
        // reads false here.
        Assert.False(LevelManager.adcheck);

        // Called directly, the handler sets the flag without changing module. That makes the true
        // value visible before the next opening consumes it.
        f.Levels.onBackButtonClick();
        Assert.True(LevelManager.adcheck);
        f.Switcher.turnOnModule(2);
        Assert.False(LevelManager.adcheck);
    }

    [Fact]
    public void Each_opening_shows_one_of_the_first_three_promotion_panels_and_leaving_hides_them()
    {
        using var f = OpenModes();
        var seen = new HashSet<int>();

        // The panel varies between openings, so many repeats are needed to see all three. With
        // even, independent picks, 40 openings would miss one about three times in ten million.
        for (var i = 0; i < 40; i++)
        {
            var shown = f.Modes.CrossPromoAds.Select((p, k) => (p, k)).Where(x => x.p.ActiveSelf).Select(x => x.k).ToArray();
            // A one-element array requires exactly one visible panel, and the one the component
            // recorded.
            Assert.Equal(new[] { f.Modes.crossPromoAdToShow }, shown);
            seen.Add(shown[0]);
            f.Switcher.turnOnModule(0);
            Assert.All(f.Modes.CrossPromoAds, p => Assert.False(p.ActiveSelf));
            f.Switcher.turnOnModule(2);
        }

        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }

    [Fact]
    public void The_developer_values_are_written_and_delete_all_clears_them_after_every_other_step()
    {
        // The block disposes the first menu before the second is built.
        using (var f = OpenModes(configure: m =>
        {
            m.customPrefs = true;
            (m.daylevelscompleted, m.autumnlevelscompleted, m.snowlevelscompleted, m.nightlevelscompleted, m.totalLevelsCompleted) = (9, 9, 9, 4, 31);
            m.customLevelsCompletedPreferences = true;
            m.levelsCompleted = 12;
        }))
        {
            // NightMode was never seeded, so the developer counters of 9 were written before the
            // night check ran in the same opening. LevelsCompleted holds 12 from levelsCompleted,
            // not the 31 of totalLevelsCompleted.
            Assert.Equal((1, 12, 4), (f.Store.readInt("NightMode"), f.Store.readInt("LevelsCompleted"), f.Store.readInt("NightLevelsCompleted")));
        }

        using var cleared = OpenModes(p => p.writeInt("TotalCash", 300), m => { m.customPrefs = true; m.daylevelscompleted = 9; m.deleteAllPreferences = true; });
        Assert.Empty(cleared.Store.Entries);
        // The text still shows 300 over an empty store, because it was filled before the deletion.
        Assert.Equal("300", cleared.Modes.totalCoinsText!.Text);
    }
}
