using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// The forces of a car on its tyres, worked out once before each physics step from the body's
/// velocity and the driver's controls, and handed to the body as a change of velocity.
/// </summary>
/// <remarks>
/// Along the heading: the drivetrain's pull (no more than the tyres can carry, eased off at top
/// speed), rolling resistance, engine braking with the pedal up, and the brakes, none of which can
/// push the car backwards once it stands. Across it: the tyres cancel sideways sliding, but only
/// with the grip the lengthwise force leaves them and a little less at speed, so a hard turn at
/// speed slides. The turn rate follows the front wheels' angle (less lock as speed rises) and is
/// capped at what the grip can hold.
/// </remarks>
public sealed class VehicleDynamics
{
    private const float G = 9.81f;
    private const float RollingResistance = 0.015f;
    private const float ReverseTopSpeed = 30f / 3.6f;

    /// <summary>Below this the car counts as standing (for engaging reverse).</summary>
    private const float StandstillSpeed = 0.5f;

    /// <summary>The brake must be held this long at a standstill before reverse engages.</summary>
    private const float ReverseDelay = 0.2f;

    /// <summary>Steering travel per second toward the wanted angle, and back toward the centre.</summary>
    private const float SteerRate = 3.5f;
    private const float SteerReturnRate = 5f;

    /// <summary>The speed at which the steering lock is halved.</summary>
    private const float SteerFalloffSpeed = 18f;

    /// <summary>How fast the tyres change the turn rate, in rad/s² per g of grip.</summary>
    private const float YawResponse = 7f;

    /// <summary>Share of grip lost at top speed.</summary>
    private const float HighSpeedGripLoss = 0.15f;

    /// <summary>Deceleration from the engine with the pedal up, at full revs (m/s²).</summary>
    private const float EngineBraking = 0.3f;

    /// <summary>Share of the tyres' grip the rear axle carries: all a handbrake can stop with.</summary>
    private const float RearShare = 0.5f;

    /// <summary>Grip of a locked, sliding tyre against a rolling one.</summary>
    private const float SlidingGrip = 0.8f;

    /// <summary>Sideways grip left to the rear while the handbrake locks it: the tail steps out.</summary>
    private const float LockedSideGrip = 0.3f;

    /// <summary>The speed by which a car puts its whole grip down when pulling away (50 km/h).</summary>
    private const float LaunchSpeed = 50f / 3.6f;

    private float _standstill;

    public VehicleDynamics(VehicleSpec model)
    {
        Model = model;
        Drivetrain = new Drivetrain(model);
    }

    public VehicleSpec Model { get; }

    public Drivetrain Drivetrain { get; }

    /// <summary>Velocity along the heading at the start of the last step, m/s.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Sideways velocity (positive to the right) at the start of the last step, m/s.</summary>
    public float SideSpeed { get; private set; }

    /// <summary>The driving pedal as applied, 0 to 1.</summary>
    public float Throttle { get; private set; }

    /// <summary>Steering as applied, -1 to 1 (it follows the control at a finite rate).</summary>
    public float Steering { get; private set; }

    public bool Reversing { get; private set; }

    /// <summary>Grip of the road under the tyres against dry asphalt (snow and leaves less).</summary>
    public float RoadGrip { get; set; } = 1f;

    /// <summary>Keeps full throttle while steering from spinning the car: the pull is cut to what the turn leaves the tyres.</summary>
    public bool StabilityAssist { get; set; } = true;

    /// <summary>How fast the steering follows the control, against the car's own rate.</summary>
    public float SteeringRate { get; set; } = 1f;

