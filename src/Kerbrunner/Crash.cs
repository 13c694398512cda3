using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.App;

/// <summary>
/// The way out of an error the game cannot go on from (out of memory, the drawing context lost,
/// a fault of the host itself): a crash report beside the log, the error on standard error, a
/// last screen naming the report while the window still draws, and exit code 7. Nothing here
/// writes to the saved progress, which every write has already made durable: the store is left
/// as a killed process leaves it, and opens whole at the next start.
/// </summary>
internal static class Crash
{
    private static int _reported;

    public static int Report(Exception error, LogFile log, RunParts parts, AppOptions options)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1)
        {
            return Program.Crashed;
        }

        var report = Write(error, log, parts.Host?.Faults.Kinds ?? []);
        AppLog.EndCrashed(log, report);
        if (parts.Window is { } window)
        {
            // A run told how long to last (a test) shows the screen for a moment; a player's run waits for them.
            var frames = options.Frames is not null || options.Seconds is not null ? 30 : (int?)null;
            if (!window.ShowCrash(report, frames, options.Screenshot))
            {
                Log.Debug("the window could not draw the crash screen");
            }

            Close(window);
        }

        return Program.Crashed;
    }

    /// <summary>An exception that ends another thread ends the game the same way, without a last screen.</summary>
    public static void OnOtherThread(object error)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1)
        {
            return;
        }

        var e = error as Exception ?? new InvalidOperationException(error?.ToString() ?? "unknown error");
        if (Log.File is { } log)
        {
            AppLog.EndCrashed(log, Write(e, log, []));
        }
        else
        {
            Console.Error.WriteLine("kerbrunner: the game stopped on an error it cannot go on from:");
            Console.Error.WriteLine(e);
        }

        Environment.Exit(Program.Crashed);
    }

    /// <summary>Logs the error (to standard error and the log) and writes the report; returns its path, or null.</summary>
    private static string? Write(Exception error, LogFile log, IReadOnlyList<FaultKind> faults)
    {
        var time = DateTimeOffset.Now;

        // The report has the error and its stack in full: the log's lines before them are what it adds.
        var tail = log.Tail;
        Log.Print(LogLevel.Error, $"kerbrunner: the game stopped on an error it cannot go on from: {error.GetType().Name}: {error.Message}\n{error.StackTrace}");
        foreach (var fault in faults)
        {
            Log.Info("fault count: " + fault);
        }

        var text = CrashReport.Compose(error, Program.VersionText(), tail, faults, time);
        var path = CrashReport.Write(log.Directory, text, time, out var problem);
        Log.Print(LogLevel.Error, path is null
            ? $"kerbrunner: no crash report could be written ({problem})"
            : $"kerbrunner: a crash report was written to {path}: please send it, with {LogFile.FileName} from the same folder, to the game's support");
        return path;
    }

    private static void Close(WindowSession window)
    {
        try
        {
            window.Audio.Dispose();
            window.Renderer.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Debug("the window did not close cleanly after the error: " + e.Message);
        }
    }
}
