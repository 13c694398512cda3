namespace Kerbrunner.Engine;

/// <summary>The options screen's Controls page.</summary>
public static class ControlOptions
{
    /// <summary>Keeps full throttle while steering from spinning the car.</summary>
    public static readonly BoolOption StabilityAssist = new("controls.stabilityAssist", OptionPage.Controls, "Stability assist", true);
}
