namespace Kerbrunner.Engine.Input;

/// <summary>
/// The driving and dashboard actions a player can bind to keys and a gamepad (the options'
/// Controls page). Moving about the menus (Tab, the arrows, Enter / A, Escape / B) is not among
/// them: those keys stay where every game has them.
/// </summary>
public enum InputAction
{
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Headlights,
    Horn,
    IndicatorLeft,
    IndicatorRight,
    Hazard,
    FullMap,
    FastForward,
}

/// <summary>The kind of device the player used last: hints on screen name its keys or buttons.</summary>
public enum InputDevice
{
    Keyboard,
    Mouse,
    Gamepad,
}
