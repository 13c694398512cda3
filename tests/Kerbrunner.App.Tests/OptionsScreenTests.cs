using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Content.Options;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;

namespace Kerbrunner.App.Tests;

/// <summary>The options screen in the real scenes: reached from both settings panels, walked with the keys alone.</summary>
public sealed class OptionsScreenTests
{
    private const string Screen = "OptionsCanvas/Options";
    private const string Status = Screen + "/Card/Status";

    /// <summary>The main menu with its settings panel open.</summary>
    private static GameRun MenuWithSettings()
    {
        var run = new GameRun();
        run.Store.writeInt(PrefKeys.FirstTime, 1);
        run.Store.writeInt(PrefKeys.Start, 1);
        run.Start(GameScenes.Menu);
        run.Script("""
            frames 2
            click @onSettingsPanelClick
            """);
        return run;
    }

    private static GameRun MenuWithOptions()
    {
        var run = MenuWithSettings();
        run.Script("""
            click Canvas/MainMenu/SettingsPanel/Card/MoreOptions
            frames 2
            """);
        return run;
    }

    private static void Keys(GameRun run, params string[] keys)
    {
        foreach (var key in keys)
        {
            run.Script("key " + key);
        }
    }

    private static void Pads(GameRun run, params string[] buttons)
    {
        foreach (var button in buttons)
        {
            run.Script("pad " + button);
        }
    }

    private static bool Showing(GameRun run, string path) => run.Host.World.FindPath(path) is { ActiveInHierarchy: true };

    private static string Focused(GameRun run) => run.Host.Ui.Focused?.SceneObject.Name ?? "(none)";

    private static string Text(GameRun run, string path) => run.Host.World.FindPath(path)!.GetComponent<Label>()!.Text;

    [Fact]
    public void The_keys_alone_walk_every_page_and_change_a_switch_a_chooser_a_slider_and_a_binding()
    {
        using var run = MenuWithOptions();
        var options = Runtime.Options;
        Assert.True(Showing(run, Screen));
        Assert.Equal("TabDisplay", Focused(run));

        // Display: down to the vsync switch, Enter turns it off; right on the frame cap picks the next cap.
        Keys(run, "Down", "Down", "Down");
        Assert.Equal("display.vsync", Focused(run));
        Keys(run, "Enter");
        Assert.False(options.Get(DisplayOptions.VSync));
        Keys(run, "Down", "Right", "Right");
        Assert.Equal("60", options.Get(DisplayOptions.FrameCap));
        Keys(run, "Left");
        Assert.Equal("30", options.Get(DisplayOptions.FrameCap));
        run.Script("frames 1");
        Assert.Equal("30 fps", Text(run, Screen + "/Card/Display/Rows/display.frameCap/Value"));

        // Back up to the tabs, right to Audio: left on a slider steps it down, its value written beside it.
        Keys(run, "Up", "Up", "Up", "Up", "Right");
        Assert.Equal("TabAudio", Focused(run));
        Assert.True(Showing(run, Screen + "/Card/Audio"));
        Assert.False(Showing(run, Screen + "/Card/Display"));
        Keys(run, "Down", "Down", "Left", "Left");
        Assert.Equal(0.9f, options.Get(AudioOptions.Music), 3);
        run.Script("frames 1");
        Assert.Equal("90%", Text(run, Screen + "/Card/Audio/Rows/audio.music/Value"));

        // Controls: Enter on a binding listens, the next key is the action's.
        Keys(run, "Up", "Up", "Right", "Down");
        Assert.Equal("controls.accelerate", Focused(run));
        Keys(run, "Enter", "I");
        Assert.Equal(new ControlBinding(Key.I, Key.Up, PadControl.RightTrigger), options.Get(ControlOptions.Accelerate));
        Assert.False(run.Host.Ui.InputCaptured);

        // Accessibility; Escape then leaves the screen for the settings panel under it.
        Keys(run, "Up", "Right", "Down", "Enter");
        Assert.Equal("TabAccessibility", run.Host.World.FindPath(Screen + "/Card")!.Children.First(c => c.Name.StartsWith("Tab", StringComparison.Ordinal) && c.GetComponent<Image>()!.Color == Kerbrunner.Content.Ui.Theme.Yellow).Name);
        Assert.False(options.Get(AccessibilityOptions.CameraShake));
        Keys(run, "Escape");
        Assert.False(Showing(run, Screen));
        Assert.True(Showing(run, "Canvas/MainMenu/SettingsPanel"));
    }

