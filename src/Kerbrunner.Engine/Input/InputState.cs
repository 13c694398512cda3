using System.Numerics;

namespace Kerbrunner.Engine.Input;

/// <summary>
/// The input of one frame, filled by the input source at frame step 1: keys and pad buttons
/// held, pressed and released this frame, the pointer in canvas units (1280 × 720 reference),
/// typed text.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _pad = new bool[PadCount];
    private readonly bool[] _padBefore = new bool[PadCount];
    private readonly float[] _axes = new float[Enum.GetValues<PadAxis>().Length];
    private readonly float[] _axesBefore = new float[Enum.GetValues<PadAxis>().Length];
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Pointer position in canvas units, or null when the pointer is outside the window.</summary>
    public Vector2? Pointer { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>The mouse wheel's turn this frame: above 0 away from the player (scroll up).</summary>
    public float Scroll { get; private set; }

    /// <summary>Text typed this frame (for input fields).</summary>
    public string TypedText => _typed.ToString();

    /// <summary>Text pasted this frame (Ctrl+V).</summary>
    public string? Pasted { get; private set; }

    /// <summary>True while the window has focus (always headless).</summary>
    public bool HasFocus { get; private set; } = true;

    public bool GamepadConnected { get; private set; }

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysBefore[(int)key];

    /// <summary>The key was released in this frame.</summary>
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysBefore[(int)key];

    public bool GetPad(PadButton button) => _pad[(int)button];

    public bool GetPadDown(PadButton button) => _pad[(int)button] && !_padBefore[(int)button];

    public bool GetPadUp(PadButton button) => !_pad[(int)button] && _padBefore[(int)button];

    public float GetAxis(PadAxis axis) => _axes[(int)axis];

    /// <summary>The key as it was in the frame before.</summary>
    public bool GetKeyBefore(Key key) => _keysBefore[(int)key];

    /// <summary>The pad button as it was in the frame before.</summary>
    public bool GetPadBefore(PadButton button) => _padBefore[(int)button];

    /// <summary>The axis as it was in the frame before.</summary>
    public float GetAxisBefore(PadAxis axis) => _axesBefore[(int)axis];

    // ---- written by input sources ----

    /// <summary>Starts a new frame: this frame's held state becomes the previous one.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        Array.Copy(_axes, _axesBefore, _axes.Length);
        PointerPressed = false;
        PointerReleased = false;
        Scroll = 0f;
        _typed.Clear();
        Pasted = null;
    }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    public void SetPad(PadButton button, bool down) => _pad[(int)button] = down;

    public void SetAxis(PadAxis axis, float value) => _axes[(int)axis] = value;

    public void SetGamepadConnected(bool connected) => GamepadConnected = connected;

    public void SetFocus(bool focus) => HasFocus = focus;

    public void SetPointer(Vector2? position, bool down)
    {
        Pointer = position;
        if (down && !PointerDown)
        {
            PointerPressed = true;
        }
        else if (!down && PointerDown)
        {
            PointerReleased = true;
        }

        PointerDown = down;
    }

    public void SetScroll(float turn) => Scroll = float.IsFinite(turn) ? turn : 0f;

    public void AddTyped(string text) => _typed.Append(text);

    public void SetPasted(string? text) => Pasted = text;

    /// <summary>Lets go of everything (focus lost, or the window minimised).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_pad);
        Array.Clear(_axes);
        if (PointerDown)
        {
            PointerReleased = true;
        }

        PointerDown = false;
    }
}
