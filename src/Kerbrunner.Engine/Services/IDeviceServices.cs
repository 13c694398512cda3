using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Services;

/// <summary>What the game asks of the device beyond drawing and sound.</summary>
public interface IDeviceServices
{
    /// <summary>Opens a web or mail address with the desktop's own opener.</summary>
    void OpenUrl(string url);

    /// <summary>Puts text on the clipboard.</summary>
    void CopyToClipboard(string text);

    /// <summary>Shows a short notice (a toast) to the player.</summary>
    void ShowNotice(string text);

    /// <summary>Keeps the screen from dimming or sleeping while the game runs.</summary>
    void KeepScreenAwake(bool awake);
}

/// <summary>
/// Device services of a headless run: every request is recorded (in full) and printed (without
/// the addresses), nothing is carried out.
/// </summary>
public sealed class RecordingDeviceServices : IDeviceServices
{
    private readonly List<string> _calls = new();
    private readonly Action<string>? _print;

    public RecordingDeviceServices(Action<string>? print = null) => _print = print;

    /// <summary>Every request in order: <c>open https://…</c>, <c>clipboard …</c>.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public bool ScreenAwake { get; private set; }

    public string? Clipboard { get; private set; }

    public IReadOnlyList<string> OpenedUrls => _calls.Where(c => c.StartsWith("open ", StringComparison.Ordinal)).Select(c => c[5..]).ToList();

    public void OpenUrl(string url) => Record("open " + url);

    public void CopyToClipboard(string text)
    {
        Clipboard = text;
        Record("clipboard " + text);
    }

    public void ShowNotice(string text) => Record("notice " + text);

    public void KeepScreenAwake(bool awake)
    {
        if (ScreenAwake != awake)
        {
            ScreenAwake = awake;
            Record("keep-awake " + (awake ? "on" : "off"));
        }
    }

    private void Record(string line)
    {
        _calls.Add(line);
        _print?.Invoke(Printable(line));
    }

    /// <summary>
    /// A request as a run prints it: the addresses opened and the text put on the clipboard come
    /// from the settings (store and social pages, the support address), which no output carries,
    /// so only what kind of link it was and how long it was are printed.
    /// </summary>
    public static string Printable(string call)
    {
        if (call.StartsWith("open ", StringComparison.Ordinal))
        {
            var url = call[5..];
            var colon = url.IndexOf(':', StringComparison.Ordinal);
            var scheme = colon > 0 && url[..colon].All(char.IsAsciiLetter) ? url[..colon].ToLowerInvariant() : "other";
            return $"open a {scheme} link ({url.Length} characters)";
        }

        // A notice may carry a name from outside (a stored key).
        return call.StartsWith("clipboard ", StringComparison.Ordinal) ? $"clipboard ({call.Length - 10} characters)" : MessageText.Escape(call, MessageText.TextLength);
    }
}
