/*
 * Compares KeyMap's tables with the engine's enums, so a key, pad button or axis added to an enum
 * fails here until it is mapped exactly once. For keys and buttons, the Raylib side must hold no
 * duplicates either.
 */
using Kerbrunner.Engine.Input;
using Kerbrunner.Raylib.Input;

namespace Kerbrunner.Raylib.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_key_pad_button_and_axis_of_the_game_reads_one_distinct_device_input()
    {
        var keys = KeyMap.Keys.Select(k => k.Key).ToList();
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), keys.Order());
        Assert.Equal(keys.Count, KeyMap.Keys.Select(k => k.Raylib).Distinct().Count());
        // Samples of actual pairs, since the checks above would still pass with two keys swapped.
        Assert.Contains((Key.D7, Raylib_cs.KeyboardKey.Seven), KeyMap.Keys);
        Assert.Contains((Key.Z, Raylib_cs.KeyboardKey.Z), KeyMap.Keys);
        Assert.Contains((Key.F12, Raylib_cs.KeyboardKey.F12), KeyMap.Keys);

        Assert.Equal(Enum.GetValues<PadButton>(), KeyMap.PadButtons.Select(b => b.Button).Order());
        Assert.Equal(KeyMap.PadButtons.Count, KeyMap.PadButtons.Select(b => b.Raylib).Distinct().Count());
        Assert.Equal(Enum.GetValues<PadAxis>(), KeyMap.PadAxes.Select(a => a.Axis).Order());
    }
}
