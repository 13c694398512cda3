using Kerbrunner.Engine.Input;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// When the on-screen driving controls are on show, by the player's setting: "always", "never",
/// or "auto", where they step aside while the keyboard or a gamepad is in hand and come back at
/// the first press of the mouse or a finger on them. A press elsewhere (the pause button) or the
/// mouse only moving leaves them as they are.
/// </summary>
public sealed class TouchControlsRule
{
    public const string Auto = "auto";
    public const string Always = "always";
    public const string Never = "never";

    private bool _pointerInHand;

    /// <summary>A level begins: in "auto" they show if the mouse (or a finger) was used last.</summary>
    public void Begin(InputDevice lastDevice) => _pointerInHand = lastDevice == InputDevice.Mouse;

    /// <summary>The player turned to another kind of device.</summary>
    public void DeviceUsed(InputDevice device)
    {
        if (device != InputDevice.Mouse)
        {
            _pointerInHand = false;
        }
    }

    /// <summary>A press of the mouse or a finger landed on one of the controls (faded or not).</summary>
    public void PressedOnControls() => _pointerInHand = true;

    /// <summary>Whether the controls are on show with the setting <paramref name="mode"/> (an unknown one counts as "auto").</summary>
    public bool Shown(string mode) => mode switch
    {
        Always => true,
        Never => false,
        _ => _pointerInHand,
    };
}
