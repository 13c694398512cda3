/*
 * Puts the taxi in the gameplay scene with a near-empty tank or a held key and checks what still
 * reaches the pedals. Clicks go through Tap, which reports whether the control could be hit, while
 * W is set again after each frame's input from a captured variable. Whether the car drives is read
 * from the fuel amount and the static carRigidBody.checkk.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Engine.Input;
using Kerbrunner.Game.Vehicle;

namespace Kerbrunner.App.Tests;

/// <summary>The fuel panel at the out-of-fuel stop, in the real gameplay scene, against the pointer and the keys.</summary>
public sealed class FuelPanelTests
{
    [Fact]
    public void Under_the_fuel_panel_no_click_or_key_drives_or_burns_only_pause_gets_through_and_a_fill_gives_the_pedals_back()
    {
        using var run = GameRun.Driving();
        run.Script("seconds 0.5");
        var fuel = carRigidBody.Live!;
        fuel.currentamount = 4f;
        run.Script("""
            frames 2
            expect.active Canvas/FuelPanel true
            """);

        // One control layout is active at a time, and its name is part of the pedals' paths, so it
        // is looked up rather than fixed.
        var layout = run.Host.World.FindPath("Canvas/Hud/DriveControls/Controls")!.Children.Single(c => c.ActiveSelf);
        var pedals = new[] { "Accelerator", "Brake" }.Select(p => $"Canvas/Hud/DriveControls/Controls/{layout.Name}/{p}");
        var dashboard = new[] { "HeadLights", "Horn", "IndicatorLeft", "IndicatorRight" }.Select(d => $"Canvas/Hud/Dashboard/{d}");
        foreach (var control in pedals.Concat(dashboard).Append("Canvas/Hud/Settings"))
        {
            Assert.False(run.Tap(control), $"{control} takes a click through the fuel panel");
        }

        var w = false;
        // The handler reads w anew at each call, so changing the variable presses or releases the
        // key from the next frame on.
        run.Host.AfterInput += () => run.Host.Input.SetKey(Key.W, w);
        // The extra frame after w turns false lets the release reach the game; without it the key
        // would still count as held in the next step.
        void HoldW(double seconds)
        {
            w = true;
            run.Host.RunSeconds(seconds);
            w = false;
            run.Host.RunFrame();
        }

        HoldW(1);
        // Exact equality is meant: any burning at all would change the amount.
        Assert.Equal(4f, fuel.currentamount);
        Assert.False(carRigidBody.checkk);

        // Escape pauses, as the pause button does; the panel is still there after Resume.
        run.Script("""
            key Escape
            expect.active Canvas/Pause true
            click @onResumeButtonClick
            expect.active Canvas/FuelPanel true
            """);
        Assert.True(run.Tap("Canvas/FuelPanel/Pause"), "the pause button is out of reach");
        run.Script("""
            expect.active Canvas/Pause true
            click @onResumeButtonClick
            """);
        // Held again after two pauses, since a resume could hand the pedals back although the tank
        // is still empty.
        HoldW(1);
        Assert.Equal(4f, fuel.currentamount);

        // The cash is set first so that the refill can be paid for, and five seconds give the tank
        // time to fill.
        run.Script($"""
            pref.int TotalCash 1000
            click @RefillBtnClick
            seconds 5
            expect.active Canvas/FuelPanel false
            """);
        HoldW(1);
        Assert.True(fuel.currentamount < 100f, "W does not drive once the tank is full again");
    }

    [Fact]
    public void A_key_held_on_the_accelerator_lets_go_when_the_game_pauses_so_no_fuel_burns_behind_the_pause_panel()
    {
        using var run = GameRun.Driving();
        run.Script("seconds 0.5");
        var fuel = carRigidBody.Live!;
        var w = true;
        run.Host.AfterInput += () => run.Host.Input.SetKey(Key.W, w);
        run.Host.RunSeconds(1);
        // Shows that the key drives before the pause; otherwise the unchanged fuel below would
        // prove nothing.
        Assert.True(carRigidBody.checkk, "W does not reach the accelerator");

        run.Script("""
            key Escape
            expect.active Canvas/Pause true
            """);
        // W stays down through these five seconds, so it is the pause that must let go of the
        // accelerator.
        var paused = fuel.currentamount;
        run.Host.RunSeconds(5);

        Assert.False(carRigidBody.checkk);
        Assert.Equal(paused, fuel.currentamount);
        // The key is released while the game is still paused, so the press after the resume is a
        // new one.
        w = false;
        run.Host.RunFrame();
        run.Script("""
            click @onResumeButtonClick
            seconds 2
            """);
        w = true;
        run.Host.RunSeconds(1);
        Assert.True(fuel.currentamount < paused, "W does not drive again after the pause once pressed anew");
    }
}
