/*
 * Exercises sliders, input fields and buttons, partly by calling them directly and partly through
 * whole frames of scripted pointer and key input. The direct tests take a host from TestHost; the
 * others build a canvas and pass a ScriptedPointer as the host's input, which the host polls as it
 * runs. Handlers append to a list, and the order and number of its entries are what most
 * assertions compare. A press is one frame with the input down and a release is a later frame with
 * it up, so a click needs both.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Input that the test sets by hand: whatever Position, Down and Keys hold is reported on each
    /// poll until the test changes it.
    /// </summary>
    private sealed class ScriptedPointer : IInputSource
    {
        public Vector2? Position;
        public bool Down;
        public List<Key> Keys { get; } = new();

        public void Poll(InputState state)
        {
            state.SetPointer(Position, Down);
            // Goes through all keys, so that one taken out of the list is reported as up and does
            // not stay held.
            foreach (var k in Enum.GetValues<Key>())
            {
                state.SetKey(k, Keys.Contains(k));
            }
        }
    }

    [Fact]
    public void A_slider_fires_only_when_its_value_changes_also_when_set_from_code()
    {
        using var host = TestHost.Started(b => b.Add<Slider>(b.Object("S")));
        var slider = host.World.FindPath("S")!.GetComponent<Slider>()!;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 7f;
        slider.SetWithoutNotify(0.2f);

        // Four writes give two events: the repeated 0.5 is no change, 7 is clamped to 1 before it
        // is reported, and SetWithoutNotify stores 0.2 silently.
        Assert.Equal(new[] { 0.5f, 1f }, seen);
        Assert.Equal(0.2f, slider.Value);
    }

    [Fact]
    public void An_input_field_keeps_to_its_limit_in_text_elements_and_ends_its_edit_once()
    {
        using var host = TestHost.Started(b => b.Add<InputField>(b.Object("F"), f => f.CharacterLimit = 3));
        var field = host.World.FindPath("F")!.GetComponent<InputField>()!;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        field.BeginEdit();
        // The thumb with its skin tone is two code points and four UTF-16 units but one text
        // element. With "a" and "b" it fills the limit of 3, so "cd" is dropped; a limit counted
        // in chars would cut the emoji apart.
        field.Type("ab👍🏽cd");
        field.Backspace();
        field.EndEdit();
        field.EndEdit();

        // Type reports once for the whole string, not once per character, and Backspace takes one
        // element off the end, here the whole emoji. The second EndEdit finds no edit open and
        // raises nothing.
        Assert.Equal(new[] { "ab👍🏽", "ab" }, changes);
        Assert.Equal(new[] { "ab" }, ends);
    }

    [Fact]
    public void A_pointer_click_presses_the_front_most_button_and_a_release_elsewhere_does_not_click()
    {
        var pointer = new ScriptedPointer();
        var clicks = new List<string>();
        var host = new GameHost(new HostOptions
        {
            Scenes = new[]
            {
                new SceneSource("ui", b =>
                {
                    var canvas = b.Object("Canvas");
                    b.Add<Canvas>(canvas);
                    // Both buttons get the same rectangle; the later sibling is drawn on top, so
                    // "Front" must take the click and "Back" must not see it.
                    foreach (var name in new[] { "Back", "Front" })
                    {
                        var o = b.Object(name, canvas);
                        b.Add<RectTransform>(o, r => { r.Anchor(0.5f, 0.5f); r.Size = new Vector2(200, 100); });
                        b.Add<Button>(o).OnClick.Bind(Binding.Named(name, () => clicks.Add(name)));
                    }
                }),
            },
            Input = pointer,
        });
        using var _ = host;
        host.Start(0);

        pointer.Position = new Vector2(640, 360);
        pointer.Down = true;
        host.RunFrame();
        pointer.Down = false;
        host.RunFrame();
        // The second press starts on the button but is let go at (10, 10), outside it, so it adds
        // no click to the one already logged.
        pointer.Down = true;
        host.RunFrame();
        pointer.Position = new Vector2(10, 10);
        pointer.Down = false;
        host.RunFrame();

        Assert.Equal(new[] { "Front" }, clicks);
    }

    [Fact]
    public void Tab_moves_the_focus_through_the_front_panel_and_enter_presses_escape_goes_back()
    {
        var input = new ScriptedPointer();
        var clicks = new List<string>();
        var host = new GameHost(new HostOptions
        {
            Scenes = new[]
            {
                new SceneSource("ui", b =>
                {
                    var canvas = b.Object("Canvas");
                    b.Add<Canvas>(canvas);
                    // Comes before Panel among the canvas's children, so it is not the front
                    // panel: Tab must pass its button by and "hidden" must not appear in the log.
                    var behind = b.Object("Behind", canvas);
                    b.Add<Button>(b.Object("Hidden", behind)).OnClick.Bind(Binding.Named("hidden", () => clicks.Add("hidden")));
                    var panel = b.Object("Panel", canvas);
                    foreach (var name in new[] { "Yes", "No" })
                    {
                        var button = b.Add<Button>(b.Object(name, panel));
                        button.IsBack = name == "No";
                        button.OnClick.Bind(Binding.Named(name, () => clicks.Add(name)));
                    }
                }),
            },
            Input = input,
        });
        using var _ = host;
        host.Start(0);

        void Press(Key key)
        {
            input.Keys.Add(key);
            host.RunFrame();
            input.Keys.Clear();
            host.RunFrame();
        }

        Press(Key.Tab);
        Press(Key.Tab);
        Press(Key.Enter);
        Press(Key.Tab);
        Press(Key.Enter);
        Press(Key.Escape);

        // Tab focuses Yes, then No, and Enter presses No; the next Tab wraps round to Yes, which
        // Enter presses. Escape then clicks No, the button marked IsBack, although the focus is on
        // Yes.
        Assert.Equal(new[] { "No", "Yes", "No" }, clicks);
    }

    [Fact]
    public void Left_and_right_step_a_focused_adjustable_button_in_place_of_moving_and_a_capture_keeps_keys_and_clicks_from_the_ui()
    {
        var input = new ScriptedPointer();
        var log = new List<string>();
        using var host = CanvasHost(input, (b, canvas) =>
        {
            var panel = b.Object("Panel", canvas);
            foreach (var name in new[] { "Chooser", "Plain" })
            {
                var o = b.Object(name, panel);
                // Canvas y grows downwards, so Chooser lies above Plain: 0.25 and 0.75 of a canvas
                // 720 high put their centres at 180 and 540.
                b.Add<RectTransform>(o, r => { r.Anchor(0.5f, name == "Chooser" ? 0.25f : 0.75f); r.Size = new Vector2(200, 100); });
                var button = b.Add<Button>(o);
                button.IsBack = name == "Plain";
                button.OnClick.Bind(Binding.Named(name, () => log.Add(name)));
                if (name == "Chooser")
                {
                    // This listener is what sets Chooser apart: Right and Left go to it as steps
                    // of 1 and -1, whereas on Plain, which has none, they move the focus.
                    button.OnAdjust.AddListener(step => log.Add($"step {step}"));
                }
            }
        });

        void Press(Key key) => PressOnce(host, input, key);

        host.Ui.Focus(host.World.FindPath("Canvas/Panel/Chooser")!.GetComponent<Button>());
        Press(Key.Right);
        Press(Key.Left);
        Assert.Equal("Chooser", host.Ui.Focused?.SceneObject.Name);
        // Down leaves Chooser for Plain, and Right then moves on, back to Chooser. Had Down not
        // moved, Right would have logged another "step 1".
        Press(Key.Down);
        Press(Key.Right);
        Assert.Equal("Chooser", host.Ui.Focused?.SceneObject.Name);

        // While captured, neither the three keys nor a full click on Plain's centre, (640, 540),
        // may reach a button. Any that did would add an entry to the log.
        host.Ui.InputCaptured = true;
        Press(Key.Escape);
        Press(Key.Enter);
        Press(Key.Right);
        input.Position = new Vector2(640, 540);
        input.Down = true;
        host.RunFrame();
        input.Down = false;
        host.RunFrame();
        host.Ui.InputCaptured = false;
        // With the capture over, Escape works again and clicks Plain, the back button, which is
        // the log's only "Plain".
        Press(Key.Escape);

        Assert.Equal(new[] { "step 1", "step -1", "Plain" }, log);
    }

    [Theory]
    [InlineData(new[] { "Ok" }, 1, "Ok")] // a panel's only button: Enter presses it at once
    [InlineData(new[] { "Yes", "No" }, 1, "")] // of several, the first Enter shows the focus...
    [InlineData(new[] { "Yes", "No" }, 2, "Yes")] // ...and the second presses it
    public void Enter_with_nothing_focused_presses_a_lone_button_and_otherwise_shows_the_focus(string[] buttons, int enters, string clicked)
    {
        var input = new ScriptedPointer();
        var clicks = new List<string>();
        using var host = CanvasHost(input, (b, canvas) =>
        {
            var panel = b.Object("Panel", canvas);
            foreach (var name in buttons)
            {
                b.Add<Button>(b.Object(name, panel)).OnClick.Bind(Binding.Named(name, () => clicks.Add(name)));
            }
        });

        for (var i = 0; i < enters; i++)
        {
            PressOnce(host, input, Key.Enter);
        }

        Assert.Equal(clicked, string.Join(",", clicks));
        // Holds in each row: a lone button that Enter pressed at once is left focused too.
        Assert.NotNull(host.Ui.Focused);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_a_held_one_is_let_go_when_hidden()
    {
        using var host = TestHost.Started(b => b.Add<Button>(b.Object("B")));
        var button = host.World.FindPath("B")!.GetComponent<Button>()!;
        var log = new List<string>();
        button.OnPress.AddListener(() => log.Add("press"));
        button.OnRelease.AddListener(() => log.Add("release"));
        button.OnClick.AddListener(() => log.Add("click"));

        button.Interactable = false;
        Assert.False(button.Click());
        button.Interactable = true;
        button.Press();
        button.SceneObject.SetActive(false);

        // The refused click leaves no trace. Hiding the held button raises its release, so that a
        // listener that started something on press can end it, but raises no click.
        Assert.Equal(new[] { "press", "release" }, log);
        Assert.False(button.IsHeld);
    }

    /// <summary>A started host of one scene with a canvas, the rest built by <paramref name="build"/>.</summary>
    private static GameHost CanvasHost(ScriptedPointer input, Action<SceneBuilder, SceneObject> build)
    {
        // Hands the host over already started, so callers can look up objects at once; they own it
        // and must dispose it.
        var host = new GameHost(new HostOptions
        {
            Scenes = new[]
            {
                new SceneSource("ui", b =>
                {
                    var canvas = b.Object("Canvas");
                    b.Add<Canvas>(canvas);
                    build(b, canvas);
                }),
            },
            Input = input,
        });
        host.Start(0);
        return host;
    }

    /// <summary>A key pressed for one frame and let go in the next.</summary>
    private static void PressOnce(GameHost host, ScriptedPointer input, Key key)
    {
        input.Keys.Add(key);
        host.RunFrame();
        // Without this released frame, two calls with the same key would look like one long press,
        // and the case of two Enters would not get its second press.
        input.Keys.Clear();
        host.RunFrame();
    }
}
