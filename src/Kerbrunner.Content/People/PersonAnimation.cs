using System.Numerics;
using Kerbrunner.Engine.Animation;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Navigation;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Content.People;

/// <summary>
/// Plays a person's states from the animation bools: idle (a slight sway), walking ("Idle To
/// Walk": legs and arms swing while the agent moves), getting into the car ("Walk To Enter Car":
/// steps in and sinks out of sight over 2 s), and for the passenger who gets out, stepping out
/// and away from the car from the moment it appears, then idle ("Exit To Idle").
/// </summary>
public sealed class PersonAnimation : Component
{
    private float _phase;
    private double _shownAt;

    public PersonParts? Parts { get; set; }

    /// <summary>This figure is the passenger getting out of the car.</summary>
    public bool GetsOut { get; set; }

    protected override void OnActivated() => _shownAt = Time.Seconds;

    protected override void OnUpdate()
    {
        if (Parts is null)
        {
            return;
        }

        var animator = GetComponent<Animator>();
        var agent = GetComponent<NavAgent>();
        var walking = agent is { IsMoving: true } || (GetsOut && Time.Seconds - _shownAt < 2.5);
        if (animator?.GetBool("Walk To Enter Car") == true && animator.SecondsSince("Walk To Enter Car") is { } entering)
        {
            // Into the seat: down and out of sight.
            var t = (float)Math.Clamp(entering / 2.0, 0.0, 1.0);
            Parts.Model.Transform.LocalPosition = new Vector3(0f, -1.2f * t, 0.4f * t);
            Pose(0f);
            return;
        }

        if (GetsOut)
        {
            // Out of the seat and a few steps away from the door.
            var since = (float)(Time.Seconds - _shownAt);
            var t = Math.Clamp(since / 1.2f, 0f, 1f);
            Parts.Model.Transform.LocalPosition = new Vector3(0f, -1.2f * (1f - t), Math.Clamp(since - 1.2f, 0f, 1.3f));
        }

        _phase = walking ? _phase + (Time.DeltaTime * 7f) : _phase * 0.9f;
        Pose(walking ? MathF.Sin(_phase) : MathF.Sin((float)Time.Seconds * 1.5f) * 0.05f);
    }

    private void Pose(float swing)
    {
        var legs = swing * 28f;
        Parts!.LeftLeg.Transform.LocalEulerAngles = new Vector3(legs, 0f, 0f);
        Parts.RightLeg.Transform.LocalEulerAngles = new Vector3(-legs, 0f, 0f);
        Parts.LeftArm.Transform.LocalEulerAngles = new Vector3(-legs * 0.8f, 0f, 0f);
        Parts.RightArm.Transform.LocalEulerAngles = new Vector3(legs * 0.8f, 0f, 0f);
    }
}
