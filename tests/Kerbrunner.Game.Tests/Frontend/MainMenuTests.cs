/*
 * Checks what the main menu sets up when its scene starts and how its labels, panels and buttons
 * respond afterwards. Tests seed the preference store through the fixture's callback, ahead of the
 * menu's start, then compare the visible objects, the store and the global audio state. Switching
 * to module 1 and back to 0 leaves the menu and re-enters it without a scene load, which is how
 * the refresh on return is exercised.
 */
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.Frontend.MainMenu;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Tests.Fixtures;

namespace Kerbrunner.Game.Tests.Frontend;

public class MainMenuTests
{
    /// <summary>Starts before the main menu does, after every activation: what the activation steps left.</summary>
    private sealed class BeforeStart : Component
    {
        /// <summary>
        /// Nullable so that a spy whose start never ran stays null and fails the comparison,
        /// instead of passing off default values as an observation.
        /// </summary>
        public (int Steering, bool ArrowsShown, bool Started)? Seen;

        protected override void OnStarted()
        {
            var arrows = SceneObject.FindComponent<MainMenuManager>()!.selectedArrows!;
            Seen = (Prefs.Store.readInt("SteeringModeToPlay"), arrows.ActiveSelf, Prefs.Store.HasKey("start"));
        }
    }

    [Fact]
    public void The_very_first_start_stores_the_arrows_on_activation_then_full_volume_and_the_steering_wheel()
    {
        // Assigned inside the callback while the fixture builds the scene, so it is set by the
        // time the constructor returns.
        BeforeStart spy = null!;
        using var f = new MenuFixture(before: b => spy = b.Add<BeforeStart>(b.Object("Spy")));

        // Steering is 0 with the arrows shown at this point, and the "start" key does not exist
        // yet. The menu's own start then writes 1 over that 0, so both values occur within a
        // single launch.
        Assert.Equal((0, true, false), spy.Seen);
        Assert.Equal(1, f.Store.readInt("start"));
        Assert.Equal(1f, f.Store.readFloat("volume"));
        Assert.Equal(1f, Runtime.Audio.ListenerVolume);
        Assert.Equal(1f, f.Menu.volumeSlider!.Value);
        Assert.Equal((1, 0), (f.Store.readInt("SteeringModeToPlay"), f.Store.readInt("DriveModeToPlay")));
        Assert.True(f.Menu.selectedSteering!.ActiveSelf);
        Assert.False(f.Menu.selectedArrows!.ActiveSelf);
        Assert.True(f.Menu.selectedLeftDrivePanel!.ActiveSelf);
    }

