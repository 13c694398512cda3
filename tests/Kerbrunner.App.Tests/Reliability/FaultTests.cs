using System.Text.RegularExpressions;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.App.Tests.Reliability;

/// <summary>
/// Faults made on purpose through the fault-injection switch, in the real app: a component that
/// throws is contained and the level is still played to its end; a fatal failure of the host
/// leaves a crash report, its message and exit code 7, and the saved progress whole.
/// </summary>
public sealed partial class FaultTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kerbrunner-faults-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    private string LogText => File.ReadAllText(Path.Combine(_dataDir, LogFile.FileName));

    // The first level, started straight from the store; the fault throws from the first frame on,
    // through 60 s of game time at the objective panel and then the whole drive.
    private const string PlayLevel = """
        pref.int LevelToPlay 0
        pref.int ModeToPlay 0
        pref.float volume 0
        scene 2
        seconds 1
        expect.notice "Something went wrong — details in the log"
        seconds 59
        autodrive
        expect.active Canvas/LevelComplete true
        """;

    public static TheoryData<string, string, int> ThrowingComponents => new()
    {
        // The HUD's speed needle: one of it.
        { "Speedometer.update", "Speedometer update", 1 },

        // Every person on the pavements: one entry for all of them.
        { "Pedestrian.late", "Pedestrian late", 2 },
    };

    [Theory]
    [MemberData(nameof(ThrowingComponents))]
    public void A_component_throwing_in_a_hook_leaves_the_level_playable_to_its_complete_panel_with_one_log_entry_and_its_count(string fault, string what, int leastCount)
    {
        var script = Path.Combine(_dataDir, "play.script");
        File.WriteAllText(script, PlayLevel);

        var (code, output, errors) = AppRunTests.RunAppWithFaults(fault, _dataDir, "--headless", "--ads", "instant", "--script", script);

        Assert.True(code == 0, output + errors);
        Assert.Contains("autodrive: level 1:", output);
        Assert.Contains("3 passed, 0 failed", output);
        var log = LogText;
        Assert.Single(Regex.Matches(log, $" ERROR {what} on "));
        Assert.Single(Regex.Matches(log, "notice shown: Something went wrong"));
        var count = int.Parse(CountLine().Match(log) is { Success: true } m && m.Groups["what"].Value == what ? m.Groups["n"].Value : "0");
        Assert.True(count >= leastCount, $"the fault was counted {count} times:\n{log}");
        Assert.Contains("end: clean quit, exit code 0", log);
    }

    [Fact]
    public void A_fatal_failure_writes_a_crash_report_beside_the_log_prints_it_exits_7_and_leaves_the_progress_whole()
    {
        var write = Path.Combine(_dataDir, "write.script");
        File.WriteAllText(write, "seconds 1\npref.int TotalCash 4321\npref.string kept \"before the failure\"\nseconds 5\n");

        var (code, output, errors) = AppRunTests.RunAppWithFaults("host@2", _dataDir, "--headless", "--script", write);

        Assert.True(code == 7, output + errors);
        Assert.Contains("kerbrunner: the game stopped on an error it cannot go on from: HostFailureException: injected host failure after 2 s of game time", errors);
        var report = Assert.Single(Directory.GetFiles(_dataDir, "crash-*.txt"));
        Assert.Contains($"a crash report was written to {report}", errors);
        var text = File.ReadAllText(report);
        Assert.Contains("version: " + Program.VersionText(), text);
        Assert.Contains("error: Kerbrunner.Engine.Hosting.HostFailureException: injected host failure", text);
        Assert.Contains("at Kerbrunner.Engine.Hosting.GameHost.RunFrame", text);
        Assert.Matches(@"  \S+ \S+ INFO  start: kerbrunner ", text);
        Assert.Contains($"end: not clean: stopped by a fatal error, exit code 7, crash report {report}", LogText.TrimEnd().Split('\n')[^1]);

        // The next start finds everything written before the failure, and nothing damaged.
        var read = Path.Combine(_dataDir, "read.script");
        File.WriteAllText(read, "expect.pref TotalCash 4321\nexpect.pref kept \"before the failure\"\n");
        var (nextCode, nextOutput, nextErrors) = AppRunTests.RunApp(_dataDir, "--headless", "--script", read);
        Assert.True(nextCode == 0, nextOutput + nextErrors);
        Assert.DoesNotContain("damaged", nextErrors);
        Assert.Contains("end: not clean", File.ReadAllText(Path.Combine(_dataDir, LogFile.PreviousFileName)));
    }

    [Fact]
    public void The_log_holds_the_start_line_the_warnings_notices_and_errors_of_a_run_and_its_end_line_and_debug_lines_only_with_debug()
    {
        // A damaged save: a warning on the terminal and a notice on screen; a level out of range: a debug line.
        File.WriteAllText(Path.Combine(_dataDir, "prefs.db"), "not a database");
        var level = Path.Combine(_dataDir, "level.script");
        File.WriteAllText(level, "pref.int LevelToPlay 99\nscene 2\nframes 5\n");
        var (code, _, errors) = AppRunTests.RunApp(_dataDir, "--headless", "--script", level);
        Assert.True(code == 0, errors);
        var quiet = LogText;
        var lines = quiet.TrimEnd().Split('\n');
        Assert.Matches($@"INFO  start: kerbrunner {Regex.Escape(Program.VersionText())} on .+, \.NET \d+\.\d+\.\d+, data folder {Regex.Escape(_dataDir)}; display: none \(headless\)$", lines[0]);
        Assert.Contains(lines, l => l.Contains(" WARN  saved progress in ", StringComparison.Ordinal) && l.Contains("was damaged", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(" INFO  notice shown: Your saved progress was damaged", StringComparison.Ordinal));
        Assert.EndsWith("INFO  end: clean quit, exit code 0", lines[^1]);
        Assert.DoesNotContain(" DEBUG ", quiet);

        Assert.Equal(0, AppRunTests.RunApp(_dataDir, "--headless", "--debug", "--script", level).Code);
        Assert.Contains(" DEBUG LevelToPlay 99 is outside 0..39", LogText);
        Assert.Equal(quiet, File.ReadAllText(Path.Combine(_dataDir, LogFile.PreviousFileName)));

        // A bad script line: the message and the exit code are in the log too.
        var script = Path.Combine(_dataDir, "bad.script");
        File.WriteAllText(script, "frames 1\nwarp 9\n");
        Assert.Equal(2, AppRunTests.RunApp(_dataDir, "--headless", "--script", script).Code);
        Assert.Contains($"ERROR kerbrunner: {script}:2: unknown command 'warp'", LogText);
        Assert.EndsWith("INFO  end: clean quit, exit code 2", LogText.TrimEnd());
    }

    [GeneratedRegex(@"fault count: (?<what>.+?) \(InjectedFault\), first on .+?: (?<n>\d+) times?")]
    private static partial Regex CountLine();
}
