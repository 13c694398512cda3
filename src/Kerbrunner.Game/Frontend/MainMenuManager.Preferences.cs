using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>The main menu's own audio controls beside the shared driving and volume choices.</summary>
public sealed partial class MainMenuManager
{
    public Slider? fxSlider;
    public SceneObject? soundButtonOn;
    public SceneObject? soundButtonOff;

    public void setMusicVolume(int v)
    {
        Prefs.Store.writeFloat(PrefKeys.Volume, v);
        Runtime.Audio.ListenerVolume = v;
        if (volumeSlider is not null)
        {
            volumeSlider.Value = v;
        }
    }

    /// <summary>Moves the effects slider only; the game has no separate effects volume.</summary>
    public void setFxVolume(int v)
    {
        if (fxSlider is not null)
        {
            fxSlider.Value = v;
        }
    }

    /// <summary>Only stores "Music" and swaps the two buttons; no volume changes.</summary>
    public void onSoundOnButtonClick()
    {
        Prefs.Store.writeInt(PrefKeys.Music, 1);
        SceneFields.Show(soundButtonOn, false);
        SceneFields.Show(soundButtonOff, true);
    }

    public void onSoundOffButtonClick()
    {
        Prefs.Store.writeInt(PrefKeys.Music, 0);
        SceneFields.Show(soundButtonOn, true);
        SceneFields.Show(soundButtonOff, false);
    }
}
