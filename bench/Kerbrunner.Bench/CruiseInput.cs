using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;

namespace Kerbrunner.Bench;

/// <summary>
/// Stand-in traffic: holds a cruising speed along its heading with its tyres gripping sideways.
/// Leaving the town across the far edge it comes back in at the near one, so each street is a
/// loop and the cars on it keep their spacing.
/// </summary>
internal sealed class CruiseInput : Component
{
    public float Speed { get; set; } = 12f;

    /// <summary>Half the length of the loop, in metres.</summary>
    public float Extent { get; set; } = 200f;

    protected override void OnFixedUpdate()
    {
        if (GetComponent<RigidBody>() is not { } body)
        {
            return;
        }

        var forward = Transform.Forward;
        var right = Transform.Right;
        var v = body.Velocity;
        var along = Vector3.Dot(v, forward);
        var side = Vector3.Dot(v, right);
        var change = (forward * Math.Clamp(Speed - along, -0.2f, 0.1f)) - (right * side);
        body.AddForce(change with { Y = 0f }, ForceMode.VelocityChange);
        body.AngularVelocity *= 0.8f;

        var p = Transform.Position;
        if (p.Z > Extent)
        {
            Transform.Position = p with { Z = p.Z - (2f * Extent) };
        }
    }
}
