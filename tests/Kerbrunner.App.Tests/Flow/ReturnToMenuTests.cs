/*
 * Finishes a level, leaves by a button of the complete panel or by the end of a mode, and checks
 * which menu module is open on arrival. FlowRun carries its state from one return to the next,
 * which lets a test play a second level after an earlier return and see whether the old
 * destination lingers.
 */
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Progression.Modes;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests.Flow;

/// <summary>The buttons of the complete panel lead where they say, whatever an earlier return left set.</summary>
public sealed class ReturnToMenuTests
{
    [Fact]
    public void The_complete_panel_s_Modes_button_opens_the_mode_selection_on_a_fresh_run()
    {
        using var f = new FlowRun(3);
        f.PlayToTheFinish();
        f.WaitForTheCompletePanel();

        f.Run.Script("click Canvas/LevelComplete/Card/SelectMode");
        f.WaitForTheMenu();

        Assert.Equal("ModeSelection", f.OpenModule());
    }

    [Fact]
    public void Next_level_opens_the_level_list_also_after_a_return_through_the_garage()
    {
        using var f = new FlowRun(3);
        f.PlayToTheFinish();
        f.WaitForTheCompletePanel();
        // This return sets the garage as the destination; the second one below must replace it, or
        // Next Level would land in the garage again.
        f.Run.Script("click Canvas/LevelComplete/Card/Garage");
        f.WaitForTheMenu();
        Assert.Equal("Garage", f.OpenModule());

        // The next level, then Next Level on its complete panel.
        f.PlayToTheFinish();
        f.WaitForTheCompletePanel();
        f.Run.Script("click Canvas/LevelComplete/Card/NextLevel");
        f.WaitForTheMenu();

        Assert.Equal("LevelSelection", f.OpenModule());
        Assert.Equal(4, f.Run.Store.readInt(PrefKeys.LevelToPlay));
    }

    [Fact]
    public void Finishing_the_thirty_levels_of_day_autumn_and_snow_in_order_earns_the_night()
    {
        // The counters as thirty levels played in order leave them before the last snow level.
        using var f = new FlowRun(
            29,
            more: new[] { (PrefKeys.DayLevelsCompleted, 10), (PrefKeys.AutumnLevelsCompleted, 10), (PrefKeys.SnowLevelsCompleted, 9), (PrefKeys.LevelsCompleted, 29) });
        // Index 29 is the last snow level: its finish takes the snow count from 9 to 10 and the
        // total from 29 to 30.
        f.PlayToTheFinish();
        // No button is clicked here, because a mode's last level moves on to the menu by itself.
        f.WaitForTheMenu();
        Assert.Equal("LevelSelection", f.OpenModule());
        Assert.Equal(3, f.Run.Store.readInt(PrefKeys.ModeToPlay));

        f.Run.Script("""
            click @onBackButtonClick
            frames 2
            """);

        Assert.Equal("ModeSelection", f.OpenModule());
        Assert.Equal(1, f.Run.Store.readInt(PrefKeys.NightMode));
        // Single also demands that exactly one live mode selection exists; with none or two the
        // test throws.
        var night = f.Run.Host.Components.Live<ModeSelection>().Single().modesButtons[ModeSelection.NightPosition];
        Assert.True(night.GetComponent<Button>()!.Interactable);
    }
}
