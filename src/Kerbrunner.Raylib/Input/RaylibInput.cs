using System.Text;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.UI;
using Kerbrunner.Raylib.Window;
using Raylib_cs;

namespace Kerbrunner.Raylib.Input;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad into the frame's input. While the
/// window is minimised or has lost focus everything counts as let go, so no key stays held
/// down behind the player's back.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly RaylibWindow _window;
    private readonly StringBuilder _typed = new();
    private readonly bool[] _triggerRests = new bool[2];

    public RaylibInput(RaylibWindow window) => _window = window;

    public void Poll(InputState state)
    {
        if (Runtime.HasHost)
        {
            _window.BeginFrame(Runtime.Host);
        }

        var focused = _window.Focused && !_window.Minimized;
        state.SetFocus(focused);
        if (!focused)
        {
            state.ReleaseAll();
            state.SetPointer(null, false);
            while (Raylib_cs.Raylib.GetCharPressed() != 0)
            {
                // Typing that reached an unfocused window is not the player's.
            }

            return;
        }

        foreach (var (key, rk) in KeyMap.Keys)
        {
            state.SetKey(key, Raylib_cs.Raylib.IsKeyDown(rk));
        }

        var down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);

        // A drag that leaves the window keeps its pointer, so a slider can still reach its ends.
        var inside = Raylib_cs.Raylib.IsCursorOnScreen();
        state.SetPointer(inside || down ? Canvas.ScreenToCanvas(Raylib_cs.Raylib.GetMousePosition()) : null, down);
        state.SetScroll(inside ? Raylib_cs.Raylib.GetMouseWheelMove() : 0f);

        _typed.Clear();
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (c >= 32 && c != 127 && Rune.IsValid(c))
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }

        if (_typed.Length > 0)
        {
            state.AddTyped(_typed.ToString());
        }

        var ctrl = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.V) && Clipboard() is { Length: > 0 } pasted)
        {
            state.SetPasted(pasted);
        }

        PollPad(state);
    }

    private void PollPad(InputState state)
    {
        var connected = Raylib_cs.Raylib.IsGamepadAvailable(0);
        state.SetGamepadConnected(connected);
        foreach (var (button, rb) in KeyMap.PadButtons)
        {
            state.SetPad(button, connected && Raylib_cs.Raylib.IsGamepadButtonDown(0, rb));
        }

        foreach (var (axis, ra) in KeyMap.PadAxes)
        {
            var v = connected ? Raylib_cs.Raylib.GetGamepadAxisMovement(0, ra) : 0f;
            if (axis is PadAxis.LeftTrigger or PadAxis.RightTrigger)
            {
                // A mapped pad reports a trigger from -1 (released) to 1; the game reads 0 to 1.
                // A pad without a mapping reports 0 throughout, which must not read as half pressed.
                var i = axis == PadAxis.LeftTrigger ? 0 : 1;
                _triggerRests[i] = connected && (_triggerRests[i] || v < -0.5f);
                v = _triggerRests[i] ? Math.Clamp((v + 1f) / 2f, 0f, 1f) : 0f;
            }

            state.SetAxis(axis, v);
        }
    }

    private static unsafe string? Clipboard()
    {
        var p = Raylib_cs.Raylib.GetClipboardText();
        return p == null ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)p);
    }
}
