namespace Kerbrunner.Engine.Hosting;

/// <summary>How much a log line matters; the log file writes it before the text.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
