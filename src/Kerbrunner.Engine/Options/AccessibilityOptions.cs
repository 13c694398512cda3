namespace Kerbrunner.Engine.Options;

/// <summary>The options screen's Accessibility page.</summary>
public static class AccessibilityOptions
{
    public static readonly BoolOption CameraShake = new("accessibility.cameraShake", OptionPage.Accessibility, "Camera shake", true);

    /// <summary>The interface's size against the window (as far as the window leaves room for the layout).</summary>
    public static readonly NumberOption UiScale = new("accessibility.uiScale", OptionPage.Accessibility, "UI scale", 1f, 0.75f, 1.5f, 0.05f);

    /// <summary>Shapes beside the colours of the fuel gauge and the timer: a marked low band, a warning sign, a pulsing outline.</summary>
    public static readonly BoolOption ColourCues = new("accessibility.colourCues", OptionPage.Accessibility, "Colour-blind cues", false);

    /// <summary>A thinner snowfall, for players whom a screen full of moving flakes tires or distracts.</summary>
    public static readonly BoolOption FewerSnowflakes = new("accessibility.fewerSnowflakes", OptionPage.Accessibility, "Fewer snowflakes", false);
}
