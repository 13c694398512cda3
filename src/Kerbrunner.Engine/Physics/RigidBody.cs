using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using SolverBody = nkast.Aether.Physics2D.Dynamics.Body;
using SolverVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Kerbrunner.Engine.Physics;

/// <summary>
/// A body moved by physics. The solver works in the ground plane (x, z); height is kept
/// outside it: a body above the ground falls and settles on it. A kinematic body is not moved
/// by forces or collisions and stops where it is; frozen axes hold exactly still. Setting the
/// transform from game code moves the body there (a teleport) and keeps its velocity.
/// </summary>
public sealed class RigidBody : Component
{
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private float _drag;
    private float _mass = 1f;
    private Vector3 _velocity;
    private float _angularVelocity;

    /// <summary>Kilograms; 0 or less leaves the body unmoved by forces (collisions still push it).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsNaN(value) ? 0f : value;
            World?.OnBodyChanged(this);
        }
    }

    /// <summary>Linear drag: each step scales the velocity by 1 / (1 + drag × step).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Turning drag, with the same meaning as <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    /// <summary>Not moved by forces or collisions; switching it on stops the body where it is.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = 0f;
                VelocityWritten = true;
            }

            World?.OnBodyChanged(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            var v = _velocity;
            if ((value & RigidbodyConstraints.FreezePositionX) != 0)
            {
                v.X = 0f;
            }

            if ((value & RigidbodyConstraints.FreezePositionY) != 0)
            {
                v.Y = 0f;
            }

            if ((value & RigidbodyConstraints.FreezePositionZ) != 0)
            {
                v.Z = 0f;
            }

            Velocity = v;
            if ((value & RigidbodyConstraints.FreezeRotationY) != 0)
            {
                AngularVelocity = 0f;
            }

            World?.OnBodyChanged(this);
        }
    }

    /// <summary>World velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            VelocityWritten = true;
        }
    }

    /// <summary>Turn rate about the vertical axis, in radians per second (positive turns +Z toward +X).</summary>
    public float AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            VelocityWritten = true;
        }
    }

    /// <summary>Largest speed the solver lets the body reach (keeps fast bodies from passing through walls).</summary>
    public float MaxSpeed { get; set; } = 100f;

    /// <summary>Touching the ground (not falling).</summary>
    public bool Grounded { get; internal set; } = true;

    // ---- solver state, owned by the physics world ----

    internal PhysicsWorld? World;
    internal SolverBody? SolverBody;
    internal int SyncedTransformVersion = -1;

    /// <summary>The solver pose written to (or read from) the transform at the last sync.</summary>
    internal SolverVector SyncedPosition;
    internal float SyncedAngle;

    /// <summary>Game code set a velocity since the solver's was last read.</summary>
    internal bool VelocityWritten;
    internal bool ChangeQueued;
    internal bool MassDirty;

    /// <summary>Half the thinnest width of the body's solid shapes, worked out with its mass (0: none yet).</summary>
    internal float Thickness;

    /// <summary>A kinematic body carried to its new transform with a velocity for one step; parked again after it.</summary>
    internal bool ParkAfterStep;

    internal Vector3 PendingForce;
    internal Vector3 PendingImpulse;
    internal float PendingTorque;

    /// <summary>Held in the ground plane: kinematic, or both plane axes frozen.</summary>
    internal bool HeldInPlane => _isKinematic || IsFrozen(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ);

    public bool IsFrozen(RigidbodyConstraints axis) => (_constraints & axis) == axis;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * Mass;
                break;
            case ForceMode.Impulse:
                PendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                PendingImpulse += force * Mass;
                break;
        }
    }

    /// <summary>Adds a torque about the vertical axis (N·m, positive turns +Z toward +X), applied over the step.</summary>
    public void AddTorque(float torque) => PendingTorque += torque;

    /// <summary>Moves the body at once to a world pose (as setting its transform does).</summary>
    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Sets the velocities the solver produced without marking them as the game's.</summary>
    internal void SetSolvedVelocity(Vector3 velocity, float angular)
    {
        _velocity = velocity;
        _angularVelocity = angular;
    }

    protected override void OnActivated() => Runtime.Host.Physics.Add(this);

    protected override void OnDeactivated() => Runtime.Host.Physics.Remove(this);

    protected override void OnCloned()
    {
        // A copy gets its own solver body when it joins the world.
        World = null;
        SolverBody = null;
        SyncedTransformVersion = -1;
        ChangeQueued = false;
        MassDirty = false;
        Thickness = 0f;
        ParkAfterStep = false;
        PendingForce = Vector3.Zero;
        PendingImpulse = Vector3.Zero;
        PendingTorque = 0f;
    }
}
