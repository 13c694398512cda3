using System.Runtime.InteropServices;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.App;

/// <summary>
/// The run's log file in the data folder (<see cref="LogFile"/>): opened first, so that every
/// message of the run, its start-up checks included, is in it; closed last with the end line.
/// </summary>
internal static class AppLog
{
    public static LogFile Open(string dataDir, AppOptions options)
    {
        var start = $"kerbrunner {Program.VersionText()} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}, data folder {Path.GetFullPath(dataDir)}";
        if (options.Debug)
        {
            start += ", with debug lines";
        }

        if (FaultInjection.Description is { } faults)
        {
            start += $", faults injected: {faults}";
        }

        var log = LogFile.Open(dataDir, start);
        Log.File = log;
        if (log.Problem is { } problem)
        {
            Log.Warn($"no log file can be kept in {dataDir} ({problem}); messages go to the terminal only");
        }

        return log;
    }

    /// <summary>The end line of a run that was not stopped by a fatal error.</summary>
    public static void End(LogFile log, int exit) => log.End($"clean quit, exit code {exit}");

    /// <summary>The end line of a run stopped by a fatal error.</summary>
    public static void EndCrashed(LogFile log, string? report)
        => log.End($"not clean: stopped by a fatal error, exit code {Program.Crashed}, crash report {report ?? "not written"}");

    public static void Close(LogFile log)
    {
        log.Dispose();
        if (Log.File == log)
        {
            Log.File = null;
        }
    }
}
