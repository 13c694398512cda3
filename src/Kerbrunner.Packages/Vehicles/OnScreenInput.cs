using Kerbrunner.Engine;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// The on-screen driving controls' slots: the controls assigned to accelerate, brake, steer left,
/// steer right and the steering wheel. Keyboard and gamepad feed the same slots.
/// </summary>
public sealed class OnScreenInput : Component
{
    public SceneObject? Accelerator { get; set; }

    public SceneObject? Brake { get; set; }

    public SceneObject? SteerRight { get; set; }

    public SceneObject? SteerLeft { get; set; }

    public SceneObject? SteeringWheel { get; set; }
}
