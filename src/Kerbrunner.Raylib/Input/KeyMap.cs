/*
 * Pairs the engine's keys, pad buttons and pad axes with raylib's names for them, as three fixed
 * lists filled when the class is first used. RaylibInput walks the lists on each focused poll and
 * copies the state of each pair into the frame's input, so a key without a pair here is not read
 * by that loop.
 */
using Kerbrunner.Engine.Input;
using Raylib_cs;

namespace Kerbrunner.Raylib.Input;

/// <summary>The game's keys and pad buttons as raylib names them.</summary>
public static class KeyMap
{
    public static readonly IReadOnlyList<(Key Key, KeyboardKey Raylib)> Keys = Build();

    /// <summary>Pad buttons by position: A is the bottom face button, B the right one.</summary>
    public static readonly IReadOnlyList<(PadButton Button, GamepadButton Raylib)> PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    /// <summary>
    /// Only the names are paired here, not the ranges: RaylibInput rescales the two triggers from
    /// raylib's -1 to 1 into 0 to 1 and passes the sticks on as they come.
    /// </summary>
    public static readonly IReadOnlyList<(PadAxis Axis, GamepadAxis Raylib)> PadAxes =
    [
        (PadAxis.LeftX, GamepadAxis.LeftX),
        (PadAxis.LeftY, GamepadAxis.LeftY),
        (PadAxis.RightX, GamepadAxis.RightX),
        (PadAxis.RightY, GamepadAxis.RightY),
        (PadAxis.LeftTrigger, GamepadAxis.LeftTrigger),
        (PadAxis.RightTrigger, GamepadAxis.RightTrigger),
    ];

    /// <summary>
    /// Lists the keys without a usable run one by one, then adds three runs by counting up from the
    /// first member of each.
    /// </summary>
    private static List<(Key, KeyboardKey)> Build()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };

        // Letters, digits and function keys run in order in both enums.
        for (var i = 0; i < 26; i++)
        {
            // Adding a number to an enum value steps through its members, so i = 2 pairs Key.C
            // with KeyboardKey.C; a member inserted within either run would shift the pairs after
            // it.
            map.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            // The two enums name digits differently: i = 7 pairs D7 with Seven.
            map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            // Ends at i = 11, which is F12.
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        return map;
    }
}
