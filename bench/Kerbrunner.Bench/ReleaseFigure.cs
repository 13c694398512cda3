/*
 * Builds the release archive, weighs it, and races the packaged game's start against the
 * framework-dependent build's. Run gets the archive and its unpacked folder from PackagedRelease,
 * then has StartupFigure launch the two programs in turn with one script and one save folder,
 * collecting a list of menu times for each. Section turns sizes and times into Markdown, which is
 * written only when --results is given. The release folder and the save folder are both temporary
 * and are deleted on the way out, also after a failed launch.
 */
using System.Globalization;
using System.Text;
using static Kerbrunner.Bench.ResultsFile;

namespace Kerbrunner.Bench;

/// <summary>
/// The Linux release: how long tools/package takes to make it, the archive's size, and the
/// packaged game's start (process start to the menu's first frame, under the display) against
/// the framework-dependent build's, run for run in turn on the same save.
/// </summary>
internal sealed class ReleaseFigure : IFigure
{
    /// <summary>
    /// In units of 10^6 bytes, as Run computes the size, and a strict limit: 29.9 meets it, 30.0
    /// does not.
    /// </summary>
    private const double SizeGoalMb = 30;

    public string Name => "release";

    public string Description => "the Linux release archive's size and the packaged game's start against the framework-dependent build's (under a display) [--runs N] [--results FILE]";

    /// <summary>
    /// Returns 0 when measured, 1 when there is no archive to measure, and 4 when a launch gives no
    /// times.
    /// </summary>
    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        var runs = options.Int("--runs", 7);
        var framework = StartupFigure.AppPath();
        // The pattern fails in two cases: Get returned null, having printed its own reason, or
        // --release named an unpacked folder, whose Archive is null. The second holds no temporary
        // folder, so leaving it undisposed loses nothing.
        if (PackagedRelease.Get(options, Name) is not { Archive: { } archive } release)
        {
            Console.Error.WriteLine("release: the figure is of an archive tools/package makes (--release is for the start-up figure)");
            return 1;
        }

        // From here each way out deletes the packaging folder, so the archive and the unpacked
        // game must not be used after Run returns.
        using var made = release;
        var work = Directory.CreateTempSubdirectory("kerbrunner-release-save-");
        try
        {
            var size = new FileInfo(archive).Length / 1e6;
            // Adds up the lengths of the files in the whole tree, not the disk blocks they take,
            // so it compares directly with the archive's length.
            var unpackedSize = Directory.GetFiles(release.Folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / 1e6;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"release: {Path.GetFileName(archive)} {size:0.0} MB ({unpackedSize:0} MB unpacked), made in {release.PackagingSeconds:0} s"));

            var script = Path.Combine(work.FullName, "menu.txt");
            File.WriteAllText(script, StartupFigure.MenuScript);
            var data = Path.Combine(work.FullName, "save");
            Directory.CreateDirectory(data);
            // The keys must match the names in apps below, which index this dictionary after each
            // counted launch.
            var starts = new Dictionary<string, List<double>> { ["packaged"] = [], ["framework-dependent"] = [] };
            var apps = new[] { ("packaged", release.Game), ("framework-dependent", framework) };
            // The first launch of each makes the save and warms the file cache: not counted.
            for (var r = -1; r < runs; r++)
            {
                // Both programs start once per round, so a change in the machine's load tends to
                // fall on both. With the default of 7 runs, r goes from -1 to 6: eight launches
                // each, seven counted.
                foreach (var (name, app) in apps)
                {
                    // One launch without times ends the figure before anything is written, so an
                    // existing results file keeps its earlier section. The finally block still
                    // clears the save folder.
                    if (StartupFigure.FirstFrames(app, data, script) is not { } ms)
                    {
                        return 4;
                    }

                    if (r >= 0)
                    {
                        starts[name].Add(ms.Menu);
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"release run {r + 1}: {name} menu's first frame {ms.Menu:0} ms after the process started"));
                    }
                }
            }

            if (options.Text("--results") is { } path)
            {
                ResultsFile.Write(path, Name, Section(Path.GetFileName(archive), size, unpackedSize, release.PackagingSeconds, starts["packaged"], starts["framework-dependent"]));
            }

            return 0;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static string Section(string archive, double size, double unpacked, double packaging, List<double> packaged, List<double> framework)
    {
        var md = new StringBuilder();
        md.AppendLine("## Release (Linux archive, window)");
        md.AppendLine();
        md.AppendLine(Machine());
        md.AppendLine();
        md.AppendLine(CultureInfo.InvariantCulture, $"`tools/package --rid linux-x64` made `{archive}` (the game and its runtime compiled ahead of time into one native executable) in {packaging:0} s (with the build of the tool, and of whatever changed since the last release build: the native compilation of a changed game takes about a minute). Its start: the unpacked game and the framework-dependent build (`src/Kerbrunner/bin/Release/net10.0/kerbrunner`, on the machine's shared .NET), each from its process's start to the end of its first frame of the menu (`--stats`), taken in turn on the same save, {packaged.Count} runs each after one not counted.");
        md.AppendLine();
        md.AppendLine("| | figure | goal |");
        md.AppendLine("|---|---|---|");
        md.AppendLine(CultureInfo.InvariantCulture, $"| archive, compressed | {F(size, "0.0")} MB ({F(unpacked, "0")} MB unpacked) | under {SizeGoalMb:0} MB: **{(size < SizeGoalMb ? "met" : "not met")}** |");
        // Only the medians decide the goal, and a tie meets it: 400 ms against 400 ms is "met".
        // The p99 is shown but not judged.
        md.AppendLine(CultureInfo.InvariantCulture, $"| packaged: process start → menu's first frame | median {F(Stats.Median(packaged), "0")} ms, p99 {F(Stats.P99(packaged), "0")} ms | no slower than the framework-dependent build: **{(Stats.Median(packaged) <= Stats.Median(framework) ? "met" : "not met")}** |");
        md.AppendLine(CultureInfo.InvariantCulture, $"| framework-dependent: the same | median {F(Stats.Median(framework), "0")} ms, p99 {F(Stats.P99(framework), "0")} ms | |");
        return md.ToString();
    }
}
