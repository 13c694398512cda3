namespace Kerbrunner.Engine.Input;

/// <summary>Keyboard keys the game reads (names as scripts write them: <c>key Space</c>).</summary>
public enum Key
{
    None,
    Space, Enter, Escape, Tab, Backspace, Delete,
    Up, Down, Left, Right, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}

/// <summary>Gamepad buttons, by position (A bottom, B right).</summary>
public enum PadButton
{
    A, B, X, Y,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder,
    Start, Back,
    LeftStick, RightStick,
}

/// <summary>Gamepad axes: sticks from -1 to 1, triggers from 0 to 1.</summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}
