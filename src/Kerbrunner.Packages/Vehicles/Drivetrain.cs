namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// Engine and automatic gearbox: revs from the wheel speed and the gear, a power curve that
/// peaks where the top gear reaches top speed, five forward gears and one reverse, upshifts at the
/// redline and downshifts when the revs sag, with a short cut in drive while a gear changes.
/// </summary>
public sealed class Drivetrain
{
    public const float IdleRpm = 900f;
    public const float PeakPowerRpm = 5800f;
    public const float RedlineRpm = 6800f;
    public const float WheelRadius = 0.33f;
    public const int ForwardGears = 5;

    /// <summary>Revs the clutch lets the engine hold while the car pulls away.</summary>
    private const float LaunchRpm = 2600f;
    private const float ShiftSeconds = 0.2f;
    private const float DownshiftRpm = 3300f;

    /// <summary>Each gear is this much shorter than the one above.</summary>
    private const float GearStep = 1.36f;

    private readonly float[] _ratios = new float[ForwardGears];
    private readonly float _power;
    private float _shiftTimer;

    public Drivetrain(VehicleSpec model)
    {
        // Top gear puts peak power at top speed: that is where the car runs out of pull.
        var top = RpmToRadians(PeakPowerRpm) / (model.TopSpeed / WheelRadius);
        for (var i = 0; i < ForwardGears; i++)
        {
            _ratios[i] = top * MathF.Pow(GearStep, ForwardGears - 1 - i);
        }

        _power = model.Power * 1000f;
    }

    /// <summary>1 to 5 forward, -1 reverse.</summary>
    public int Gear { get; private set; } = 1;

    public float Rpm { get; private set; } = IdleRpm;

    /// <summary>Revs from idle (0) to the redline (1).</summary>
    public float RpmFraction => Math.Clamp((Rpm - IdleRpm) / (RedlineRpm - IdleRpm), 0f, 1f);

    public bool Shifting => _shiftTimer > 0f;

    /// <summary>Overall ratio (gearbox times final drive) of a forward gear, 1 to 5.</summary>
    public float Ratio(int gear) => _ratios[Math.Clamp(gear, 1, ForwardGears) - 1];

    /// <summary>Share of peak power the engine makes at some revs (peaks at 1 at <see cref="PeakPowerRpm"/>).</summary>
    public static float PowerCurve(float rpm)
    {
        var x = Math.Clamp(rpm, 0f, RedlineRpm) / PeakPowerRpm;
        return x * (3f - (x * x)) / 2f;
    }

    /// <summary>
    /// Advances one step at a forward speed of <paramref name="forwardSpeed"/> m/s with the driving
    /// pedal at <paramref name="throttle"/>, and gives the force at the wheels in newtons (negative
    /// pushes backwards in reverse).
    /// </summary>
    public float Step(float forwardSpeed, float throttle, bool reverse, float dt)
    {
        if (reverse != (Gear < 0))
        {
            Gear = reverse ? -1 : 1;
            _shiftTimer = ShiftSeconds;
        }

        var ratio = Ratio(Gear < 0 ? 1 : Gear);
        var wheelRpm = RadiansToRpm(MathF.Abs(forwardSpeed) / WheelRadius * ratio);
        if (Gear > 0 && !Shifting)
        {
            if (wheelRpm >= RedlineRpm && Gear < ForwardGears)
            {
                ShiftTo(Gear + 1);
            }
            else if (wheelRpm < DownshiftRpm && Gear > 1 && wheelRpm * Ratio(Gear - 1) / ratio < PeakPowerRpm)
            {
                ShiftTo(Gear - 1);
            }

            ratio = Ratio(Gear);
            wheelRpm = RadiansToRpm(MathF.Abs(forwardSpeed) / WheelRadius * ratio);
        }

        // The clutch slips at low speed, letting the engine rev above what the wheels turn it at.
        var slipRpm = IdleRpm + ((LaunchRpm - IdleRpm) * throttle);
        var target = MathF.Min(MathF.Max(wheelRpm, slipRpm), RedlineRpm);
        Rpm += (target - Rpm) * MathF.Min(1f, dt * 12f);

        if (Shifting)
        {
            _shiftTimer -= dt;
            return 0f;
        }

        if (throttle <= 0f || wheelRpm >= RedlineRpm)
        {
            return 0f;
        }

        var engineRpm = MathF.Max(wheelRpm, slipRpm);
        var torque = _power * PowerCurve(engineRpm) / RpmToRadians(engineRpm);
        var force = torque * ratio / WheelRadius * throttle;
        return Gear < 0 ? -force : force;
    }

    private void ShiftTo(int gear)
    {
        Gear = gear;
        _shiftTimer = ShiftSeconds;
    }

    private static float RpmToRadians(float rpm) => rpm * MathF.Tau / 60f;

    private static float RadiansToRpm(float radians) => radians * 60f / MathF.Tau;
}
