namespace Kerbrunner.Engine.Options;

/// <summary>The options screen's Display page.</summary>
public static class DisplayOptions
{
    /// <summary>How much the world's picture costs: "auto" picks by the machine (software GL gets the cheap path).</summary>
    public static readonly ChoiceOption Quality = new(
        "display.quality", OptionPage.Display, "Quality", "auto",
        ("auto", "Auto"), ("low", "Low"), ("medium", "Medium"), ("high", "High"));

    /// <summary>The share of the window's resolution the 3D world is drawn at (the interface always at full).</summary>
    public static readonly NumberOption ResolutionScale = new(
        "display.resolutionScale", OptionPage.Display, "3D resolution", 1f, 0.5f, 1f, 0.05f);
}