    [Fact]
    public void The_3D_resolution_is_Auto_at_the_slider_s_left_end_and_a_number_the_player_picks_holds()
    {
        using var run = MenuWithOptions();
        var options = Runtime.Options;
        const string Row = Screen + "/Card/Display/Rows/display.resolutionScale";
        run.Script("frames 1");
        Assert.Equal("Auto", Text(run, Row + "/Value"));

        // Right from Auto is the lowest number; left from it is Auto again, and no further.
        Keys(run, "Down", "Down", "Down", "Down", "Down", "Down");
        Assert.Equal("display.resolutionScale", Focused(run));
        Keys(run, "Right", "Right");
        Assert.Equal(0.55f, options.Get(DisplayOptions.ResolutionScale), 3);
        run.Script("frames 1");
        Assert.Equal("55%", Text(run, Row + "/Value"));
        Keys(run, "Left", "Left", "Left");
        Assert.Equal(NumberOption.Auto, options.Get(DisplayOptions.ResolutionScale));

        // Dragged: the knob's left end is Auto, anywhere else a number.
        var slider = run.Host.World.FindPath(Row + "/Slider")!.GetComponent<Slider>()!;
        slider.Value = 0.8f;
        Assert.Equal(0.8f, options.Get(DisplayOptions.ResolutionScale), 3);
        slider.Value = slider.MinValue;
        run.Script("frames 1");
        Assert.Equal((NumberOption.Auto, "Auto"), (options.Get(DisplayOptions.ResolutionScale), Text(run, Row + "/Value")));
    }

    [Fact]
    public void The_pad_alone_reaches_the_screen_from_the_settings_panel_turns_its_pages_changes_rows_and_goes_back()
    {
        using var run = MenuWithSettings();
        var options = Runtime.Options;

        // The first press shows the focus on the panel's first row; up from it wraps to "More options".
        Pads(run, "DPadDown", "DPadUp");
        Assert.Equal("MoreOptions", Focused(run));
        Pads(run, "A");
        Assert.True(Showing(run, Screen));
        Assert.Equal("TabDisplay", Focused(run));
        Assert.Contains("LB / RB page", Text(run, Screen + "/Card/Hint"), StringComparison.Ordinal);

        // The shoulders turn the pages from anywhere; the D-pad walks and changes the rows.
        Pads(run, "RightShoulder", "DPadDown", "DPadDown", "DPadLeft");
        Assert.Equal("audio.music", Focused(run));
        Assert.Equal(0.95f, options.Get(AudioOptions.Music), 3);
        Pads(run, "LeftShoulder", "LeftShoulder");
        Assert.True(Showing(run, Screen + "/Card/Accessibility"));
        Pads(run, "DPadDown", "DPadDown", "DPadDown", "A");
        Assert.True(options.Get(AccessibilityOptions.ColourCues));

        // B goes back to the settings panel, the focus on the button that opened the screen.
        Pads(run, "B");
        Assert.False(Showing(run, Screen));
        Assert.True(Showing(run, "Canvas/MainMenu/SettingsPanel"));
        Assert.Equal("MoreOptions", Focused(run));
    }

    [Fact]
    public void A_key_that_another_action_has_swaps_with_it_and_says_so_while_escape_enter_and_the_pad_s_b_are_not_taken()
    {
        using var run = GameRun.Driving();
        run.Script("""
            click @Onsettingbuttonclick
            click Canvas/Settings/Card/MoreOptions
            frames 2
            """);
        var options = Runtime.Options;

        // Over a level the arrow keys are the driving keys, yet they walk the screen.
        Keys(run, "Right", "Right");
        Assert.Equal("TabControls", Focused(run));
        Keys(run, "Down", "Down", "Down", "Down", "Down", "Down", "Down");
        Assert.Equal("controls.horn", Focused(run));

        // Enter is kept for the menus: the row goes on listening. Escape then lets it be, and the screen stays.
        Keys(run, "Enter", "Enter");
        Assert.True(run.Host.Ui.InputCaptured);
        Assert.Contains("Enter is kept for the menus", Text(run, Status), StringComparison.Ordinal);
        Keys(run, "Escape");
        Assert.False(run.Host.Ui.InputCaptured);
        Assert.True(Showing(run, Screen));
        Assert.Equal(ControlOptions.Horn.Default, options.Get(ControlOptions.Horn));

        // L is the headlights' key: the horn takes it and the headlights take the horn's H.
        Keys(run, "Enter", "L");
        Assert.Equal(Key.L, options.Get(ControlOptions.Horn).Primary);
        Assert.Equal(Key.H, options.Get(ControlOptions.Headlights).Primary);
        Assert.Equal("L was on Headlights: Headlights takes H instead", Text(run, Status));

        // Right to the pad cell; the pad's B leaves it, X (the horn's own) is no change, Y swaps with the headlights.
        Keys(run, "Right", "Right", "Enter");
        run.Script("pad B");
        Assert.False(run.Host.Ui.InputCaptured);
        Assert.True(Showing(run, Screen));
        Keys(run, "Enter");
        run.Script("pad Y");
        Assert.Equal(PadControl.Y, options.Get(ControlOptions.Horn).Pad);
        Assert.Equal(PadControl.X, options.Get(ControlOptions.Headlights).Pad);

        // Reset puts the page back.
        run.Script($"click {Screen}/Card/Reset");
        Assert.Equal(ControlOptions.Horn.Default, options.Get(ControlOptions.Horn));
        Assert.Equal(ControlOptions.Headlights.Default, options.Get(ControlOptions.Headlights));
    }

