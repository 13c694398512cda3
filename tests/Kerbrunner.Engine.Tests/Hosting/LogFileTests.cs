/*
 * Checks LogFile against real files in a temporary folder: a test opens a log, starts it, writes
 * to it, ends it and then reads the text back from disk. The order of calls matters, since Open
 * takes the run's name, Started adds the display text that completes the first line, and End
 * writes the closing line whose absence the next run reports. xUnit builds a new instance for each
 * test, so _dir is not shared between them, and Dispose removes it with the logs inside.
 */
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Tests.Hosting;

/// <summary>The log file in the data folder: its start and end lines, the run before kept, the cap, and a folder it cannot use.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string LogPath => Path.Combine(_dir, LogFile.FileName);

    private string PreviousPath => Path.Combine(_dir, LogFile.PreviousFileName);

    [Fact]
    public void A_run_writes_its_start_line_first_then_what_was_logged_before_it_and_ends_with_its_end_line()
    {
        var log = LogFile.Open(_dir, "kerbrunner 1.0 on a test, data folder " + _dir);
        // Logged before Started, yet expected below the start line, so the log has to hold it back
        // until the display text is known.
        log.Write(LogLevel.Warning, "the settings override is odd");
        log.Started("display: none (headless)");
        log.Write(LogLevel.Error, "a component failed\n   at Somewhere()");
        log.End("clean quit, exit code 0");

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(5, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  start: kerbrunner 1\.0 on a test, data folder .*; display: none \(headless\)$", lines[0]);
        Assert.EndsWith("WARN  the settings override is odd", lines[1]);
        Assert.EndsWith("ERROR a component failed", lines[2]);
        // The message's three leading spaces come back as seven, because a continuation line is
        // indented by four in place of a timestamp and level.
        Assert.Equal("       at Somewhere()", lines[3]);
        Assert.EndsWith("INFO  end: clean quit, exit code 0", lines[4]);
        Assert.Null(log.Problem);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath));
        }
    }

    [Fact]
    public void The_run_before_is_kept_as_the_numbered_log_and_one_that_ended_without_an_end_line_is_named_as_such()
    {
        var first = LogFile.Open(_dir, "first");
        first.Started("display: none");
        first.End("clean quit, exit code 0");

        // The second run is killed: it never writes its end line.
        var second = LogFile.Open(_dir, "second");
        second.Started("display: none");
        second.Write(LogLevel.Info, "driving");
        second.Dispose();
        Assert.Contains("start: first", File.ReadAllText(PreviousPath));

        var third = LogFile.Open(_dir, "third");
        third.Started("display: none");
        third.End("clean quit, exit code 0");

        var previous = File.ReadAllText(PreviousPath);
        Assert.Contains("start: second", previous);
        Assert.DoesNotContain("end: ", previous);
        Assert.True(third.PreviousRunUnfinished);
        Assert.Contains("WARN  the run before this one (kerbrunner.1.log) has no end line", File.ReadAllLines(LogPath)[1]);
        // The third run did write its end line, so a fourth finds nothing unfinished.
        Assert.False(LogFile.Open(_dir, "fourth").PreviousRunUnfinished);
    }

    [Fact]
    public void A_full_log_stops_at_its_cap_says_so_and_still_gets_its_end_line_while_the_last_lines_stay_at_hand()
    {
        var log = LogFile.Open(_dir, "capped", cap: 4096);
        log.Started("display: none");
        // At about 65 bytes a line this comes to some 32,000 bytes, roughly eight times the cap.
        for (var i = 0; i < 500; i++)
        {
            log.Write(LogLevel.Info, $"line {i} of a run that talks a lot");
        }

        log.End("clean quit, exit code 0");

        var lines = File.ReadAllLines(LogPath);
        // The 200 bytes above the cap leave room for the notice and the end line, which still go
        // in after ordinary lines have stopped.
        Assert.InRange(new FileInfo(LogPath).Length, 3000, 4096 + 200);
        Assert.Contains("has reached its cap of 4 KB", lines[^2]);
        Assert.Contains("end: clean quit", lines[^1]);
        Assert.Equal(LogFile.TailLength, log.Tail.Count);
        Assert.Contains("line 499 of", log.Tail[^2]);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_keeps_no_file_but_says_why_and_keeps_the_last_lines()
    {
        // A folder cannot be made below an ordinary file, whatever rights the tests run with.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");

        var log = LogFile.Open(Path.Combine(blocker, "kerbrunner"), "no folder");
        log.Started("display: none");
        log.Write(LogLevel.Warning, "still counted");
        log.End("clean quit, exit code 0");

        Assert.NotNull(log.Problem);
        Assert.Contains(log.Tail, l => l.EndsWith("WARN  still counted", StringComparison.Ordinal));
    }
}
