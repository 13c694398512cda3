/*
 * Runs the gameplay scene on prepared saves and checks who may move the taxi and the clock. Two
 * tests enter the pick-up trigger and follow the boarding up to its objective panel, one pausing
 * on the way and one holding driving keys. The third starts a level with out-of-range control
 * preferences and drives off by keyboard. Keys that must stay down are set again from the host's
 * AfterInput event while scripts advance the frames.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.App.Tests.Flow;

/// <summary>The driving screen of the real gameplay scene: pause and keys over a cut-scene, and the control layout of any stored preference.</summary>
public sealed class DrivingFlowTests
{
    [Fact]
    public void Pause_and_resume_during_the_pick_up_leave_the_countdown_stopped_and_the_taxi_parked()
    {
        using var f = new FlowRun(2);
        f.Run.Start(GameScenes.Gameplay);
        WholeGame.StartLevel(f.Run);
        WholeGame.EnterTrigger(f.Run, Tags.FirstTrigger);
        // Read after the trigger is entered, so this is the clock as the pick-up stopped it, and
        // the value it must still have when the objective shows.
        var left = TimeManager.Live!.totalTime;
        var taxi = GameManager.Live!.Taxi!;

        f.Run.Script("""
            seconds 1
            key Escape
            expect.active Canvas/Pause true
            seconds 1
            key Escape
            expect.active Canvas/Pause false
            """);
        Assert.False(TimeManager.Live!.istimerstart);
        // Has to be checked before the wait below: once the objective is up, the taxi is expected
        // to be free again.
        Assert.True(taxi.GetComponent<RigidBody>()!.IsKinematic, "the resume freed the taxi while the passenger walks to it");

        // The boarding ends as it would have: the objective up, the clock where the pick-up stopped it.
        WholeGame.WaitFor(f.Run, "Canvas/FirstObjective", 30);
        Assert.Equal(left, TimeManager.Live!.totalTime);
        Assert.False(taxi.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(taxi.GetComponent<VehicleController>()!.PlayerInput);
    }

    [Fact]
    public void Keys_held_through_the_pick_up_neither_hold_up_the_boarding_nor_drive_under_its_objective_which_Enter_closes()
    {
        using var f = new FlowRun(2);
        f.Run.Start(GameScenes.Gameplay);
        WholeGame.StartLevel(f.Run);
        var held = new HashSet<Key>();
        // The handler reads the variable, not one fixed set, so assigning a new set to held
        // changes the keys from the next call on. It sets all four keys each time, which releases
        // those the set leaves out.
        f.Run.Host.AfterInput += () =>
        {
            foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D })
            {
                f.Run.Host.Input.SetKey(key, held.Contains(key));
            }
        };

        // A player at the wheel of a taxi that will not move: throttle and left, then back and
        // right, over and over, while the passenger walks up and gets in.
        WholeGame.EnterTrigger(f.Run, Tags.FirstTrigger);
        var objective = "Canvas/FirstObjective";
        // Each pass plays 2 + 1.5 = 3.5 s, the step of t. The last pass can start at t = 28, so
        // the boarding gets at most nine passes, 31.5 s.
        for (var t = 0.0; !f.Showing(objective) && t < 30; t += 3.5)
        {
            held = [Key.W, Key.A];
            f.Run.Script("seconds 2");
            held = [Key.S, Key.D];
            f.Run.Script("seconds 1.5");
        }

        Assert.True(f.Showing(objective), "the boarding did not end under the held keys");
        Assert.False(f.Showing("Canvas/ControlOff"));

        var taxi = GameManager.Live!.Taxi!;
        var input = f.Run.Host.World.FindComponent<OnScreenInput>()!;
        held = [Key.W];
        f.Run.Script("seconds 1");
        Assert.False(input.AcceleratorHeld, "W drives under the objective panel");

        // W is let go before Enter, so that the W held after the panel closes is a new press and
        // not the one made under it.
        held = [];
        f.Run.Script("""
            key Enter
            expect.active Canvas/FirstObjective false
            """);
        Assert.True(TimeManager.Live!.istimerstart, "the objective's OK did not start the countdown");
        var from = taxi.Transform.Position;
        held = [Key.W];
        f.Run.Script("seconds 2");
        Assert.True(input.AcceleratorHeld);
        Assert.True(System.Numerics.Vector3.Distance(from, taxi.Transform.Position) > 2f, "the taxi did not drive off for W pressed after the OK");
    }

    /// <summary>
    /// Each number is brought to the nearer end of 0 to 1, side choosing left or right and steering
    /// buttons or wheel: (2, 0) becomes (1, 0), ButtonsRight, and (-1, 1) becomes (0, 1),
    /// WheelLeft.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "ButtonsRight")]
    [InlineData(-1, 1, "WheelLeft")]
    [InlineData(1, 9, "WheelRight")]
    [InlineData(int.MinValue, -4, "ButtonsLeft")]
    public void A_stored_layout_outside_its_values_drives_with_the_nearest_layout(int side, int steering, string layout)
    {
        using var f = new FlowRun(0, more: new[] { (PrefKeys.DriveModeToPlay, side), (PrefKeys.SteeringModeToPlay, steering) });
        f.Run.Start(GameScenes.Gameplay);
        WholeGame.StartLevel(f.Run);

        var controls = "Canvas/Hud/DriveControls/Controls/";
        // Joins the names of all layouts that show, so two at once or none at all fail the
        // comparison as well as a wrong one.
        Assert.Equal(layout, string.Join(" ", new[] { "ButtonsLeft", "ButtonsRight", "WheelLeft", "WheelRight" }.Where(l => f.Showing(controls + l))));

        // The keyboard drives through the layout's pedals.
        var taxi = GameManager.Live!.Taxi!;
        var from = taxi.Transform.Position;
        // A named function, so that the same handler can be taken off again after the two seconds.
        void Accelerate() => f.Run.Host.Input.SetKey(Key.Up, true);
        f.Run.Host.AfterInput += Accelerate;
        f.Run.Script("seconds 2");
        f.Run.Host.AfterInput -= Accelerate;
        Assert.True(System.Numerics.Vector3.Distance(from, taxi.Transform.Position) > 2f, "the taxi did not move for the Up key");
    }
}