    [Fact]
    public void A_later_start_applies_the_stored_volume_and_choices_and_plays_the_menu_music()
    {
        // With "start" already 1 the first-start defaults must stay out: the volume remains 0.25
        // instead of 1, and steering, which is not seeded, ends as 0 instead of 1.
        using var f = new MenuFixture(p =>
        {
            p.writeInt("start", 1);
            p.writeFloat("volume", 0.25f);
            p.writeInt("DriveModeToPlay", 1);
        });

        Assert.Equal(0.25f, Runtime.Audio.ListenerVolume);
        Assert.Equal(0.25f, f.Menu.volumeSlider!.Value);
        Assert.Equal(0.25f, f.Store.readFloat("volume"));
        Assert.Equal(0, f.Store.readInt("SteeringModeToPlay"));
        Assert.True(f.Menu.selectedRightDrivePanel!.ActiveSelf && f.Menu.selectedArrows!.ActiveSelf);
        Assert.Same(f.MenuMusic, f.Music.Clip);
        Assert.True(f.Music.IsPlaying);
        // The music source has its own level of 0.5, independent of the stored 0.25 that goes to
        // the listener.
        Assert.Equal(0.5f, f.Music.Volume);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Stored 5 shows entry 5 - 1 = 4 and hides the default entry 0. The values 0, 10 and -3 match
    /// no picture and leave entry 0 showing alone.
    /// </summary>
    [Theory]
    // stored avatar → the avatar pictures shown (entry k is avatar k+1)
    [InlineData(0, new[] { 0 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(5, new[] { 4 })]
    [InlineData(9, new[] { 8 })]
    [InlineData(10, new[] { 0 })]
    [InlineData(-3, new[] { 0 })]
    public void The_chosen_avatar_shows_over_the_default_picture(int avatar, int[] shown)
    {
        using var f = new MenuFixture(p => p.writeInt("Avatarr", avatar));

        // Each picture is paired with its index before filtering, so the comparison also fails if
        // a second picture is active.
        Assert.Equal(shown, f.Menu.Avatars.Select((a, i) => (a, i)).Where(p => p.a.ActiveSelf).Select(p => p.i).ToArray());
    }

    [Fact]
    public void Avatar_1_shows_entry_0_again_after_another_avatar_hid_it()
    {
        using var f = new MenuFixture(p => p.writeInt("Avatarr", 3));
        // Written straight to the store, so nothing on screen changes until the menu is entered
        // again below.
        f.Store.writeInt("Avatarr", 1);

        f.Switcher.turnOnModule(1);
        f.Switcher.turnOnModule(0);

        Assert.True(f.Menu.Avatars[0].ActiveSelf);
        // Entry 2 is still active from avatar 3: choosing avatar 1 turns entry 0 on without
        // turning the earlier picture off.
        Assert.True(f.Menu.Avatars[2].ActiveSelf);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("Ada", "Ada")]
    public void The_name_label_shows_the_stored_name_at_scene_start(string? stored, string shown)
    {
        using var f = new MenuFixture(p =>
        {
            // The null case leaves the key unwritten, so it covers a missing name and not a stored
            // empty one.
            if (stored is not null)
            {
                p.writeString("NameAvatar", stored);
            }
        });

        Assert.Equal(shown, f.Menu.TextofAvatar!.Text);
    }

    [Fact]
    public void The_coin_labels_follow_the_balance_on_the_next_frame_and_a_return_resets_music_and_refreshes()
    {
        using var f = new MenuFixture(p => p.writeInt("TotalCash", 120));
        Assert.Equal("120", f.Menu.totalCashText!.Text);

        // The write bypasses the menu's handlers, so the new text can only come from the refresh
        // done during the frame.
        f.Store.writeInt("TotalCash", 340);
        f.Host.RunFrame();
        Assert.Equal(new[] { "340", "340", "340" }, new[] { f.Menu.totalCashText, f.Menu.totalCashText1!, f.Menu.totalCashText2! }.Select(l => l.Text));

        f.Menu.onSoundOnButtonClick();
        f.Switcher.turnOnModule(1);
        // No frame runs between this write and the assertion on the label, so the 7 must be picked
        // up by the switch back to module 0.
        f.Store.writeInt("TotalCash", 7);
        f.Switcher.turnOnModule(0);
        Assert.Equal(0, f.Store.readInt("Music"));
        Assert.Equal("7", f.Menu.totalCashText.Text);
    }

    [Fact]
    public void Exit_only_asks_and_only_yes_quits()
    {
        using var f = new MenuFixture();

        f.Click("Canvas/MainMenu/Exit");
        Assert.True(f.Menu.exitConfirmationPanel!.ActiveSelf);
        f.Click("Canvas/MainMenu/ExitConfirmation/No");
        Assert.False(f.Menu.exitConfirmationPanel.ActiveSelf);
        Assert.False(f.Host.QuitRequested);

        // Answering No hid the panel, so it has to be opened again before Yes can be clicked.
        f.Click("Canvas/MainMenu/Exit");
        f.Click("Canvas/MainMenu/ExitConfirmation/Yes");
        Assert.True(f.Host.QuitRequested);
    }

    [Fact]
    public void The_panels_open_and_close_and_the_coins_panel_refreshes_the_label_on_leaving()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        var panels = new (Action Open, Action Close, SceneObject Panel)[]
        {
            (m.onSettingsPanelClick, m.backFromSettingsPanel, m.settingsPanel!),
            (m.onCoinsPanelClick, m.backFromCoinsPanel, m.coinsPanel!),
            (m.onAboutUsClick, m.onAboutUsBackClick, m.aboutUsPanel!),
        };

        foreach (var (open, close, panel) in panels)
        {
            open();
            Assert.True(panel.ActiveSelf);
            // No frame runs in this test, so the label can reach 55 only through a closing
            // handler, not through the per-frame refresh.
            f.Store.writeInt("TotalCash", 55);
            close();
            Assert.False(panel.ActiveSelf);
        }

        Assert.Equal("55", m.totalCashText!.Text);
    }

    [Fact]
    public void The_link_buttons_open_the_addresses_from_the_settings()
    {
        using var f = new MenuFixture();

        f.Menu.onRateUsButtonClick();
        f.Menu.onMoreAppsButtonClick();
        f.Menu.onPrivacyPolicyButtonClick();

        // The expected addresses are read from the settings, so editing them there does not break
        // the test. Comparing whole lists also checks the order and that each handler opened just
        // one.
        var settings = GameSettings.Current;
        Assert.Equal(new[] { settings.RateUsLink, settings.MoreAppsLink, settings.PrivacyPolicyLink }, f.Device.OpenedUrls);
    }
}
