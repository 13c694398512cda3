/*
 * Checks which enter, stay and leave reports triggers send, and to whom. A TriggerLog on each side
 * records what that object hears while the scene is stepped frame by frame, and the logs are
 * compared with the expected events afterwards. Leaving by moving out is reported; being switched
 * off inside is not, and a body held or asleep inside goes on producing stays. Both the owner of
 * the trigger and the visitor are checked, as they hear the same meeting under different names.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;

namespace Kerbrunner.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The first two cases pass right through and should end with a leave. In the other three the
    /// visitor gets inside and is then held, stopped or switched off there.
    /// </summary>
    public enum Case
    {
        KinematicThroughStaticTrigger,
        BodyTriggerChildPassesBody,
        HeldKinematicInside,
        FallsAsleepInside,
        DeactivatedInside,
    }

    /// <summary>Each case: the events the trigger's side saw, the events the visitor saw, whether stays kept coming.</summary>
    public static TheoryData<Case, string[], string[], bool> Cases => new()
    {
        { Case.KinematicThroughStaticTrigger, new[] { "enter:Visitor", "leave:Visitor" }, new[] { "enter:Zone", "leave:Zone" }, false },
        { Case.BodyTriggerChildPassesBody, new[] { "enter:Visitor", "leave:Visitor" }, new[] { "enter:Sensor", "leave:Sensor" }, false },
        { Case.HeldKinematicInside, new[] { "enter:Visitor" }, new[] { "enter:Zone" }, true },
        { Case.FallsAsleepInside, new[] { "enter:Visitor" }, new[] { "enter:Zone" }, true },
        { Case.DeactivatedInside, new[] { "enter:Visitor" }, new[] { "enter:Zone" }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Triggers_report_enter_once_stay_and_leave_once_with_no_leave_for_held_sleeping_or_switched_off_bodies(
        Case @case, string[] zoneEvents, string[] visitorEvents, bool staysAtEnd)
    {
        using var scene = new PhysicsScene();
        TriggerLog zoneLog;
        RigidBody visitor;
        if (@case == Case.BodyTriggerChildPassesBody)
        {
            // A car with a sensor child (the rigid body's object hears it) drives past a parked body.
            var car = PhysicsScene.Place("Car", new Vector3(0, 0, -6), 0f);
            var sensor = SceneObject.Create("Sensor", car);
            sensor.Transform.LocalPosition = new Vector3(0, 0, 2);
            // The visitor's log expects the name Sensor, not Car, because TriggerLog writes the
            // name of the object that carries the other collider.
            sensor.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
            visitor = scene.BoxBody("Visitor", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
            visitor.IsKinematic = true;
            var body = car.AddComponent<RigidBody>();
            zoneLog = car.AddComponent<TriggerLog>();
            body.Velocity = new Vector3(0, 0, 6);
        }
        else
        {
            var zone = scene.Wall("Zone", new Vector3(0, 0, 0), new Vector3(4, 3, 4), trigger: true);
            zoneLog = zone.SceneObject.AddComponent<TriggerLog>();
            visitor = scene.BoxBody("Visitor", new Vector3(0, 0, -6), new Vector3(1, 1, 1));
            if (@case == Case.KinematicThroughStaticTrigger)
            {
                visitor.IsKinematic = true;
            }
            else
            {
                visitor.Velocity = new Vector3(0, 0, 6);
            }
        }

        var visitorLog = visitor.SceneObject.AddComponent<TriggerLog>();
        // In 180 frames a mover at 0.1 m a frame covers 18 m from z = -6, enough to cross and
        // leave. Zone and visitor overlap while |z| is under 2 + 0.5 = 2.5 m.
        for (var frame = 0; frame < 180; frame++)
        {
            if (@case == Case.KinematicThroughStaticTrigger)
            {
                visitor.Transform.Position += new Vector3(0, 0, 0.1f);
            }

            // A visitor at 6 m/s moves 0.1 m a frame, so it cannot jump over this 0.6 m window. It
            // gets there after about 57 frames, which leaves some 120, or 2 s, for a stopped body
            // to fall asleep.
            var inside = MathF.Abs(visitor.Transform.Position.Z) < 0.3f;
            if (inside && @case == Case.HeldKinematicInside)
            {
                visitor.IsKinematic = true;
            }
            else if (inside && @case == Case.FallsAsleepInside)
            {
                visitor.Velocity = Vector3.Zero;
            }
            else if (inside && @case == Case.DeactivatedInside && visitor.SceneObject.ActiveSelf)
            {
                visitor.SceneObject.SetActive(false);
            }

            scene.Frames(1);
        }

        Assert.Equal(zoneEvents, zoneLog.Events);
        Assert.Equal(visitorEvents, visitorLog.Events);
        // Stays also pile up during an ordinary crossing, so the total proves nothing; only growth
        // over three more frames shows whether they are still coming.
        var stays = zoneLog.Stays;
        scene.Frames(3);
        Assert.Equal(staysAtEnd, zoneLog.Stays > stays);
        if (@case == Case.FallsAsleepInside)
        {
            // Makes sure the stays counted above came from a body that is really asleep and not
            // just standing still.
            Assert.False(visitor.SolverBody!.Awake);
        }
    }

    [Fact]
    public void A_body_switched_on_again_inside_a_trigger_enters_afresh()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Wall("Zone", Vector3.Zero, new Vector3(4, 3, 4), trigger: true);
        var log = zone.SceneObject.AddComponent<TriggerLog>();
        var visitor = scene.BoxBody("Visitor", Vector3.Zero, new Vector3(1, 1, 1));
        scene.Frames(2);

        visitor.SceneObject.SetActive(false);
        scene.Frames(2);
        visitor.SceneObject.SetActive(true);
        scene.Frames(2);

        // Two enters with no leave between them: switching off inside is silent, yet it forgets
        // the overlap, so switching on again counts as a new arrival.
        Assert.Equal(new[] { "enter:Visitor", "enter:Visitor" }, log.Events);
    }

    [Fact]
    public void A_body_whose_several_colliders_meet_one_trigger_hears_one_enter_and_one_leave()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Wall("Pump", new Vector3(0, 0, 0), new Vector3(3, 3, 3), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<TriggerLog>();
        var car = scene.BoxBody("Car", new Vector3(0, 0, -8), new Vector3(2, 1.5f, 4));
        var volume = SceneObject.Create("Volume", car.SceneObject);
        // This volume is longer than the car's solid box, so it is first in and last out: it
        // overlaps the pump while the car is within 4 m of it, against 3.5 m for the box and 2 m
        // for the door.
        volume.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2.4f, 2f, 5f); });
        var door = SceneObject.Create("Door", car.SceneObject);
        door.Transform.LocalPosition = new Vector3(1.2f, 0, 0);
        door.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.6f, 2f, 1f); });
        var carLog = car.SceneObject.AddComponent<TriggerLog>();
        car.IsKinematic = true;

        // 160 frames of 0.1 m carry the car from z = -8 to 8, clear of the pump at both ends.
        for (var frame = 0; frame < 160; frame++)
        {
            car.Transform.Position += new Vector3(0, 0, 0.1f);
            scene.Frames(1);
        }

        // The car hears one enter for its first collider in and one leave for its last one out.
        // Its own colliders overlap one another too, but that must not be reported.
        Assert.Equal(new[] { "enter:Pump", "leave:Pump" }, carLog.Events);
        // The pump hears every collider of the car separately, by object name. Both lists are
        // sorted because only the set of events is checked, not their order.
        Assert.Equal(new[] { "enter:Car", "enter:Volume", "enter:Door", "leave:Door", "leave:Car", "leave:Volume" }.Order(), zoneLog.Events.Order());
    }
}
