/*
 * Checks the text of a crash report and the way reports are named and pruned on disk. Each test
 * has a temporary folder of its own, made with the test's instance and deleted with it.
 */
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Tests.Hosting;

public sealed class CrashReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_report_holds_the_error_its_stack_the_faults_before_it_the_last_log_lines_and_the_version()
    {
        Exception error;
        try
        {
            // Thrown and caught, not just constructed, because an exception has no stack trace
            // until it is thrown, and the test looks for its own name in the stack.
            throw new InvalidOperationException("the drawing context is gone");
        }
        catch (InvalidOperationException e)
        {
            error = e;
        }

        var text = CrashReport.Compose(error, "1.2.3", ["12:00:00.000 INFO  start: kerbrunner", "12:00:01.000 WARN  no sound device"], [], DateTimeOffset.Now);

        Assert.Contains("version: 1.2.3", text);
        Assert.Contains("error: System.InvalidOperationException: the drawing context is gone", text);
        Assert.Contains(nameof(A_report_holds_the_error_its_stack_the_faults_before_it_the_last_log_lines_and_the_version), text);
        Assert.Contains("faults contained before it: none", text);
        Assert.Contains("  12:00:01.000 WARN  no sound device", text);
    }

    [Fact]
    public void Reports_of_the_same_second_get_their_own_names_and_only_the_newest_are_kept()
    {
        var time = new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);
        // ToList makes the writes happen once and in order. They share one timestamp, so only the
        // number added to the name tells them apart: the first has none, the second ends in -2.
        var paths = Enumerable.Range(0, CrashReport.Kept + 3).Select(i => CrashReport.Write(_dir, $"report {i}", time, out _)!).ToList();

        Assert.Equal(Path.Combine(_dir, "crash-20250601-120000.txt"), paths[0]);
        Assert.Equal(Path.Combine(_dir, "crash-20250601-120000-2.txt"), paths[1]);
        var kept = Directory.GetFiles(_dir, "crash-*.txt");
        Assert.Equal(CrashReport.Kept, kept.Length);
        Assert.Contains(paths[^1], kept);
        // Numbering starts at 0, so the last of Kept + 3 reports is number Kept + 2.
        Assert.Equal($"report {CrashReport.Kept + 2}", File.ReadAllText(paths[^1]));
    }
}
