namespace Kerbrunner.Engine.Options;

/// <summary>The options screen's Accessibility page.</summary>
public static class AccessibilityOptions
{
    public static readonly BoolOption CameraShake = new("accessibility.cameraShake", OptionPage.Accessibility, "Camera shake", true);

    /// <summary>A thinner snowfall, for players whom a screen full of moving flakes tires or distracts.</summary>
    public static readonly BoolOption FewerSnowflakes = new("accessibility.fewerSnowflakes", OptionPage.Accessibility, "Fewer snowflakes", false);
}
