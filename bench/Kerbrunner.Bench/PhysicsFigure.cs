/*
 * Times one headless engine frame with a scripted player car among traffic, and prints the median,
 * the 99th percentile and the bytes allocated. Measure starts a host on a scene whose builder does
 * nothing, then BuildTown and BuildPlayer fill it through static SceneObject calls, which is why
 * both come after the start. HeldKeys links the bench to the game: the keys in its set are pressed
 * at each poll, while FrameTimer calls the local Frame function that steps the host.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Bench;

/// <summary>
/// Vehicle physics and driving input per frame: the player's car (controller, on-screen input fed
/// by held keys, chase camera) driving down its street among 40 cruising traffic cars in a town of
/// 144 buildings, on the headless host at 60 frames a second. The player's car is put back at the
/// start of its street when it reaches the end, as the traffic loops round theirs.
/// </summary>
internal sealed class PhysicsFigure : IFigure
{
    private const int TrafficCars = 40;

    public string Name => "physics";

    public string Description => "vehicle physics and input per frame, 40 traffic cars (median and p99 µs)";

    /// <summary>
    /// Reads no options: args is ignored, and the result is 0 unless something throws.
    /// </summary>
    public int Run(string[] args)
    {
        Measure(Console.Out);
        return 0;
    }

    private void Measure(TextWriter output)
    {
        var input = new HeldKeys();
        using var host = new GameHost(new HostOptions
        {
            Scenes = new[] { new SceneSource("town", static _ => { }) },
            Clock = new DrivenClock(1.0 / 60.0),
            Input = input,
        });
        host.Start(0);
        BuildTown();
        BuildPlayer();
        // Nothing takes the key out again, so W stays down through the warm-up and the counted
        // frames alike.
        input.Keys.Add(Key.W);

        // Must follow BuildPlayer, which adds the VehicleController. Looking it up once here keeps
        // the search out of the measured frames.
        var player = SceneObject.FindComponent<VehicleController>()!;
        void Frame()
        {
            host.RunFrame();
            // The check is part of the measured callback. Only the position is written here; speed
            // and heading are left to the simulation.
            if (player.Transform.Position.Z > 160f)
            {
                player.Transform.Position = new Vector3(15f, 0f, -150f);
            }
        }

        // At 60 frames a second, 600 frames are 10 s of game time and 3600 are 60 s. The line
        // printed next repeats 3600 as text, so change both together.
        var times = FrameTimer.Measure(Frame, warmup: 600, frames: 3600);
        output.WriteLine($"physics: {host.Physics.Bodies.Count} bodies, {host.Physics.Colliders.Count} colliders, 3600 frames after warm-up");
        output.WriteLine($"physics median {times.MedianMicros:0.0} us/frame, p99 {times.P99Micros:0.0} us/frame, {times.BytesPerFrame:0} B allocated/frame");
    }

    /// <summary>A 12 × 12 grid of blocks with streets between, and traffic along four of the streets.</summary>
    private static void BuildTown()
    {
        for (var ix = 0; ix < 12; ix++)
        {
            for (var iz = 0; iz < 12; iz++)
            {
                var o = SceneObject.Create($"Block {ix},{iz}");
                // Subtracting 5.5 centres the grid on the origin: indices 0 to 11 give -165 to 165
                // in steps of 30, and boxes 20 wide leave 10 between neighbours.
                o.Transform.Position = new Vector3((ix - 5.5f) * 30f, 0f, (iz - 5.5f) * 30f);
                o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(20f, 15f, 20f); c.Center = new Vector3(0, 7.5f, 0); });
            }
        }

        for (var i = 0; i < TrafficCars; i++)
        {
            var street = i % 4;
            var start = new Vector3(((street - 1.5f) * 60f) + 15f, 0f, -170f + (i / 4 * 20f));
            var o = SceneObject.Create($"Traffic {i}");
            o.Transform.Position = start;
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.4f, 4.2f); c.Center = new Vector3(0, 0.7f, 0); });
            o.AddComponent<RigidBody>(b => { b.Mass = 1200f; b.Drag = 0.05f; });
            o.AddComponent<CruiseInput>(c => c.Speed = 12f);
        }
    }

    private static void BuildPlayer()
    {
        var canvas = SceneObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject Pedal(string name, float x)
        {
            var o = SceneObject.Create(name, canvas);
            o.AddComponent<RectTransform>(r => { r.Anchor(1f, 1f); r.Position = new Vector2(x, -100f); r.Size = new Vector2(120f, 120f); });
            o.AddComponent<Button>(b => b.SkipFocus = true);
            return o;
        }

        var car = SceneObject.Create("Player");
        car.Transform.Position = new Vector3(15f, 0f, -150f);
        car.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.5f, 4.4f); c.Center = new Vector3(0, 0.75f, 0); });
        car.AddComponent<RigidBody>(b => b.Drag = 0.05f);
        // Kept in a variable because the chase camera below takes it as its target.
        var controller = car.AddComponent<VehicleController>(v => v.Model = VehicleSpec.Cab);
        SceneObject.Create("Controls").AddComponent<OnScreenInput>(i =>
        {
            i.Accelerator = Pedal("Accelerator", -100f);
            i.Brake = Pedal("Brake", -250f);
            i.SteerLeft = Pedal("Left", -1100f);
            i.SteerRight = Pedal("Right", -950f);
        });
        var rig = SceneObject.Create("CameraRig");
        rig.AddComponent<ChaseCamera>(c => c.Target = controller);
        SceneObject.Create("Camera", rig).AddComponent<Camera>();
    }

    private sealed class HeldKeys : IInputSource
    {
        public HashSet<Key> Keys { get; } = new();

        public void Poll(InputState state)
        {
            // Only presses: taking a key out of the set stops the presses but sends no release.
            foreach (var key in Keys)
            {
                state.SetKey(key, true);
            }
        }
    }
}
