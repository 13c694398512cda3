using System.Globalization;

namespace Kerbrunner.Raylib.Tests;

/// <summary>
/// The game's look, kept: the menus and a level of each mode are photographed in the real window
/// and each picture is compared by eye (<see cref="LookPicture"/>) with its reference in
/// <c>LookReferences/</c>, made the same way by this test. After a change to the look that is
/// meant, make the references again with <c>tools/look-references</c> and look at them before
/// committing; a failed check leaves the picture it took, with the changed squares marked red,
/// in the test's output folder (<c>looks/</c>).
/// </summary>
public class VisualCheckTests
{
    /// <summary>Set to "update" (tools/look-references does) to write the references instead of checking them.</summary>
    public const string UpdateVariable = "KERBRUNNER_LOOKS";

    private static readonly (string Name, int Level)[] ModeLevels = [("day", 0), ("autumn", 10), ("snow", 20), ("night", 30)];

    public static TheoryData<string> Tours => new() { "menus", "levels", "high" };

    /// <summary>A tour's script (SHOT stands for a picture's path) and the quality it is drawn at.</summary>
    private static (string Quality, List<string> Script) Tour(string tour)
    {
        var script = new List<string> { "pref.float volume 0" };
        switch (tour)
        {
            case "menus":
                // A first run: past the profile's avatar to the main menu, then down to the levels (by the
                // buttons' handlers, which outlast a change of the menus' layout).
                script.AddRange([
                    "seconds 1.2", "click @Avatarsel:4", "click @OnNext", "seconds 1", "screenshot SHOT/main-menu.png",
                    "click @turnOnModule:1", "seconds 1", "screenshot SHOT/garage.png",
                    "click @onPlayButtonClick", "seconds 1", "screenshot SHOT/mode-selection.png",
                    "click @modeToPlay:0", "seconds 1", "screenshot SHOT/level-selection.png",
                ]);
                break;
            case "levels":
                script.Add("pref.int FirstTime 1");
                foreach (var (name, level) in ModeLevels)
                {
                    script.AddRange(Level(name, level));
                }

                break;
            default:
                // The shadow map's look, which software GL's "auto" leaves out.
                script.Add("pref.int FirstTime 1");
                script.AddRange(Level("day-high", 0));
                break;
        }

        return (tour == "high" ? "high" : "low", script);
    }

    private static string[] Level(string name, int level) =>
    [
        string.Create(CultureInfo.InvariantCulture, $"pref.int LevelToPlay {level}"),
        string.Create(CultureInfo.InvariantCulture, $"pref.int ModeToPlay {level / 10}"),
        "scene 2", "seconds 0.5", "click @onStartObjectiveOkButtonClick", "seconds 1.5",
        $"screenshot SHOT/level-{name}.png",
    ];

