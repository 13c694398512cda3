using Kerbrunner.Engine.Input;

namespace Kerbrunner.Engine.UI;

/// <summary>Which of the UI's own keys would press a button now.</summary>
public enum UiKeyRole
{
    None,

    /// <summary>Enter or the gamepad's A: the focused button, or a panel's only one.</summary>
    Press,

    /// <summary>Escape or the gamepad's B: the front panel's back button.</summary>
    Back,
}

/// <summary>What hints call the UI's own keys on each kind of device.</summary>
public static class UiKeys
{
    /// <summary>"Enter" or "A", "Esc" or "B": the keyboard's name unless the gamepad is in hand.</summary>
    public static string Hint(UiKeyRole role, InputDevice device) => (role, device == InputDevice.Gamepad) switch
    {
        (UiKeyRole.Press, false) => KeyNames.Short(Key.Enter),
        (UiKeyRole.Press, true) => PadControls.Name(PadControl.A),
        (UiKeyRole.Back, false) => KeyNames.Short(Key.Escape),
        (UiKeyRole.Back, true) => PadControls.Name(PadControl.B),
        _ => string.Empty,
    };
}
