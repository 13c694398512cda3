using Kerbrunner.Engine;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// The car controller of a drivable vehicle: reads the player's input (when its input switch is
/// on), drives the vehicle's rigid body, runs its turn indicators and its engine sound.
/// </summary>
public sealed class VehicleController : Component
{
    /// <summary>The package's global choice of on-screen controller.</summary>
    public static OnScreenControllerType ControllerType { get; set; } = OnScreenControllerType.Buttons;

    static VehicleController() => Statics.Register(static () => ControllerType = OnScreenControllerType.Buttons);

    /// <summary>The player-input switch: while off, the vehicle ignores the controls.</summary>
    public bool PlayerInput { get; set; } = true;

    /// <summary>Engine-sound pitch at idle and at full revs.</summary>
    public float MinEnginePitch { get; set; } = 0.65f;

    public float MaxEnginePitch { get; set; } = 1.65f;

    /// <summary>Engine-sound volume at idle and at full throttle.</summary>
    public float MinEngineVolume { get; set; } = 0.05f;

    public float MaxEngineVolume { get; set; } = 0.6f;

    /// <summary>Which indicators blink.</summary>
    public IndicatorState Indicators { get; set; }

    /// <summary>Seconds into the current blink period (0 to 1); lamps are lit during the first half.</summary>
    public float IndicatorTimer { get; set; }

    public RigidBody? Body => GetComponent<RigidBody>();
}
