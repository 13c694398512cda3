using System.ComponentModel;
using System.Diagnostics;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Services;

/// <summary>
/// Device services of the desktop window. Addresses open in the desktop's own opener, started
/// without any shell and with the address as one argument; notices go on the host's notice
/// board; the clipboard and the screen-sleep switch belong to the window and are passed on.
/// </summary>
public sealed class DesktopDeviceServices : IDeviceServices
{
    /// <summary>Longer addresses are refused: no link of the game comes near it, and the Windows shell cuts them.</summary>
    public const int MaxUrlLength = 2048;

    private const string UrlPunctuation = "-._~:/?#[]@!$&'()*+,;=%";

    private readonly IDeviceServices _window;
    private readonly IProcessStarter _starter;
    private readonly DesktopOs _os;

    public DesktopDeviceServices(IDeviceServices window, IProcessStarter? starter = null, DesktopOs? os = null)
    {
        _window = window ?? throw new ArgumentNullException(nameof(window));
        _starter = starter ?? new SystemProcessStarter();
        _os = os ?? CurrentOs();
    }

    public static DesktopOs CurrentOs()
        => OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux;

    /// <summary>
    /// An absolute http, https or mailto address made only of the characters an address may
    /// carry. Spaces, quotes, angle brackets, backslashes and control characters are refused,
    /// so the text cannot split into several arguments or leave the quotes of a handler's
    /// command line; what is left (<c>;</c>, <c>$</c>, brackets) has no meaning without a shell.
    /// A web address may not carry a user name before its host (which hides where it goes); a
    /// mail address goes to one recipient and carries a subject and a body at most, because mail
    /// programs also take further recipients and files to attach from the link.
    /// </summary>
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxUrlLength)
        {
            return false;
        }

        foreach (var ch in url)
        {
            if (!char.IsAsciiLetterOrDigit(ch) && !UrlPunctuation.Contains(ch, StringComparison.Ordinal))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeMailto)
        {
            return IsPlainMailLink(url[(url.IndexOf(':', StringComparison.Ordinal) + 1)..]);
        }

        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0 && uri.UserInfo.Length == 0;
    }

    private static bool IsPlainMailLink(string rest)
    {
        var query = rest.IndexOf('?', StringComparison.Ordinal);
        var recipient = query < 0 ? rest : rest[..query];

        // One recipient, written out: a comma, a semicolon or an escape could make it several.
        if (recipient.Count(c => c == '@') != 1 || recipient.IndexOfAny([',', ';', '%']) >= 0)
        {
            return false;
        }

        if (query < 0)
        {
            return true;
        }

        foreach (var parameter in rest[(query + 1)..].Split('&'))
        {
            var name = parameter.Split('=', 2)[0];
            if (!name.Equals("subject", StringComparison.OrdinalIgnoreCase) && !name.Equals("body", StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>How the desktop's opener is started for an address already found openable.</summary>
    public static ProcessStartInfo OpenerFor(string url, DesktopOs os)
    {
        if (os == DesktopOs.Windows)
        {
            // The shell hands a checked address to the handler registered for its scheme.
            return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        }

        var info = new ProcessStartInfo { FileName = os == DesktopOs.MacOS ? "open" : "xdg-open", UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }

    public void OpenUrl(string url)
    {
        if (url is { Length: > MaxUrlLength })
        {
            Log.Debug($"refused to open an address of {url.Length} characters: a link may have at most {MaxUrlLength}");
            return;
        }

        if (!IsOpenable(url))
        {
            Log.Debug($"refused to open an address that is not a plain http, https or mailto link ({url?.Length ?? 0} characters)");
            return;
        }

        try
        {
            _starter.Start(OpenerFor(url, _os));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // No opener on this desktop: the link simply does not open, as when the player has no browser.
            Log.Debug($"could not start the desktop's opener: {e.Message}");
        }
    }

    public void CopyToClipboard(string text) => _window.CopyToClipboard(text);

    public void ShowNotice(string text)
    {
        if (Runtime.HasHost)
        {
            Runtime.Host.Notices.Show(text);
        }
    }

    public void KeepScreenAwake(bool awake) => _window.KeepScreenAwake(awake);
}
