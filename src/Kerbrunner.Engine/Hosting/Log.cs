namespace Kerbrunner.Engine;

/// <summary>
/// The game's log: debug trace lines (off unless asked for), notices the player or the
/// operator should see once, and what the headless device services report.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Where lines go; the app sets it to the console, tests to a list.</summary>
    public static Action<string> Sink { get; set; } = static line => Console.Error.WriteLine(line);

    /// <summary>Debug trace lines are written only while this is set (<c>--debug</c>).</summary>
    public static bool DebugEnabled { get; set; }

    /// <summary>Called for every debug line even when they are not written (tests listen here).</summary>
    public static event Action<string>? DebugLine;

    public static void Debug(string message)
    {
        DebugLine?.Invoke(message);
        if (DebugEnabled)
        {
            Write("debug: " + message);
        }
    }

    public static void Info(string message) => Write(message);

    public static void Warn(string message) => Write("warning: " + message);

    // The one way out of the log: whatever a message carries, no control character reaches a
    // terminal or the log's file, and no line is longer than the log allows.
    private static void Write(string line)
    {
        var safe = MessageText.ForLog(line);
        lock (Gate)
        {
            Sink(safe);
        }
    }
}
