using System.Runtime.InteropServices;

namespace Kerbrunner.App;

/// <summary>
/// The Windows release is a windowed program, so a double-click opens no console beside the
/// game. Started from a terminal, it writes its messages (--help, --version, errors) into that
/// terminal: it joins the console of the program that started it, when there is one and
/// nothing was redirected.
/// </summary>
internal static class WindowsConsole
{
    private const int ParentProcess = -1;
    private const int StandardOutput = -11;
    private const int StandardError = -12;

    public static void JoinParent()
    {
        if (!OperatingSystem.IsWindows() || GetConsoleWindow() != 0 || GetStdHandle(StandardOutput) != 0 || GetStdHandle(StandardError) != 0)
        {
            return;
        }

        AttachConsole(ParentProcess);
    }

    [DllImport("kernel32.dll")]
    private static extern nint GetConsoleWindow();

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int handle);

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
