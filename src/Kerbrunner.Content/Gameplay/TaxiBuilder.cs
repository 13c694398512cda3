using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.People;
using Kerbrunner.Content.Sound;
using Kerbrunner.Engine.Animation;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Gameplay;

/// <summary>
/// The four drivable vehicles of the gameplay scene, all switched off until the level picks one:
/// body and colliders, the car controller with the vehicle's figures, the taxi's trigger and fuel
/// components, the passenger door trigger, headlights, indicator lamps, and the cut-scene and end
/// cameras with the passenger who gets out.
/// </summary>
internal static class TaxiBuilder
{
    /// <summary>Fuel burnt per second of accelerating, in percent of a tank.</summary>
    public const float BurnRate = 0.6f;

    /// <summary>The taxi's child whose trigger volume holds the traffic cars it meets.</summary>
    public const string VolumeName = "Volume";

    public static void Build(SceneBuilder b, GameManager gm, FuelUi fuel, SceneObject explosion)
    {
        gm.carToPlay = new SceneObject[4];
        gm.HeadLights = new SceneObject[4];
        gm.carAnimationCamera = new SceneObject[4];
        gm.carRightDoorOnEachLevel = new SceneObject[4];
        gm.characterDestination = new SceneObject[4];
        gm.exitDoor = new SceneObject[4];
        gm.levelCompleteCameras = new SceneObject[4];
        var exits = new SceneObject[4];
        for (var v = 0; v < 4; v++)
        {
            var size = VehicleModels.Size(v);
            var taxi = b.Object($"Taxi{v + 1}", active: false);
            b.Add<RigidBody>(taxi, r => r.Drag = 0.3f);
            b.Add<BoxCollider>(taxi, c =>
            {
                c.Size = size;
                c.Center = new Vector3(0f, size.Y / 2f, 0f);
            });
            var controller = b.Add<VehicleController>(taxi, c =>
            {
                c.Model = VehicleSpec.Garage[v];

                // The HUD's horn and indicator buttons carry those keys (KeyShortcuts).
                c.SwitchKeys = false;
            });
            b.Add<ImpactResponse>(taxi, i => i.Clip = SoundBank.Impact);
            b.Add<CarCollisionController>(taxi, c =>
            {
                c.FuelPannal = fuel.Panel;
                c.loadingbar = fuel.RefillBar;
                c.currentamount = 0f;
                c.speed = 40f;
            });
            b.Add<carRigidBody>(taxi, c =>
            {
                c.FuelPannal = fuel.Panel;
                c.loadingbar = fuel.Gauge;
                c.warinigpnl = fuel.Warning;
                c.fuelcash = fuel.Price;
                c.currentamount = 100f;
                c.speed = BurnRate;
            });

            // A volume a little larger than the body, so traffic and pumps are met before the bumpers touch.
            var volume = b.Object(VolumeName, taxi);
            b.Add<BoxCollider>(volume, c =>
            {
                c.IsTrigger = true;
                c.Size = size + new Vector3(0.8f, 0.5f, 1.6f);
                c.Center = new Vector3(0f, size.Y / 2f, 0f);
            });

            var parts = VehicleModels.Build(b, taxi, v);
            b.Add<Animator>(parts.RightDoor);
            b.Add<DoorSwing>(parts.RightDoor, d => d.Bool = "Open Car Door");
            b.Add<Animator>(parts.ExitDoor);
            b.Add<DoorSwing>(parts.ExitDoor, d =>
            {
                d.Bool = "Open Exit Car Door";
                d.Direction = -1f;
            });
            foreach (var (lamps, side) in new[] { (parts.LeftIndicators, IndicatorSide.Left), (parts.RightIndicators, IndicatorSide.Right) })
            {
                foreach (var lamp in lamps)
                {
                    b.Add<IndicatorLamp>(lamp, l =>
                    {
                        l.Side = side;
                        l.Vehicle = controller;
                        l.Renderer = lamp.GetComponent<MeshRenderer>();
                    });
                }
            }

            b.Add<WheelSpin>(taxi, w => w.Wheels = parts.Wheels.ToArray());

            // People who walk into the taxi's front go up in a puff of smoke.
            var bumper = b.Object("Bumper", taxi);
            bumper.Transform.LocalPosition = new Vector3(0f, 0.8f, (size.Z / 2f) + 0.3f);
            b.Add<BoxCollider>(bumper, c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(size.X, 1.6f, 0.6f);
            });
            b.Add<Destroyer>(bumper, d => d.explodeFX = explosion);

            var door = b.Object(Tags.CarDoor, taxi);
            door.Tag = Tags.CarDoor;
            door.Transform.LocalPosition = new Vector3((size.X / 2f) + 0.7f, 0.9f, 0f);
            b.Add<BoxCollider>(door, c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(1f, 1.8f, 1.4f);
            });
            var destination = b.Object("DoorSpot", taxi);
            destination.Transform.LocalPosition = new Vector3((size.X / 2f) + 0.6f, 0f, 0f);

