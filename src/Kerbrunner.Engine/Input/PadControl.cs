namespace Kerbrunner.Engine.Input;

/// <summary>
/// One thing on a gamepad an action can be bound to: a button, a trigger, or one direction of a
/// stick, each read as a value from 0 to 1.
/// </summary>
public enum PadControl
{
    None,
    A, B, X, Y,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder,
    Start, Back,
    LeftStickPress, RightStickPress,
    LeftTrigger, RightTrigger,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
}

/// <summary>How a pad control reads from the input of a frame, and what the screen calls it.</summary>
public static class PadControls
{
    /// <summary>The control's value from 0 (at rest) to 1 (all the way) in <paramref name="input"/>.</summary>
    public static float Value(this InputState input, PadControl control, bool before = false) => control switch
    {
        PadControl.None => 0f,
        >= PadControl.A and <= PadControl.RightStickPress => Button(input, control, before) ? 1f : 0f,
        PadControl.LeftTrigger => Axis(input, PadAxis.LeftTrigger, 1, before),
        PadControl.RightTrigger => Axis(input, PadAxis.RightTrigger, 1, before),
        PadControl.LeftStickLeft => Axis(input, PadAxis.LeftX, -1, before),
        PadControl.LeftStickRight => Axis(input, PadAxis.LeftX, 1, before),
        PadControl.LeftStickUp => Axis(input, PadAxis.LeftY, -1, before),
        PadControl.LeftStickDown => Axis(input, PadAxis.LeftY, 1, before),
        PadControl.RightStickLeft => Axis(input, PadAxis.RightX, -1, before),
        PadControl.RightStickRight => Axis(input, PadAxis.RightX, 1, before),
        PadControl.RightStickUp => Axis(input, PadAxis.RightY, -1, before),
        PadControl.RightStickDown => Axis(input, PadAxis.RightY, 1, before),
        _ => 0f,
    };

    /// <summary>The short name hints show ("RT", "LB", "Y").</summary>
    public static string Name(PadControl control) => control switch
    {
        PadControl.None => string.Empty,
        PadControl.DPadUp => "D-pad up",
        PadControl.DPadDown => "D-pad down",
        PadControl.DPadLeft => "D-pad left",
        PadControl.DPadRight => "D-pad right",
        PadControl.LeftShoulder => "LB",
        PadControl.RightShoulder => "RB",
        PadControl.LeftStickPress => "LS",
        PadControl.RightStickPress => "RS",
        PadControl.LeftTrigger => "LT",
        PadControl.RightTrigger => "RT",
        PadControl.LeftStickLeft => "LS left",
        PadControl.LeftStickRight => "LS right",
        PadControl.LeftStickUp => "LS up",
        PadControl.LeftStickDown => "LS down",
        PadControl.RightStickLeft => "RS left",
        PadControl.RightStickRight => "RS right",
        PadControl.RightStickUp => "RS up",
        PadControl.RightStickDown => "RS down",
        _ => control.ToString(),
    };

    private static bool Button(InputState input, PadControl control, bool before)
    {
        var button = control switch
        {
            PadControl.LeftStickPress => PadButton.LeftStick,
            PadControl.RightStickPress => PadButton.RightStick,
            _ => (PadButton)((int)control - (int)PadControl.A),
        };
        return before ? input.GetPadBefore(button) : input.GetPad(button);
    }

    private static float Axis(InputState input, PadAxis axis, int sign, bool before)
        => Math.Clamp(sign * (before ? input.GetAxisBefore(axis) : input.GetAxis(axis)), 0f, 1f);
}
