/*
 * Feeds pointer, keyboard and gamepad input into a DriveScene and checks that OnScreenInput reads
 * it and that the on-screen slots record their press and release events. The large theory runs
 * through Hold, which applies or withdraws one input, and Reading, which turns the control's state
 * into yes or no. Under the steering wheel layout, steering goes to the wheel and the arrow slots
 * must stay untouched. The remaining tests cover overlapping inputs, the wheel's travel and the
 * arrow keys' return to the UI.
 */
using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Packages.Tests.Vehicles;

public class InputMappingTests
{
    public enum Device
    {
        Pointer,
        Keyboard,
        Gamepad,
    }

    public enum Control
    {
        Accelerate,
        Brake,
        SteerLeft,
        SteerRight,
    }

    /// <summary>Every layout, with either slot set assigned, reached by every device for every control.</summary>
    public static TheoryData<OnScreenControllerType, bool, Device, Control> Cases()
    {
        var data = new TheoryData<OnScreenControllerType, bool, Device, Control>();
        // Each layout contributes 2 slot sets × 3 devices × 4 controls = 24 cases, and a new enum
        // value joins in by itself.
        foreach (var layout in Enum.GetValues<OnScreenControllerType>())
        {
            foreach (var secondSet in new[] { false, true })
            {
                foreach (var device in Enum.GetValues<Device>())
                {
                    foreach (var control in Enum.GetValues<Control>())
                    {
                        data.Add(layout, secondSet, device, control);
                    }
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_device_works_the_assigned_slot_and_runs_its_press_and_release_bindings(
        OnScreenControllerType layout, bool secondSet, Device device, Control control)
    {
        using var scene = new DriveScene(type: layout, useSecondSet: secondSet);
        // The car ignores the controls, so it stands still while the slots and OnScreenInput are
        // tested on their own.
        scene.Controller.PlayerInput = false;
        var slots = secondSet ? scene.Second : scene.First;
        var others = secondSet ? scene.First : scene.Second;
        // The `or` joins the two patterns after `is`, so the layout condition applies to both
        // steering directions.
        var wheelSteers = layout == OnScreenControllerType.SteeringWheel && control is Control.SteerLeft or Control.SteerRight;

        Hold(scene, slots, device, control, on: true);
        scene.Host.RunFrames(20);
        var held = Reading(scene.Controls, control);
        Hold(scene, slots, device, control, on: false);
        // A second and a half gives steering time to return to the centre before it is read again.
        scene.Host.RunFrames(90);
        var after = Reading(scene.Controls, control);

        Assert.True(held, $"{control} not read while held");
        Assert.False(after, $"{control} still read after letting go");
        // The slot set that is not assigned must see no event, or both sets would be wired at
        // once.
        Assert.Empty(others.Events);
        if (wheelSteers)
        {
            // The wheel steers: the arrow buttons stay untouched.
            Assert.Empty(slots.Events);
            Assert.Equal(0f, scene.Wheel.Value);
        }
        else
        {
            // The accelerator's slot is the one whose event name differs from the enum name.
            // Comparing the whole list also rules out repeated presses while the control is held.
            var name = control == Control.Accelerate ? "Accelerator" : control.ToString();
            Assert.Equal(new[] { "press:" + name, "release:" + name }, slots.Events);
        }

        Assert.False(Runtime.Host.Ui.ArrowNavigation);
    }

    /// <summary>
    /// Steering is negative to the left. The 0.3 threshold lets a centred or nearly centred wheel
    /// count as released.
    /// </summary>
    private static bool Reading(OnScreenInput controls, Control control) => control switch
    {
        Control.Accelerate => controls.AcceleratorHeld,
        Control.Brake => controls.BrakeHeld,
        Control.SteerLeft => controls.Steering < -0.3f,
        _ => controls.Steering > 0.3f,
    };

    /// <summary>
    /// Changes the simulated input for one control and leaves it to the caller to run frames,
    /// except for the wheel's grab. It reads the layout from the static ControllerType, so the
    /// scene must already exist.
    /// </summary>
    private static void Hold(DriveScene scene, SlotSet slots, Device device, Control control, bool on)
    {
        var input = scene.Input;
        var wheel = VehicleController.ControllerType == OnScreenControllerType.SteeringWheel && control is Control.SteerLeft or Control.SteerRight;
        switch (device)
        {
            case Device.Pointer when wheel:
                var centre = scene.Wheel.GetComponent<RectTransform>()!.Rect.Center;
                if (on)
                {
                    // Grab the rim at three o'clock and drag a quarter turn.
                    input.Pointer = centre + new Vector2(80, 0);
                    input.PointerDown = true;
                    // The grab needs a frame of its own: the wheel turns by movement after the
                    // press, so pressing and moving within one frame would give it no starting
                    // angle.
                    scene.Host.RunFrames(1);
                    // Y grows downwards on the screen, so going from three o'clock to +80 is
                    // clockwise, which steers right. A quarter turn is half of the 180° lock.
                    input.Pointer = centre + new Vector2(0, control == Control.SteerRight ? 80 : -80);
                }
                else
                {
                    input.PointerDown = false;
                }

                break;
            case Device.Pointer:
                var button = control switch
                {
                    Control.Accelerate => slots.Accelerator,
                    Control.Brake => slots.Brake,
                    Control.SteerLeft => slots.SteerLeft,
                    _ => slots.SteerRight,
                };
                // The pointer is also placed on release, so letting go happens over the button and
                // not elsewhere.
                input.Pointer = SlotSet.CentreOf(button);
                input.PointerDown = on;
                break;
            case Device.Keyboard:
                // Letters and arrow keys are mixed so that both groups of bindings get used.
                var key = control switch
                {
                    Control.Accelerate => Key.W,
                    Control.Brake => Key.Down,
                    Control.SteerLeft => Key.A,
                    _ => Key.Right,
                };
                if (on)
                {
                    input.Keys.Add(key);
                }
                else
                {
                    input.Keys.Remove(key);
                }

                break;
            default:
                // Left and right share one axis and differ in sign. Letting go writes 0 instead of
                // removing the axis.
                var (axis, value) = control switch
                {
                    Control.Accelerate => (PadAxis.RightTrigger, 0.9f),
                    Control.Brake => (PadAxis.LeftTrigger, 0.9f),
                    Control.SteerLeft => (PadAxis.LeftX, -0.8f),
                    _ => (PadAxis.LeftX, 0.8f),
                };
                input.Axes[axis] = on ? value : 0f;
                break;
        }
    }

    /// <summary>
    /// The finger presses first and the key comes and goes while it is down. The pedal must stay
    /// held until the last of them lets go, and the overlap must yield a single press and a single
    /// release.
    /// </summary>
    [Fact]
    public void A_key_and_a_finger_on_the_same_pedal_do_not_cut_each_other_off()
    {
        using var scene = new DriveScene();
        var pedal = scene.First.Accelerator;
        scene.Input.Pointer = SlotSet.CentreOf(pedal);
        scene.Input.PointerDown = true;
        scene.Host.RunFrames(2);
        scene.Input.Keys.Add(Key.W);
        scene.Host.RunFrames(2);
        scene.Input.Keys.Remove(Key.W);
        scene.Host.RunFrames(2);
        Assert.True(pedal.IsHeld, "letting go of the key released the finger's press");

        scene.Input.PointerDown = false;
        scene.Host.RunFrames(2);
        Assert.False(pedal.IsHeld);
        Assert.Equal(new[] { "press:Accelerator", "release:Accelerator" }, scene.First.Events);
    }

    [Fact]
    public void The_wheel_follows_the_drag_round_its_centre_stops_at_full_lock_and_springs_back()
    {
        using var scene = new DriveScene(type: OnScreenControllerType.SteeringWheel);
        var centre = scene.Wheel.GetComponent<RectTransform>()!.Rect.Center;
        scene.Input.Pointer = centre + new Vector2(0, -90);
        scene.Input.PointerDown = true;
        scene.Host.RunFrames(1);

        // Three quarter turns clockwise, in small steps: past the 180° lock.
        for (var a = -90f; a <= 180f; a += 10f)
        {
            var r = a * MathF.PI / 180f;
            scene.Input.Pointer = centre + (new Vector2(MathF.Cos(r), MathF.Sin(r)) * 90f);
            scene.Host.RunFrames(1);
        }

        Assert.True(scene.Wheel.IsDragged);
        Assert.Equal(1f, scene.Wheel.Value);
        scene.Host.RunFrames(30);
        Assert.True(scene.Controller.Steering > 0.9f);

        scene.Input.PointerDown = false;
        scene.Host.RunFrames(30);
        Assert.Equal(0f, scene.Wheel.Value);
    }

    [Fact]
    public void Arrow_keys_move_the_ui_focus_again_once_the_driving_controls_are_gone()
    {
        using var scene = new DriveScene();
        Assert.False(scene.Host.Ui.ArrowNavigation);

        // Checked without running a frame: deactivating the controls must hand the arrow keys back
        // immediately.
        scene.Controls.SceneObject.SetActive(false);

        Assert.True(scene.Host.Ui.ArrowNavigation);
    }
}
