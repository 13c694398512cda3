/*
 * Drives a real GameHost frame by frame with scripted input and checks which control the UI gives
 * a click to, how opaque it draws a control, and which key or pad button each hint names. A test
 * builds its scene through Host, sets the fields of Scripted, then runs a frame so that the host
 * polls them. Input stays as set until the test changes it, so a click or a tap takes two frames:
 * one held, one released.
 */
using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Engine.Tests.UI;

/// <summary>Groups that fade and let the pointer through, and the keys a button's hint names.</summary>
public class UiGroupAndHintTests
{
    private sealed class Scripted : IInputSource
    {
        public Vector2? Position;
        public bool Down;
        public Key? Key;
        public PadButton? Pad;

        /// <summary>
        /// Writes the state of each key and pad button on every poll, not just the one held, so a
        /// key whose field was set back to null is reported as up.
        /// </summary>
        public void Poll(InputState state)
        {
            state.SetPointer(Position, Down);
            foreach (var k in Enum.GetValues<Key>())
            {
                state.SetKey(k, k == Key);
            }

            foreach (var p in Enum.GetValues<PadButton>())
            {
                state.SetPad(p, p == Pad);
            }
        }
    }

    private static GameHost Host(Scripted input, Action<SceneBuilder> build)
    {
        var host = new GameHost(new HostOptions { Scenes = new[] { new SceneSource("ui", build) }, Input = input });
        host.Start(0);
        return host;
    }

    /// <summary>
    /// Gives each button the same 200x100 rectangle in the middle of the canvas, so that two of
    /// them overlap fully and only the draw order and the groups decide which one is hit.
    /// </summary>
    private static void Place(SceneBuilder b, Kerbrunner.Engine.Core.SceneObject o) => b.Add<RectTransform>(o, r =>
    {
        r.Anchor(0.5f, 0.5f);
        r.Size = new Vector2(200, 100);
    });

    [Fact]
    public void A_group_that_lets_the_pointer_through_passes_clicks_below_yet_keys_still_reach_its_controls_and_alphas_multiply()
    {
        var input = new Scripted();
        var clicks = new List<string>();
        using var host = Host(input, b =>
        {
            var canvas = b.Object("Canvas");
            b.Add<Canvas>(canvas);
            var below = b.Object("Below", canvas);
            Place(b, below);
            b.Add<Button>(below).OnClick.Bind(Binding.Named("below", () => clicks.Add("below")));
            var outer = b.Object("Outer", canvas);
            b.Add<UiGroup>(outer, g => g.Alpha = 0.5f);
            var inner = b.Object("Inner", outer);
            b.Add<UiGroup>(inner, g =>
            {
                g.Alpha = 0.5f;
                g.BlocksPointer = false;
            });
            var over = b.Object("Over", inner);
            Place(b, over);
            b.Add<Button>(over).OnClick.Bind(Binding.Named("over", () => clicks.Add("over")));
        });
        var over = host.World.FindPath("Canvas/Outer/Inner/Over")!;
        var centre = new Vector2(640, 360);

        input.Position = centre;
        input.Down = true;
        host.RunFrame();
        input.Down = false;
        host.RunFrame();

        Assert.Equal(new[] { "below" }, clicks);
        // Reaches and PointerLandsOn differ on purpose here: a group with BlocksPointer off hides
        // its controls from the pointer but not from the keys.
        Assert.True(host.Ui.Reaches(host.World, over), "keys standing in for the pointer no longer reach the faded control");
        Assert.False(host.Ui.PointerLandsOn(host.World, over, centre));
        var order = host.Ui.DrawOrder(host.World);
        // DrawnAlpha takes a position in the draw order, not an object, hence the search. Two
        // nested groups at 0.5 give 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, host.Ui.DrawnAlpha(order.ToList().IndexOf(over)));

        // Blocking again, it takes the click itself.
        over.Parent!.GetComponent<UiGroup>()!.BlocksPointer = true;
        input.Down = true;
        host.RunFrame();
        input.Down = false;
        host.RunFrame();
        Assert.Equal(new[] { "below", "over" }, clicks);
    }

    [Fact]
    public void Hints_name_the_front_panel_s_keys_for_the_device_in_hand_and_an_action_s_button_its_binding()
    {
        var input = new Scripted();
        using var host = Host(input, b =>
        {
            var canvas = b.Object("Canvas");
            b.Add<Canvas>(canvas);
            var hud = b.Object("Hud", canvas);
            b.Add<Button>(b.Object("Lights", hud), l => l.HintAction = InputAction.Headlights);
            var panel = b.Object("Panel", canvas);
            b.Add<UiPanel>(panel);
            b.Add<Button>(b.Object("Yes", panel));
            b.Add<Button>(b.Object("No", panel), n => n.IsBack = true);
        });
        Button At(string path) => host.World.FindPath(path)!.GetComponent<Button>()!;
        string Hints() => string.Join(" ", new[] { "Hud/Lights", "Panel/Yes", "Panel/No" }.Select(p => $"{p.Split('/')[1]}={At("Canvas/" + p).Hint}"));
        // The second frame, with nothing held, lets the key go, so that the next Tap of the same
        // key counts as a new press.
        void Tap(Key? key = null, PadButton? pad = null)
        {
            (input.Key, input.Pad) = (key, pad);
            host.RunFrame();
            (input.Key, input.Pad) = (null, null);
            host.RunFrame();
        }

        host.RunFrame();
        // Before any navigation nothing is focused: Yes has no hint, while the back button and the
        // action's button already have theirs.
        Assert.Equal("Lights=L Yes= No=Esc", Hints());
        Tap(Key.Tab);
        Assert.Equal("Lights=L Yes=Enter No=Esc", Hints());

        // The gamepad's buttons once it is used, the keyboard's again after a key.
        Tap(pad: PadButton.DPadDown);
        // The d-pad also moves the focus from Yes to No, so No now shows the button that presses
        // it and Yes shows nothing. The Tab that follows wraps round to Yes.
        Assert.Equal("Lights=Y Yes= No=A", Hints());
        Tap(Key.Tab);
        Assert.Equal("Lights=L Yes=Enter No=Esc", Hints());

        // With the panel gone the HUD's button is the front panel's only one: Enter presses it.
        host.World.FindPath("Canvas/Panel")!.SetActive(false);
        host.RunFrame();
        // The hint still names the action's own key, although the role is now Press; a button in
        // the hidden panel has no role left.
        Assert.Equal("L", At("Canvas/Hud/Lights").Hint);
        Assert.Equal(UiKeyRole.Press, At("Canvas/Hud/Lights").KeyRole);
        Assert.Equal(UiKeyRole.None, At("Canvas/Panel/No").KeyRole);
    }
}
