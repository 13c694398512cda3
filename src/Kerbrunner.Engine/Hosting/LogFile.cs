using System.Globalization;
using System.Text;
using Kerbrunner.Engine.Storage;

namespace Kerbrunner.Engine.Hosting;

/// <summary>
/// The run's log in the data folder, <c>kerbrunner.log</c>, for a player started from a desktop
/// icon who never sees a terminal. The previous run's log is kept as <c>kerbrunner.1.log</c>;
/// each is capped in size. The file opens with a start line (what runs, on what, where its data
/// is) and closes with an end line that says whether the run ended cleanly: a log without one
/// belongs to a run that was killed or lost its power. Every line is on disk when it has been
/// written. The last lines are also kept in memory for a crash report, whatever the cap.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "kerbrunner.log";
    public const string PreviousFileName = "kerbrunner.1.log";
    public const long DefaultCap = 2L * 1024 * 1024;
    public const int TailLength = 60;
    public const string StartMark = "start: ";
    public const string EndMark = "end: ";

    private readonly Queue<string> _tail = new();
    private readonly List<string> _held = new();
    private readonly string _startText;
    private readonly long _cap;
    private readonly DateTime _openedAt = DateTime.Now;
    private StreamWriter? _writer;
    private long _written;
    private bool _started;
    private bool _full;
    private bool _ending;
    private bool _ended;

    private LogFile(string directory, string startText, long cap)
    {
        Directory = directory;
        _startText = startText;
        _cap = cap;
    }

    public string Directory { get; }

    public string Path => System.IO.Path.Combine(Directory, FileName);

    /// <summary>Why no file is kept (the folder cannot be made or written), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>True when the log this run found from the run before had no end line.</summary>
    public bool PreviousRunUnfinished { get; private set; }

    /// <summary>The last lines written, oldest first, as they stand in the file.</summary>
    public IReadOnlyList<string> Tail => _tail.ToArray();

    /// <summary>
    /// Moves the last run's log aside and starts a new one. Never throws: where no file can be
    /// kept, the lines are still counted for <see cref="Tail"/> and <see cref="Problem"/> says why.
    /// The start line is written by <see cref="Started"/> once the display is known; lines
    /// logged before it wait, so that the file always begins with it.
    /// </summary>
    public static LogFile Open(string directory, string startText, long cap = DefaultCap)
    {
        var log = new LogFile(directory, startText, cap);
        try
        {
            OwnerOnlyFiles.CreateDirectory(directory);
            log.PreviousRunUnfinished = LastLineIsNotAnEnd(log.Path);
            try
            {
                File.Move(log.Path, System.IO.Path.Combine(directory, PreviousFileName), overwrite: true);
            }
            catch (FileNotFoundException)
            {
                // The first run in this folder, or another copy of the game moved it a moment ago.
            }

            log._writer = OpenWriter(log.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Problem = e.Message;
        }

        return log;
    }

    /// <summary>Writes the start line, completed with what the run found out about its display, then the lines held back.</summary>
    public void Started(string display)
    {
        if (_started)
        {
            return;
        }

        _started = true;

        // Stamped with the moment the run began: the lines held back until now are later than it.
        var start = Format(LogLevel.Info, StartMark + _startText + "; " + display, _openedAt);
        _tail.Clear();
        Remember(start);
        WriteLine(start);
        if (PreviousRunUnfinished)
        {
            Put(LogLevel.Warning, $"the run before this one ({PreviousFileName}) has no end line: it was stopped from outside or lost its power");
        }

        foreach (var line in _held)
        {
            Remember(line);
            WriteLine(line);
        }

        _held.Clear();
    }

    public void Write(LogLevel level, string text)
    {
        if (_ended)
        {
            return;
        }

        if (!_started)
        {
            _held.Add(Format(level, text, DateTime.Now));
            Remember(_held[^1]);
            return;
        }

        Put(level, text);
    }

    /// <summary>Writes the end line (past the cap if need be) and closes the file.</summary>
    public void End(string text)
    {
        if (_ended)
        {
            return;
        }

        Started("display: none opened");

        // The end line is written past the cap: it is what tells a clean run from one that was not.
        _ending = true;
        _full = false;
        Put(LogLevel.Info, EndMark + text);
        _ended = true;
        Dispose();
    }

    public void Dispose()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // A disk that refuses the last flush has already lost the line; the run is over.
        }

        _writer = null;
    }

    private void Put(LogLevel level, string text)
    {
        var line = Format(level, text, DateTime.Now);
        Remember(line);
        WriteLine(line);
    }

    private void WriteLine(string line)
    {
        if (_writer is null || _full)
        {
            return;
        }

        var bytes = Encoding.UTF8.GetByteCount(line) + 1;
        if (_written + bytes > _cap && !_ending)
        {
            _full = true;
            line = Format(LogLevel.Warning, $"the log has reached its cap of {_cap / 1024} KB: later lines are left out, but for the end line", DateTime.Now);
        }

        try
        {
            _writer.WriteLine(line);
            _written += bytes;
        }
        catch (IOException e)
        {
            Problem = e.Message;
            Dispose();
        }
    }

    private void Remember(string line)
    {
        _tail.Enqueue(line);
        while (_tail.Count > TailLength)
        {
            _tail.Dequeue();
        }
    }

    private static string Format(LogLevel level, string text, DateTime when)
    {
        var time = when.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var tag = level switch
        {
            LogLevel.Debug => "DEBUG",
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            _ => "ERROR",
        };

        // A stack or a multi-line message stays one entry: its further lines are indented.
        var body = text.Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n').Replace("\n", "\n    ", StringComparison.Ordinal);
        return $"{time} {tag} {body}";
    }

    private static StreamWriter OpenWriter(string path)
    {
        try
        {
            OwnerOnlyFiles.CreateFile(path);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another copy of the game started at the same moment and made it first: they share it.
        }

        var stream = new FileStream(path, new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read | FileShare.Delete });
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private static bool LastLineIsNotAnEnd(string path)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (FileNotFoundException)
        {
            return false;
        }

        using var _ = stream;
        var length = (int)Math.Min(stream.Length, 4096);
        if (length == 0)
        {
            return true;
        }

        stream.Seek(-length, SeekOrigin.End);
        var buffer = new byte[length];
        stream.ReadExactly(buffer);
        var lines = Encoding.UTF8.GetString(buffer).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 || !lines[^1].Contains(" " + EndMark, StringComparison.Ordinal);
    }
}
