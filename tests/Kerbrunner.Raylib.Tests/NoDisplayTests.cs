/*
 * Starts the game as a child process with a DISPLAY that nothing answers, and expects exit code 4
 * with the no-display message on standard error.
 */
using System.Diagnostics;
using Kerbrunner.Raylib.Window;

namespace Kerbrunner.Raylib.Tests;

public class NoDisplayTests
{
    [SkippableFact]
    public void A_display_that_does_not_answer_gets_the_one_line_message_and_exit_4_not_a_crash()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is asked for by name only on Linux");
        var dir = Directory.CreateTempSubdirectory("kerbrunner-nodisplay-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "kerbrunner.dll"), "--data-dir", dir, "--frames", "1" })
            {
                psi.ArgumentList.Add(a);
            }

            // A display number no server listens on.
            psi.Environment["DISPLAY"] = ":987";
            using var p = Process.Start(psi)!;
            // The read starts before the wait, so a long error output cannot fill the pipe and
            // stall the game.
            var err = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000));

            Assert.Equal(4, p.ExitCode);
            // The whole trimmed output is compared, so a stack trace or any other extra line fails
            // the test.
            Assert.Equal(RaylibWindow.NoDisplayMessage, err.Result.Trim());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
