/*
 * Runs the game as a child process with a fault switched on, then judges the run by what it
 * leaves: exit code, error output, log, crash reports and a screenshot. The child writes its files
 * into a temporary folder, which xUnit's new instance per test keeps separate and Dispose deletes.
 */
using System.Text.RegularExpressions;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Raylib.Tests;

/// <summary>
/// Faults made on purpose in the game's real window: a component's fault is contained with its
/// notice and the run ends cleanly; a fatal failure leaves the crash screen naming the report,
/// the report itself and exit code 7.
/// </summary>
public sealed class WindowFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-window-faults-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string App => Path.Combine(AppContext.BaseDirectory, "kerbrunner.dll");

    /// <summary>
    /// Read from disk at each use, so ask only after the child has ended; a run that wrote no log
    /// makes this throw.
    /// </summary>
    private string LogText => File.ReadAllText(Path.Combine(_dir, LogFile.FileName));

    [SkippableFact]
    public void A_fatal_failure_in_the_window_shows_the_crash_screen_naming_the_report_and_exits_7()
    {
        VirtualDisplay.Require();
        var shot = Path.Combine(_dir, "crash.png");

        var (code, output, errors) = VirtualDisplay.RunDotnetWithFaults("host@1", App, "--data-dir", _dir, "--seconds", "4", "--screenshot", shot);

        Assert.True(code == 7, $"exit {code}: {output} {errors}");
        // Fails on no report and on two, and hands back the one path that the error output must
        // name.
        var report = Assert.Single(Directory.GetFiles(_dir, "crash-*.txt"));
        Assert.Contains($"a crash report was written to {report}", errors);
        Assert.Contains("HostFailureException: injected host failure", File.ReadAllText(report));
        Assert.Matches(@"start: kerbrunner .*; GL renderer .+, GL version .+, display \d+ × \d+, window 1280 × 720", LogText);
        Assert.Contains("end: not clean: stopped by a fatal error, exit code 7", LogText);

        // The screen: dark all round, a lighter card in the middle, and the report's path in the accent colour on it.
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(Brightness(png[20, 20]) < 40, "the crash screen's background is not dark");
        // The margin of 10 keeps a flat dark screen, equal at both points, from passing as a card.
        Assert.True(Brightness(png[640, 160]) > Brightness(png[20, 20]) + 10, "no card in the middle of the crash screen");
        Assert.True(CountAccent(png) > 300, "the report's path is not on the crash screen");
    }

    [SkippableFact]
    public void A_component_fault_in_the_window_is_contained_with_its_notice_and_the_run_ends_cleanly()
    {
        VirtualDisplay.Require();
        var shot = Path.Combine(_dir, "notice.png");

        var (code, output, errors) = VirtualDisplay.RunDotnetWithFaults("Speedometer.update", App, "--data-dir", _dir, "--scene", "2", "--seconds", "3", "--screenshot", shot);

        Assert.True(code == 0, $"exit {code}: {output} {errors}");
        var log = LogText;
        // The component stays broken for the whole three seconds, yet its error may be logged just
        // once.
        Assert.Single(Regex.Matches(log, " ERROR Speedometer update on Canvas/Hud/Speedometer failed"));
        Assert.Contains("notice shown: " + FaultLog.NoticeText, log);
        Assert.Contains("fault count: Speedometer update (InjectedFault), first on Canvas/Hud/Speedometer: 1 time", log);
        Assert.Contains("end: clean quit, exit code 0", log);
        // A contained fault must not leave a crash report, which belongs to fatal failures.
        Assert.Empty(Directory.GetFiles(_dir, "crash-*.txt"));
        Assert.Equal((1280, 720), (Png.Read(shot).Width, Png.Read(shot).Height));
    }

    private static int Brightness((byte R, byte G, byte B) p) => (p.R + p.G + p.B) / 3;

    private static int CountAccent(Png png)
    {
        var count = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                // Strong red, fairly high green and low blue: (240, 200, 20) counts, while white
                // text fails on green and blue.
                if (r > 220 && g is > 160 and < 230 && b < 90)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
