namespace Kerbrunner.Engine.Options;

/// <summary>The options screen's Display page.</summary>
public static class DisplayOptions
{
    /// <summary>How the game fills the screen; F11 switches between the window and borderless.</summary>
    public static readonly ChoiceOption WindowMode = new(
        "display.windowMode", OptionPage.Display, "Window mode", Windowed,
        (Windowed, "Windowed"), (Fullscreen, "Fullscreen"), (Borderless, "Borderless"));

    /// <summary>The screen mode of <see cref="Fullscreen"/>, one of the monitor's own.</summary>
    public static readonly ResolutionOption FullscreenResolution = new("display.fullscreenResolution", OptionPage.Display, "Fullscreen resolution");

    public static readonly BoolOption VSync = new("display.vsync", OptionPage.Display, "Vsync", true);

    /// <summary>At most this many frames a second ("off": as many as the screen, or vsync, allows).</summary>
    public static readonly ChoiceOption FrameCap = new(
        "display.frameCap", OptionPage.Display, "Frame cap", "off",
        ("off", "Off"), ("30", "30 fps"), ("60", "60 fps"), ("120", "120 fps"), ("144", "144 fps"), ("240", "240 fps"));

    /// <summary>How much the world's picture costs: "auto" picks by the machine (software GL gets the cheap path).</summary>
    public static readonly ChoiceOption Quality = new(
        "display.quality", OptionPage.Display, "Quality", "auto",
        ("auto", "Auto"), ("low", "Low"), ("medium", "Medium"), ("high", "High"));

    /// <summary>
    /// The share of the window's resolution the 3D world is drawn at (the interface always at full);
    /// "Auto" lets the game lower it to hold 60 frames a second and raise it again when there is room.
    /// </summary>
    public static readonly NumberOption ResolutionScale = new(
        "display.resolutionScale", OptionPage.Display, "3D resolution", NumberOption.Auto, 0.5f, 1f, 0.05f, auto: true);

    /// <summary>What the measured run at the first launch chose for the "auto" quality ("none": not measured yet).</summary>
    public static readonly ChoiceOption AutoQuality = new(
        "display.autoQuality", OptionPage.Display, "Measured quality", "none",
        ("none", "Not measured"), ("low", "Low"), ("medium", "Medium"), ("high", "High")) { Hidden = true };

    /// <summary>The 3D resolution the measured run starts the "Auto" scale at.</summary>
    public static readonly NumberOption AutoScale = new("display.autoScale", OptionPage.Display, "Measured 3D resolution", 1f, 0.5f, 1f, 0.05f) { Hidden = true };

    /// <summary>The GL renderer the measured run ran on: another GL measures again.</summary>
    public static readonly TextOption AutoGl = new("display.autoGl", OptionPage.Display, "Measured on", string.Empty) { Hidden = true };

    /// <summary>The window's size in windowed mode, as the player left it.</summary>
    public static readonly NumberOption WindowWidth = new("display.windowWidth", OptionPage.Display, "Window width", 1280, 640, 16384, 1) { Hidden = true };

    public static readonly NumberOption WindowHeight = new("display.windowHeight", OptionPage.Display, "Window height", 720, 360, 16384, 1) { Hidden = true };

    public const string Windowed = "windowed";
    public const string Fullscreen = "fullscreen";
    public const string Borderless = "borderless";
}
