using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>
/// The drive-side and steering radio pairs and the master volume, shared by the main menu's
/// settings panel and the in-game one: both write the same keys and show the choice the same way.
/// </summary>
public abstract class DrivingPreferencePanel : Component
{
    public SceneObject? selectedLeftDrivePanel;
    public SceneObject? unselectedLeftDrivePanel;
    public SceneObject? selectedRightDrivePanel;
    public SceneObject? unselectedRightDrivePanel;
    public SceneObject? selectedSteering;
    public SceneObject? unSelectedSteering;
    public SceneObject? selectedArrows;
    public SceneObject? UnselectedArrows;

    /// <summary>Shows the master volume, 0 to 1; its value-changed event is bound to <see cref="Sound"/>.</summary>
    public Slider? volumeSlider;

    public void onLeftDriveRadioClick()
    {
        Prefs.Store.writeInt(PrefKeys.DriveModeToPlay, 0);
        Stored.Show(selectedRightDrivePanel, false);
        Stored.Show(unselectedRightDrivePanel, true);
        Stored.Show(unselectedLeftDrivePanel, false);
        Stored.Show(selectedLeftDrivePanel, true);
    }

    public void onRightDriveRadioClick()
    {
        Prefs.Store.writeInt(PrefKeys.DriveModeToPlay, 1);
        Stored.Show(selectedRightDrivePanel, true);
        Stored.Show(unselectedRightDrivePanel, false);
        Stored.Show(unselectedLeftDrivePanel, true);
        Stored.Show(selectedLeftDrivePanel, false);
    }

    public void onSteeringModeClick()
    {
        Prefs.Store.writeInt(PrefKeys.SteeringModeToPlay, 1);
        Stored.Show(selectedArrows, false);
        Stored.Show(UnselectedArrows, true);
        Stored.Show(unSelectedSteering, false);
        Stored.Show(selectedSteering, true);
    }

    public void onArrowsModeClick()
    {
        Prefs.Store.writeInt(PrefKeys.SteeringModeToPlay, 0);
        Stored.Show(selectedArrows, true);
        Stored.Show(UnselectedArrows, false);
        Stored.Show(unSelectedSteering, true);
        Stored.Show(selectedSteering, false);
    }

    /// <summary>
    /// Re-applies the stored choices through the radio handlers, so a missing key is stored as 0;
    /// a value other than 0 or 1 shows, and is stored as, the nearest of them, the layout the
    /// driving screen uses for it.
    /// </summary>
    public void checkDrivingPreference()
    {
        if (Stored.Index(PrefKeys.DriveModeToPlay, 2) == 0)
        {
            onLeftDriveRadioClick();
        }
        else
        {
            onRightDriveRadioClick();
        }

        if (Stored.Index(PrefKeys.SteeringModeToPlay, 2) == 1)
        {
            onSteeringModeClick();
        }
        else
        {
            onArrowsModeClick();
        }
    }

    /// <summary>The volume slider moved: store the volume and apply it to all sound at once.</summary>
    public void Sound(float i)
    {
        Prefs.Store.writeFloat(PrefKeys.Volume, i);
        Runtime.Audio.ListenerVolume = i;
    }

    /// <summary>Moves the volume slider to the stored volume (its event then stores the same value again).</summary>
    protected void ShowStoredVolume()
    {
        if (volumeSlider is not null)
        {
            volumeSlider.Value = Prefs.Store.readFloat(PrefKeys.Volume);
        }
    }
}
