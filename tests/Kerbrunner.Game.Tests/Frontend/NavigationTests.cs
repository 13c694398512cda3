/*
 * Checks which menu module shows after a return from gameplay or a press of Back; 0 is the main
 * menu, 1 the garage, 2 the mode selection and 3 the level selection. PlayAndReturn goes to
 * gameplay and back, running its callback in between to set the flags or stored screen that the
 * next menu start reads. ActiveModules gives the indexes showing, so a one-element expectation
 * also rules out a second open module.
 */
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.Tests.Fixtures;

namespace Kerbrunner.Game.Tests.Frontend;

public class NavigationTests
{
    /// <summary>A bare gameplay controller, for its return handler.</summary>
    private static void WithController(SceneBuilder b) => b.Add<GameManager>(b.Object("GameManager"));

    /// <summary>
    /// A completed mode opens 3 whatever else is set. Otherwise the gameplay flag opens the stored
    /// screen, even with Next Level set (screen 1 gives 1). Next Level opens 3 only without that
    /// flag, and with nothing set the menu stays on 0.
    /// </summary>
    [Theory]
    // flag, stored screen, mode completed, Next Level → the one module shown
    [InlineData(false, 2, false, false, 0)]
    [InlineData(true, 0, false, false, 0)]
    [InlineData(true, 1, false, false, 1)]
    [InlineData(true, 2, false, false, 2)]
    [InlineData(true, 3, false, false, 3)]
    [InlineData(false, 0, false, true, 3)]
    [InlineData(true, 1, false, true, 1)]
    [InlineData(false, 0, true, false, 3)]
    [InlineData(true, 1, true, false, 3)]
    [InlineData(true, 2, true, true, 3)]
    public void A_return_opens_the_module_the_flags_ask_for_with_a_completed_mode_winning(bool fromGameplay, int screen, bool modeCompleted, bool nextLevel, int expected)
    {
        using var f = new MenuFixture();

        f.PlayAndReturn(() =>
        {
            f.Store.writeInt("ScreenToOpenOnMainScreen", screen);
            f.Flags.comingFromGamePlay = fromGameplay;
            f.Flags.comingFromGamePlayAfterCompletingMode = modeCompleted;
            GameManager.nextbtn = nextLevel;
        });

        Assert.Equal(new[] { expected }, f.ActiveModules());
        // The completed-mode and Next Level flags are used up by the return, while
        // comingFromGamePlay keeps its value. nextbtn is static, so a value left set would carry
        // into later tests.
        Assert.False(f.Flags.comingFromGamePlayAfterCompletingMode);
        Assert.Equal(fromGameplay, f.Flags.comingFromGamePlay);
        Assert.False(GameManager.nextbtn);
    }

    [Fact]
    public void The_garage_flag_stays_set_over_later_returns_until_a_0_is_sent()
    {
        // The callback below needs GameManager.Live, so the gameplay scene is given a controller.
        using var f = new MenuFixture(gameplay: WithController);

        var opened = new List<int[]>();
        // Sending 1 sets the flag, and 2 and 3 leave it set. The 0 clears it, and the last 2 does
        // not set it again, so that return opens 0.
        foreach (var sent in new[] { 1, 2, 3, 0, 2 })
        {
            f.PlayAndReturn(() => GameManager.Live!.sendMessageToMainScreen(sent));
            opened.Add(f.ActiveModules());
        }

        Assert.Equal(new[] { new[] { 1 }, new[] { 2 }, new[] { 3 }, new[] { 0 }, new[] { 0 } }, opened);
    }

    [Fact]
    public void A_stored_screen_that_is_no_module_leaves_the_main_menu_showing()
    {
        using var f = new MenuFixture();

        f.PlayAndReturn(() =>
        {
            f.Flags.comingFromGamePlay = true;
            f.Store.writeInt("ScreenToOpenOnMainScreen", 7);
        });
        // Tries the other side of the range directly on the switcher, after 7 went through the
        // stored screen.
        f.Switcher.turnOnModule(-1);

        Assert.Equal(new[] { 0 }, f.ActiveModules());
    }

    [Fact]
    public void Back_from_the_mode_selection_leads_to_the_garage_once_after_the_garage_play_then_to_the_main_menu()
    {
        using var f = new MenuFixture();
        f.Click("Canvas/MainMenu/Play");
        f.Click("Canvas/Garage/Play");
        Assert.Equal(new[] { 2 }, f.ActiveModules());
        Assert.True(f.Flags.comingFromGarage);

        f.Click("Canvas/ModeSelection/Back");
        Assert.Equal(new[] { 1 }, f.ActiveModules());
        Assert.False(f.Flags.comingFromGarage);

        // Opened without the garage's Play button, so the flag stays clear and Back leads to 0.
        f.Switcher.turnOnModule(2);
        f.Click("Canvas/ModeSelection/Back");
        Assert.Equal(new[] { 0 }, f.ActiveModules());
    }

    [Fact]
    public void The_garage_flag_survives_a_scene_load_until_the_next_switch_from_the_mode_selection()
    {
        using var f = new MenuFixture();
        f.Garage.setFromGarageBool();

        f.PlayAndReturn();
        // Module 3 is asked for, but the pending garage flag redirects to 1 and is cleared in
        // doing so.
        f.Switcher.turnOnModuleFromMode(3);

        Assert.Equal(new[] { 1 }, f.ActiveModules());
        Assert.False(f.Flags.comingFromGarage);
    }

    [Fact]
    public void Delete_all_preferences_clears_the_store_at_every_menu_start_so_the_profile_shows_again()
    {
        using var f = new MenuFixture(p => { p.writeInt("FirstTime", 1); p.writeInt("TotalCash", 4000); }, configure: m => m.Switcher.deleteAllPreferences = true);

        Assert.Empty(f.Store.Entries);
        // The return starts the menu a second time, which has to leave the store empty again.
        f.PlayAndReturn();

        Assert.True(f.Find("Canvas/MainMenu/Profile").ActiveSelf);
        Assert.Empty(f.Store.Entries);
    }
}
