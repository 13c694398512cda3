namespace Kerbrunner.Engine.Input;

/// <summary>Keys as hints and the options screen name them.</summary>
public static class KeyNames
{
    public static string Short(Key key) => key switch
    {
        Key.None => string.Empty,
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.Delete => "Del",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => (int)key >= 0 && (int)key < Names.Length ? Names[(int)key] ??= key.ToString() : key.ToString(),
    };

    /// <summary>The keys' own names, made once each: a prompt names its key every frame.</summary>
    private static readonly string?[] Names = new string?[Enum.GetValues<Key>().Max(k => (int)k) + 1];
}
