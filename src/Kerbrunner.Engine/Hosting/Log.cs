namespace Kerbrunner.Engine.Hosting;

/// <summary>
/// The game's log: debug trace lines (off unless asked for), notices the player or the
/// operator should see once, warnings and errors. Lines go to the console sink as they always
/// have, and every one of them also to the log file in the data folder when the app keeps one.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Where lines go; the app sets it to the console, tests to a list.</summary>
    public static Action<string> Sink { get; set; } = static line => Console.Error.WriteLine(line);

    /// <summary>The run's log file (null: none kept, as in tests). Receives every line, with its level.</summary>
    public static LogFile? File { get; set; }

    /// <summary>Debug trace lines are written only while this is set (<c>--debug</c>).</summary>
    public static bool DebugEnabled { get; set; }

    /// <summary>Called for every debug line even when they are not written (tests listen here).</summary>
    public static event Action<string>? DebugLine;

    public static void Debug(string message)
    {
        DebugLine?.Invoke(message);
        if (DebugEnabled)
        {
            Write(LogLevel.Debug, "debug: " + message, message);
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, message);

    public static void Warn(string message) => Write(LogLevel.Warning, "warning: " + message, message);

    public static void Error(string message) => Write(LogLevel.Error, "error: " + message, message);

    /// <summary>A message printed as it stands (the app's own one-line reports), kept in the file at its level.</summary>
    public static void Print(LogLevel level, string text) => Write(level, text, text);

    /// <summary>A line for the log file only: what the player was shown, the run's start and end.</summary>
    public static void Note(string message)
    {
        var safe = MessageText.ForLog(message);
        lock (Gate)
        {
            File?.Write(LogLevel.Info, safe);
        }
    }

    // The one way out of the log: whatever a message carries, no control character reaches a
    // terminal or the log's file, and no line is longer than the log allows.
    private static void Write(LogLevel level, string console, string file)
    {
        var safeConsole = MessageText.ForLog(console);
        var safeFile = ReferenceEquals(console, file) ? safeConsole : MessageText.ForLog(file);
        lock (Gate)
        {
            Sink(safeConsole);
            File?.Write(level, safeFile);
        }
    }
}
