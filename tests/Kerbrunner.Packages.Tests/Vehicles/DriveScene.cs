/*
 * Sets up a drivable car with on-screen controls for the vehicle tests and steps it without a
 * window or real time. DriveScene starts an empty scene, then creates the canvas, the two slot
 * sets, the wheel, the car and the control wiring in the running world, and finishes with one
 * frame. Tests change the ScriptedInput, which the host polls, then run frames and read the body,
 * the controller or the slot sets' event lists. Disposing the scene disposes its host.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Packages.Tests.Vehicles;

/// <summary>
/// A headless host at 60 frames a second with a car on open ground and an on-screen control
/// panel (two interchangeable slot sets, a steering wheel), driven by scripted keys, pad and pointer.
/// </summary>
internal sealed class DriveScene : IDisposable
{
    public DriveScene(VehicleSpec? model = null, OnScreenControllerType type = OnScreenControllerType.Buttons, bool useSecondSet = false)
    {
        Host = new GameHost(new HostOptions
        {
            Scenes = new[] { new SceneSource("drive", static _ => { }) },
            Clock = new DrivenClock(1.0 / 60.0),
            Input = Input,
        });
        Host.Start(0);
        // The controller type is static, so it is set for every scene; otherwise the choice of an
        // earlier test would carry over.
        VehicleController.ControllerType = type;

        var canvas = SceneObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        First = SlotSet.Build(canvas, "Right", 900f);
        Second = SlotSet.Build(canvas, "Left", 100f);
        var wheelObject = SceneObject.Create("Wheel", canvas);
        // With anchor and pivot at zero the position is a corner, so the wheel covers 400 to 600
        // on both axes, clear of the slot sets at x 100 to 220 and 900 to 1020.
        wheelObject.AddComponent<RectTransform>(r => { r.Anchor(0f, 0f); r.Pivot = Vector2.Zero; r.Position = new Vector2(400, 400); r.Size = new Vector2(200, 200); });
        wheelObject.AddComponent<Image>();
        Wheel = wheelObject.AddComponent<SteeringWheelControl>();

        var car = SceneObject.Create("Car");
        // The box is raised by half its height, so the car's origin lies at the level of its
        // underside.
        car.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.5f, 4.4f); c.Center = new Vector3(0, 0.75f, 0); });
        Body = car.AddComponent<RigidBody>();
        Controller = car.AddComponent<VehicleController>(v => v.Model = model ?? VehicleSpec.Cab);
        // Both sets are on the canvas, but only the chosen one is wired to the controls; the other
        // can still be pressed and logs its events.
        var set = useSecondSet ? Second : First;
        Controls = SceneObject.Create("Controls").AddComponent<OnScreenInput>(i =>
        {
            i.Accelerator = set.Accelerator.SceneObject;
            i.Brake = set.Brake.SceneObject;
            i.SteerLeft = set.SteerLeft.SceneObject;
            i.SteerRight = set.SteerRight.SceneObject;
            i.SteeringWheel = wheelObject;
        });
        // One frame is run so that the new components have had an update before the test touches
        // them.
        Host.RunFrames(1);
    }

    /// <summary>
    /// The initialiser runs before the constructor body, so the host can already be given this
    /// object there.
    /// </summary>
    public ScriptedInput Input { get; } = new();

    public GameHost Host { get; }

    public SlotSet First { get; }

    public SlotSet Second { get; }

    public SteeringWheelControl Wheel { get; }

    public RigidBody Body { get; }

    public VehicleController Controller { get; }

    public OnScreenInput Controls { get; }

    /// <summary>
    /// Vertical velocity is left out, so bouncing or falling does not count as speed.
    /// </summary>
    public float Speed => new Vector2(Body.Velocity.X, Body.Velocity.Z).Length();

    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frames until the condition holds or the time is up; returns the seconds taken, or null.</summary>
    public double? RunUntil(Func<bool> done, double limit)
    {
        var start = Host.Clock.ScaledTime;
        while (Host.Clock.ScaledTime - start < limit)
        {
            // The frame comes before the check, so a condition that already holds still costs one
            // frame and returns about 1/60 s. A limit of zero or less returns null without running
            // any.
            Host.RunFrames(1);
            if (done())
            {
                return Host.Clock.ScaledTime - start;
            }
        }

        return null;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Four pedal and arrow buttons whose press and release bindings write to <see cref="Events"/>.</summary>
internal sealed class SlotSet
{
    /// <summary>
    /// The same list the buttons' bindings append to, so Events shows new entries without being
    /// asked again.
    /// </summary>
    private readonly List<string> _events;

    private SlotSet(List<string> events, Button accelerator, Button brake, Button steerLeft, Button steerRight)
    {
        _events = events;
        Accelerator = accelerator;
        Brake = brake;
        SteerLeft = steerLeft;
        SteerRight = steerRight;
    }

    public Button Accelerator { get; }

    public Button Brake { get; }

    public Button SteerLeft { get; }

    public Button SteerRight { get; }

    /// <summary>"press:Name" and "release:Name" in the order the buttons' bindings ran.</summary>
    public IReadOnlyList<string> Events => _events;

    public static SlotSet Build(SceneObject canvas, string side, float x)
    {
        var events = new List<string>();
        // The side goes into the object's name but not into the event, so the brake of either set
        // logs press:Brake. Each set has its own list, which keeps them apart.
        Button Make(string name, float y)
        {
            var o = SceneObject.Create(side + name, canvas);
            o.AddComponent<RectTransform>(r => { r.Anchor(0f, 0f); r.Pivot = Vector2.Zero; r.Position = new Vector2(x, y); r.Size = new Vector2(120, 80); });
            var b = o.AddComponent<Button>(b => b.SkipFocus = true);
            b.OnPress.Bind(Binding.Named("press", () => events.Add("press:" + name)));
            b.OnRelease.Bind(Binding.Named("release", () => events.Add("release:" + name)));
            return b;
        }

        // Steps of 100 in y with buttons 80 high leave 20 between neighbours, so a pointer
        // position hits one button at most.
        return new SlotSet(events, Make("Accelerator", 100), Make("Brake", 200), Make("SteerLeft", 300), Make("SteerRight", 400));
    }

    /// <summary>
    /// A point to aim the scripted pointer at. On an unscaled canvas the right accelerator spans
    /// 900 to 1020 by 100 to 180, which gives (960, 140).
    /// </summary>
    public static Vector2 CentreOf(Button b) => b.GetComponent<RectTransform>()!.Rect.Center;
}

/// <summary>Keys, pad and pointer as a test sets them, applied at each frame's input step.</summary>
internal sealed class ScriptedInput : IInputSource
{
    /// <summary>
    /// A key counts as held from when it is added until it is removed; nothing here clears the set
    /// between frames.
    /// </summary>
    public HashSet<Key> Keys { get; } = new();

    public Dictionary<PadAxis, float> Axes { get; } = new();

    public Vector2? Pointer { get; set; }

    public bool PointerDown { get; set; }

    public void Poll(InputState state)
    {
        foreach (var k in Enum.GetValues<Key>())
        {
            // Every key is written at each poll, not only those in the set, so taking a key out of
            // the set releases it at the next poll.
            state.SetKey(k, Keys.Contains(k));
        }

        foreach (var a in Enum.GetValues<PadAxis>())
        {
            // An axis that the test has not set reads as 0, its resting position.
            state.SetAxis(a, Axes.GetValueOrDefault(a));
        }

        state.SetPointer(Pointer, PointerDown);
    }
}
