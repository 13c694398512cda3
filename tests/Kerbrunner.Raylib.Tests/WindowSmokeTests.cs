/*
 * Starts the test scene or the game as a child process on a real display and checks its exit code,
 * its printed text and the pixels of its screenshots. Each test first calls
 * VirtualDisplay.Require, which skips it where no display can be had. Files go into a temporary
 * folder made for each test case, and the tests that start the game several times rely on that
 * folder carrying options from one run to the next. The helpers at the end reduce a picture to a
 * few numbers, so the checks use thresholds rather than exact images.
 */
using System.Text.Json;

namespace Kerbrunner.Raylib.Tests;

/// <summary>The real window under a display: pictures of the test street and the game's own window.</summary>
public class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Looks => new() { "day", "autumn", "snow", "night" };

    [SkippableTheory]
    [MemberData(nameof(Looks))]
    public void Each_look_draws_a_full_picture_with_its_sky_the_world_the_right_way_round_and_instanced(string look)
    {
        VirtualDisplay.Require();
        var shot = Path.Combine(_dir, look + ".png");

        var (code, output, err) = VirtualDisplay.RunDotnet(Path.Combine(AppContext.BaseDirectory, "kerbrunner-testscene.dll"), "--look", look, "--frames", "12", "--screenshot", shot);

        Assert.True(code == 0, $"exit {code}: {err}");
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The standard deviation of brightness: a picture of one flat colour gives 0.
        Assert.True(LuminanceSpread(png) > 25, $"the {look} picture is nearly blank");

        // The unlit red marker stands on the camera's right: a mirrored world shows it on the left.
        Assert.True(CountRed(png, 0, 640) == 0, "red marker found on the left half");
        Assert.True(CountRed(png, 640, 1280) > 2000, "red marker missing from the right half");

        // Averages a patch of 30 × 25 pixels near the middle of the window, where the sky shows,
        // so that one odd pixel cannot decide the result.
        var (r, g, b) = Mean(png, 615, 245, 645, 270);
        switch (look)
        {
            case "day":
                Assert.True(b > r + 25 && b > 150, $"day sky is not blue: {(r, g, b)}");
                break;
            case "autumn":
                Assert.True(r > b + 40, $"autumn sky is not warm: {(r, g, b)}");
                break;
            case "snow":
                // Pale means the darkest channel is above 170, grey that the channels lie within
                // 40 of each other: (200, 205, 215) passes, (150, 150, 150) is too dark.
                Assert.True(Math.Min(r, Math.Min(g, b)) > 170 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 40, $"snow sky is not pale and grey: {(r, g, b)}");
                break;
            case "night":
                // The same as an average channel value under 50.
                Assert.True(r + g + b < 3 * 50, $"night sky is not dark: {(r, g, b)}");
                break;
        }

        // Houses share two materials: far fewer draw calls than objects.
        var stats = output.Split(' ').Where(p => p.Contains('=')).ToDictionary(p => p.Split('=')[0], p => p.Split('=')[1].Trim());
        // The scene prints name=value pairs parted by spaces. With 20 calls at least 61 instances
        // are needed; one call per object would fail.
        Assert.True(int.Parse(stats["calls"]) * 3 < int.Parse(stats["instances"]), output);

        // The window has the virtual display's focus, so the game must not think it was left.
        Assert.Equal("True", stats["focus"]);
    }

    [SkippableFact]
    public void At_half_the_3D_resolution_the_world_is_drawn_at_half_size_and_stretched_while_the_interface_stays_at_full()
    {
        VirtualDisplay.Require();
        var app = Path.Combine(AppContext.BaseDirectory, "kerbrunner-testscene.dll");
        var (full, half) = (Path.Combine(_dir, "full.png"), Path.Combine(_dir, "half.png"));

        var runFull = VirtualDisplay.RunDotnet(app, "--look", "day", "--frames", "12", "--scale", "1", "--screenshot", full);
        // Only the scale differs from the run before, so a difference between the pictures comes
        // from it.
        var runHalf = VirtualDisplay.RunDotnet(app, "--look", "day", "--frames", "12", "--scale", "0.5", "--screenshot", half);

        Assert.True(runFull.Code == 0 && runHalf.Code == 0, $"exit {runFull.Code}, {runHalf.Code}: {runFull.Err} {runHalf.Err}");
        Assert.Contains("drawn=1280x720", runFull.Out, StringComparison.Ordinal);
        Assert.Contains("drawn=640x360", runHalf.Out, StringComparison.Ordinal);
        var (a, b) = (Png.Read(full), Png.Read(half));
        // The screenshot has the window's size, not the size the world was drawn at.
        Assert.Equal((1280, 720), Size(b));

        // The street, stretched from half the pixels, has lost its one-pixel detail, but sits where it did
        // (the same shape over the whole window: no stretched aspect, no offset).
        var (sharp, soft) = (Detail(a, 320, 90, 880, 580), Detail(b, 320, 90, 880, 580));
        // The limit is relative to the full-size picture, so it does not depend on how much detail
        // the street holds.
        Assert.True(soft < sharp * 0.75, $"the half-size world is as sharp as the full one ({soft} sharp steps against {sharp})");
        var (meanA, meanB) = (Mean(a, 0, 100, 880, 600), Mean(b, 0, 100, 880, 600));
        // Stretching blurs edges but hardly moves an average over a large area; a shifted or badly
        // scaled world would bring other parts of the scene into the rectangle and change it.
        Assert.True(Math.Abs(meanA.R - meanB.R) + Math.Abs(meanA.G - meanB.G) + Math.Abs(meanA.B - meanB.B) < 12, $"the world's colours moved: {meanA} against {meanB}");
        Assert.True(CountRed(b, 0, 640) == 0 && CountRed(b, 640, 1280) > 2000, "the red marker left its place on the right");

        // The opaque button and its text, drawn over the world, are the same pixels at both resolutions.
        for (var y = 420; y < 470; y++)
        {
            for (var x = 930; x < 1220; x++)
            {
                // No tolerance here: an interface drawn into the half-size picture and stretched
                // with it would have blurred text and fail at the first changed pixel.
                Assert.True(a[x, y] == b[x, y], $"the interface changed at {x}, {y}: {a[x, y]} against {b[x, y]}");
            }
        }
    }

    [SkippableFact]
    public void A_capped_window_keeps_to_its_frame_cap()
    {
        VirtualDisplay.Require();
        var app = Path.Combine(AppContext.BaseDirectory, "kerbrunner-testscene.dll");

        // Twelve frames at ten a second are eleven waits of a tenth at least, however fast the frames come.
        var (code, output, err) = VirtualDisplay.RunDotnet(app, "--look", "day", "--frames", "12", "--fps", "10");

        Assert.True(code == 0, $"exit {code}: {err}");
        // Everything after "seconds=" is parsed as the number, so it has to be the last thing the
        // scene prints.
        var seconds = double.Parse(output.Split("seconds=")[1].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        // Eleven waits make about 1.1 s; the limit of 1.0 leaves some room for timer error.
        Assert.True(seconds >= 1.0, $"12 frames capped at 10 a second took {seconds} s");
    }

    /// <summary>How many steps in brightness from a pixel to its right-hand neighbour are sharp: a stretched picture spreads each edge over two pixels.</summary>
    private static double Detail(Png png, int x0, int y0, int x1, int y1)
    {
        var sharp = 0;
        for (var y = y0; y < y1; y++)
        {
            // Stops one short of x1 so that the right-hand neighbour stays inside the rectangle.
            for (var x = x0; x + 1 < x1; x++)
            {
                var (p, q) = (png[x, y], png[x + 1, y]);
                // The difference is summed over the three channels: grey 100 beside grey 131 gives
                // 93 and counts, beside grey 130 it gives 90 and does not.
                sharp += Math.Abs(p.R + p.G + p.B - q.R - q.G - q.B) > 90 ? 1 : 0;
            }
        }

        return sharp;
    }

    [SkippableFact]
    public void The_game_window_remembers_its_size_between_runs_and_screenshots_at_that_size()
    {
        VirtualDisplay.Require();
        var app = Path.Combine(AppContext.BaseDirectory, "kerbrunner.dll");
        var options = Path.Combine(_dir, "options.json");
        var old = Path.Combine(_dir, "window.json");
        var first = Path.Combine(_dir, "first.png");
        var second = Path.Combine(_dir, "second.png");
        var third = Path.Combine(_dir, "third.png");

        // The folder is still empty, so this run shows the default size.
        var run1 = VirtualDisplay.RunDotnet(app, "--data-dir", _dir, "--frames", "5", "--screenshot", first);
        Assert.True(run1.Code == 0, $"exit {run1.Code}: {run1.Out} {run1.Err}");
        Assert.Equal((1280, 720), Size(Png.Read(first)));
        Assert.Equal((1280, 720), ReadSize(options));

        // As if the player had made the window smaller last time.
        File.WriteAllText(options, """{ "display.windowWidth": 1024, "display.windowHeight": 600 }""");
        var run2 = VirtualDisplay.RunDotnet(app, "--data-dir", _dir, "--frames", "5", "--screenshot", second);
        Assert.True(run2.Code == 0, $"exit {run2.Code}: {run2.Out} {run2.Err}");
        var png = Png.Read(second);
        Assert.Equal((1024, 600), Size(png));
        Assert.True(LuminanceSpread(png) > 5, "the game's window drew nothing");
        // The run must leave the size it was given in the file, not write the default back over
        // it.
        Assert.Equal((1024, 600), ReadSize(options));

        // An older game's window.json, with no options file yet: read once, then gone.
        File.Delete(options);
        // The options file left by the second run had to go first: a size held there wins over the
        // old file, and the window would open at 1024 × 600 again.
        File.WriteAllText(old, """{ "width": 800, "height": 500, "fullscreen": false }""");
        var run3 = VirtualDisplay.RunDotnet(app, "--data-dir", _dir, "--frames", "5", "--screenshot", third);
        Assert.True(run3.Code == 0, $"exit {run3.Code}: {run3.Out} {run3.Err}");
        Assert.Equal((800, 500), Size(Png.Read(third)));
        Assert.Equal((800, 500), ReadSize(options));
        Assert.False(File.Exists(old), "window.json is still there");
    }

    /// <summary>
    /// Borderless ignores the fullscreen size and covers the display; 1366x768 is no mode of this
    /// display, so fullscreen falls back to 1280 × 720.
    /// </summary>
    [SkippableTheory]
    [InlineData("fullscreen", "800x600", 800, 600)]
    [InlineData("borderless", "800x600", 1280, 720)]
    [InlineData("fullscreen", "1366x768", 1280, 720)]
    public void The_window_mode_of_the_options_takes_at_start_and_a_fullscreen_size_the_monitor_lacks_falls_back_with_a_warning(string mode, string size, int width, int height)
    {
        // On the virtual display of 1280 × 720 only: borderless covers it, fullscreen takes the size asked for.
        Skip.If(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "a fullscreen window would take over this session's own screen");
        VirtualDisplay.Require();
        var app = Path.Combine(AppContext.BaseDirectory, "kerbrunner.dll");
        var shot = Path.Combine(_dir, "shot.png");
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON.
        File.WriteAllText(Path.Combine(_dir, "options.json"), $$"""{ "display.windowMode": "{{mode}}", "display.fullscreenResolution": "{{size}}" }""");

        var (code, output, err) = VirtualDisplay.RunDotnet(app, "--data-dir", _dir, "--frames", "12", "--screenshot", shot);

        Assert.True(code == 0, $"exit {code}: {output} {err}");
        Assert.Equal((width, height), Size(Png.Read(shot)));
        // The warning must appear for the size the monitor lacks and must be absent in the other
        // two cases.
        Assert.Equal(size == "1366x768", err.Contains("the monitor has no 1366 × 768 mode", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_window_mode_chosen_on_the_options_screen_takes_at_once_and_the_window_comes_back_at_its_own_size()
    {
        Skip.If(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "a borderless window would take over this session's own screen");
        VirtualDisplay.Require();
        var app = Path.Combine(AppContext.BaseDirectory, "kerbrunner.dll");
        var options = Path.Combine(_dir, "options.json");
        var (covered, back) = (Path.Combine(_dir, "covered.png"), Path.Combine(_dir, "back.png"));
        File.WriteAllText(options, """{ "display.windowWidth": 1024, "display.windowHeight": 600 }""");
        // The path of the row that holds the window mode; its Previous and Next buttons and its
        // Value are addressed below it.
        const string row = "OptionsCanvas/Options/Card/Display/Rows/display.windowMode";
        var script = Path.Combine(_dir, "modes.script");
        // Previous steps from windowed to borderless and Next steps back. Each expect.text proves
        // the row changed before its picture is taken, and the 12 frames between give the window
        // time to follow.
        File.WriteAllText(script, $"""
            pref.int FirstTime 1
            pref.int start 1
            frames 2
            click @onSettingsPanelClick
            click Canvas/MainMenu/SettingsPanel/Card/MoreOptions
            click {row}/Previous
            expect.text {row}/Value "Borderless"
            frames 12
            screenshot {covered}
            click {row}/Next
            expect.text {row}/Value "Windowed"
            frames 12
            screenshot {back}
            """);

        var (code, output, err) = VirtualDisplay.RunDotnet(app, "--data-dir", _dir, "--scene", "1", "--script", script);

        Assert.True(code == 0, $"exit {code}: {output} {err}");
        Assert.Equal((1280, 720), Size(Png.Read(covered)));
        Assert.Equal((1024, 600), Size(Png.Read(back)));
        // The size while borderless must not be saved as the windowed size, or the next start
        // would open at 1280 × 720.
        Assert.Equal((1024, 600), ReadSize(options));
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_saved_in_the_window_says_why_and_fails_the_run()
    {
        VirtualDisplay.Require();
        var app = Path.Combine(AppContext.BaseDirectory, "kerbrunner.dll");

        // A file where the picture's folder would have to be made.
        var blocker = Path.Combine(_dir, "blocker");
        // No folder can be made beneath a plain file, whatever rights the user has, so the failure
        // does not depend on permissions.
        File.WriteAllText(blocker, "in the way");
        var script = Path.Combine(_dir, "shot.script");
        File.WriteAllText(script, $"frames 3\nscreenshot {blocker}/menu.png\n");

        // Two ways to ask for a picture are tried in one run: the script's own command and the
        // switch for the end of the run.
        var (code, output, err) = VirtualDisplay.RunDotnet(app, "--data-dir", _dir, "--script", script, "--screenshot", Path.Combine(blocker, "end.png"));

        Assert.True(code == 1, $"exit {code}: {output} {err}");
        Assert.Contains($"FAIL line 2: expected the screenshot saved as {blocker}/menu.png got its folder cannot be made", output);
        Assert.Contains($"kerbrunner: could not save the screenshot {blocker}/end.png: its folder cannot be made", err);
        Assert.DoesNotContain("headless", output + err);
    }

    [SkippableFact]
    public void A_window_run_prints_what_the_device_only_records_with_debug_and_not_without()
    {
        VirtualDisplay.Require();
        var app = Path.Combine(AppContext.BaseDirectory, "kerbrunner.dll");

        // The gameplay scene keeps the screen awake as it starts.
        var quiet = VirtualDisplay.RunDotnet(app, "--data-dir", _dir, "--scene", "2", "--frames", "3");
        Assert.True(quiet.Code == 0, $"exit {quiet.Code}: {quiet.Out} {quiet.Err}");
        Assert.DoesNotContain("keep-awake", quiet.Out + quiet.Err, StringComparison.Ordinal);

        // The same run with only --debug added, so the extra line can come from nothing else. Both
        // output streams are searched each time, whichever one carries it.
        var traced = VirtualDisplay.RunDotnet(app, "--data-dir", _dir, "--scene", "2", "--frames", "3", "--debug");
        Assert.True(traced.Code == 0, $"exit {traced.Code}: {traced.Out} {traced.Err}");
        Assert.Contains("keep-awake on", traced.Out + traced.Err, StringComparison.Ordinal);
    }

    private static (int, int) Size(Png png) => (png.Width, png.Height);

    /// <summary>The windowed size the options file holds (the default where it holds none, or there is no file).</summary>
    private static (int, int) ReadSize(string path)
    {
        if (!File.Exists(path))
        {
            return (1280, 720);
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        // The keys are flat names with a dot in them, not nested objects. A size written as 1024.0
        // is read too, since the number is taken as a double and then cut to a whole one.
        int Read(string key, int otherwise) => root.TryGetProperty(key, out var v) ? (int)v.GetDouble() : otherwise;
        return (Read("display.windowWidth", 1280), Read("display.windowHeight", 720));
    }

    private static double LuminanceSpread(Png png)
    {
        double sum = 0, sumSquares = 0;
        var n = png.Width * png.Height;
        for (var i = 0; i < n; i++)
        {
            // Rgba holds four bytes a pixel; the fourth, alpha, is left out of the brightness.
            var l = (0.299 * png.Rgba[i * 4]) + (0.587 * png.Rgba[(i * 4) + 1]) + (0.114 * png.Rgba[(i * 4) + 2]);
            sum += l;
            sumSquares += l * l;
        }

        var mean = sum / n;
        // The mean of the squares less the square of the mean: half black and half 100 gives
        // √(5000 - 2500) = 50. Rounding can push a flat picture's result just below zero, where
        // the root would be NaN, hence the Max.
        return Math.Sqrt(Math.Max(0, (sumSquares / n) - (mean * mean)));
    }

    private static int CountRed(Png png, int x0, int x1)
    {
        var count = 0;
        for (var y = 0; y < png.Height; y++)
        {
            // x1 itself is left out, so 0 to 640 and 640 to 1280 cover the picture without
            // counting a column twice.
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = png[x, y];
                // Strict limits, so that only nearly pure red counts: the marker is unlit and
                // keeps its colour in every look, while reddish autumn tones fall outside.
                if (r > 235 && g < 25 && b < 25)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static (int R, int G, int B) Mean(Png png, int x0, int y0, int x1, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = png[x, y];
                (r, g, b, n) = (r + p.R, g + p.G, b + p.B, n + 1);
            }
        }

        // Whole-number division drops the fraction, and the rectangle must hold at least one
        // pixel, or n is zero and this throws.
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }
}
