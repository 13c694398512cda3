/*
 * Starts the built app as a separate process and judges it by its exit code, its output and the
 * files it leaves. The blocking Run helpers only choose the command, folder, faults or variables
 * and hand them to Start, which sets up the process, reads both pipes and waits for the end.
 * StartApp sets up its own process and returns while it runs. Each test has a fresh data folder
 * that its launches share and that Dispose deletes. The command-line tests need no process and
 * call the parser directly.
 */
using System.Diagnostics;
using Kerbrunner.App;

namespace Kerbrunner.App.Tests;

/// <summary>The app as a player or CI starts it: a process with arguments, an exit code and output.</summary>
public class AppRunTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kerbrunner-app-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// The data folder goes ahead of the caller's arguments, so a run keeps its progress in the
    /// test's own folder.
    /// </summary>
    internal static (int Code, string Out, string Err) RunApp(string dataDir, params string[] args)
        => Start(["dotnet", AppDll], null, null, ["--data-dir", dataDir, .. args]);

    /// <summary>
    /// The app is looked for beside the test assembly, so the build must put it in the same output
    /// folder.
    /// </summary>
    internal static string AppDll => Path.Combine(AppContext.BaseDirectory, "kerbrunner.dll");

    /// <summary>Runs the app with <paramref name="faults"/> as its fault-injection switch (none when null).</summary>
    internal static (int Code, string Out, string Err) RunAppWithFaults(string? faults, string dataDir, params string[] args)
        => Start(["dotnet", AppDll], null, faults, ["--data-dir", dataDir, .. args]);

    /// <summary>Runs the app with these variables added to its environment.</summary>
    internal static (int Code, string Out, string Err) RunAppWithEnvironment(IReadOnlyDictionary<string, string> environment, string dataDir, params string[] args)
        => Start(["dotnet", AppDll], null, null, ["--data-dir", dataDir, .. args], environment);

    /// <summary>The app started in a working folder of the test's choosing (null: the test's own), with exactly these arguments.</summary>
    internal static (int Code, string Out, string Err) RunAppIn(string? workingDirectory, params string[] args)
        => Start(["dotnet", AppDll], workingDirectory, null, args);

    /// <summary>Runs the app through <paramref name="command"/> (<c>dotnet APP.dll</c>, or that behind another user's <c>setpriv …</c>).</summary>
    internal static (int Code, string Out, string Err) RunAppAs(string[] command, string dataDir, params string[] args)
        => Start(command, null, null, ["--data-dir", dataDir, .. args]);

    /// <summary>Starts the app and leaves it running (its output unread); the caller ends it.</summary>
    internal static Process StartApp(string dataDir, params string[] args)
    {
        // Redirecting the pipes and changing the environment both require UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[AppDll, "--data-dir", dataDir, .. args])
        {
            psi.ArgumentList.Add(a);
        }

        // The child inherits the test process's environment. Without these removals it could find
        // a real display, or run with a fault switch set for the tests themselves.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove(Kerbrunner.Engine.Hosting.FaultInjection.Variable);
        var p = Process.Start(psi)!;
        // No handler is attached, so the lines are dropped. The reading still matters: a child
        // that fills an unread pipe blocks on its next write.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static (int Code, string Out, string Err) Start(string[] command, string? workingDirectory, string? faults, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory is not null)
        {
            psi.WorkingDirectory = workingDirectory;
        }

        // The rest of the command comes before the app's own arguments: "dotnet" with the dll,
        // then "--data-dir", the folder and "--headless". ArgumentList takes each word separately,
        // so a path with spaces stays one argument.
        foreach (var word in command.Skip(1))
        {
            psi.ArgumentList.Add(word);
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // A run that must not open a window never finds a display.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Cleared even when no faults are asked for, so a switch inherited from the test process
        // cannot change the run.
        psi.Environment.Remove(Kerbrunner.Engine.Hosting.FaultInjection.Variable);
        if (faults is not null)
        {
            psi.Environment[Kerbrunner.Engine.Hosting.FaultInjection.Variable] = faults;
        }

        // Applied last, so a caller can put back a variable removed above, such as DISPLAY.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }

        using var p = Process.Start(psi)!;
        // Both pipes are read at once and before the wait. Reading one to its end first could
        // hang, with the child blocked on the other pipe once it is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A guard against a hung process, not a speed check: a whole level of a Debug build can take
        // well over two minutes when the machine is busy with other builds.
        if (!p.WaitForExit(300_000))
        {
            // The command may be a wrapper with the app as its child, so killing the first process
            // alone could leave the app running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not finish: " + string.Join(' ', args));
        }

        // Result waits until each pipe is closed, so output written just before the exit is
        // included.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void A_headless_run_of_ten_frames_exits_cleanly()
    {
        var (code, _, err) = RunApp(_dataDir, "--headless", "--frames", "10");
        // The app's error text serves as the failure message, since the exit code alone would not
        // say what went wrong.
        Assert.True(code == 0, err);
    }

    [Fact]
    public void A_script_with_one_passing_and_one_failing_expectation_exits_1_with_the_count()
    {
        var script = Path.Combine(_dataDir, "check.script");
        File.WriteAllText(script, "expect.scene 0\nexpect.scene 1\n");

        var (code, output, _) = RunApp(_dataDir, "--headless", "--script", script);

        Assert.Equal(1, code);
        Assert.Contains("FAIL line 2: expected 1 got 0", output);
        Assert.Contains("1 passed, 1 failed", output);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_in_one_line_and_exits_non_zero()
    {
        // Without --headless the app tries for a window, and Start has taken away both display
        // variables.
        var (code, _, err) = RunApp(_dataDir, "--frames", "1");

        Assert.Equal(4, code);
        // The whole error output is compared, so a stack trace or a second message would fail the
        // test.
        Assert.Equal("no display: run with --headless or under a display server", err.Trim());
    }

    [Fact]
    public void A_settings_override_with_a_bad_entry_stops_the_game_before_it_starts_naming_the_entry()
    {
        // One entry has a known name and a bad value, the other an unknown name inside a group.
        // Both must be reported, so the check may not stop at the first problem.
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), """{ "storePageUrl": "javascript:alert(1)", "ads": { "bogus": 1 } }""");

        var (code, _, err) = RunApp(_dataDir, "--frames", "1");

        Assert.Equal(3, code);
        Assert.Contains("entry 'storePageUrl' must be an absolute https or http address", err);
        Assert.Contains("entry 'ads.bogus' is not a setting of the game", err);
    }

    [Fact]
    public void A_bad_level_file_stops_the_game_before_its_window_opens_naming_the_level_and_field()
    {
        var levels = Path.Combine(_dataDir, "levels.json");
        var root = System.Text.Json.Nodes.JsonNode.Parse(Kerbrunner.Content.Levels.LevelFile.BuiltInText())!;
        // Only one field of the built-in levels is spoiled, so nothing else in the file can cause
        // the refusal. Index 0 here is "level 1" in the message.
        root["levels"]![0]!["pickUp"] = new System.Text.Json.Nodes.JsonArray(9000, 9000);
        File.WriteAllText(levels, root.ToJsonString());

        // No display either: a 3 and not a 4 shows the levels were read before the window was tried.
        var (code, _, err) = RunApp(_dataDir, "--levels", levels, "--frames", "1");

        Assert.Equal(3, code);
        Assert.Contains($"{levels}: level 1, field 'pickUp'", err);
    }

    /// <summary>
    /// Messages are compared whole, as the player reads them. The last three cases cover an option
    /// the window needs, a clash between options and a value outside a fixed list.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--scene", "7" }, "--scene takes a whole number from 0 to 2, not '7'")]
    [InlineData(new[] { "--warp" }, "unknown option '--warp' (see --help)")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window: leave out --headless")]
    [InlineData(new[] { "--monkey", "--seconds", "60" }, "--monkey runs with --headless, and without --script or --frames")]
    [InlineData(new[] { "--autoplay", "fast" }, "--autoplay takes one of full, human, not 'fast'")]
    public void A_bad_command_line_is_refused_with_a_message(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The pace is optional. In the second case "--headless" follows directly and must not be taken
    /// for a pace, which is why the test also checks Headless.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, false)]
    [InlineData(new[] { "--autoplay", "--headless" }, false)]
    [InlineData(new[] { "--autoplay", "full", "--headless" }, false)]
    [InlineData(new[] { "--headless", "--autoplay", "human" }, true)]
    public void The_autoplay_takes_a_pace_when_one_follows_it(string[] args, bool human)
    {
        var o = AppOptions.Parse(args);
        Assert.True(o.Autoplay);
        Assert.Equal(human, o.HumanPace);
        Assert.Equal(args.Contains("--headless"), o.Headless);
    }

    [Fact]
    public void Progress_written_by_a_script_is_there_at_the_next_launch()
    {
        var write = Path.Combine(_dataDir, "write.script");
        File.WriteAllText(write, "pref.int TotalCash 4321\npref.string NameAvatar \"Zoë\"\n");
        var read = Path.Combine(_dataDir, "read.script");
        File.WriteAllText(read, "expect.pref TotalCash 4321\nexpect.pref NameAvatar \"Zoë\"\n");

        // The two launches share nothing but the data folder, so the values the second one finds
        // must have been stored on disk by the first. The ë also checks that text beyond ASCII
        // survives the script, the store and the comparison.
        Assert.Equal(0, RunApp(_dataDir, "--headless", "--script", write).Code);
        var (code, output, _) = RunApp(_dataDir, "--headless", "--script", read);

        Assert.Equal(0, code);
        Assert.Contains("2 passed, 0 failed", output);
        Assert.True(File.Exists(Path.Combine(_dataDir, "prefs.db")));
    }
}
