/*
 * Checks how a level scene comes out of the stored preferences, and what the game manager writes
 * back to the store. GameplayFixture runs the whole set-up in its constructor: the first delegate
 * seeds the store, the second sets fields on the manager, and `extra` alters the scene. By the
 * time a test body goes on, the level is built, so most tests only read the store, the scene
 * objects and the static Runtime settings. The last test instead calls the manager to leave for
 * the main screen.
 */
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Tests.Fixtures;

namespace Kerbrunner.Game.Tests.Play;

public class SetUpTests
{
    [Fact]
    public void An_empty_store_builds_day_level_0_with_vehicle_0_and_silence()
    {
        using var f = new GameplayFixture();

        Assert.True(f.Game.levels[0].ActiveSelf);
        Assert.True(f.Game.modesToPlay[0].ActiveSelf);
        Assert.Equal("Taxi0", f.Taxi.Name);
        Assert.Equal(0f, Runtime.Audio.ListenerVolume);
    }

    [Fact]
    public void Custom_levels_write_their_keys_after_the_headlight_step_used_the_stored_ones()
    {
        // Stored and custom values differ on purpose, so each assertion shows which set a step
        // read. Headlight 1 is on and headlight 3 off, so that step saw the stored vehicle 1; the
        // level, the taxi and the store follow the custom 22, 2, 3 and 17.
        using var f = new GameplayFixture(
            p => { p.writeInt("ModeToPlay", 3); p.writeInt("BusToPlayInGame", 1); },
            gm => { gm.customLevels = true; gm.levelToPlay = 22; gm.modeToPlay = 2; gm.carsToPlay = 3; gm.numberOfLevelsCompleted = 17; });

        Assert.Equal((22, 2, 3, 17), (f.Store.readInt("LevelToPlay"), f.Store.readInt("ModeToPlay"), f.Store.readInt("BusToPlayInGame"), f.Store.readInt("LevelsCompleted")));
        Assert.True(f.Game.HeadLights[1].ActiveSelf);
        Assert.False(f.Game.HeadLights[3].ActiveSelf);
        Assert.True(f.Game.levels[22].ActiveSelf);
        Assert.Equal("Taxi3", f.Taxi.Name);
        // 0.1 belongs to mode 2, the custom one; the stored mode 3 would have given 0.5.
        Assert.Equal(0.1f, SceneObject.FindByName("Directional Light")!.GetComponent<Light>()!.Intensity);
    }

    [Fact]
    public void Delete_all_preferences_clears_the_store_and_builds_day_level_0()
    {
        using var f = new GameplayFixture(
            p => { p.writeInt("LevelToPlay", 15); p.writeInt("ModeToPlay", 1); p.writeInt("TotalCash", 900); },
            gm => { gm.customLevels = true; gm.levelToPlay = 22; gm.deleteAllPreferences = true; });

        // Neither the seeded keys nor custom level 22 may remain. Level 0 being active, not 15 or
        // 22, shows the levels are picked after the wipe.
        Assert.Empty(f.Store.Entries);
        Assert.True(f.Game.levels[0].ActiveSelf);
        Assert.True(f.Game.modesToPlay[0].ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1f, false)]
    [InlineData(1, 1f, false)]
    [InlineData(2, 0.1f, false)]
    [InlineData(3, 0.5f, true)]
    public void Each_mode_sets_its_sky_and_the_night_and_snow_their_light(int mode, float intensity, bool blackAmbient)
    {
        using var f = new GameplayFixture(p => p.writeInt("ModeToPlay", mode));

        Assert.Equal(intensity, SceneObject.FindByName("Directional Light")!.GetComponent<Light>()!.Intensity);
        // Compared as a flag, so modes 0 to 2 may have any ambient colour except black.
        Assert.Equal(blackAmbient, Runtime.RenderSettings.AmbientSkyColor == Color.Black);
        Assert.Same(f.Game.skyBoxes[mode], Runtime.RenderSettings.Skybox);
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(0, false, false)]
    [InlineData(0, true, true)]
    public void The_headlight_button_turns_grey_only_when_the_headlights_are_on_in_the_hierarchy(int mode, bool lightsOnInScene, bool grey)
    {
        // No vehicle is stored, so vehicle 0 and HeadLights[0] are in use. The loose object has no
        // inactive parent and therefore counts as on in the hierarchy. Mode 0 with it turns the
        // button grey too, so the colour follows the lights and not the mode.
        using var f = new GameplayFixture(p => p.writeInt("ModeToPlay", mode), extra: (b, gm) =>
        {
            if (lightsOnInScene)
            {
                // Headlights the scene keeps on by themselves, outside the (still inactive) taxi.
                gm.HeadLights[0] = b.Object("LooseHeadLights");
            }
        });

        var color = f.Game.HeadLightbutton!.GetComponent<Image>()!.Color;
        Assert.Equal(grey, color == Color.Grey);
    }

    [Fact]
    public void Night_headlights_under_the_still_inactive_taxi_leave_the_button_as_it_was()
    {
        using var f = new GameplayFixture(p => p.writeInt("ModeToPlay", 3));

        // Switched on before the taxi itself: not yet active in the hierarchy at that moment.
        Assert.True(f.Game.HeadLights[0].ActiveInHierarchy);
        // The taxi is active by now, so the lights read as on, while the button keeps the colour
        // decided earlier.
        Assert.NotEqual(Color.Grey, f.Game.HeadLightbutton!.GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(3, true, true)]
    [InlineData(3, false, false)]
    public void Send_message_to_main_screen_stores_the_module_and_sets_the_flag_for_0_and_1_only(int screen, bool before, bool after)
    {
        using var f = new GameplayFixture();
        var flags = f.Host.World.Roots[0].AddComponent<dontDestryOnLoad>();
        // Starting from true in one row for screen 3 shows that other screens leave the flag alone
        // and don't clear it.
        flags.comingFromGamePlay = before;

        f.Game.sendMessageToMainScreen(screen);

        Assert.Equal(screen, f.Store.readInt("ScreenToOpenOnMainScreen"));
        Assert.Equal(after, flags.comingFromGamePlay);
        Assert.Equal(2, f.Host.Scenes.CurrentIndex);
    }
}
