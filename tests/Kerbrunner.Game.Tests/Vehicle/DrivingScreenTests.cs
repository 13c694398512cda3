/*
 * Checks what the player touches and hears while driving: the control layouts, headlights,
 * indicator sound, volume, pause and settings. Each test builds a level with GameplayFixture, then
 * calls the game manager or changes a component and reads the result. Some state is static, such
 * as VehicleController.ControllerType, GameManager.indi_on, DashboardButton.soundisplaying and
 * Time.TimeScale, so tests set what they need themselves. Effects that are polled, like the
 * indicator object, show up only after the host has run a frame.
 */
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Tests.Fixtures;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Game.Tests.Vehicle;

public class DrivingScreenTests
{
    /// <summary>
    /// The last five numbers are positions in controllableButtonsToAssign, where -1 means the slot
    /// must be null. A side of -1 means that neither preference is written.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, "ButtonsLeft", OnScreenControllerType.Buttons, 0, 1, 2, 3, -1)]
    [InlineData(1, 0, "ButtonsRight", OnScreenControllerType.Buttons, 4, 5, 6, 7, -1)]
    [InlineData(0, 1, "WheelLeft", OnScreenControllerType.SteeringWheel, 8, 9, -1, -1, 10)]
    [InlineData(1, 1, "WheelRight", OnScreenControllerType.SteeringWheel, 11, 12, -1, -1, 13)]
    public void The_stored_side_and_steering_pick_one_layout_and_its_controls(int side, int steering, string layout, OnScreenControllerType type, int accel, int brake, int right, int left, int wheel)
    {
        using var f = new GameplayFixture(p =>
        {
            // Without the two keys both choices read as 0, which gives ButtonsLeft, the left side
            // with buttons.
            if (side >= 0)
            {
                p.writeInt("DriveModeToPlay", side);
                p.writeInt("SteeringModeToPlay", steering);
            }
        });
        var input = f.Game.canvas!.GetComponent<OnScreenInput>()!;
        SceneObject? Entry(int i) => i < 0 ? null : f.Game.controllableButtonsToAssign[i];

        // Going through all four layouts also proves that the other three are hidden.
        foreach (var name in new[] { "ButtonsLeft", "ButtonsRight", "WheelLeft", "WheelRight" })
        {
            Assert.Equal(name == layout, f.Find("Canvas/Controls/" + name).ActiveSelf);
        }

        Assert.Equal(type, VehicleController.ControllerType);
        Assert.Same(Entry(accel), input.Accelerator);
        Assert.Same(Entry(brake), input.Brake);
        Assert.Same(Entry(right), input.SteerRight);
        Assert.Same(Entry(left), input.SteerLeft);
        Assert.Same(Entry(wheel), input.SteeringWheel);
    }

    [Fact]
    public void A_steering_wheel_layout_keeps_the_arrow_slots_it_had_and_a_value_of_2_takes_the_nearest_layout()
    {
        using var f = new GameplayFixture();
        var input = f.Game.canvas!.GetComponent<OnScreenInput>()!;
        f.Store.writeInt("SteeringModeToPlay", 1);
        f.Game.checkDrivingModePreference();
        // The wheel layout assigns no arrows, so entry 2 stays from the ButtonsLeft layout applied
        // at set-up. A scene that starts with the wheel has null here.
        Assert.Same(f.Game.controllableButtonsToAssign[2], input.SteerRight);
        Assert.Same(f.Game.controllableButtonsToAssign[10], input.SteeringWheel);

        // Side 2 is clamped to 1 while the stored steering is still 1, so the right-hand wheel and
        // its entries 11 to 13 are used.
        f.Store.writeInt("DriveModeToPlay", 2);
        f.Game.checkDrivingModePreference();

        Assert.False(f.Find("Canvas/Controls/WheelLeft").ActiveSelf);
        Assert.True(f.Find("Canvas/Controls/WheelRight").ActiveSelf);
        Assert.Same(f.Game.controllableButtonsToAssign[11], input.Accelerator);
        Assert.Same(f.Game.controllableButtonsToAssign[13], input.SteeringWheel);
    }

