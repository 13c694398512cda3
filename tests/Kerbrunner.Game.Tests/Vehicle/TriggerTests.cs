/*
 * Tests small scene components that react to overlaps, a key or the scene start: holding and
 * freeing traffic cars, removing pedestrians, filling the streets, sending an agent to its target
 * and setting cull distances. A test adds its objects through the fixture's extra callback, which
 * runs while the scene is being built, and keeps references in captured locals. It then moves
 * objects by writing their Transform and runs frames so that the overlaps are noticed. Objects
 * start apart unless the test needs an overlap from the beginning.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Navigation;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Tests.Fixtures;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Pedestrians;

namespace Kerbrunner.Game.Tests.Vehicle;

public class TriggerTests
{
    /// <summary>
    /// The tag marks the object as traffic and the collider is solid, 2 wide and 4 long. The tests
    /// below place cars by these sizes, so changing them shifts what overlaps.
    /// </summary>
    private static SceneObject TrafficCar(SceneBuilder b, Vector3 at)
    {
        var car = b.Object("TrafficCar");
        car.Tag = Tags.TrafficCar;
        car.Transform.LocalPosition = at;
        b.Add<RigidBody>(car);
        b.Add<BoxCollider>(car, c => c.Size = new Vector3(2f, 1.5f, 4f));
        return car;
    }

    [Fact]
    public void A_traffic_car_is_held_while_it_overlaps_the_taxi_and_released_after_whatever_it_was_before()
    {
        SceneObject car = null!;
        using var f = new GameplayFixture(extra: (b, _) => car = TrafficCar(b, new Vector3(0f, 0f, 30f)));
        var body = car.GetComponent<RigidBody>()!;
        body.IsKinematic = true;
        f.Host.RunFrame();
        // The body is free again before the contact, so the kinematic state seen after the next
        // frame comes from the overlap with the taxi.
        body.IsKinematic = false;

        car.Transform.Position = f.Taxi.Transform.Position + new Vector3(1f, 0f, 0f);
        f.Host.RunFrame();
        Assert.True(body.IsKinematic);
        car.Transform.Position = new Vector3(0f, 0f, 40f);
        f.Host.RunFrame();

        Assert.False(body.IsKinematic);
    }

    [Fact]
    public void Leaving_a_traffic_release_volume_frees_a_car_even_while_it_still_overlaps_the_taxi()
    {
        SceneObject car = null!;
        SceneObject volume = null!;
        using var f = new GameplayFixture(extra: (b, _) =>
        {
            car = TrafficCar(b, new Vector3(60f, 0f, 0f));
            volume = b.Object("Release");
            volume.Transform.LocalPosition = new Vector3(60f, 0f, 0f);
            b.Add<BoxCollider>(volume, c => { c.IsTrigger = true; c.Size = new Vector3(3f, 3f, 3f); });
            b.Add<TrafficAICollision>(volume);
        });
        // Lets the overlap of car and volume be noticed first; without it there would be no
        // leaving to react to later.
        f.Host.RunFrame();
        f.Taxi.Transform.Position = new Vector3(62f, 0f, 0f);
        f.Host.RunFrame();
        Assert.True(car.GetComponent<RigidBody>()!.IsKinematic);

        // The car now spans x from 62.5 to 64.5 and is clear of the volume, which ends at 61.5.
        // Its centre is 1.5 from the taxi's, closer than the 2 at which it was caught, so the
        // release cannot come from parting with the taxi.
        car.Transform.Position = new Vector3(63.5f, 0f, 0f);
        f.Host.RunFrame();

        Assert.False(car.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void The_destroyer_removes_only_pedestrians_with_an_explosion_where_they_stood()
    {
        SceneObject person = null!;
        SceneObject other = null!;
        using var f = new GameplayFixture(extra: (b, _) =>
        {
            // Starts inactive, so the search below for an active root of this name cannot pick it
            // up before the destroyer has acted.
            var fx = b.Object("Explosion", active: false);
            var zone = b.Object("Zone");
            zone.Transform.LocalPosition = new Vector3(-50f, 0f, 0f);
            b.Add<BoxCollider>(zone, c => { c.IsTrigger = true; c.Size = new Vector3(10f, 3f, 10f); });
            b.Add<Destroyer>(zone, d => d.explodeFX = fx);
            person = b.Object("Walker");
            person.Transform.LocalPosition = new Vector3(-80f, 0f, 0f);
            b.Add<Pedestrian>(person);
            b.Add<RigidBody>(person, r => r.IsKinematic = true);
            b.Add<SphereCollider>(person, c => c.Radius = 0.4f);
            other = TrafficCar(b, new Vector3(-80f, 0f, 20f));
        });

        // Both end up inside the zone, which covers x from −55 to −45 and z from −5 to 5. Being a
        // pedestrian is what separates the one removed from the one kept.
        person.Transform.Position = new Vector3(-52f, 0f, 1f);
        other.Transform.Position = new Vector3(-48f, 0f, -1f);
        f.Host.RunFrames(2);

        Assert.False(person.IsAlive);
        Assert.True(other.IsAlive);
        var explosion = f.Host.World.Roots.Single(r => r.Name == "Explosion" && r.ActiveSelf);
        Assert.Equal(-52f, explosion.Transform.Position.X, 3);
    }

    [Fact]
    public void Releasing_the_space_bar_fills_the_streets_and_without_a_generator_does_nothing()
    {
        PopulationGenerator gen = null!;
        using var f = new GameplayFixture(extra: (b, _) =>
        {
            gen = b.Add<PopulationGenerator>(b.Object("People"));
            b.Add<CustomPopulateScript>(b.Object("Populate"), c => c.populationGen = gen);
            // Has no generator set. It sees the same key release as the other script, and the test
            // passes only if that raises no error.
            b.Add<CustomPopulateScript>(b.Object("Unset"));
        });

        f.Host.Input.SetKey(Key.Space, true);
        f.Host.RunFrame();
        Assert.Equal(0, gen.Generations);
        // The key goes up inside the second frame, through the host's hook, and the handler is
        // taken off again straight after. Holding the key generated nothing, so the count of 1
        // belongs to the release.
        f.Host.AfterInput += Release;
        f.Host.RunFrame();
        f.Host.AfterInput -= Release;

        Assert.Equal(1, gen.Generations);

        void Release() => f.Host.Input.SetKey(Key.Space, false);
    }

    [Fact]
    public void An_agent_is_sent_where_its_target_stood_at_start()
    {
        SceneObject target = null!;
        NavAgent agent = null!;
        using var f = new GameplayFixture(extra: (b, _) =>
        {
            var walker = b.Object("Walker");
            agent = b.Add<NavAgent>(walker, a => a.Enabled = true);
            target = b.Object("Target");
            target.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
            b.Add<NavmeshManager>(b.Object("Nav"), n => { n.navmeshAgent = walker; n.target = target; });
        });

        // The scene has already started when the target moves, so the agent's destination stays
        // the position read at the start and does not follow.
        target.Transform.Position = new Vector3(50f, 0f, 0f);

        Assert.Equal(new Vector3(5f, 0f, 0f), agent.Destination);
    }

    [Fact]
    public void The_camera_culls_layers_8_10_and_11_early()
    {
        Camera camera = null!;
        using var f = new GameplayFixture(extra: (b, _) =>
        {
            var o = b.Object("Cam");
            camera = b.Add<Camera>(o);
            b.Add<differentCameraFar>(o);
        });

        // The whole array is compared, so the other 29 layers must be left at 0.
        var expected = new float[32];
        expected[8] = 200f;
        expected[10] = 300f;
        expected[11] = 200f;
        Assert.Equal(expected, camera.LayerCullDistances);
    }
}
