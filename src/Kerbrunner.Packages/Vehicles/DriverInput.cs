namespace Kerbrunner.Packages.Vehicles;

/// <summary>The driver's controls for one frame.</summary>
/// <param name="Accelerator">Accelerator pedal, 0 to 1.</param>
/// <param name="Brake">Brake pedal, 0 to 1 (held at a standstill it engages reverse).</param>
/// <param name="Steering">-1 full left to 1 full right.</param>
/// <param name="Handbrake">Brakes without ever reversing, 0 to 1.</param>
/// <param name="Horn">Sounding the horn.</param>
public readonly record struct DriverInput(float Accelerator, float Brake, float Steering, float Handbrake, bool Horn);
