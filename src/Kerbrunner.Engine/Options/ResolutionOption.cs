using System.Globalization;
using System.Text.Json;

namespace Kerbrunner.Engine.Options;

/// <summary>
/// A screen size for fullscreen: "desktop" (the monitor's own mode) or "WIDTHxHEIGHT". Which
/// sizes a monitor offers is known only once the window is open, so the file takes any
/// well-formed size and the window checks it against the monitor's modes when it applies it.
/// </summary>
public sealed class ResolutionOption(string key, OptionPage page, string label)
    : Option<string>(key, page, label, Desktop)
{
    /// <summary>The monitor's own mode, whatever it is.</summary>
    public const string Desktop = "desktop";

    private const int MaxSide = 16384;

    public override string Normalise(string value) => value == Desktop || TryParse(value, out _, out _) ? value : Desktop;

    /// <summary>The value of a size.</summary>
    public static string Of(int width, int height) => string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");

    /// <summary>The screen's label of <paramref name="value"/> ("Desktop", "1920 × 1080").</summary>
    public static string LabelOf(string value) => TryParse(value, out var w, out var h) ? string.Create(CultureInfo.InvariantCulture, $"{w} × {h}") : "Desktop";

    /// <summary>Reads "WIDTHxHEIGHT" with each side from 1 to 16384; false for "desktop" and anything else.</summary>
    public static bool TryParse(string? value, out int width, out int height)
    {
        width = height = 0;
        var x = value?.IndexOf('x', StringComparison.Ordinal) ?? -1;
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is > 0 and <= MaxSide && height is > 0 and <= MaxSide;
    }

    internal override bool TryRead(JsonElement element, out object value, out string problem)
    {
        value = Default;
        problem = "must be \"desktop\" or a size such as \"1920x1080\"";
        if (element.ValueKind == JsonValueKind.String && element.GetString() is { } s && (s == Desktop || TryParse(s, out _, out _)))
        {
            value = s;
            return true;
        }

        return false;
    }

    internal override void Write(Utf8JsonWriter writer, object value) => writer.WriteStringValue((string)value);
}
