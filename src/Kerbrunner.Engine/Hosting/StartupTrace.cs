using System.Diagnostics;
using System.Globalization;

namespace Kerbrunner.Engine.Hosting;

/// <summary>
/// Debug trace lines (<c>--debug</c>) of the steps before the first frames, each with the time
/// since the process started: where a slow start spends its milliseconds.
/// </summary>
public static class StartupTrace
{
    private static readonly Lazy<DateTime> ProcessStart = new(static () =>
    {
        using var process = Process.GetCurrentProcess();
        return process.StartTime.ToUniversalTime();
    });

    /// <summary>Milliseconds from the process's start to now.</summary>
    public static double SinceProcessStart => (DateTime.UtcNow - ProcessStart.Value).TotalMilliseconds;

    /// <summary>A trace line that a step is done; nothing is measured while the trace is off.</summary>
    public static void Mark(string step)
    {
        if (Log.DebugEnabled)
        {
            Log.Debug(string.Create(CultureInfo.InvariantCulture, $"start-up: {SinceProcessStart:0} ms, {step} (thread {Environment.CurrentManagedThreadId})"));
        }
    }
}
