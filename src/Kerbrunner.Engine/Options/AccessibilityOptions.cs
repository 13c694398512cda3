namespace Kerbrunner.Engine.Options;

/// <summary>The options screen's Accessibility page.</summary>
public static class AccessibilityOptions
{
    public static readonly BoolOption CameraShake = new("accessibility.cameraShake", OptionPage.Accessibility, "Camera shake", true);
}
