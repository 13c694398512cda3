namespace Kerbrunner.Game.Frontend;

/// <summary>The in-game settings panel: the same driving choices and volume as the main menu's.</summary>
public sealed class Setting : DrivingPreferencePanel
{
    /// <summary>The panel's first opening shows the stored volume and choices.</summary>
    protected override void OnStarted()
    {
        ShowStoredVolume();
        checkDrivingPreference();
    }
}
