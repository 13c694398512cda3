using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using SolverVector = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Kerbrunner.Engine.Physics;

/// <summary>
/// One body's side of a physics step: before the solver runs, forces, gravity, drag, frozen axes
/// and the speed limit turn into the velocity handed to it (and a moved transform into a
/// teleport); after it, the solver's pose goes back to the transform, with the height kept here.
/// </summary>
internal static class BodyStepper
{
    /// <summary>Above this speed (a quarter of a metre a step at 60 steps a second) a body is always swept.</summary>
    private const float BulletSpeed = 15f;

    public static void Prepare(RigidBody rb, float dt, float ground)
    {
        if (rb.SolverBody is not { } b)
        {
            return;
        }

        var t = rb.Transform;
        var height = t.Position.Y;
        var moved = t.Version != rb.SyncedTransformVersion;
        if (rb.HeldInPlane)
        {
            rb.PendingForce = Vector3.Zero;
            rb.PendingImpulse = Vector3.Zero;
            rb.PendingTorque = 0f;
            rb.VelocityWritten = false;
            if (moved)
            {
                Teleport(rb, carry: rb.IsKinematic, dt);
            }

            // A kinematic body carried to its moved transform has the speed of that move.
            Sweep(rb, b, b.LinearVelocity.Length(), dt);
            if (!rb.IsKinematic)
            {
                // Frozen in the plane but free to fall.
                var v = rb.Velocity;
                rb.SetSolvedVelocity(new Vector3(0f, FallVelocity(rb, height, v.Y, dt, ground), 0f), 0f);
            }

            return;
        }

        if (moved)
        {
            Teleport(rb, carry: false, dt);
        }

        var inverseMass = rb.Mass > 0f ? 1f / rb.Mass : 0f;
        var velocity = rb.Velocity + (rb.PendingImpulse * inverseMass) + (rb.PendingForce * (inverseMass * dt));
        var angular = rb.AngularVelocity + (rb.PendingTorque * SolverFixtures.InverseInertia(b) * dt);
        rb.PendingForce = Vector3.Zero;
        rb.PendingImpulse = Vector3.Zero;
        rb.PendingTorque = 0f;

        velocity.Y = FallVelocity(rb, height, velocity.Y, dt, ground);
        velocity /= 1f + (rb.Drag * dt);
        angular /= 1f + (rb.AngularDrag * dt);
        if (rb.IsFrozen(RigidbodyConstraints.FreezePositionX))
        {
            velocity.X = 0f;
        }

        if (rb.IsFrozen(RigidbodyConstraints.FreezePositionZ))
        {
            velocity.Z = 0f;
        }

        if (rb.IsFrozen(RigidbodyConstraints.FreezeRotationY))
        {
            angular = 0f;
        }

        var planar = new Vector2(velocity.X, velocity.Z);
        var speed = planar.Length();
        if (speed > rb.MaxSpeed && speed > 0f)
        {
            planar *= rb.MaxSpeed / speed;
            velocity = new Vector3(planar.X, velocity.Y, planar.Y);
            speed = rb.MaxSpeed;
        }

        rb.SetSolvedVelocity(velocity, angular);
        rb.VelocityWritten = false;
        b.LinearVelocity = GroundPlane.ToSolver(planar);
        b.AngularVelocity = -angular;
        Sweep(rb, b, speed, dt);
    }

    /// <summary>
    /// Whether the solver sweeps this body against what it may hit this step: only when the step
    /// could carry it past half its own thickness (or past <see cref="BulletSpeed"/>). Slower, its
    /// middle cannot cross anything it meets within a step, so the discrete contacts push it back
    /// the way it came, and the sweep (worked out for every pair of touching boxes otherwise, with
    /// copies of both shapes each time) is saved. A pair is swept when either side asks: a fast
    /// body asks as a bullet; a kinematic body (and the scenery, see <see cref="PhysicsWorld"/>)
    /// would ask on its own account unless told not to.
    /// </summary>
    private static void Sweep(RigidBody rb, Body b, float speed, float dt)
    {
        var fast = speed > MathF.Min(BulletSpeed, 0.5f * rb.Thickness / dt);
        b.IsBullet = fast;
        b.IgnoreCCD = !fast;
    }

    /// <summary>Vertical velocity after gravity for one step (heights live outside the solver).</summary>
    private static float FallVelocity(RigidBody rb, float height, float vy, float dt, float ground)
    {
        if (rb.IsFrozen(RigidbodyConstraints.FreezePositionY))
        {
            return 0f;
        }

        if (rb.UseGravity && height > ground + 1e-4f)
        {
            rb.Grounded = false;
            return vy - (PhysicsWorld.Gravity * dt);
        }

        return vy;
    }

