/*
 * Redirects the shared Log.Sink into a list from construction until disposal, so a test can check
 * Warnings after its stores have run. Disposal restores the earlier sink and then deletes the
 * directory, so stores from Open should be closed by then.
 */
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Storage;

namespace Kerbrunner.Engine.Tests;

/// <summary>A fresh data folder for one test, removed after it; keeps the log lines written meanwhile.</summary>
internal sealed class StoreFolder : IDisposable
{
    private readonly Action<string> _previousSink;
    private readonly List<string> _lines = new();

    public StoreFolder()
    {
        Path = Directory.CreateTempSubdirectory("kerbrunner-store-").FullName;
        _previousSink = Log.Sink;
        Log.Sink = line =>
        {
            lock (_lines)
            {
                _lines.Add(line);
            }
        };
    }

    public string Path { get; }

    public string StorePath => File(PrefsStoreFile.FileName);

    public string BackupPath => File(PrefsStoreFile.BackupFileName);

    public IReadOnlyList<string> Warnings
    {
        get
        {
            lock (_lines)
            {
                // ToList runs the filter while the lock is held; a lazy query would walk the list
                // after release, when the sink may be adding lines.
                return _lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToList();
            }
        }
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public PrefsStore Open() => PrefsStoreFile.Open(Path);

    public void Dispose()
    {
        Log.Sink = _previousSink;
        Directory.Delete(Path, recursive: true);
    }
}
