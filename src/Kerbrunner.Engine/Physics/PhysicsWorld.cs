using System.Numerics;

namespace Kerbrunner.Engine;

/// <summary>
/// Steps the rigid bodies and reports trigger overlaps after each step. Bodies live in the
/// ground plane; height is handled here, outside the solver: a body above the ground falls
/// under gravity and settles on it.
/// </summary>
public sealed class PhysicsWorld
{
    public const float Gravity = 9.81f;

    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly TriggerTracker _triggers = new();

    /// <summary>Height of the ground under every body.</summary>
    public float GroundHeight { get; set; }

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(RigidBody body)
    {
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
            body.SyncedTransformVersion = -1;
        }
    }

    internal void Remove(RigidBody body) => _bodies.Remove(body);

    internal void Add(Collider collider)
    {
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }
    }

    internal void Remove(Collider collider)
    {
        _colliders.Remove(collider);
        _triggers.Forget(collider);
    }

    internal void OnBodyChanged(RigidBody body)
    {
    }

    /// <summary>One fixed step of <paramref name="dt"/> scaled seconds.</summary>
    internal void Step(float dt)
    {
        foreach (var body in _bodies)
        {
            Integrate(body, dt);
        }

        _triggers.Update(_colliders);
    }

    private void Integrate(RigidBody body, float dt)
    {
        var t = body.Transform;
        if (body.IsKinematic)
        {
            body.PendingForce = Vector3.Zero;
            body.PendingImpulse = Vector3.Zero;
            body.PendingTorque = 0f;
            return;
        }

        var inverseMass = body.Mass > 0f ? 1f / body.Mass : 0f;
        var v = body.Velocity + (body.PendingImpulse * inverseMass) + (body.PendingForce * inverseMass * dt);
        body.PendingForce = Vector3.Zero;
        body.PendingImpulse = Vector3.Zero;
        var w = body.AngularVelocity + (body.PendingTorque * inverseMass * dt);
        body.PendingTorque = 0f;

        var position = t.Position;
        if (body.UseGravity && position.Y > GroundHeight + 1e-4f)
        {
            v.Y -= Gravity * dt;
            body.Grounded = false;
        }

        v /= 1f + (body.Drag * dt);
        w /= 1f + (body.AngularDrag * dt);
        if (body.IsFrozen(RigidbodyConstraints.FreezePositionX))
        {
            v.X = 0f;
        }

        if (body.IsFrozen(RigidbodyConstraints.FreezePositionY))
        {
            v.Y = 0f;
        }

        if (body.IsFrozen(RigidbodyConstraints.FreezePositionZ))
        {
            v.Z = 0f;
        }

        if (body.IsFrozen(RigidbodyConstraints.FreezeRotationY))
        {
            w = 0f;
        }

        var planar = new Vector2(v.X, v.Z);
        if (planar.Length() > body.MaxSpeed)
        {
            planar = Vector2.Normalize(planar) * body.MaxSpeed;
            v = new Vector3(planar.X, v.Y, planar.Y);
        }

        position += v * dt;
        if (position.Y <= GroundHeight)
        {
            position.Y = GroundHeight;
            if (v.Y < 0f)
            {
                v.Y = 0f;
            }

            body.Grounded = true;
        }

        body.Velocity = v;
        body.AngularVelocity = w;
        if (v != Vector3.Zero)
        {
            t.Position = position;
        }

        if (w != 0f)
        {
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w * dt) * t.Rotation;
        }
    }

    internal void Clear()
    {
        _bodies.Clear();
        _colliders.Clear();
        _triggers.Clear();
    }
}