    [SkippableTheory]
    [MemberData(nameof(Tours))]
    public void Each_screen_keeps_its_look(string tour)
    {
        VirtualDisplay.Require();
        var update = Environment.GetEnvironmentVariable(UpdateVariable) == "update";
        var references = Path.Combine(RepositoryRoot(), "tests", "Kerbrunner.Raylib.Tests", "LookReferences");
        var failures = Path.Combine(AppContext.BaseDirectory, "looks");
        var dir = Directory.CreateTempSubdirectory("kerbrunner-looks-").FullName;
        try
        {
            // The quality is chosen, not left to "auto", so a machine with a GPU takes the same pictures.
            var (quality, script) = Tour(tour);
            File.WriteAllText(Path.Combine(dir, "options.json"), $$"""{ "display.quality": "{{quality}}", "display.resolutionScale": 1 }""");
            File.WriteAllLines(Path.Combine(dir, "tour.script"), script.Select(l => l.Replace("SHOT", dir, StringComparison.Ordinal)));
            var (code, output, err) = VirtualDisplay.RunDotnet(
                Path.Combine(AppContext.BaseDirectory, "kerbrunner.dll"),
                "--data-dir", dir, "--ads", "offline", "--seed", "7", "--script", Path.Combine(dir, "tour.script"));
            Assert.True(code == 0, $"the {tour} tour ended with exit {code}: {output} {err}");

            var lost = new List<string>();
            foreach (var line in script.Where(l => l.StartsWith("screenshot ", StringComparison.Ordinal)))
            {
                var name = Path.GetFileName(line);
                var shot = LookPicture.Of(Png.Read(Path.Combine(dir, name)));
                var reference = Path.Combine(references, name);
                if (File.Exists(Path.Combine(failures, name)))
                {
                    File.Delete(Path.Combine(failures, name));
                }

                if (update)
                {
                    Directory.CreateDirectory(references);
                    shot.Write(reference);
                    continue;
                }

                if (!File.Exists(reference))
                {
                    lost.Add($"{name}: no reference picture; make the references with tools/look-references");
                    continue;
                }

                var expected = LookPicture.Read(reference);
                if ((shot.Width, shot.Height) != (expected.Width, expected.Height))
                {
                    lost.Add($"{name}: {shot.Width * LookPicture.Shrink} × {shot.Height * LookPicture.Shrink} against the reference's {expected.Width * LookPicture.Shrink} × {expected.Height * LookPicture.Shrink}");
                    continue;
                }

                var (share, worst) = shot.Compare(expected);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"look {name}: {share:P1} of squares changed, worst ΔE {worst:0.0}"));
                if (share > LookPicture.MaxChangedShare)
                {
                    Directory.CreateDirectory(failures);
                    var marked = Path.Combine(failures, name);
                    shot.MarkChanges(expected).Write(marked);
                    lost.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: {share:P1} of its squares changed (at most {LookPicture.MaxChangedShare:P0}), worst ΔE {worst:0}; see {marked}"));
                }
            }

            Assert.True(lost.Count == 0, "the look changed (if meant, run tools/look-references and look at the pictures):\n" + string.Join('\n', lost));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_comparison_lets_noise_and_a_passing_car_through_and_fails_a_lost_panel_or_a_blank_world()
    {
        // A 320 × 180 scene: a sky over a street, a dark panel in the middle, a small car.
        static LookPicture Scene(int carX, bool panel = true, bool world = true, int noise = 0)
        {
            const int W = 320, H = 180;
            var random = new Random(5);
            var rgb = new byte[W * H * 3];
            for (var y = 0; y < H; y++)
            {
                for (var x = 0; x < W; x++)
                {
                    (int R, int G, int B) c = !world ? (0, 0, 0) : y < 70 ? (110, 160, 230) : (90, 90, 95);
                    if (panel && x is >= 100 and < 220 && y is >= 40 and < 110)
                    {
                        c = (30, 35, 45);
                    }

                    if (world && x >= carX && x < carX + 10 && y is >= 140 and < 150)
                    {
                        c = (240, 200, 20);
                    }

                    var o = ((y * W) + x) * 3;
                    rgb[o] = (byte)Math.Clamp(c.R + random.Next(-noise, noise + 1), 0, 255);
                    rgb[o + 1] = (byte)Math.Clamp(c.G + random.Next(-noise, noise + 1), 0, 255);
                    rgb[o + 2] = (byte)Math.Clamp(c.B + random.Next(-noise, noise + 1), 0, 255);
                }
            }

            return LookPicture.FromRgb(W, H, rgb);
        }

        var reference = Scene(carX: 40);
        Assert.True(Scene(carX: 40, noise: 12).Compare(reference).ChangedShare == 0, "pixel noise counts as a change");
        Assert.InRange(Scene(carX: 60).Compare(reference).ChangedShare, 0.001, LookPicture.MaxChangedShare);
        Assert.True(Scene(carX: 40, panel: false).Compare(reference).ChangedShare > LookPicture.MaxChangedShare, "a lost panel passes");
        Assert.True(Scene(carX: 40, world: false).Compare(reference).ChangedShare > 0.8, "a blank world passes");

        // Written and read back, the reference is the same picture.
        var path = Path.Combine(Path.GetTempPath(), $"kerbrunner-look-{Environment.ProcessId}.png");
        try
        {
            reference.Write(path);
            Assert.Equal(reference.Rgb, LookPicture.Read(path).Rgb);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kerbrunner.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository (Kerbrunner.sln) is not above " + AppContext.BaseDirectory);
    }
}
