/*
 * Looks for faults that show only after long play or a change of scene. The soak test runs the app
 * as separate processes, reads the "soak" lines each one prints, and checks the figures first run
 * by run and then added together. The other test plays a level inside the test process through
 * GameRun and uses a weak reference to see whether the level can be collected once the menu has
 * loaded.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Kerbrunner.Content;
using Kerbrunner.Engine.Hosting;
using Xunit.Abstractions;

namespace Kerbrunner.App.Tests.Reliability;

/// <summary>
/// Half an hour of the game played at random (<c>--monkey</c>), as three seeded runs side by
/// side so that CI waits for ten minutes of game time, not thirty: no exception, no stuck
/// screen, every mode played, and no memory growth from level to level.
/// </summary>
public sealed class SoakTests
{
    private const int Runs = 3;
    /// <summary>
    /// Game time, not real time: 3 runs of 600 s make the 1800 s of the half hour.
    /// </summary>
    private const double SecondsEach = 600;

    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public async Task Half_an_hour_of_random_play_never_crashes_sticks_or_grows_in_memory()
    {
        // Each run needs its own folder, since a second copy on the same save refuses to start.
        var folders = Enumerable.Range(0, Runs).Select(_ => Directory.CreateTempSubdirectory("kerbrunner-soak-").FullName).ToArray();
        try
        {
            // RunMonkey blocks until its process ends, so each call gets its own task. Seeds 1 to
            // 3 are fixed, and each run's text names its seed, so a failing run can be started
            // again with the same one.
            var runs = await Task.WhenAll(Enumerable.Range(0, Runs).Select(i => Task.Run(() => RunMonkey(folders[i], seed: i + 1))));

            var modes = new SortedSet<int>();
            var seconds = 0.0;
            foreach (var (code, figures, text) in runs)
            {
                _output.WriteLine(text);
                Assert.True(code == 0, text);
                Assert.Equal("ok", figures["result"]);
                seconds += double.Parse(figures["game_seconds"], CultureInfo.InvariantCulture);
                // The modes are pooled: "0,2" from one run and "1,3" from another are enough, and
                // no single run has to reach all four.
                modes.UnionWith(figures["modes"].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse));
                Assert.True(long.Parse(figures["memory_after_first_level_bytes"], CultureInfo.InvariantCulture) > 0, "no level was played to measure after\n" + text);
            }

            Assert.True(seconds >= Runs * SecondsEach, $"only {seconds} s of game time were played");
            Assert.Equal([0, 1, 2, 3], modes);
        }
        finally
        {
            foreach (var folder in folders)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_level_left_for_the_menu_leaves_nothing_of_itself_in_memory()
    {
        using var run = new GameRun();
        run.Start(GameScenes.Gameplay);
        run.Script("""
            seconds 1
            click @onStartObjectiveOkButtonClick
            key Tab
            seconds 20
            click @onPauseButtonClick
            key Tab
            """);
        // Taken while the level is still loaded; the host lives on through the menu, so only the
        // level itself is expected to go.
        var level = Watch(run.Host);

        run.Script("""
            click Canvas/Pause/Card/Menu
            seconds 6
            expect.scene 1
            """);
        // The first collection queues objects that have finalizers, the wait lets those run, and
        // the second frees what they had kept alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(level.IsAlive, "the level's controller is still reachable after the menu loaded, and with it the whole level");
    }

    // Not inlined, so that no local of the test itself keeps the level alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Watch(GameHost host) => new(host.World.FindPath("GameManager"));

    private static (int Code, Dictionary<string, string> Figures, string Text) RunMonkey(string dataDir, int seed)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "kerbrunner.dll"), "--headless", "--monkey", "--data-dir", dataDir,
            "--seconds", SecondsEach.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Both streams are read from the start, before the wait: a child that fills an unread pipe
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The limit is 15 minutes of real time; past it the whole process tree is killed, so that
        // no child outlives the test.
        if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the soak run of seed {seed} did not finish");
        }

        var figures = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in stdout.Result.Split('\n'))
        {
            // Splits into at most three parts, so a value keeps its own spaces: "soak modes 0,1,3"
            // gives modes = "0,1,3". A name without a value is stored as empty text, and a
            // repeated name keeps its last value.
            var parts = line.Trim().Split(' ', 3);
            if (parts.Length >= 2 && parts[0] == "soak")
            {
                figures[parts[1]] = parts.Length > 2 ? parts[2] : string.Empty;
            }
        }

        return (p.ExitCode, figures, $"seed {seed}:\n{stdout.Result}{stderr.Result}");
    }
}