    public static void ReadBack(RigidBody rb, float dt, float ground)
    {
        if (rb.SolverBody is not { } b)
        {
            return;
        }

        var t = rb.Transform;
        if (t.Version != rb.SyncedTransformVersion)
        {
            // A contact handler moved the object during the step: its move wins over the solver's.
            Teleport(rb, carry: false, dt);
            return;
        }

        // The type the body had during the step decides, also when a handler has since changed it.
        if (b.BodyType == BodyType.Kinematic)
        {
            if (rb.ParkAfterStep)
            {
                rb.ParkAfterStep = false;
                b.LinearVelocity = SolverVector.Zero;
                b.AngularVelocity = 0f;
                var p = rb.SyncedPosition;
                b.SetTransformIgnoreContacts(ref p, rb.SyncedAngle);
            }

            if (!rb.IsKinematic)
            {
                WriteHeight(rb, dt, ground);
            }

            return;
        }

        var position = b.Position;
        var angle = b.Rotation;
        var solverVelocity = b.LinearVelocity;
        var pinned = false;
        if (rb.IsFrozen(RigidbodyConstraints.FreezePositionX) && position.X != rb.SyncedPosition.X)
        {
            position.X = rb.SyncedPosition.X;
            solverVelocity.X = 0f;
            pinned = true;
        }

        if (rb.IsFrozen(RigidbodyConstraints.FreezePositionZ) && position.Y != rb.SyncedPosition.Y)
        {
            position.Y = rb.SyncedPosition.Y;
            solverVelocity.Y = 0f;
            pinned = true;
        }

        if (pinned)
        {
            b.SetTransformIgnoreContacts(ref position, angle);
            b.LinearVelocity = solverVelocity;
        }

        if (!rb.VelocityWritten)
        {
            rb.SetSolvedVelocity(new Vector3(solverVelocity.X, rb.Velocity.Y, solverVelocity.Y), -b.AngularVelocity);
        }

        var current = t.Position;
        var y = Height(rb, current.Y, dt, ground);
        if (position != rb.SyncedPosition || y != current.Y)
        {
            t.Position = new Vector3(position.X, y, position.Y);
        }

        if (angle != rb.SyncedAngle)
        {
            // Turn by the solver's change only, so any tilt of the object is kept.
            var turn = GroundPlane.HeadingOf(angle - rb.SyncedAngle);
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * t.Rotation;
        }

        rb.SyncedPosition = position;
        rb.SyncedAngle = angle;
        rb.SyncedTransformVersion = t.Version;
    }

    private static void WriteHeight(RigidBody rb, float dt, float ground)
    {
        var t = rb.Transform;
        var current = t.Position;
        var y = Height(rb, current.Y, dt, ground);
        if (y != current.Y)
        {
            t.Position = current with { Y = y };
            rb.SyncedTransformVersion = t.Version;
        }
    }

    /// <summary>Moves the height by the vertical velocity and settles the body on the ground.</summary>
    private static float Height(RigidBody rb, float y, float dt, float ground)
    {
        var v = rb.Velocity;
        if (v.Y != 0f)
        {
            y += v.Y * dt;
        }

        if (y <= ground)
        {
            y = ground;
            if (v.Y < 0f)
            {
                rb.SetSolvedVelocity(v with { Y = 0f }, rb.AngularVelocity);
            }

            rb.Grounded = true;
        }

        return y;
    }

    /// <summary>
    /// Puts the solver body where the transform is. A kinematic body that moved a short way is
    /// carried there with the velocity of that move for one step, so that what it meets is pushed
    /// as by a moving object; it is parked again after the step.
    /// </summary>
    public static void Teleport(RigidBody rb, bool carry, float dt)
    {
        var b = rb.SolverBody!;
        var t = rb.Transform;
        var target = GroundPlane.ToSolver(t.Position);
        var angle = GroundPlane.AngleOf(GroundPlane.HeadingOf(t));
        var offset = target - rb.SyncedPosition;
        var carried = carry && rb.SyncedTransformVersion >= 0 && offset.LengthSquared() < 4f && dt > 0f;
        b.SetTransform(ref target, angle);
        rb.ParkAfterStep = carried;
        if (carried)
        {
            var turn = MathF.IEEERemainder(angle - rb.SyncedAngle, MathF.Tau);
            b.LinearVelocity = offset / dt;
            b.AngularVelocity = turn / dt;
        }
        else if (rb.HeldInPlane)
        {
            b.LinearVelocity = SolverVector.Zero;
            b.AngularVelocity = 0f;
        }

        rb.SyncedPosition = target;
        rb.SyncedAngle = angle;
        rb.SyncedTransformVersion = t.Version;
    }
}
