/*
 * Checks the driving-choice radios, volume controls and sound buttons of the main menu, and the
 * same choices on the in-game settings panel. Each test changes a control or a stored value, then
 * checks that the store, the listener volume and the visible objects agree. Shown turns the eight
 * radio objects into a string of digits, so a single comparison covers drive side and steering
 * together.
 */
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.Tests.Fixtures;

namespace Kerbrunner.Game.Tests.Frontend;

public class PreferencesTests
{
    /// <summary>
    /// Takes the shared panel type, so it reads both the main menu and the in-game Setting. Digits
    /// come in pairs, selected object first: "01101001" means left off, right on, wheel on, arrows
    /// off. Changing the array order would invalidate every expected string.
    /// </summary>
    private static string Shown(DrivingPreferencePanel p)
    {
        var objects = new[]
        {
            p.selectedLeftDrivePanel, p.unselectedLeftDrivePanel, p.selectedRightDrivePanel, p.unselectedRightDrivePanel,
            p.selectedSteering, p.unSelectedSteering, p.selectedArrows, p.UnselectedArrows,
        };
        return string.Concat(objects.Select(o => o!.ActiveSelf ? '1' : '0'));
    }

    [Theory]
    // handler → key, value, radio objects (left on/off, right on/off, wheel on/off, arrows on/off)
    [InlineData("onLeftDriveRadioClick", "DriveModeToPlay", 0, "10011001")]
    [InlineData("onRightDriveRadioClick", "DriveModeToPlay", 1, "01101001")]
    [InlineData("onSteeringModeClick", "SteeringModeToPlay", 1, "10011001")]
    [InlineData("onArrowsModeClick", "SteeringModeToPlay", 0, "10010110")]
    public void Each_radio_stores_its_choice_and_shows_it(string handler, string key, int value, string shown)
    {
        // Seeding "start" keeps the first-start defaults away, so each row begins from left drive
        // with the wheel, "10011001".
        using var f = new MenuFixture(p => { p.writeInt("start", 1); p.writeInt("SteeringModeToPlay", 1); });
        // The 7 matters for rows that pick what is already chosen: without it, the steering row
        // would find its 1 in the store even if the handler wrote nothing.
        f.Store.writeInt(key, 7);

        // Handlers are found by name, so renaming one means changing its InlineData too; an
        // unknown name gives null here and the call throws.
        typeof(DrivingPreferencePanel).GetMethod(handler)!.Invoke(f.Menu, null);

        Assert.Equal(value, f.Store.readInt(key));
        Assert.Equal(shown, Shown(f.Menu));
    }

    [Fact]
    public void A_stored_choice_other_than_0_or_1_shows_and_stores_the_nearest_the_driving_screen_uses()
    {
        using var f = new MenuFixture(p => { p.writeInt("start", 1); p.writeInt("SteeringModeToPlay", 1); });
        // Both values are written after the menu has started, so only the explicit check below can
        // correct them: 4 becomes 1 and -1 becomes 0.
        f.Store.writeInt("DriveModeToPlay", 4);
        f.Store.writeInt("SteeringModeToPlay", -1);

        f.Menu.checkDrivingPreference();

        // Right-drive on, left off; arrows on, wheel off.
        Assert.Equal("01100110", Shown(f.Menu));
        Assert.Equal((1, 0), (f.Store.readInt("DriveModeToPlay"), f.Store.readInt("SteeringModeToPlay")));
    }

    [Fact]
    public void The_volume_controls_store_and_apply_the_volume_and_the_effects_slider_changes_nothing_else()
    {
        using var f = new MenuFixture();

        // Only the slider is moved; its change notification has to carry the value to the store
        // and the listener.
        f.Menu.volumeSlider!.Value = 0.4f;
        Assert.Equal((0.4f, 0.4f), (f.Store.readFloat("volume"), Runtime.Audio.ListenerVolume));

        f.Menu.setMusicVolume(0);
        Assert.Equal((0f, 0f, 0f), (f.Store.readFloat("volume"), Runtime.Audio.ListenerVolume, f.Menu.volumeSlider.Value));

        // The volume is 0 from the step above, so an effects value of 1 leaking into it would
        // show.
        f.Menu.setFxVolume(1);
        Assert.Equal(1f, f.Menu.fxSlider!.Value);
        Assert.Equal((0f, 0f), (f.Store.readFloat("volume"), Runtime.Audio.ListenerVolume));
    }

    [Fact]
    public void The_sound_buttons_swap_and_store_music_without_touching_the_volume()
    {
        using var f = new MenuFixture(p => { p.writeInt("start", 1); p.writeFloat("volume", 0.6f); });

        // The On handler stores 1 and swaps the On button for the Off button; the Off handler
        // reverses both.
        f.Menu.onSoundOnButtonClick();
        Assert.Equal((1, false, true), (f.Store.readInt("Music"), f.Menu.soundButtonOn!.ActiveSelf, f.Menu.soundButtonOff!.ActiveSelf));
        f.Menu.onSoundOffButtonClick();
        Assert.Equal((0, true, false), (f.Store.readInt("Music"), f.Menu.soundButtonOn.ActiveSelf, f.Menu.soundButtonOff.ActiveSelf));
        Assert.Equal(0.6f, Runtime.Audio.ListenerVolume);
    }

    [Fact]
    public void The_in_game_settings_show_the_stored_volume_and_choices_on_their_first_opening()
    {
        Setting setting = null!;
        void Scene(SceneBuilder b)
        {
            // Created inactive, so the settings are not opened until the test activates the panel.
            var panel = b.Object("Settings", active: false);
            // Built by hand so that its fields are filled before it is attached to the panel at
            // the end.
            setting = new Setting
            {
                selectedLeftDrivePanel = b.Object("LeftOn", panel),
                unselectedLeftDrivePanel = b.Object("LeftOff", panel),
                selectedRightDrivePanel = b.Object("RightOn", panel),
                unselectedRightDrivePanel = b.Object("RightOff", panel),
                selectedSteering = b.Object("WheelOn", panel),
                unSelectedSteering = b.Object("WheelOff", panel),
                selectedArrows = b.Object("ArrowsOn", panel),
                UnselectedArrows = b.Object("ArrowsOff", panel),
            };
            setting.volumeSlider = b.Add<Slider>(b.Object("Volume", panel));
            // Bound as in play, so putting the stored volume on the slider can call Sound. The
            // later store check makes sure the opening does not replace 0.7 with another value.
            setting.volumeSlider.OnValueChanged.Bind(Binding<float>.To(setting.Sound));
            b.Add(panel, setting);
        }

        var store = PrefsStore.InMemory();
        store.writeFloat("volume", 0.7f);
        store.writeInt("DriveModeToPlay", 1);
        store.writeInt("SteeringModeToPlay", 1);
        using var host = new GameHost(new HostOptions { Scenes = new ISceneSource[] { new SceneSource("gameplay", Scene) }, Prefs = store });
        host.Start(0);

        // First activation of the panel; the frame that follows lets its start run before the
        // values are read.
        host.World.FindPath("Settings")!.SetActive(true);
        host.RunFrame();

        Assert.Equal(0.7f, setting.volumeSlider!.Value);
        Assert.Equal(0.7f, store.readFloat("volume"));
        Assert.Equal("01101001", Shown(setting));
    }
}
