namespace Kerbrunner.Packages.Vehicles;

/// <summary>How the on-screen driving controls steer: arrow buttons or a steering wheel.</summary>
public enum OnScreenControllerType
{
    Buttons,
    SteeringWheel,
}