    [Fact]
    public void The_rows_follow_the_focus_down_the_list_and_the_scroll_buttons_turn_it_away_from_the_focused_row()
    {
        using var run = MenuWithOptions();
        const string rows = Screen + "/Card/Controls/Rows";
        Keys(run, "Right", "Right", "Down");
        var list = run.Host.World.FindPath(rows)!.GetComponent<RowList>()!;
        Assert.Equal(0, list.First);

        // Down past the last row in view: the list follows.
        for (var i = 0; i < list.Fits + 1; i++)
        {
            Keys(run, "Down");
        }

        Assert.True(list.First > 0);
        var focused = Focused(run);

        // The buttons turn it back up, the focused row out of view, and it stays so.
        for (var i = list.First; i > 0; i--)
        {
            run.Script($"click {Screen}/Card/Controls/ScrollUp");
        }

        run.Script("frames 2");
        Assert.Equal(focused, Focused(run));
        Assert.Equal(0, list.First);
        Assert.False(Showing(run, Screen + "/Card/Controls/ScrollUp"));
    }

    [Fact]
    public void The_settings_panels_effects_sliders_set_the_effects_volume_and_the_screen_goes_with_its_panel()
    {
        using var run = MenuWithOptions();
        var options = Runtime.Options;

        // The sound buttons move the effects slider, which is now the effects volume.
        run.Script($"click {Screen}/Card/Back");
        run.Script("click Canvas/MainMenu/SettingsPanel/Card/SoundOff");
        Assert.Equal(0f, options.Get(AudioOptions.Effects));
        run.Script("click Canvas/MainMenu/SettingsPanel/Card/SoundOn");
        Assert.Equal(1f, options.Get(AudioOptions.Effects));

        // Opened again, then its panel is closed by a script: the screen closes with it.
        run.Script("""
            click Canvas/MainMenu/SettingsPanel/Card/MoreOptions
            click Canvas/MainMenu/SettingsPanel/Card/Back
            frames 1
            """);
        Assert.False(Showing(run, Screen));

        using var level = GameRun.Driving();
        level.Script("click @Onsettingbuttonclick");
        level.Host.World.FindPath("Canvas/Settings/Card/Effects")!.GetComponent<Slider>()!.Value = 0.25f;
        Assert.Equal(0.25f, Runtime.Options.Get(AudioOptions.Effects));
    }

    [Fact]
    public void The_colour_blind_cues_show_beside_the_gauge_and_the_timer_only_when_switched_on_and_due()
    {
        using var run = GameRun.Driving();
        const string sign = "Canvas/Hud/Fuel/LowFuelSign";
        const string band = "Canvas/Hud/Fuel/Cues";
        const string hourglass = "Canvas/Hud/TimerPill/Hourglass";
        run.Script("""
            set carRigidBody.currentamount 28
            set TimeManager.totalTime 15
            frames 2
            """);
        Assert.False(Showing(run, sign) || Showing(run, band) || Showing(run, hourglass));

        Runtime.Options.Set(AccessibilityOptions.ColourCues, true);
        run.Script("frames 2");
        Assert.True(Showing(run, sign) && Showing(run, band) && Showing(run, hourglass));

        run.Script("""
            set carRigidBody.currentamount 80
            set TimeManager.totalTime 100
            frames 2
            """);
        Assert.True(Showing(run, band));
        Assert.False(Showing(run, sign) || Showing(run, hourglass));
        Assert.Equal(80f, carRigidBody.Live!.currentamount);
    }
}
