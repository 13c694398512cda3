using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Vehicles;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Play.Level;

/// <summary>The driving screen: the control layout, headlights, indicator sound, the engine sound under the music, and the pause on focus loss.</summary>
internal sealed class DrivingScreen(GameManager game, DrivenTaxi taxi)
{
    /// <summary>
    /// Layout rows: drive side, steering mode, layout, controller type, then the entries of
    /// <see cref="GameManager.controllableButtonsToAssign"/> for accelerator, brake, steer right,
    /// steer left and wheel (-1: the slot keeps what it had).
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
    public void ApplyLayout()
    {
        game.controllableButtonsLeft?.SetActive(false);
        game.controllableButtonsRight?.SetActive(false);
        game.steeringModeLeft?.SetActive(false);
        game.steeringModeRight?.SetActive(false);

        var side = Prefs.ReadIndex(PrefKeys.DriveModeToPlay, 2);
        var steering = Prefs.ReadIndex(PrefKeys.SteeringModeToPlay, 2);
        for (var row = 0; row < Layouts.Length; row++)
        {
            var l = Layouts[row];
            if (l.Side != side || l.Steering != steering)
            {
                continue;
            }

            var layout = row switch
            {
                0 => game.controllableButtonsLeft,
                1 => game.controllableButtonsRight,
                2 => game.steeringModeLeft,
                _ => game.steeringModeRight,
            };
            layout?.SetActive(true);
            VehicleController.ControllerType = l.Type;
            if (game.canvas?.GetComponent<OnScreenInput>() is { } input)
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

    public void ToggleHeadLights()
    {
        var lights = At(game.HeadLights, PlayedLevel.Vehicle, nameof(GameManager.HeadLights));
        if (lights is null)
        {
            return;
        }

        if (lights.ActiveInHierarchy)
        {
            lights.SetActive(false);
            SetImageColor(game.HeadLightbutton, Color.White);
        }
        else
        {
            lights.SetActive(true);
            SetImageColor(game.HeadLightbutton, Color.Grey);
        }
    }

    /// <summary>
    /// The indicator's tick may drift from the lamps' blink by this much before it is put back in
    /// step (it only drifts when the game's clock stalls or stops).
    /// </summary>
    private const double TickDrift = 0.02;

    /// <summary>The indicator control: starts the tick after the left indicator was switched on, stops it otherwise.</summary>
    public void ToggleIndicatorSound()
    {
        if (DashboardButton.soundisplaying)
        {
            if (game.INDICATER is { } tick)
            {
                tick.Play();

                // From where the lamps are in their blink: the first tick comes with the first light.
                if (taxi.Controller is { } car)
                {
                    tick.Time = car.IndicatorTimer;
                }
            }

            DashboardButton.soundisplaying = false;
            Log.Debug("indicator sound on");
        }
        else
        {
            game.INDICATER?.Stop();
            Log.Debug("indicator sound off");
        }

        KeepTickInStep();
    }

    /// <summary>The driven vehicle's engine sound back, and the music turned down under it.</summary>
    public void EngineSoundOn()
    {
        taxi.SetEngineSound(0.65f, 1.65f, 0.05f, 0.6f);
        BackgroundMusic.SetVolume(0.3f);
    }

    /// <summary>The engine silenced and the music nearly so (cut-scenes, end panels).</summary>
    public void EngineSoundOff()
    {
        taxi.SetEngineSound(0f, 0f, 0f, 0f);
        BackgroundMusic.SetVolume(0.05f);
    }

    /// <summary>Every frame: the indicator tick follows the dashboard, and a lost focus pauses the level.</summary>
    public void Update()
    {
        if (GameManager.indi_on)
        {
            game.play_indicater();
        }
        else
        {
            game.stop_indicater();
        }

        KeepTickInStep();
        PauseOnFocusLoss();
    }

    /// <summary>
    /// The indicator's tick, a loop one blink long, stays in step with the lamps of the driven
    /// vehicle, and while it plays the vehicle's own relay is quiet, so one tick is heard. With
    /// the lamps off it stops: a relay clicks only while something blinks.
    /// </summary>
    private void KeepTickInStep()
    {
        if (taxi.Controller is not { } car || game.INDICATER is not { } tick)
        {
            return;
        }

        if (tick.IsPlaying && car.Indicators == IndicatorState.Off)
        {
            tick.Stop();
        }

        car.RelaySound = !tick.IsPlaying;
        if (!tick.IsPlaying || Time.DeltaTime <= 0f)
        {
            return;
        }

        var period = VehicleController.IndicatorPeriod;
        var drift = ((tick.Time - car.IndicatorTimer) % period + (1.5 * period)) % period - (0.5 * period);
        if (Math.Abs(drift) > TickDrift)
        {
            tick.Time = car.IndicatorTimer;
        }
    }

    /// <summary>A level in progress pauses when the window loses focus, as players expect.</summary>
    private void PauseOnFocusLoss()
    {
        var focus = Runtime.Input.HasFocus;
        if (_hadFocus && !focus && TimeManager.Live is { istimerstart: true } && game.pausePanel is { ActiveSelf: false })
        {
            game.onPauseButtonClick();
        }

        _hadFocus = focus;
    }

    private SceneObject? Control(int entry)
        => entry >= 0 ? At(game.controllableButtonsToAssign, entry, nameof(GameManager.controllableButtonsToAssign)) : null;
}
