using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.City;

/// <summary>
/// Street furniture a car knocks aside (lamp posts, bins, hydrants): its trigger meets a moving
/// car, and it tips over away from the car about its foot and is shoved along, the car losing a
/// little speed and its driver hearing the knock. Down, it stays down and meets nothing more. A
/// post that held like a wall would stop a taxi dead on a kerb it clipped.
/// </summary>
public sealed class KnockedAside : Component
{
    /// <summary>Slower than this a car only leans on it.</summary>
    private const float MinSpeed = 0.5f;

    /// <summary>Share of its speed a car keeps through the knock.</summary>
    private const float SpeedKept = 0.85f;

    /// <summary>How far it tips, in degrees (it comes to rest against the ground).</summary>
    private const float TipDegrees = 82f;

    public bool Down { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Down || other.IsTrigger || other.AttachedRigidBody is not { IsKinematic: false } body)
        {
            return;
        }

        var velocity = new Vector2(body.Velocity.X, body.Velocity.Z);
        var speed = velocity.Length();
        if (speed < MinSpeed)
        {
            return;
        }

        Down = true;
        var way = velocity / speed;
        var t = Transform;
        var foot = t.Position with { Y = 0f };
        var tip = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(way.Y, 0f, -way.X)), TipDegrees * MathF.PI / 180f);
        var shove = new Vector3(way.X, 0f, way.Y) * MathF.Min(1.5f, speed * 0.1f);
        t.SetPositionAndRotation(foot + shove + Vector3.Transform(t.Position - foot, tip), tip * t.Rotation);
        if (GetComponent<Collider>() is { } trigger)
        {
            trigger.Enabled = false;
        }

        body.Velocity = new Vector3(body.Velocity.X * SpeedKept, body.Velocity.Y, body.Velocity.Z * SpeedKept);
        other.SceneObject.GetComponentInParent<ImpactResponse>()?.Hit(speed * 0.6f);
    }
}
