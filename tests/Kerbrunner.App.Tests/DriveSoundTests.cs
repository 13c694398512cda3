using System.Globalization;
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Automation.Audio;
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Input;
using Kerbrunner.Packages.Vehicles;
using Xunit.Abstractions;

namespace Kerbrunner.App.Tests;

/// <summary>
/// The real gameplay scene driven by a script and heard through the game's own mixer by a
/// recording sound device that pulls a period at a time, as a sound card does: what a player hears.
/// </summary>
public sealed class DriveSoundTests(ITestOutputHelper log)
{
    private const int Rate = 48000;

    /// <summary>The most the engine's level may move in 10 ms: a pedal stamped down swells it, never steps it.</summary>
    private const double EngineStepDb = 3.0;

    [Fact]
    public void A_scripted_drive_has_no_gap_in_any_loop_an_engine_that_never_steps_a_steady_horn_and_a_tick_on_the_lamps_beat()
    {
        var heard = new RecordingAudioOutput(Rate);
        using var run = GameRun.Driving(heard);
        int Now() => heard.Output.Count;
        void Seconds(double s) => run.Script(string.Create(CultureInfo.InvariantCulture, $"seconds {s}"));
        void Hold(Key key, double s)
        {
            run.HoldKey(key, true);
            Seconds(s);
            run.HoldKey(key, false);
        }

        // This save has no stored volume; the player turns it up on the level's slider.
        run.Script("call GameManager.Sound 1");
        Seconds(1);
        var start = Now();

        // Pedal down and up twice, a brake, coasting: every change of load the engine meets.
        Hold(Key.W, 3);
        Seconds(1.5);
        Hold(Key.W, 2);
        Hold(Key.S, 1);
        Seconds(1.5);
        var driven = Now();

        // The horn held at a standstill, then let go.
        Hold(Key.S, 1.5);
        var hornFrom = Now();
        Hold(Key.H, 1.5);
        var hornTo = Now();
        Seconds(0.6);

        // The left indicator on for a few blinks.
        run.Script("key Q");
        var tickFrom = Now();
        Seconds(4.2);
        var tickTo = Now();
        Assert.Equal(IndicatorState.Left, VehicleController.Driven!.Indicators);
        run.Script("key Q");
        var end = Now();

        var engine = heard.Bus(AudioCategory.Engine);
        var music = heard.Bus(AudioCategory.Music);
        var effects = heard.Bus(AudioCategory.Effects);

        // Loops: the engine and the music play on through the whole drive, without a break.
        Assert.Empty(SoundMeasure.Gaps(engine, start, end, Rate, minSeconds: 0.001));
        Assert.Empty(SoundMeasure.Gaps(music, start, end, Rate, minSeconds: 0.003));

        var engineStep = SoundMeasure.LargestStep(SoundMeasure.Levels(engine, start, driven, Rate));
        log.WriteLine($"engine: largest step {engineStep:0.00} dB in 10 ms");
        Assert.InRange(engineStep, 0, EngineStepDb);

        // The horn: one steady sound while held (its swell aside), and a short fade when let go.
        var swell = (int)(0.1 * Rate);
        Assert.Empty(SoundMeasure.Gaps(effects, hornFrom + swell, hornTo, Rate, minSeconds: 0.0005));
        var held = SoundMeasure.Levels(effects, hornFrom + swell, hornTo, Rate);
        log.WriteLine($"horn: held level {held.Min():0.0} to {held.Max():0.0} dB");
        Assert.InRange(held.Max() - held.Min(), 0, 1.5);

        // From the first dip under the held level to silence: a fade of tens of milliseconds, not a cut.
        var fade = SoundMeasure.Levels(effects, hornTo - (Rate / 20), hornTo + (int)(0.3 * Rate), Rate, window: 0.005, hop: 0.001);
        var dips = Array.FindIndex(fade, l => l < held.Min() - 3);
        var silent = Array.FindIndex(fade, Math.Max(dips, 0), l => l < held.Min() - 50);
        log.WriteLine($"horn: let go, {silent - dips} ms from its first dip to silence");
        Assert.True(dips >= 0 && silent > dips, "the horn never falls silent after it is let go");
        Assert.InRange(silent - dips, 30, 150);

        // The tick: a click at each change of the lamps, every half blink, never drifting.
        var onsets = SoundMeasure.Onsets(effects, tickFrom, tickTo, Rate, threshold: 0.01f, quietSeconds: 0.1);
        var intervals = onsets.Zip(onsets.Skip(1), (a, b) => (double)(b - a) / Rate).ToArray();
        log.WriteLine($"tick: {onsets.Count} clicks, {intervals.Min():0.0000} to {intervals.Max():0.0000} s apart");
        Assert.True(onsets.Count >= 8, $"{onsets.Count} clicks in 4.2 s");
        Assert.All(intervals, i => Assert.InRange(i, (VehicleController.IndicatorPeriod / 2) - 0.002, (VehicleController.IndicatorPeriod / 2) + 0.002));
    }

    [Fact]
    public void A_level_lost_to_an_empty_tank_plays_the_failed_jingle_once()
    {
        using var run = GameRun.Driving();
        var jingle = run.Host.World.FindPath("LevelFailedSound")!.GetComponent<AudioSource>()!;
        run.Script("""
            set carRigidBody.currentamount 6
            hold Canvas/Hud/DriveControls/Controls/ButtonsLeft/Accelerator 3
            expect.active Canvas/FuelPanel true
            click @RefillBtnClick
            """);
        Assert.Equal(0, jingle.PlayCount);
        run.Script("""
            hold Canvas/Hud/DriveControls/Controls/ButtonsLeft/Accelerator 10
            seconds 3.5
            expect.active Canvas/LevelFailed true
            """);
        Assert.Equal(1, jingle.PlayCount);
    }
}
