using Kerbrunner.Engine;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Game;

/// <summary>The driving screen: control layout, headlights, horn, indicator sound, radio, volume and the engine sound.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Layout rows: drive side, steering mode, layout, controller type, then the entries of
    /// <see cref="controllableButtonsToAssign"/> for accelerator, brake, steer right, steer left and
    /// wheel (-1: the slot keeps what it had).
    /// </summary>
    private static readonly (int Side, int Steering, OnScreenControllerType Type, int Accelerator, int Brake, int Right, int Left, int Wheel)[] Layouts =
    {
        (0, 0, OnScreenControllerType.Buttons, 0, 1, 2, 3, -1),
        (1, 0, OnScreenControllerType.Buttons, 4, 5, 6, 7, -1),
        (0, 1, OnScreenControllerType.SteeringWheel, 8, 9, -1, -1, 10),
        (1, 1, OnScreenControllerType.SteeringWheel, 11, 12, -1, -1, 13),
    };

    private bool _hadFocus = true;

    /// <summary>
    /// Applies the stored drive side and steering mode to the on-screen controls. A stored value
    /// outside 0 and 1 reads as the nearest of them: a player always has a layout to drive with.
    /// </summary>
    public void checkDrivingModePreference()
    {
        controllableButtonsLeft?.SetActive(false);
        controllableButtonsRight?.SetActive(false);
        steeringModeLeft?.SetActive(false);
        steeringModeRight?.SetActive(false);

        var side = Index(PrefKeys.DriveModeToPlay, 2);
        var steering = Index(PrefKeys.SteeringModeToPlay, 2);
        for (var row = 0; row < Layouts.Length; row++)
        {
            var l = Layouts[row];
            if (l.Side != side || l.Steering != steering)
            {
                continue;
            }

            var layout = row switch
            {
                0 => controllableButtonsLeft,
                1 => controllableButtonsRight,
                2 => steeringModeLeft,
                _ => steeringModeRight,
            };
            layout?.SetActive(true);
            VehicleController.ControllerType = l.Type;
            if (canvas?.GetComponent<OnScreenInput>() is { } input)
            {
                input.Accelerator = Control(l.Accelerator) ?? input.Accelerator;
                input.Brake = Control(l.Brake) ?? input.Brake;
                input.SteerRight = Control(l.Right) ?? input.SteerRight;
                input.SteerLeft = Control(l.Left) ?? input.SteerLeft;
                input.SteeringWheel = Control(l.Wheel) ?? input.SteeringWheel;
            }

            return;
        }
    }

    private SceneObject? Control(int entry) => entry >= 0 ? At(controllableButtonsToAssign, entry, nameof(controllableButtonsToAssign)) : null;

    public void TurnOnAndOffHeadLights()
    {
        var lights = At(HeadLights, Vehicle, nameof(HeadLights));
        if (lights is null)
        {
            return;
        }

        if (lights.ActiveInHierarchy)
        {
            lights.SetActive(false);
            SetImageColor(HeadLightbutton, Color.White);
        }
        else
        {
            lights.SetActive(true);
            SetImageColor(HeadLightbutton, Color.Grey);
        }
    }

    public void playHorn() => horn?.Play();

    public void stopHorn() => horn?.Stop();

    public void radio_on() => backgroundSound?.Play();

    public void radi0_off() => backgroundSound?.Stop();

    public void play_indicater() => INDICATER_sound?.SetActive(true);

    public void stop_indicater() => INDICATER_sound?.SetActive(false);

    /// <summary>The indicator control: starts the tick after the left indicator was switched on, stops it otherwise.</summary>
    public void sound()
    {
        if (DashboardButton.soundisplaying)
        {
            INDICATER?.Play();
            DashboardButton.soundisplaying = false;
            Log.Debug("indicator sound on");
        }
        else
        {
            INDICATER?.Stop();
            Log.Debug("indicator sound off");
        }
    }

    /// <summary>The volume slider: stores the master volume and applies it at once.</summary>
    public void Sound(float i)
    {
        Prefs.Store.writeFloat(PrefKeys.Volume, i);
        Runtime.Audio.ListenerVolume = i;
    }

    /// <summary>Gives the driven vehicle its engine sound back and turns the music down under it.</summary>
    public void playCarSounds()
    {
        SetEngineSound(0.65f, 1.65f, 0.05f, 0.6f);
        SetMusicVolume(0.3f);
    }

    /// <summary>Silences the engine and nearly silences the music (cut-scenes, end panels).</summary>
    public void stopCarSound()
    {
        SetEngineSound(0f, 0f, 0f, 0f);
        SetMusicVolume(0.05f);
    }

    public void playButtonClickSound() => buttonClickSound?.Play();

    private void SetEngineSound(float minPitch, float maxPitch, float minVolume, float maxVolume)
    {
        if (TaxiController is { } c)
        {
            c.MinEnginePitch = minPitch;
            c.MaxEnginePitch = maxPitch;
            c.MinEngineVolume = minVolume;
            c.MaxEngineVolume = maxVolume;
        }
    }

    private static void SetMusicVolume(float volume)
    {
        if (SceneObject.FindWithTag(Tags.BackgroundMusic)?.GetComponent<AudioSource>() is { } music)
        {
            music.Volume = volume;
        }
    }

    private void IndicatorStep()
    {
        if (indi_on)
        {
            play_indicater();
        }
        else
        {
            stop_indicater();
        }
    }

    /// <summary>A level in progress pauses when the window loses focus, as players expect.</summary>
    private void PauseOnFocusLoss()
    {
        var focus = Runtime.Input.HasFocus;
        if (_hadFocus && !focus && TimeManager.Live is { istimerstart: true } && pausePanel is { ActiveSelf: false })
        {
            onPauseButtonClick();
        }

        _hadFocus = focus;
    }
}
