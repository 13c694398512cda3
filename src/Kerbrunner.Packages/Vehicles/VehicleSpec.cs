namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// What a vehicle is made of. Ratings (0 to 1) are read from the physical figures, so the garage's
/// bars always tell the truth about how the car drives.
/// </summary>
/// <param name="Name">Shown in the garage.</param>
/// <param name="Mass">Kilograms.</param>
/// <param name="Power">Peak engine power at the wheels, in kilowatts.</param>
/// <param name="TopSpeedKmh">The governed top speed, in km/h.</param>
/// <param name="Grip">Tyre friction: the most the tyres can push, in g.</param>
/// <param name="SteeringLock">Front wheel angle at full lock, in degrees.</param>
/// <param name="BrakeForce">Full braking force, in newtons.</param>
/// <param name="Wheelbase">Front to rear axle, in metres.</param>
/// <param name="LaunchTraction">Share of the grip the car puts down pulling away, rising to all of it by 50 km/h: a gentle clutch low, a sharp one high.</param>
public sealed record VehicleSpec(
    string Name,
    float Mass,
    float Power,
    float TopSpeedKmh,
    float Grip,
    float SteeringLock,
    float BrakeForce,
    float Wheelbase = 2.7f,
    float LaunchTraction = 1f)
{
    /// <summary>The starter cab: steady, heavy-ish, soft brakes.</summary>
    public static VehicleSpec Cab { get; } = new("Cab", 1400f, 165f, 160f, 0.95f, 33f, 9500f, LaunchTraction: 0.55f);

    /// <summary>Light and nimble, the slowest at the top.</summary>
    public static VehicleSpec Compact { get; } = new("Compact", 1050f, 150f, 150f, 1.05f, 38f, 8500f, 2.45f, 0.7f);

    /// <summary>A big saloon with a big engine and strong brakes, wide in the turns.</summary>
    public static VehicleSpec Executive { get; } = new("Executive", 1800f, 320f, 190f, 1.0f, 30f, 16000f, 2.95f, 0.8f);

    /// <summary>The fastest, grippiest and best braked.</summary>
    public static VehicleSpec Sport { get; } = new("Sport", 1300f, 340f, 220f, 1.2f, 31f, 14000f, 2.6f);

    /// <summary>The garage's vehicles, in the order the garage shows them.</summary>
    public static IReadOnlyList<VehicleSpec> Garage { get; } = new[] { Cab, Compact, Executive, Sport };

    public float TopSpeed => TopSpeedKmh / 3.6f;

    /// <summary>Power to weight against 300 W/kg.</summary>
    public float AccelerationRating => Math.Clamp(Power * 1000f / Mass / 300f, 0f, 1f);

    /// <summary>Grip times lock against 1.2 g at 40°.</summary>
    public float HandlingRating => Math.Clamp(Grip * SteeringLock / 48f, 0f, 1f);

    /// <summary>Braking deceleration (as far as the tyres allow) against 12 m/s².</summary>
    public float BrakeRating => Math.Clamp(MathF.Min(BrakeForce / Mass, Grip * 9.81f) / 12f, 0f, 1f);
}
