using System.Numerics;

namespace Kerbrunner.Engine;

/// <summary>
/// A body moved by physics. The solver works in the ground plane (x, z); height is kept
/// outside it: a body above the ground falls and settles on it. A kinematic body is not moved
/// by forces or collisions and stops where it is; frozen axes hold exactly still.
/// </summary>
public sealed class RigidBody : Component
{
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private float _drag;

    public float Mass { get; set; } = 1f;

    /// <summary>Linear drag: each step scales the velocity by 1 / (1 + drag × step).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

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
                Velocity = Vector3.Zero;
                AngularVelocity = 0f;
            }

            Runtime.Host.Physics.OnBodyChanged(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if ((value & RigidbodyConstraints.FreezePositionX) != 0)
            {
                Velocity = Velocity with { X = 0f };
            }

            if ((value & RigidbodyConstraints.FreezePositionY) != 0)
            {
                Velocity = Velocity with { Y = 0f };
            }

            if ((value & RigidbodyConstraints.FreezePositionZ) != 0)
            {
                Velocity = Velocity with { Z = 0f };
            }

            if ((value & RigidbodyConstraints.FreezeRotationY) != 0)
            {
                AngularVelocity = 0f;
            }

            Runtime.Host.Physics.OnBodyChanged(this);
        }
    }

    /// <summary>World velocity in m/s.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Turn rate about the vertical axis, in radians per second (positive turns +Z toward +X).</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Largest speed the solver lets the body reach (keeps fast bodies from passing through walls).</summary>
    public float MaxSpeed { get; set; } = 100f;

    /// <summary>Touching the ground (not falling).</summary>
    public bool Grounded { get; internal set; } = true;

    /// <summary>Engine-private handle of the solver's body.</summary>
    internal object? SolverBody { get; set; }

    internal int SyncedTransformVersion { get; set; } = -1;

    internal Vector3 PendingForce;
    internal Vector3 PendingImpulse;
    internal float PendingTorque;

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

    /// <summary>Adds a torque about the vertical axis (N·m), applied over the step.</summary>
    public void AddTorque(float torque) => PendingTorque += torque;

    /// <summary>Moves the body at once to a world pose (as setting its transform does).</summary>
    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
    }

    protected override void OnActivated() => Runtime.Host.Physics.Add(this);

    protected override void OnDeactivated() => Runtime.Host.Physics.Remove(this);
}
