/*
 * Rolls all wheels by one shared angle, from the body's speed along its forward axis, so sideways
 * sliding adds nothing and reversing turns them back.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Content.Gameplay;

/// <summary>Turns a vehicle's wheels with its speed.</summary>
public sealed class WheelSpin : Component
{
    private float _angle;

    public SceneObject[] Wheels { get; set; } = Array.Empty<SceneObject>();

    public float Radius { get; set; } = 0.36f;

    protected override void OnUpdate()
    {
        if (GetComponent<RigidBody>() is not { } body)
        {
            return;
        }

        var forward = Vector3.Dot(body.Velocity, Transform.Forward);
        // Speed 3.6 over radius 0.36 gives 10 rad/s, about 573 degrees a second; the remainder
        // keeps the float small and precise.
        _angle = (_angle + (forward / Radius * Time.DeltaTime * EulerMath.Rad2Deg)) % 360f;
        foreach (var wheel in Wheels)
        {
            // Overwrites the wheel's other two local angles with zero.
            wheel.Transform.LocalEulerAngles = new Vector3(_angle, 0f, 0f);
        }
    }
}
