/*
 * Runs the real game as a child process on the virtual display and compares its exit code, and
 * whether it mapped a window, with what each case expects. RunWatched subscribes to the root
 * window's events before it launches the game, then a second thread polls them while the calling
 * thread waits for the exit. The two threads share the game's process id, the mapped flag and the
 * stop flag through volatile or interlocked access. From the watcher's start until it is joined,
 * only the watcher uses the X connection.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kerbrunner.Raylib.Tests;

/// <summary>
/// The window opens, hidden, while the settings and the script are checked: a start they stop
/// must never put it on the screen. Watched on the X server itself, which reports every
/// top-level window mapped; the game's window is told by the process id its toolkit puts on it.
/// </summary>
public sealed partial class HiddenStartTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each case, so each gets an empty directory and no
    /// settings.json from another case can change its exit code.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-hidden-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableTheory]
    [InlineData("bad settings", 3, false)]
    [InlineData("a bad script", 2, false)]
    [InlineData("a sound start", 0, true)]
    public void A_start_stopped_by_its_checks_never_shows_its_window_and_a_sound_one_does(string what, int exit, bool shown)
    {
        VirtualDisplay.Require();
        var script = Path.Combine(_dir, "run.script");
        File.WriteAllText(script, what == "a bad script" ? "frames 2\nno-such-command\n" : "frames 2\n");
        // The script is sound in this case, so exit code 3 can come only from the settings.
        if (what == "bad settings")
        {
            File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "ads": { "bogus": 1 } }""");
        }

        var (code, err, mapped) = RunWatched("--data-dir", _dir, "--script", script);

        Assert.True(code == exit, $"{what}: exit {code}: {err}");
        Assert.True(mapped == shown, $"{what}: the game's window was {(mapped ? string.Empty : "not ")}put on the screen");
    }

    /// <summary>Runs the game under the display while watching it; whether a window of the game's process was mapped.</summary>
    private static (int Code, string Err, bool Mapped) RunWatched(params string[] args)
    {
        var display = XOpenDisplay(VirtualDisplay.Name);
        Skip.If(display == 0, "the display cannot be watched");
        var root = XDefaultRootWindow(display);
        // The 0 creates the atom if the server has none yet, so the id is valid before any window
        // carries the property.
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
        _ = XSelectInput(display, root, SubstructureNotifyMask);
        // Xlib buffers requests. The sync makes the server process the event selection before the
        // game starts, so an early map event is not missed.
        _ = XSync(display, 0);
        var gamePid = 0L;
        var mapped = false;
        var stop = false;
        var watcher = new Thread(() =>
        {
            // Room for a whole XEvent, which is 24 longs on 64-bit Linux; XNextEvent fills all of
            // it.
            var ev = new long[24];
            while (!Volatile.Read(ref stop))
            {
                // XNextEvent blocks on an empty queue, so it is called only when an event is
                // pending. Otherwise the thread would not see the stop flag and Join would hang.
                while (XPending(display) > 0)
                {
                    _ = XNextEvent(display, ev);
                    // The event type is an int in the low half of the first long, hence the cast.
                    // In a map event the sixth long is the window that was mapped.
                    if ((int)ev[0] == MapNotify && PidOf(display, ev[5], pidAtom) is { } pid && pid == Interlocked.Read(ref gamePid))
                    {
                        Volatile.Write(ref mapped, true);
                    }
                }

                Thread.Sleep(1);
            }
        });
        watcher.Start();
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = VirtualDisplay.Name;
            // The child inherits this process's environment, so the variable is removed to keep a
            // fault set for the tests out of this run.
            psi.Environment.Remove(Kerbrunner.Engine.Hosting.FaultInjection.Variable);
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "kerbrunner.dll"));
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi)!;
            Interlocked.Exchange(ref gamePid, p.Id);
            // Both pipes are drained while the game runs; a full one would block it and the wait
            // would end in the timeout.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(180_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("did not finish: " + string.Join(' ', args));
            }

            _ = stdout.Result;
            return (p.ExitCode, stderr.Result, Volatile.Read(ref mapped));
        }
        finally
        {
            // The order matters: the watcher must have ended before the connection it reads from
            // is closed. This also runs when the game times out.
            Volatile.Write(ref stop, true);
            watcher.Join();
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Reads a single CARDINAL from the window's property; null when the call fails or the property
    /// is missing or of another form.
    /// </summary>
    private static long? PidOf(nint display, long window, nint atom)
    {
        if (XGetWindowProperty(display, window, atom, 0, 1, 0, XaCardinal, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
        {
            return null;
        }

        try
        {
            // Xlib hands back 32-bit items as C longs, which take eight bytes each on 64-bit
            // Linux, hence the 64-bit read.
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : null;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    /// <summary>
    /// An event type, while the 19 below is a bit position in an event mask; the two numberings are
    /// separate.
    /// </summary>
    private const int MapNotify = 19;
    private const long SubstructureNotifyMask = 1L << 19;
    private const long XaCardinal = 6;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial long XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(nint display, long window, long mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, [Out] long[] ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, long window, nint property, long offset, long length, int delete, long type, out nint actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
