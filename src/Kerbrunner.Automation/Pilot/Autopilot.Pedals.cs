using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Automation.Pilot;

/// <summary>The autopilot's hands and feet: the live layout's pedal and steering slots, pressed and let go as a finger would.</summary>
public sealed partial class Autopilot
{
    private Button? _accelerator;
    private Button? _brake;
    private Button? _left;
    private Button? _right;

    /// <summary>Steering through the live layout: the wheel follows the wanted angle, the arrow buttons are held until the car's steering gets there.</summary>
    private void Steer(OnScreenInput input, VehicleController car, float steer)
    {
        if (VehicleController.ControllerType == OnScreenControllerType.SteeringWheel)
        {
            Hold(ref _left, null, false);
            Hold(ref _right, null, false);
            if (input.Wheel is { IsLive: true } wheel)
            {
                wheel.Drive(steer, analog: true);
            }

            return;
        }

        var now = car.Steering;
        Hold(ref _right, ButtonOf(input.SteerRight), steer > now + 0.04f);
        Hold(ref _left, ButtonOf(input.SteerLeft), steer < now - 0.04f);
    }

    private void Pedals(OnScreenInput input, bool accelerate, bool brake)
    {
        Hold(ref _accelerator, ButtonOf(input.Accelerator), accelerate);
        Hold(ref _brake, ButtonOf(input.Brake), brake && !accelerate);
    }

    /// <summary>Lets go of everything the autopilot holds.</summary>
    private void LetGo()
    {
        Hold(ref _accelerator, null, false);
        Hold(ref _brake, null, false);
        Hold(ref _left, null, false);
        Hold(ref _right, null, false);
        _stillFor = 0f;
        _waitingFor = 0f;
    }

    /// <summary>
    /// Holds a slot's button down or lets it go, as a finger would: the press runs the button's
    /// press bindings (the accelerator's burns fuel), the release its release bindings. Only a
    /// press the autopilot made is let go.
    /// </summary>
    private static void Hold(ref Button? pressed, Button? button, bool down)
    {
        if (pressed is not null && (!down || pressed != button))
        {
            if (pressed.IsHeld)
            {
                pressed.Release(click: false);
            }

            pressed = null;
        }

        if (down && pressed is null && button is { CanPress: true, IsHeld: false })
        {
            button.Press();
            pressed = button;
        }
    }

    private static Button? ButtonOf(SceneObject? slot) => slot is { IsAlive: true } o ? o.GetComponent<Button>() : null;
}