            gm.carToPlay[v] = taxi;
            gm.HeadLights[v] = HeadLights(b, taxi, size);
            gm.carRightDoorOnEachLevel[v] = parts.RightDoor;
            gm.exitDoor[v] = parts.ExitDoor;
            gm.characterDestination[v] = destination;
            // At eye height over the kerb behind the taxi, below the trees of the pavement: the
            // passenger comes along the pavement toward the open door, with the street beyond.
            gm.carAnimationCamera[v] = Camera(b, taxi, "CutSceneCamera", new Vector3((size.X / 2f) + 0.35f, 1.9f, -(size.Z / 2f) - 3.8f), new Vector3((size.X / 2f) + 0.9f, 1f, 2f), 1);
            gm.levelCompleteCameras[v] = Camera(b, taxi, "EndCamera", new Vector3(-5f, 3.2f, 8f), new Vector3(0f, 0.8f, 0f), 2);

            var exit = PersonModels.ExitPassenger(b, taxi, "ExitPassenger", 20 + v);
            exit.Transform.LocalPosition = new Vector3((-size.X / 2f) - 0.3f, 0f, -0.2f);
            exit.Transform.LocalEulerAngles = new Vector3(0f, 270f, 0f);
            exits[v] = exit;
        }

        // The passenger who gets out rides in the vehicle, whatever the level.
        gm.characterToExitFromCar1 = Enumerable.Repeat(exits[0], GameManager.LevelCount).ToArray();
        gm.characterToExitFromCar2 = Enumerable.Repeat(exits[1], GameManager.LevelCount).ToArray();
        gm.characterToExitFromCar3 = Enumerable.Repeat(exits[2], GameManager.LevelCount).ToArray();
        gm.characterToExitFromCar4 = Enumerable.Repeat(exits[3], GameManager.LevelCount).ToArray();
    }

    /// <summary>Two spot lights on the road ahead and the glow of the lamps.</summary>
    private static SceneObject HeadLights(SceneBuilder b, SceneObject taxi, Vector3 size)
    {
        var lights = b.Object("HeadLights", taxi, active: false);
        foreach (var side in new[] { -1f, 1f })
        {
            var beam = b.Object("Beam", lights);
            beam.Transform.LocalPosition = new Vector3(side * size.X * 0.33f, 0.75f, (size.Z / 2f) + 0.1f);
            beam.Transform.LocalEulerAngles = new Vector3(12f, 0f, 0f);
            b.Add<Light>(beam, l =>
            {
                l.Kind = LightKind.Spot;
                l.Color = new Color(1f, 0.95f, 0.8f, 1f);
                l.Intensity = 2.2f;
                l.Range = 32f;
                l.SpotAngle = 55f;
            });
        }

        return lights;
    }

    /// <summary>A camera at a place beside the vehicle looking at a point on it, off until needed.</summary>
    private static SceneObject Camera(SceneBuilder b, SceneObject taxi, string name, Vector3 at, Vector3 lookAt, int depth)
    {
        var camera = b.Object(name, taxi, active: false);
        camera.Transform.LocalPosition = at;
        var d = lookAt - at;
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * EulerMath.Rad2Deg;
        camera.Transform.LocalEulerAngles = new Vector3(pitch, EulerMath.HeadingOf(d), 0f);
        b.Add<Camera>(camera, c =>
        {
            c.Depth = depth;
            c.FieldOfView = 50f;
            c.FarClip = 400f;
        });
        return camera;
    }
}
