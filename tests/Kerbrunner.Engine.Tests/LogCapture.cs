using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Tests;

/// <summary>Keeps the log lines written while it lives (the console sink's), then puts the sink back.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<string> _previous = Log.Sink;
    private readonly List<string> _lines = new();

    public LogCapture() => Log.Sink = line =>
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    };

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToList();
            }
        }
    }

    public IReadOnlyList<string> Errors => Lines.Where(static l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();

    public void Dispose() => Log.Sink = _previous;
}
