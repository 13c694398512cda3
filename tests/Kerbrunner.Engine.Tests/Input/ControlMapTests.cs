/*
 * Drives ControlMap with made-up keyboard, pad and pointer states, one simulated frame at a time,
 * and checks what each action reports and which device the hints follow. The map reads its
 * bindings from the same PlayerOptions the tests change, so a new binding takes effect at a later
 * Update without building a new map. The last two tests leave the map aside and check how a
 * binding is read from, and written to, the options file.
 */
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;

namespace Kerbrunner.Engine.Tests;

public sealed class ControlMapTests
{
    private readonly InputState _input = new();
    private readonly PlayerOptions _options = PlayerOptions.InMemory();
    private readonly ControlMap _controls;

    public ControlMapTests() => _controls = new ControlMap(_input, _options);

    /// <summary>
    /// Runs one frame in the order the map needs: BeginFrame first, so that what is set next counts
    /// as a change of this frame, then the input, then Update to work out the actions. Input not
    /// touched by the callback keeps its state from the frame before.
    /// </summary>
    private void Frame(Action<InputState> set)
    {
        _input.BeginFrame();
        set(_input);
        _controls.Update();
    }

    [Fact]
    public void An_action_reads_its_keys_and_pad_control_as_bound_and_follows_a_new_binding()
    {
        Frame(i => i.SetKey(Key.Up, true));
        Assert.True(_controls.Held(InputAction.Accelerate));
        Assert.True(_controls.Pressed(InputAction.Accelerate));
        Assert.Equal(1f, _controls.Value(InputAction.Accelerate));

        // A trigger at 0.3 already gives an analogue value but is too small to count as held, so
        // letting go of the key still reports a release.
        Frame(i => { i.SetKey(Key.Up, false); i.SetAxis(PadAxis.RightTrigger, 0.3f); });
        Assert.True(_controls.Released(InputAction.Accelerate));
        Assert.False(_controls.Held(InputAction.Accelerate));
        Assert.Equal(0.3f, _controls.Value(InputAction.Accelerate));

        // Going from 0.3 to 0.6 crosses the point where the trigger counts as held, which makes it
        // a press.
        Frame(i => i.SetAxis(PadAxis.RightTrigger, 0.6f));
        Assert.True(_controls.Pressed(InputAction.Accelerate));

        // One stick axis feeds two actions: -0.8 reads as 0.8 to the left and as 0, not -0.8, to
        // the right.
        Frame(i => { i.SetAxis(PadAxis.RightTrigger, 0f); i.SetAxis(PadAxis.LeftX, -0.8f); });
        Assert.Equal(0.8f, _controls.Value(InputAction.SteerLeft), 3);
        Assert.Equal(0f, _controls.Value(InputAction.SteerRight));

        _options.Set(ControlOptions.Accelerate, new ControlBinding(Key.I, Key.None, PadControl.A));
        // W was a default key of Accelerate; the new binding replaced the whole set, so it no
        // longer does anything there.
        Frame(i => { i.SetAxis(PadAxis.LeftX, 0f); i.SetKey(Key.W, true); });
        Assert.False(_controls.Held(InputAction.Accelerate));
        Frame(i => i.SetPad(PadButton.A, true));
        Assert.True(_controls.Pressed(InputAction.Accelerate));
    }

    [Theory]
    [InlineData("a key", InputDevice.Keyboard, "L")]
    [InlineData("a pad button", InputDevice.Gamepad, "Y")]
    [InlineData("a stick moved", InputDevice.Gamepad, "Y")]
    [InlineData("a click", InputDevice.Mouse, "L")]
    public void Hints_name_the_keys_or_buttons_of_the_device_used_last(string used, InputDevice device, string hint)
    {
        var changes = new List<InputDevice>();
        _controls.DeviceChanged += changes.Add;
        // Pad first, then keyboard, gives the same two changes in each case and leaves the
        // keyboard as the last device before the input under test.
        Frame(i => i.SetPad(PadButton.Start, true));
        Frame(i => i.SetPad(PadButton.Start, false));
        Frame(i => i.SetKey(Key.Z, true));
        Frame(i => i.SetKey(Key.Z, false));
        Assert.Equal(InputDevice.Keyboard, _controls.LastDevice);

        Frame(i =>
        {
            switch (used)
            {
                case "a key": i.SetKey(Key.F, true); break;
                case "a pad button": i.SetPad(PadButton.DPadDown, true); break;
                case "a stick moved": i.SetAxis(PadAxis.LeftY, 0.9f); break;
                default: i.SetPointer(new System.Numerics.Vector2(10, 10), true); break;
            }
        });

        Assert.Equal(device, _controls.LastDevice);
        Assert.Equal(hint, _controls.Hint(InputAction.Headlights));
        // A key press after the keyboard adds no third entry, because the event is raised for a
        // change of device and not for each input. The mouse does count as a change, though its
        // hint is still the key's name.
        Assert.Equal(device == InputDevice.Keyboard ? [InputDevice.Gamepad, InputDevice.Keyboard] : [InputDevice.Gamepad, InputDevice.Keyboard, device], changes);
    }

    [Theory]
    [InlineData("""{ "keys": ["Q", "Q"], "pad": "None" }""", Key.Q, Key.None, PadControl.None)]
    [InlineData("""{ "keys": [], "pad": "LeftTrigger" }""", Key.None, Key.None, PadControl.LeftTrigger)]
    [InlineData("""{ "keys": ["Space", "F1"], "pad": "RightStickUp" }""", Key.Space, Key.F1, PadControl.RightStickUp)]
    public void A_binding_reads_back_from_the_options_file(string json, Key primary, Key secondary, PadControl pad)
    {
        var dir = Directory.CreateTempSubdirectory("kerbrunner-bindings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, PlayerOptions.FileName), $$"""{ "controls.horn": {{json}} }""");
            var options = PlayerOptions.Load(dir);
            // A key named twice fills one slot: ["Q", "Q"] reads as Q and None. An empty list
            // leaves both slots at None.
            Assert.Equal(new ControlBinding(primary, secondary, pad), options.Get(ControlOptions.Horn));
            options.Save();
            // Saving and loading again shows that the written form is one the reader accepts.
            Assert.Equal(new ControlBinding(primary, secondary, pad), PlayerOptions.Load(dir).Get(ControlOptions.Horn));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("""{ "keys": ["W", "S", "D"], "pad": "None" }""")]
    [InlineData("""{ "keys": ["NoSuchKey"], "pad": "None" }""")]
    [InlineData("""{ "keys": ["W"], "pad": "Trigger9" }""")]
    [InlineData("""{ "keys": ["W"] }""")]
    [InlineData("\"W\"")]
    public void A_binding_that_is_not_one_gives_a_warning_and_the_default(string json)
    {
        var dir = Directory.CreateTempSubdirectory("kerbrunner-bindings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, PlayerOptions.FileName), $$"""{ "controls.horn": {{json}} }""");
            using var log = new LogCapture();
            var options = PlayerOptions.Load(dir);
            // One bad entry gives a single warning, whether it has too many keys, an unknown name,
            // no pad or is not an object at all.
            Assert.Contains("entry 'controls.horn' must be", Assert.Single(log.Lines), StringComparison.Ordinal);
            Assert.Equal(ControlOptions.Horn.Default, options.Get(ControlOptions.Horn));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
