using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;

namespace Kerbrunner.Engine.Tests.Physics;

/// <summary>Builds bodies and walls in a running headless host, one physics step a frame.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene() => Host = TestHost.Started();

    /// <summary>Builds in a host of the test's own (one that contains faults).</summary>
    public PhysicsScene(GameHost host) => Host = host;

    public GameHost Host { get; }

    public PhysicsWorld Physics => Host.Physics;

    /// <summary>A box-shaped rigid body, its collider centred on the object (height 0 to the box's height).</summary>
    public RigidBody BoxBody(string name, Vector3 position, Vector3 size, float headingDegrees = 0f, float mass = 1000f)
    {
        var o = Place(name, position, headingDegrees);
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2f, 0); });
        return o.AddComponent<RigidBody>(b => b.Mass = mass);
    }

    public RigidBody Ball(string name, Vector3 position, float radius = 0.25f, float mass = 1f)
    {
        var o = Place(name, position, 0f);
        o.AddComponent<SphereCollider>(c => { c.Radius = radius; c.Center = new Vector3(0, radius, 0); });
        return o.AddComponent<RigidBody>(b => b.Mass = mass);
    }

    /// <summary>Scenery: a box with no rigid body.</summary>
    public BoxCollider Wall(string name, Vector3 position, Vector3 size, float headingDegrees = 0f, bool trigger = false)
    {
        var o = Place(name, position, headingDegrees);
        return o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2f, 0); c.IsTrigger = trigger; });
    }

    public static SceneObject Place(string name, Vector3 position, float headingDegrees)
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0, headingDegrees, 0);
        return o;
    }

    public void Run(double seconds) => Host.RunSeconds(seconds);

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes the trigger reports of its object as "enter:Other" and "leave:Other" and counts stays.</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Events { get; } = new();

    public int Stays { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.SceneObject.Name);

    protected override void OnTriggerStay(Collider other) => Stays++;

    protected override void OnTriggerExit(Collider other) => Events.Add("leave:" + other.SceneObject.Name);
}
