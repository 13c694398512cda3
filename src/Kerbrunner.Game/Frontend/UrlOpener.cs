using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Game.Frontend;

/// <summary>
/// Opens web and mail addresses for the game's link buttons. Only http, https and mailto are
/// opened; anything else is refused with a debug line, so a bad setting cannot start a program.
/// </summary>
public static class UrlOpener
{
    public static bool IsAllowed(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    public static void Open(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Debug($"refused to open a link that is not http, https or mailto ({url?.Length ?? 0} characters)");
            return;
        }

        Runtime.Device.OpenUrl(url!);
    }
}