    [Fact]
    public void The_headlights_button_twice_returns_lights_and_colour_to_their_first_state()
    {
        using var f = new GameplayFixture();
        var image = f.Game.HeadLightbutton!.GetComponent<Image>()!;

        f.Game.TurnOnAndOffHeadLights();
        // Read in the hierarchy, so the taxi that carries the lights must be active too.
        Assert.True(f.Game.HeadLights[0].ActiveInHierarchy);
        Assert.Equal(Color.Grey, image.Color);
        f.Game.TurnOnAndOffHeadLights();

        Assert.False(f.Game.HeadLights[0].ActiveSelf);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void The_indicator_sound_starts_after_a_left_switch_on_and_the_next_press_stops_it()
    {
        using var f = new GameplayFixture();
        var tick = f.Game.INDICATER!;

        // The flag decides what the next call does. When true, sound() starts the tick and clears
        // the flag; the second call then finds it false and stops the tick.
        DashboardButton.soundisplaying = true;
        f.Game.sound();
        Assert.True(tick.IsPlaying);
        Assert.False(DashboardButton.soundisplaying);
        f.Game.sound();
        Assert.False(tick.IsPlaying);
    }

    [Fact]
    public void The_indicator_object_follows_the_shared_flag_every_frame()
    {
        using var f = new GameplayFixture();
        GameManager.indi_on = true;
        // The flag is only a static value; the object changes when the manager reads it during a
        // frame.
        f.Host.RunFrame();
        Assert.True(f.Game.INDICATER_sound!.ActiveSelf);
        GameManager.indi_on = false;
        f.Host.RunFrame();
        Assert.False(f.Game.INDICATER_sound.ActiveSelf);
    }

    [Fact]
    public void Volume_is_stored_and_applied_and_engine_sounds_toggle_with_the_music_level()
    {
        using var f = new GameplayFixture();
        var music = BackgroundMusic.Find()!;
        var controller = f.Taxi.GetComponent<VehicleController>()!;

        f.Game.Sound(0f);
        Assert.Equal(0f, Runtime.Audio.ListenerVolume);
        Assert.Equal(0f, f.Store.readFloat("volume"));
        f.Game.stopCarSound();
        // Engine pitch and volume go to zero, but the music is only lowered to 0.05.
        Assert.Equal((0f, 0f, 0f, 0f, 0.05f), (controller.MinEnginePitch, controller.MaxEnginePitch, controller.MinEngineVolume, controller.MaxEngineVolume, music.Volume));
        f.Game.playCarSounds();
        // The engine gets its working range back, pitch 0.65 to 1.65 and volume 0.05 to 0.6, and
        // the music rises to 0.3.
        Assert.Equal((0.65f, 1.65f, 0.05f, 0.6f, 0.3f), (controller.MinEnginePitch, controller.MaxEnginePitch, controller.MinEngineVolume, controller.MaxEngineVolume, music.Volume));
    }

    [Fact]
    public void Pause_and_settings_hold_the_taxi_and_give_back_what_they_stopped_and_nothing_more()
    {
        using var f = new GameplayFixture();
        var body = f.Taxi.GetComponent<RigidBody>()!;
        var controller = f.Taxi.GetComponent<VehicleController>()!;
        // Confirming the objective gets the clock and the taxi going. Without it, the settings
        // panel would have nothing to stop and so nothing to give back.
        f.Click(f.Find("Canvas/StartObjective/Ok"));

        f.Game.Onsettingbuttonclick();
        Assert.True(f.Game.settingpannel!.ActiveSelf);
        Assert.True(body.IsKinematic && !controller.PlayerInput && !f.Timer.istimerstart);
        // Stops time by hand, so the 1 read below can come only from closing the panel.
        Time.TimeScale = 0f;
        f.Game.onsettingclosebutton();

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Game.settingpannel.ActiveSelf);
        Assert.True(f.Timer.istimerstart);
        Assert.False(body.IsKinematic);
        Assert.True(controller.PlayerInput);

        // A countdown and a taxi that the level holds (a cut-scene: kinematic, clock stopped) stay held.
        f.Timer.istimerstart = false;
        // Clock and body are now held before the pause, while player input is still on. The pause
        // takes only the input, so resuming may return only that; starting the clock or freeing
        // the body would break a cut-scene.
        body.IsKinematic = true;
        f.Game.onPauseButtonClick();
        Assert.False(controller.PlayerInput);
        f.Game.onResumeButtonClick();

        Assert.False(f.Game.pausePanel!.ActiveSelf);
        Assert.False(f.Timer.istimerstart);
        Assert.True(body.IsKinematic);
        Assert.True(controller.PlayerInput);
    }

    [Fact]
    public void The_dashboard_and_the_lamps_of_the_driven_taxi_report_its_indicators_to_the_level()
    {
        // Neither the dashboard nor the lamp is handed a taxi here. The test changes only the
        // indicators of the driven taxi, so they have to find it themselves. The lamp sits on the
        // left image's object and uses that same image.
        using var f = new GameplayFixture(extra: (b, _) =>
        {
            var dash = b.Object("Dashboard");
            var left = b.Add<Image>(b.Object("Left", dash));
            var right = b.Add<Image>(b.Object("Right", dash));
            b.Add<Dashboard>(dash, d =>
            {
                d.LeftIndicatorImage = left;
                d.RightIndicatorImage = right;
            });
            b.Add<IndicatorLamp>(left.SceneObject, l =>
            {
                l.Side = IndicatorSide.Left;
                l.Image = left;
            });
        });
        var taxi = f.Taxi.GetComponent<VehicleController>()!;

        taxi.Indicators = IndicatorState.Left;
        f.Host.RunFrame();
        Assert.True(GameManager.indi_on);
        var seen = new HashSet<bool>();
        // The sound object blinks with the lamp, so one frame could catch either phase; 60 frames
        // are sampled to meet both.
        for (var i = 0; i < 60; i++)
        {
            f.Host.RunFrame();
            seen.Add(f.Game.INDICATER_sound!.ActiveSelf);
        }

        taxi.Indicators = IndicatorState.Off;
        // The change passes from the taxi to the shared flag and from there to the sound object,
        // and two frames leave time for both steps.
        f.Host.RunFrames(2);

        // Both values must have been seen; false sorts before true.
        Assert.Equal(new[] { false, true }, seen.Order());
        Assert.False(GameManager.indi_on);
        Assert.False(f.Game.INDICATER_sound.ActiveSelf);
    }
}
