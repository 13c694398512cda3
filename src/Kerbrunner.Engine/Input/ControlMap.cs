using System.Numerics;
using Kerbrunner.Engine.Options;

namespace Kerbrunner.Engine.Input;

/// <summary>
/// The driving and dashboard actions as the player has bound them (the options' Controls page),
/// read from the frame's input: held, pressed or let go this frame, and as a value from 0 to 1
/// (a key counts 1, a trigger or a stick what it reads). It also follows which kind of device the
/// player used last, so that hints on screen can name that device's keys or buttons.
/// </summary>
public sealed class ControlMap
{
    /// <summary>A pad control beyond this counts as held (a trigger half-way, a stick half-way over).</summary>
    public const float HeldAt = 0.5f;

    /// <summary>A stick or trigger moved this far counts as using the gamepad.</summary>
    private const float UsedAt = 0.3f;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] AllButtons = Enum.GetValues<PadButton>();
    private static readonly PadAxis[] AllAxes = Enum.GetValues<PadAxis>();

    private readonly InputState _input;
    private readonly PlayerOptions _options;
    private Vector2? _lastPointer;

    public ControlMap(InputState input, PlayerOptions options)
    {
        _input = input;
        _options = options;
    }

    /// <summary>Raised when the player turns to another kind of device.</summary>
    public event Action<InputDevice>? DeviceChanged;

    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    public ControlBinding BindingOf(InputAction action) => _options.Get(ControlOptions.BindingOf(action));

    /// <summary>One of the action's keys is held.</summary>
    public bool KeyHeld(InputAction action)
    {
        var b = BindingOf(action);
        return IsDown(b.Primary) || IsDown(b.Secondary);
    }

    /// <summary>The action's pad control, from 0 to 1.</summary>
    public float PadValue(InputAction action) => _input.Value(BindingOf(action).Pad);

    public bool Held(InputAction action) => KeyHeld(action) || PadValue(action) >= HeldAt;

    /// <summary>How far the action is asked for, from 0 to 1: 1 for a key, the trigger's or stick's own value otherwise.</summary>
    public float Value(InputAction action) => KeyHeld(action) ? 1f : PadValue(action);

    /// <summary>Held in this frame and not in the one before.</summary>
    public bool Pressed(InputAction action) => Held(action) && !HeldBefore(action);

    /// <summary>Held in the frame before and not in this one.</summary>
    public bool Released(InputAction action) => !Held(action) && HeldBefore(action);

    /// <summary>What a hint shows for the action: its first key, or its pad control when the gamepad was used last.</summary>
    public string Hint(InputAction action)
    {
        var b = BindingOf(action);
        return LastDevice == InputDevice.Gamepad && b.Pad != PadControl.None ? PadControls.Name(b.Pad) : KeyNames.Short(b.Primary);
    }

    /// <summary>Frame step 1, after the input is polled: notes the device the player used.</summary>
    public void Update()
    {
        var used = UsedThisFrame();
        _lastPointer = _input.Pointer;
        if (used is { } device && device != LastDevice)
        {
            LastDevice = device;
            DeviceChanged?.Invoke(device);
        }
    }

    private InputDevice? UsedThisFrame()
    {
        foreach (var button in AllButtons)
        {
            if (_input.GetPadDown(button))
            {
                return InputDevice.Gamepad;
            }
        }

        foreach (var axis in AllAxes)
        {
            if (MathF.Abs(_input.GetAxis(axis)) >= UsedAt && MathF.Abs(_input.GetAxisBefore(axis)) < UsedAt)
            {
                return InputDevice.Gamepad;
            }
        }

        if (_input.PointerPressed || (_input.Pointer is { } p && _lastPointer is { } q && Vector2.DistanceSquared(p, q) > 4f))
        {
            return InputDevice.Mouse;
        }

        foreach (var key in AllKeys)
        {
            if (_input.GetKeyDown(key))
            {
                return InputDevice.Keyboard;
            }
        }

        return null;
    }

    private bool HeldBefore(InputAction action)
    {
        var b = BindingOf(action);
        return KeyBefore(b.Primary) || KeyBefore(b.Secondary) || _input.Value(b.Pad, before: true) >= HeldAt;
    }

    private bool IsDown(Key key) => key != Key.None && _input.GetKey(key);

    private bool KeyBefore(Key key) => key != Key.None && _input.GetKeyBefore(key);
}
