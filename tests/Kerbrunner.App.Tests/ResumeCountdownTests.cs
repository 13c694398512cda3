/*
 * Plays short scripts of keys, clicks and waits against the running gameplay scene to check who
 * holds the taxi and the level timer once a pause is left. Each test starts its own driving run,
 * so pauses and options are set up anew, and reads the outcome from scene paths and component
 * fields. The cases are a count broken off by a second pause, the count switched off, and a pause
 * taken inside a cut scene.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Kerbrunner.Game.Play;

namespace Kerbrunner.App.Tests;

/// <summary>The 3-2-1 between leaving the pause and driving again, in the real gameplay scene.</summary>
public sealed class ResumeCountdownTests
{
    [Fact]
    public void Leaving_the_pause_counts_down_with_the_taxi_held_and_a_pause_during_the_count_still_gives_back_what_the_first_stopped()
    {
        using var run = GameRun.Driving();
        run.Script("""
            seconds 0.5
            expect.field TimeManager.istimerstart true
            key Escape
            expect.active Canvas/Pause true
            click @onResumeButtonClick
            frames 1
            expect.active Canvas/Pause false
            expect.text Canvas/ResumeCountdown/Number "3"
            expect.field VehicleController.PlayerInput false
            expect.field TimeManager.istimerstart false
            seconds 0.7
            expect.text Canvas/ResumeCountdown/Number "2"
            """);
        // Taken while the first count still holds the timer stopped, so it is the baseline for the
        // time check at the end.
        var left = TimeManager.Live!.totalTime;

        // Escape during the count pauses again; the countdown that the first pause stopped still comes back.
        run.Script("""
            key Escape
            expect.active Canvas/Pause true
            expect.active Canvas/ResumeCountdown false
            seconds 3
            expect.field VehicleController.PlayerInput false
            click @onResumeButtonClick
            seconds 1
            expect.field TimeManager.istimerstart false
            seconds 1
            expect.active Canvas/ResumeCountdown false
            expect.field VehicleController.PlayerInput true
            expect.field TimeManager.istimerstart true
            """);
        // totalTime runs down, so the difference is the time used since the baseline. The script
        // above waits 5 seconds in all; only the moment after the second count ends may cost any,
        // hence the 0.5 limit.
        Assert.InRange(left - TimeManager.Live.totalTime, 0f, 0.5f);
    }

    [Fact]
    public void With_the_count_switched_off_the_taxi_and_the_countdown_go_again_at_once()
    {
        using var run = GameRun.Driving();
        // Has to be set before the resume click, which is where the count would begin.
        Runtime.Options.Set(ControlOptions.ResumeCountdown, false);
        run.Script("""
            seconds 0.5
            key Escape
            click @onResumeButtonClick
            frames 1
            expect.active Canvas/ResumeCountdown false
            expect.field VehicleController.PlayerInput true
            expect.field TimeManager.istimerstart true
            """);
    }

    [Fact]
    public void A_pause_during_a_cut_scene_resumes_without_a_count_and_the_cut_scene_keeps_the_taxi()
    {
        using var run = GameRun.Driving();
        // The cut scene already holds the control here, so resuming must leave ControlOff active
        // and the timer stopped instead of handing the taxi back.
        WholeGame.EnterTrigger(run, Kerbrunner.Game.State.Tags.FirstTrigger);
        run.Script("""
            expect.active Canvas/ControlOff true
            key Escape
            click @onResumeButtonClick
            frames 1
            expect.active Canvas/ResumeCountdown false
            expect.active Canvas/ControlOff true
            expect.field TimeManager.istimerstart false
            """);
    }
}
