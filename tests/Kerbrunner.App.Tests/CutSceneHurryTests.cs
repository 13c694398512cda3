/*
 * Enters a trigger in the gameplay scene, holds Enter and steps frame by frame until the objective
 * panel appears, comparing game time with real time. The second test taps the same key through a
 * script to show that it does not pause the game.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests;

/// <summary>The pick-up and the drop-off hurried with the fast-forward key held, in the real gameplay scene.</summary>
public sealed class CutSceneHurryTests
{
    /// <summary>The pick-up waits 3 s, then the passenger walks over and boarding takes 7 s; the drop-off takes 5.6 s.</summary>
    [Theory]
    [InlineData(Tags.FirstTrigger, "Canvas/FirstObjective", 10.0)]
    [InlineData(Tags.SecondTrigger, "Canvas/SecondObjective", 5.6)]
    public void Held_fast_forward_runs_a_cut_scene_four_times_as_fast_by_the_clock_and_as_long_in_game_time_with_the_countdown_stopped(string trigger, string objective, double gameSeconds)
    {
        using var run = GameRun.Driving();
        // The drop-off comes after the pick-up, so the pick-up is first played through at normal
        // speed and its panel confirmed.
        if (trigger == Tags.SecondTrigger)
        {
            WholeGame.EnterTrigger(run, Tags.FirstTrigger);
            WholeGame.WaitFor(run, "Canvas/FirstObjective", 60);
            run.Script("click @onFirstTriggerObjectiveOkButtonClick");
        }

        var enter = false;
        // Sets the key again on each frame, so flipping enter holds or releases it.
        run.Host.AfterInput += () => run.Host.Input.SetKey(Key.Enter, enter);
        var timer = TimeManager.Live!;
        var letterbox = run.Host.World.FindPath("Canvas/ControlOff")!;
        var hud = run.Host.World.FindPath("Canvas/Hud")!.GetComponent<UiGroup>()!;
        WholeGame.EnterTrigger(run, trigger);
        Assert.True(letterbox.ActiveInHierarchy, "the cut-scene shows no letterbox");
        // Both clocks and the countdown are read after the trigger and before the key goes down,
        // so the differences cover the hurried part only.
        var (game0, real0, left) = (Time.Seconds, Time.RealSeconds, timer.totalTime);
        enter = true;

        while (true)
        {
            run.Host.RunFrame();
            // Checked before the assertions, because they hold only while the cut-scene is still
            // running.
            if (run.Host.World.FindPath(objective) is { ActiveInHierarchy: true })
            {
                break;
            }

            Assert.True(Time.RealSeconds - real0 < 30, $"{objective} never came");
            Assert.False(timer.istimerstart, "the countdown runs during the cut-scene");
            Assert.True(hud.Alpha < 1f && letterbox.ActiveInHierarchy, "the HUD does not step back behind the letterbox");
        }

        var (game, real) = (Time.Seconds - game0, Time.RealSeconds - real0);
        // The lower bound shows that hurrying skips no game time; the 30 s above it leave room for
        // the passenger's walk.
        Assert.InRange(game, gameSeconds, gameSeconds + 30);
        // At a speed of 4, for example, 10 s of game time must take 2.4 to 2.6 s by the clock.
        Assert.InRange(real, game / CutSceneScreen.Speed - 0.1, game / CutSceneScreen.Speed + 0.1);
        Assert.Equal(left, timer.totalTime);

        enter = false;
        // The release needs a moment to be noticed before normal speed and the HUD are checked.
        run.Host.RunFrames(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(letterbox.ActiveInHierarchy);
        Assert.Equal(1f, hud.Alpha);
    }

    [Fact]
    public void Pressing_the_fast_forward_key_again_and_again_never_pauses_but_escape_does()
    {
        using var run = GameRun.Driving();
        WholeGame.EnterTrigger(run, Tags.FirstTrigger);
        run.Script("""
            expect.active Canvas/ControlOff true
            key Enter
            frames 2
            key Enter
            frames 2
            key Enter
            frames 2
            expect.active Canvas/Pause false
            key Escape
            frames 2
            expect.active Canvas/Pause true
            """);
    }
}
