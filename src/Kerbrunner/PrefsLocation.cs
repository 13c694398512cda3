/*
 * Builds the per-user data folder's path from the operating system, falling through Windows and
 * macOS to the XDG convention, and creates nothing on disk.
 */
using Kerbrunner.Engine;

namespace Kerbrunner.App;

/// <summary>Where the saved progress lives and how it is opened.</summary>
internal static class PrefsLocation
{
    public static string DefaultDataDirectory()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kerbrunner");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Kerbrunner");
        }

        // Unset and empty both fall back to the home folder: /home/u gives
        // /home/u/.local/share/kerbrunner, while XDG_DATA_HOME=/data gives /data/kerbrunner.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "kerbrunner");
    }

    public static PrefsStore Open(string directory) => PrefsStore.InMemory();
}
