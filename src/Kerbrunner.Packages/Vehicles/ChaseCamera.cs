using Kerbrunner.Engine;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>The camera rig that follows the driven vehicle.</summary>
public sealed class ChaseCamera : Component
{
    /// <summary>The vehicle followed.</summary>
    public VehicleController? Target { get; set; }

    public float Distance { get; set; } = 8f;

    public float Height { get; set; } = 3.2f;
}
