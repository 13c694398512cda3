using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Frontend;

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
        SceneFields.Show(selectedRightDrivePanel, false);
        SceneFields.Show(unselectedRightDrivePanel, true);
        SceneFields.Show(unselectedLeftDrivePanel, false);
        SceneFields.Show(selectedLeftDrivePanel, true);
    }

    public void onRightDriveRadioClick()
    {
        Prefs.Store.writeInt(PrefKeys.DriveModeToPlay, 1);
        SceneFields.Show(selectedRightDrivePanel, true);
        SceneFields.Show(unselectedRightDrivePanel, false);
        SceneFields.Show(unselectedLeftDrivePanel, true);
        SceneFields.Show(selectedLeftDrivePanel, false);
    }

    public void onSteeringModeClick()
    {
        Prefs.Store.writeInt(PrefKeys.SteeringModeToPlay, 1);
        SceneFields.Show(selectedArrows, false);
        SceneFields.Show(UnselectedArrows, true);
        SceneFields.Show(unSelectedSteering, false);
        SceneFields.Show(selectedSteering, true);
    }

    public void onArrowsModeClick()
    {
        Prefs.Store.writeInt(PrefKeys.SteeringModeToPlay, 0);
        SceneFields.Show(selectedArrows, true);
        SceneFields.Show(UnselectedArrows, false);
        SceneFields.Show(unSelectedSteering, true);
        SceneFields.Show(selectedSteering, false);
    }

    /// <summary>
    /// Re-applies the stored choices through the radio handlers, so a missing key is stored as 0;
    /// a value other than 0 or 1 shows, and is stored as, the nearest of them, the layout the
    /// driving screen uses for it.
    /// </summary>
    public void checkDrivingPreference()
    {
        if (Prefs.ReadIndex(PrefKeys.DriveModeToPlay, 2) == 0)
        {
            onLeftDriveRadioClick();
        }
        else
        {
            onRightDriveRadioClick();
        }

        if (Prefs.ReadIndex(PrefKeys.SteeringModeToPlay, 2) == 1)
        {
            onSteeringModeClick();
        }
        else
        {
            onArrowsModeClick();
        }
    }

    /// <summary>The volume slider moved: store the volume and apply it to all sound at once.</summary>
    public void Sound(float i) => MasterVolume.Set(i);

    /// <summary>Moves the volume slider to the stored volume (its event then stores the same value again).</summary>
    protected void ShowStoredVolume()
    {
        if (volumeSlider is not null)
        {
            volumeSlider.Value = Prefs.Store.readFloat(PrefKeys.Volume);
        }
    }
}