    public void Step(RigidBody body, DriverInput input, float dt)
    {
        var heading = Heading(body.Transform);
        var (sin, cos) = MathF.SinCos(heading);
        var forward = new Vector2(sin, cos);
        var right = new Vector2(cos, -sin);
        var velocity = new Vector2(body.Velocity.X, body.Velocity.Z);
        var vf = Vector2.Dot(velocity, forward);
        var vs = Vector2.Dot(velocity, right);
        ForwardSpeed = vf;
        SideSpeed = vs;
        if (dt <= 0f)
        {
            return;
        }

        if (body.IsKinematic || body.IsFrozen(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ))
        {
            Throttle = 0f;
            Drivetrain.Step(0f, 0f, Reversing, dt);
            return;
        }

        ChooseDirection(input, vf, dt);
        var drivePedal = Math.Clamp(Reversing ? input.Brake : input.Accelerator, 0f, 1f);
        var brakePedal = Math.Clamp(Reversing ? input.Accelerator : input.Brake, 0f, 1f);
        var handbrake = Math.Clamp(input.Handbrake, 0f, 1f);
        Throttle = drivePedal;

        var mass = body.Mass > 0f ? body.Mass : Model.Mass;
        var speed = velocity.Length();
        var tyre = Model.Grip * RoadGrip * G * (1f - (HighSpeedGripLoss * Math.Clamp(speed / Model.TopSpeed, 0f, 1f)));

        // Along the heading: the pull, as much of the grip as the car puts down pulling away.
        var drive = Drivetrain.Step(vf, drivePedal, Reversing, dt) / mass;
        drive *= Governor(MathF.Abs(vf), Reversing ? ReverseTopSpeed : Model.TopSpeed);
        var launched = Math.Clamp(MathF.Abs(vf) / LaunchSpeed, 0f, 1f);
        var traction = tyre * (Model.LaunchTraction + ((1f - Model.LaunchTraction) * launched * launched));
        var wantedTurn = vf * MathF.Tan(Steering * LockAngle(vf)) / Model.Wheelbase;
        if (StabilityAssist)
        {
            // Leave the tyres the grip the turn asks for.
            var cornering = MathF.Min(MathF.Abs(vf * wantedTurn), tyre * 1.15f);
            traction = MathF.Min(traction, MathF.Sqrt(MathF.Max((tyre * tyre) - (cornering * cornering), 0.09f * tyre * tyre)));
        }

        drive = Math.Clamp(drive, -traction, traction);

        // The brakes stop the car no harder than the tyres hold (the body's drag is the air's, on
        // top); the handbrake locks the rear wheels alone.
        var footBrake = Model.BrakeForce / mass * brakePedal;
        var rearBrake = handbrake > 0f ? MathF.Min(Model.BrakeForce / mass * handbrake, tyre * RearShare * SlidingGrip) : 0f;
        var braking = MathF.Min(footBrake + rearBrake, tyre);
        var resist = (RollingResistance * G) + braking;
        if (drivePedal <= 0f)
        {
            resist += EngineBraking * (0.3f + (0.7f * Drivetrain.RpmFraction));
        }

        var lengthwise = drive * dt;
        var rolling = vf + lengthwise;
        var stop = resist * dt;
        lengthwise = MathF.Abs(rolling) <= stop ? -vf : lengthwise - (MathF.Sign(rolling) * stop);

        // Across it, with the grip that is left.
        var used = MathF.Min(MathF.Abs(lengthwise) / dt, tyre);
        // Braking or pulling flat out still leaves the tyres 35% of their grip sideways.
        var sideways = MathF.Sqrt(MathF.Max((tyre * tyre) - (used * used), 0.1225f * tyre * tyre));
        var locked = handbrake > 0f && MathF.Abs(vf) > StandstillSpeed;
        if (locked)
        {
            sideways *= LockedSideGrip;
        }

        var side = -MathF.Sign(vs) * MathF.Min(MathF.Abs(vs), sideways * dt);
        var change = (forward * lengthwise) + (right * side);
        body.AddForce(new Vector3(change.X, 0f, change.Y), ForceMode.VelocityChange);

        // Turning.
        var wanted = Math.Clamp(input.Steering, -1f, 1f);
        var returning = MathF.Abs(wanted) < MathF.Abs(Steering) || MathF.Sign(wanted) != MathF.Sign(Steering);
        Steering = MoveTowards(Steering, wanted, (returning ? SteerReturnRate : SteerRate) * SteeringRate * dt);
        var turn = vf * MathF.Tan(Steering * LockAngle(vf)) / Model.Wheelbase;
        var gripTurn = tyre * 1.15f / MathF.Max(speed, 1f);
        if (locked)
        {
            // The rear slides: the car pivots round its front wheels, further than the grip would turn it.
            gripTurn *= 1.8f;
            turn *= 1.5f;
        }
        else if (!StabilityAssist && drivePedal > 0f && MathF.Abs(used) > 0.7f * tyre && speed > 5f)
        {
            // Full pull while turning takes the rear tyres' grip: the tail steps out.
            var spin = 1f + (2f * ((MathF.Abs(used) / tyre) - 0.7f));
            gripTurn *= spin;
            turn *= spin;
        }

        turn = Math.Clamp(turn, -gripTurn, gripTurn);
        body.AngularVelocity = MoveTowards(body.AngularVelocity, turn, YawResponse * Model.Grip * RoadGrip * dt * (locked ? 1.5f : 1f));
    }

    /// <summary>The front wheels' angle at full lock, in radians: less as speed rises.</summary>
    private float LockAngle(float vf) => Model.SteeringLock * (MathF.PI / 180f) / (1f + (MathF.Abs(vf) / SteerFalloffSpeed));

    /// <summary>Engages reverse after the brake has held the car at a standstill, and drive again with the accelerator.</summary>
    private void ChooseDirection(DriverInput input, float vf, float dt)
    {
        if (Reversing)
        {
            if (input.Accelerator > 0f && vf > -StandstillSpeed)
            {
                Reversing = false;
            }

            return;
        }

        if (input.Brake > 0f && input.Accelerator <= 0f && vf < StandstillSpeed)
        {
            _standstill += dt;
            if (_standstill >= ReverseDelay)
            {
                Reversing = true;
                _standstill = 0f;
            }
        }
        else
        {
            _standstill = 0f;
        }
    }

    /// <summary>Full pull up to the limit, fading to none 2% above it, so the car settles right at it.</summary>
    private static float Governor(float speed, float limit)
        => Math.Clamp(((1.02f * limit) - speed) / (0.02f * limit), 0f, 1f);

    private static float Heading(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z);
    }

    private static float MoveTowards(float from, float to, float step)
        => MathF.Abs(to - from) <= step ? to : from + (MathF.Sign(to - from) * step);
}
