/*
 * Checks when the on-screen driving controls are shown or faded, and that fading them takes away
 * touch but not steering. Both tests start a driving run, set the TouchControls option on it and
 * wait for the scene to settle before acting. Input comes in two ways: script lines for keys, pad
 * buttons and taps, and AfterInput handlers that write pointer, key or axis state straight into
 * the host's input.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content.Gameplay;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.App.Tests;

/// <summary>The on-screen driving controls stepping aside for the keyboard and the gamepad, in the real gameplay scene.</summary>
public sealed class TouchControlsTests
{
    private const string Controls = "Canvas/Hud/DriveControls/Controls";

    /// <summary>
    /// Steps, in order: <c>key K</c>, <c>pad P</c>, <c>tap pedal</c> (the live layout's
    /// accelerator), <c>tap horn</c> (a dashboard button), <c>tap timer</c> (a press on the HUD
    /// away from the controls), <c>move</c> (the mouse only moving).
    /// </summary>
    [Theory]
    [InlineData("auto", "", false)]
    [InlineData("auto", "tap pedal", true)]
    [InlineData("auto", "tap horn", true)]
    [InlineData("auto", "tap pedal,key W", false)]
    [InlineData("auto", "tap pedal,pad Y", false)]
    [InlineData("auto", "tap pedal,move", true)]
    [InlineData("auto", "tap timer", false)]
    [InlineData("auto", "tap pedal,key W,tap timer", false)]
    [InlineData("auto", "pad Y,tap pedal", true)]
    [InlineData("always", "key W", true)]
    [InlineData("always", "pad Y", true)]
    [InlineData("never", "tap pedal", false)]
    [InlineData("never", "tap horn,move", false)]
    public void The_controls_show_by_the_setting_and_the_last_device_used_on_them(string mode, string steps, bool shown)
    {
        using var run = GameRun.Driving();
        Runtime.Options.Set(ControlOptions.TouchControls, mode);
        run.Script("seconds 0.5");
        // Single demands that exactly one layout is active. Its name goes into the pedal's path
        // below, so the test follows whichever layout the run starts with.
        var layout = run.Host.World.FindPath(Controls)!.Children.Single(c => c.ActiveSelf).Name;
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "move")
            {
                // The pointer is moved with the button up, so this is motion without a press. The
                // handler stays attached for the rest of the run, which is why move is the last
                // step in the rows that use it.
                run.Host.AfterInput += () => run.Host.Input.SetPointer(new(640, 300), false);
                run.Host.RunFrames(3);
            }
            else
            {
                run.Script(step switch
                {
                    "tap pedal" => $"tap {Controls}/{layout}/Accelerator",
                    "tap horn" => "tap Canvas/Hud/Dashboard/Horn",
                    "tap timer" => "tap Canvas/Hud/TimerPill",
                    _ => step,
                });
            }

            // Gives a fade time to finish, because the alpha below is compared with exactly 1 or
            // 0.
            run.Script("seconds 0.4");
        }

        var presence = run.Host.World.FindPath(Controls)!.GetComponent<TouchControlsPresence>()!;
        Assert.Equal(shown, presence.Shown);
        Assert.Equal(shown ? 1f : 0f, presence.Alpha);
        // The dashboard is compact exactly when the controls are hidden, so both must change
        // together.
        Assert.Equal(!shown, run.Host.World.FindPath("Canvas/Hud/Dashboard")!.GetComponent<CompactDashboard>()!.IsCompact);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Faded_controls_still_drive_by_keys_or_the_stick_the_wheel_turns_with_them_and_with_never_a_tap_on_a_pedal_drives_nothing(bool stick)
    {
        // The test needs a layout with a steering wheel; the lookup of SteeringWheelControl below
        // depends on this preference.
        using var run = GameRun.Driving((PrefKeys.SteeringModeToPlay, 1));
        Runtime.Options.Set(ControlOptions.TouchControls, "never");
        run.Script("seconds 0.5");
        var controls = run.Host.World.FindPath(Controls)!;
        var layout = controls.Children.Single(c => c.ActiveSelf);
        var wheel = layout.GetComponentInChildren<SteeringWheelControl>()!;
        var picture = wheel.GetComponent<Image>()!;
        Assert.Equal(0f, controls.GetComponent<UiGroup>()!.Alpha);

        // The handler captures the variable, not its value: setting it to false later releases the
        // key or centres the stick without detaching the handler.
        var d = true;
        run.Host.AfterInput += () =>
        {
            if (stick)
            {
                run.Host.Input.SetAxis(PadAxis.LeftX, d ? 1f : 0f);
            }
            else
            {
                run.Host.Input.SetKey(Key.D, d);
            }
        };
        run.Host.RunSeconds(0.5);
        Assert.True(wheel.Angle > 0f, "steering right does not turn the faded wheel");
        // The faded picture must follow the wheel's angle too, not just the steering value behind
        // it.
        Assert.Equal(wheel.Angle, picture.Rotation);
        d = false;
        run.Host.RunSeconds(1);
        // One second after release the wheel must be back at the centre, to two decimals.
        Assert.Equal(0f, picture.Rotation, 2);

        var accelerator = layout.Find("Accelerator")!;
        var middle = accelerator.GetComponent<RectTransform>()!.Rect.Center;
        // Asks the UI's hit test at the pedal's centre, where a tap would surely land if the faded
        // pedal still took touches.
        Assert.False(run.Host.Ui.PointerLandsOn(run.Host.World, accelerator, middle), "a tap reaches a pedal that 'never' keeps away");
    }
}
