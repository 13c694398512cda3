/*
 * Points file descriptor 2 at /dev/null while an action runs, then restores the saved descriptor,
 * so even output that bypasses .NET's Console is dropped. The switch covers the whole process:
 * what other threads write to stderr meanwhile is lost too.
 */
using System.Runtime.InteropServices;

namespace Kerbrunner.Raylib.Audio;

/// <summary>Silences the process's native standard error around a call (native libraries that print to it directly).</summary>
internal static partial class NativeStderr
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void Muted(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }

        Console.Error.Flush();
        var saved = Dup(StandardError);
        var sink = Open("/dev/null", WriteOnly);
        // Without both a way back and a sink, the action still runs, only unmuted.
        if (saved < 0 || sink < 0)
        {
            action();
            return;
        }

        Dup2(sink, StandardError);
        // Descriptor 2 now refers to /dev/null by itself, so the extra one can go.
        Close(sink);
        try
        {
            action();
        }
        finally
        {
            // In the finally, so stderr comes back even when the action throws.
            Dup2(saved, StandardError);
            Close(saved);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int to);

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);
}
