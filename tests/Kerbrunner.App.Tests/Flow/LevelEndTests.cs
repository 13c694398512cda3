/*
 * Plays a level in a FlowRun from its stored index to the finish, then checks which canvas panels
 * show and what the preference store holds. Each test makes its own run and calls PlayToTheFinish
 * before it waits for a panel or the menu. Level indexes count from zero and a mode has ten
 * levels, so 9 and 39 are the last of the first and the fourth mode.
 */
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests.Flow;

/// <summary>The end of a level in the real gameplay scene: the reward, the move on after a mode's last level, nothing after the finish.</summary>
public sealed class LevelEndTests
{
    [Theory]
    [InlineData(9)]
    [InlineData(39)]
    public void A_double_reward_video_watched_on_the_last_level_of_a_mode_is_paid_before_the_game_moves_on(int level)
    {
        using var f = new FlowRun(level, ads: "normal");
        f.PlayToTheFinish();
        f.WaitForTheCompletePanel();
        // The reward is read before the return to the menu, while the manager of the level just
        // played is still the live one.
        var reward = GameManager.Live!.levelReward;
        Assert.True(reward > 0);

        // The video starts in the moment before the panel gives way to the mode-complete screen.
        f.Run.Script("""
            frames 2
            click @showRewarded:1
            """);
        f.WaitForTheMenu();

        // A reward of 500 must leave 1100: a lost video payment would leave 600.
        Assert.Equal(100 + (2 * reward), f.Run.Store.readInt(PrefKeys.TotalCash));
        Assert.Equal("LevelSelection", f.OpenModule());
        // Level 9 ends mode 0, so mode 1 comes next; 39 ends mode 3, which stays chosen.
        Assert.Equal(level == 9 ? 1 : 3, f.Run.Store.readInt(PrefKeys.ModeToPlay));
    }

    /// <summary>Level 1 and a mode's last level (which moves on a second after its panel) ask for a rating.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void The_rating_prompt_lets_the_results_show_first_and_comes_before_the_level_moves_on(int level)
    {
        using var f = new FlowRun(level);
        f.PlayToTheFinish();
        // Stepping single frames stops on the very first frame with the panel, the moment the
        // prompt must not cover. The cap of 600 frames keeps a missing panel from looping for
        // ever.
        for (var frame = 0; frame < 600 && !f.Showing("Canvas/LevelComplete"); frame++)
        {
            f.Run.Script("frames 1");
        }

        Assert.True(f.Showing("Canvas/LevelComplete"));
        Assert.False(f.Showing("Canvas/RateUs"), "the rating prompt covers the results the moment they appear");
        // The two waits pin the prompt between 0.7 and 0.85 seconds after the panel, still inside
        // the one second that a mode's last level leaves it up.
        f.Run.Script("seconds 0.7");
        Assert.False(f.Showing("Canvas/RateUs"));
        f.Run.Script("seconds 0.15");
        Assert.True(f.Showing("Canvas/RateUs"));
    }

    [Fact]
    public void After_the_night_s_last_level_the_complete_panel_gives_way_to_the_mode_complete_screen_then_the_night_s_level_list()
    {
        using var f = new FlowRun(39);
        f.PlayToTheFinish();
        f.WaitForTheCompletePanel();
        f.Run.Script("seconds 2");

        Assert.False(f.Showing("Canvas/LevelComplete"));
        Assert.True(f.Showing("Canvas/ModeComplete"));
        f.WaitForTheMenu(6);
        Assert.Equal("LevelSelection", f.OpenModule());
        Assert.Equal(3, f.Run.Store.readInt(PrefKeys.ModeToPlay));
    }

    [Fact]
    public void Pause_and_resume_after_the_finish_restart_neither_the_countdown_nor_the_taxi()
    {
        using var f = new FlowRun(3);
        // Five seconds on the clock are fewer than the twelve waited below, so a countdown started
        // again by the resume would run out and show one of the failure panels.
        f.PlayToTheFinish(() => TimeManager.Live!.totalTime = 5f);
        f.Run.Script("""
            key Escape
            key Escape
            """);

        Assert.False(f.Showing("Canvas/Pause"));
        Assert.False(TimeManager.Live!.istimerstart);
        Assert.False(GameManager.Live!.Taxi!.GetComponent<Packages.Vehicles.VehicleController>()!.PlayerInput);
        f.Run.Script("seconds 12");
        Assert.True(f.Showing("Canvas/LevelComplete"));
        Assert.False(f.Showing("Canvas/ExtraTime"));
        Assert.False(f.Showing("Canvas/LevelFailed"));
    }

    /// <summary>
    /// Index 40 is one past the last level and ends the mode, taking the night count from 9 to 10.
    /// Index 35 is valid but mode 7 is not: it counts as a night level, 5 to 6, and its complete
    /// panel stays.
    /// </summary>
    [Theory]
    [InlineData(40, 3, 9, true)]
    [InlineData(35, 7, 5, false)]
    public void A_stored_index_past_its_range_counts_and_ends_as_the_level_that_was_built(int storedLevel, int storedMode, int nightBefore, bool endsTheMode)
    {
        using var f = new FlowRun(storedLevel, more: new[] { (PrefKeys.ModeToPlay, storedMode), (PrefKeys.NightLevelsCompleted, nightBefore) });
        f.PlayToTheFinish();
        Assert.True(GameManager.Live!.HeadLights[0].ActiveSelf, "a night level starts with the headlights on");
        f.WaitForTheCompletePanel();
        f.Run.Script("seconds 2");

        Assert.Equal(nightBefore + 1, f.Run.Store.readInt(PrefKeys.NightLevelsCompleted));
        Assert.Equal(endsTheMode, f.Showing("Canvas/ModeComplete"));
        Assert.Equal(!endsTheMode, f.Showing("Canvas/LevelComplete"));
    }
}
