using Kerbrunner.Engine.Input;

namespace Kerbrunner.Engine.Options;

/// <summary>The options screen's Controls page.</summary>
public static class ControlOptions
{
    public static readonly ControlBindingOption Accelerate = new("controls.accelerate", "Accelerate", InputAction.Accelerate, new(Key.W, Key.Up, PadControl.RightTrigger));

    public static readonly ControlBindingOption Brake = new("controls.brake", "Brake / reverse", InputAction.Brake, new(Key.S, Key.Down, PadControl.LeftTrigger));

    public static readonly ControlBindingOption SteerLeft = new("controls.steerLeft", "Steer left", InputAction.SteerLeft, new(Key.A, Key.Left, PadControl.LeftStickLeft));

    public static readonly ControlBindingOption SteerRight = new("controls.steerRight", "Steer right", InputAction.SteerRight, new(Key.D, Key.Right, PadControl.LeftStickRight));

    public static readonly ControlBindingOption Handbrake = new("controls.handbrake", "Handbrake", InputAction.Handbrake, new(Key.Space, Key.None, PadControl.None));

    public static readonly ControlBindingOption Headlights = new("controls.headlights", "Headlights", InputAction.Headlights, new(Key.L, Key.None, PadControl.Y));

    public static readonly ControlBindingOption Horn = new("controls.horn", "Horn", InputAction.Horn, new(Key.H, Key.None, PadControl.X));

    public static readonly ControlBindingOption IndicatorLeft = new("controls.indicatorLeft", "Left indicator", InputAction.IndicatorLeft, new(Key.Q, Key.None, PadControl.LeftShoulder));

    public static readonly ControlBindingOption IndicatorRight = new("controls.indicatorRight", "Right indicator", InputAction.IndicatorRight, new(Key.E, Key.None, PadControl.RightShoulder));

    public static readonly ControlBindingOption Hazard = new("controls.hazard", "Hazard lights", InputAction.Hazard, new(Key.X, Key.None, PadControl.None));

    public static readonly ControlBindingOption FullMap = new("controls.fullMap", "Full map", InputAction.FullMap, new(Key.M, Key.None, PadControl.Back));

    /// <summary>Held through a pick-up or drop-off, runs it at four times the speed.</summary>
    public static readonly ControlBindingOption FastForward = new("controls.fastForward", "Fast-forward a cut-scene (hold)", InputAction.FastForward, new(Key.Enter, Key.None, PadControl.A));

    /// <summary>Keeps full throttle while steering from spinning the car.</summary>
    public static readonly BoolOption StabilityAssist = new("controls.stabilityAssist", OptionPage.Controls, "Stability assist", true);

    /// <summary>
    /// The on-screen wheel, pedals and arrows: "auto" lets them step aside while the keyboard or a
    /// gamepad drives and brings them back at the first mouse or touch use on them.
    /// </summary>
    public static readonly ChoiceOption TouchControls = new(
        "controls.touchControls", OptionPage.Controls, "On-screen driving controls", "auto",
        ("auto", "Auto"), ("always", "Always"), ("never", "Never"));

    /// <summary>Counts 3-2-1 before the taxi and the countdown go again after a pause.</summary>
    public static readonly BoolOption ResumeCountdown = new("controls.resumeCountdown", OptionPage.Controls, "3-2-1 after a pause", true);

    /// <summary>How quickly the front wheels follow the keys and how strongly they follow the stick: 1 as the car comes, less gentler, more sharper.</summary>
    public static readonly NumberOption SteeringSensitivity = new("controls.steeringSensitivity", OptionPage.Controls, "Steering sensitivity", 1f, 0.5f, 2f, 0.1f);

    private static readonly ControlBindingOption[] Bindings =
        [Accelerate, Brake, SteerLeft, SteerRight, Handbrake, Headlights, Horn, IndicatorLeft, IndicatorRight, Hazard, FullMap, FastForward];

    /// <summary>The option that holds <paramref name="action"/>'s keys and pad control.</summary>
    public static ControlBindingOption BindingOf(InputAction action) => Bindings[(int)action];
}
