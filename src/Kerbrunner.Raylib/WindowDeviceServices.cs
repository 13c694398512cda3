using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Services;

namespace Kerbrunner.Raylib;

/// <summary>
/// The window's device services: the system clipboard and toasts drawn by the renderer.
/// Opening addresses and keeping the screen awake are recorded and printed for now.
/// </summary>
public sealed class WindowDeviceServices : IDeviceServices
{
    private readonly List<string> _calls = new();
    private readonly Action<string>? _print;

    public WindowDeviceServices(Action<string>? print = null) => _print = print;

    /// <summary>The requests that were only recorded (<c>open …</c>, <c>keep-awake …</c>).</summary>
    public IReadOnlyList<string> Calls => _calls;

    public void OpenUrl(string url) => Record("open " + url);

    public void CopyToClipboard(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    public void ShowNotice(string text)
    {
        if (Runtime.HasHost)
        {
            Runtime.Host.Notices.Show(text);
        }
    }

    public void KeepScreenAwake(bool awake) => Record("keep-awake " + (awake ? "on" : "off"));

    private void Record(string line)
    {
        _calls.Add(line);
        _print?.Invoke(line);
    }
}
