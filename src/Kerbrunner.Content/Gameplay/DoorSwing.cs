using Kerbrunner.Engine.Animation;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Content.Gameplay;

/// <summary>A door on its hinge that swings open while its animation bool is set, and closes a few seconds later.</summary>
public sealed class DoorSwing : Component
{
    private float _angle;

    /// <summary>The bool that opens the door.</summary>
    public string Bool { get; set; } = "Open Car Door";

    /// <summary>1 swings a right-hand door, -1 a left-hand one.</summary>
    public float Direction { get; set; } = 1f;

    public float OpenAngle { get; set; } = 65f;

    /// <summary>Seconds the door stays open once set.</summary>
    public double OpenFor { get; set; } = 5.0;

    protected override void OnUpdate()
    {
        var animator = GetComponent<Animator>();
        var open = animator is not null && animator.GetBool(Bool) && animator.SecondsSince(Bool) is { } since && since < OpenFor;
        var target = open ? OpenAngle : 0f;
        _angle += Math.Clamp(target - _angle, -120f * Time.DeltaTime, 120f * Time.DeltaTime);
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, _angle * Direction, 0f);
    }
}
