/*
 * Checks how the 3D resolution follows frame times, using made-up times instead of a real window,
 * so the results do not depend on the machine. The first tests drive AdaptiveScale directly, one
 * checks PresetProbe.Choose as a table, and the rest run AutoPreset together with stored player
 * options. The test runner makes a new instance of the class for each case, so each has its own
 * temporary folder, deleted in Dispose, and no stored answer leaks into another case.
 */
using Kerbrunner.Engine.Options;
using Kerbrunner.Raylib.World;

namespace Kerbrunner.Raylib.Tests;

/// <summary>The "Auto" 3D resolution's steps on series of frame times, and the auto quality's measured run at the first launch.</summary>
public sealed class AutoResolutionTests : IDisposable
{
    /// <summary>
    /// Two different renderer names are all the tests need: the stored answer is tied to the name,
    /// while software or hardware is passed as a separate flag.
    /// </summary>
    private const string Llvmpipe = "llvmpipe (LLVM 15.0.6, 256 bits)";
    private const string Gpu = "NVIDIA GeForce RTX 3060/PCIe/SSE2";

    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-auto-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Windows of frames, each "N×MS" (N windows of frames of MS ms), fed from <c>start</c>; the scale after each group.</summary>
    public static TheoryData<string, float, string, string> Series => new()
    {
        { "fits: full resolution stays", 1f, "10x14", "1" },
        { "one window over the budget steps down a tenth", 1f, "1x20", "0.9" },
        { "over and over goes down to the floor and no further", 1f, "3x30 7x30", "0.7 0.5" },
        { "well under steps up a twentieth, only after four windows in a row", 0.7f, "3x10 1x10 4x10", "0.7 0.75 0.8" },
        { "between the two marks nothing moves either way", 0.8f, "20x13 20x16.5", "0.8 0.8" },
        { "a window that is not well under starts the count again", 0.7f, "3x10 1x13 3x10 1x10", "0.7 0.7 0.7 0.75" },
        { "at full resolution there is no step up", 1f, "8x5", "1" },
        { "a frame cap of 30 fps: 25 ms frames are within its budget", 1f, "cap30 5x25", "1" },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void The_auto_scale_steps_down_over_the_budget_and_up_well_under_it_with_hysteresis(string what, float start, string series, string expected)
    {
        var scale = new AdaptiveScale(start);
        // The usual budget applies until a "cap" group replaces it for the groups that follow.
        var budget = AdaptiveScale.Budget;
        var seen = new List<string>();
        foreach (var group in series.Split(' '))
        {
            if (group.StartsWith("cap", StringComparison.Ordinal))
            {
                // A cap sets the budget to one frame's time, so cap30 gives 33.3 ms. It feeds no
                // frames and records no scale, so the expected text has no entry for it.
                budget = 1000.0 / int.Parse(group[3..], System.Globalization.CultureInfo.InvariantCulture);
                continue;
            }

            var (windows, ms) = (int.Parse(group.Split('x')[0], System.Globalization.CultureInfo.InvariantCulture), double.Parse(group.Split('x')[1], System.Globalization.CultureInfo.InvariantCulture));
            // Whole windows only, so that each group ends exactly where a decision is made. In
            // "3x10 1x10 4x10" three good windows leave 0.7, the fourth gives 0.75, and four more
            // are needed for 0.8.
            for (var i = 0; i < windows * AdaptiveScale.Window; i++)
            {
                scale.Add(ms, 0.5f, budget);
            }

            seen.Add(scale.Scale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // Scales are compared as text, so rounding that piles up over the steps, such as
        // 0.79999995 for 0.8, fails the test.
        Assert.True(string.Join(' ', seen) == expected, $"{what}: {string.Join(' ', seen)}");
    }

    [Fact]
    public void A_hitch_moves_nothing_and_a_frame_cost_that_grows_with_the_pixels_settles_without_flicker()
    {
        var scale = new AdaptiveScale();
        for (var i = 0; i < 4 * AdaptiveScale.Window; i++)
        {
            // One frame of 600 ms in each window of 14 ms frames: a single slow frame must not
            // outweigh the rest of its window.
            scale.Add(i % AdaptiveScale.Window == 7 ? 600 : 14, 0.5f);
        }

        Assert.Equal(1f, scale.Scale);

        // 2 ms that stay, 20 ms at full resolution that go with the pixels: 22 ms there, 14.8 at 0.8.
        var scales = new List<float>();
        for (var i = 0; i < 200 * AdaptiveScale.Window; i++)
        {
            // Each frame's cost is worked out from the scale the frame before left behind, so the
            // loop feeds back on itself as a real renderer does.
            scales.Add(scale.Add(2 + (20 * scale.Scale * scale.Scale), 0.5f));
        }

        // Counts the neighbours that differ. The way down is 22 ms at full scale, 18.2 at 0.9 and
        // 14.8 at 0.8, where it has to stay: two changes in 200 windows. A third would mean it
        // steps up and falls back again.
        var changes = scales.Zip(scales.Skip(1)).Count(p => p.First != p.Second);
        Assert.Equal(0.8f, scales[^1]);
        Assert.Equal(2, changes);
    }

    [Theory]
    [InlineData(720, 0.5f)]
    [InlineData(1080, 0.5f)]
    [InlineData(768, 0.5f)]
    [InlineData(600, 0.6f)]
    [InlineData(360, 1f)]
    public void The_floor_is_half_the_window_and_never_under_360_pixels(int height, float floor)
    {
        // Half of 720 is 360, so 0.5 is allowed; at 600 the limit of 360 pixels wins with 360 /
        // 600 = 0.6, and at 360 nothing may be taken away.
        Assert.Equal(floor, AdaptiveScale.Floor(height));
        var scale = new AdaptiveScale();
        // 40 ms is over the budget at any scale here, and twenty windows are far more than the
        // five steps from 1 to 0.5, so the scale must have stopped at the floor.
        for (var i = 0; i < 20 * AdaptiveScale.Window; i++)
        {
            scale.Add(40, AdaptiveScale.Floor(height));
        }

        Assert.Equal(floor, scale.Scale);
    }

    /// <summary>
    /// In the software rows the quality stays Low and only the scale gives way. In the GPU rows the
    /// quality drops first, with Medium still at full scale for 25 ms, and the scale follows only
    /// at Low.
    /// </summary>
    [Theory]
    [InlineData(true, 12, WorldQuality.Low, 1f)]
    [InlineData(true, 25, WorldQuality.Low, 0.8f)]
    [InlineData(true, 200, WorldQuality.Low, 0.5f)]
    [InlineData(false, 9, WorldQuality.High, 1f)]
    [InlineData(false, 25, WorldQuality.Medium, 1f)]
    [InlineData(false, 60, WorldQuality.Low, 0.7f)]
    public void The_measured_run_gives_software_GL_the_cheap_look_and_a_GPU_what_it_holds(bool softwareGl, double medianMs, WorldQuality quality, float scale)
        => Assert.Equal((quality, scale), PresetProbe.Choose(softwareGl, medianMs, 0.5f));

    [Fact]
    public void The_first_launch_measures_keeps_its_answer_with_the_GL_and_another_GL_measures_again()
    {
        var options = PlayerOptions.Load(_dir);
        var auto = new AutoPreset(options, Llvmpipe, softwareGl: true);
        Assert.True(auto.Measuring);
        Assert.Equal(WorldQuality.Low, auto.Quality);

        // Frames of a menu without a world tell nothing; frames with one at full resolution are the measure.
        Assert.Equal(1f, Feed(auto, options, 50, 25, world: false));
        Assert.True(auto.Measuring);
        // Exactly the frames the run skips plus those it measures, so it ends on the last one; 25
        // ms on software GL then gives 0.8, as in the table above.
        var scale = Feed(auto, options, PresetProbe.Skipped + PresetProbe.Measured, 25, world: true);
        Assert.False(auto.Measuring);
        Assert.Equal(0.8f, scale);
        options.Save();

        // The next launch on the same GL starts where the run left off, measuring nothing.
        var again = PlayerOptions.Load(_dir);
        Assert.Equal(("low", 0.8f, Llvmpipe), (again.Get(DisplayOptions.AutoQuality), again.Get(DisplayOptions.AutoScale), again.Get(DisplayOptions.AutoGl)));
        var next = new AutoPreset(again, Llvmpipe, softwareGl: true);
        Assert.False(next.Measuring);
        // No frame time and no world yet, and the frame was drawn at 1: the 0.8 can only come from
        // the stored answer.
        Assert.Equal(0.8f, next.Frame(again, null, false, 1f, 720));

        // A GPU in its place: measured again, from the name's guess.
        var gpu = new AutoPreset(again, Gpu, softwareGl: false);
        Assert.True(gpu.Measuring);
        Assert.Equal(WorldQuality.High, gpu.Quality);
        Feed(gpu, again, PresetProbe.Skipped + PresetProbe.Measured, 25, world: true);
        Assert.Equal((WorldQuality.Medium, "medium", Gpu), (gpu.Quality, again.Get(DisplayOptions.AutoQuality), again.Get(DisplayOptions.AutoGl)));
    }

    /// <summary>
    /// The first two rows hold an unknown quality and a GL name of the wrong type, so the run
    /// starts over from the GPU's guess, High. In the third only the scale is out of range: the
    /// quality is kept and the scale falls back to 1. The last has a scale set by the player, which
    /// a slow 40 ms frame does not move.
    /// </summary>
    [Theory]
    [InlineData("""{ "display.autoQuality": "ultra", "display.autoGl": "GL" }""", true, WorldQuality.High, 1f)]
    [InlineData("""{ "display.autoQuality": "medium", "display.autoGl": 7 }""", true, WorldQuality.High, 1f)]
    [InlineData("""{ "display.autoQuality": "medium", "display.autoGl": "GL", "display.autoScale": 9 }""", false, WorldQuality.Medium, 1f)]
    [InlineData("""{ "display.autoQuality": "medium", "display.autoGl": "GL", "display.autoScale": 0.7 }""", false, WorldQuality.Medium, 0.7f)]
    [InlineData("""{ "display.autoQuality": "medium", "display.autoGl": "GL", "display.resolutionScale": 0.9 }""", false, WorldQuality.Medium, 0.9f)]
    public void A_damaged_stored_answer_measures_again_and_a_scale_the_player_set_holds(string stored, bool measuring, WorldQuality quality, float scale)
    {
        File.WriteAllText(Path.Combine(_dir, PlayerOptions.FileName), stored);
        var options = PlayerOptions.Load(_dir);
        var auto = new AutoPreset(options, "GL", softwareGl: false);

        Assert.Equal((measuring, quality), (auto.Measuring, auto.Quality));
        Assert.Equal(scale, auto.Frame(options, 40, true, scale, 720));
    }

    [Fact]
    public void While_the_player_has_set_the_scale_or_the_quality_the_run_waits_and_the_number_holds()
    {
        var options = PlayerOptions.InMemory();
        options.Set(DisplayOptions.Quality, "medium");
        var auto = new AutoPreset(options, Llvmpipe, softwareGl: true);

        // The quality is the player's: the run waits, and the Auto scale adapts all the same.
        Assert.Equal(0.9f, Feed(auto, options, PresetProbe.Skipped + AdaptiveScale.Window, 30, world: true));
        Assert.True(auto.Measuring);

        options.Set(DisplayOptions.ResolutionScale, 0.65f);
        // Five windows of 30 ms would lower an automatic scale several times, so an unchanged 0.65
        // shows that the player's number wins. The quality stored for the run is still "none", as
        // it never finished.
        Assert.Equal(0.65f, Feed(auto, options, 5 * AdaptiveScale.Window, 30, world: true, 0.65f));
        Assert.Equal("none", options.Get(DisplayOptions.AutoQuality));
    }

    /// <summary>Frames of <paramref name="ms"/> each, drawn at the scale the last one asked for (or <paramref name="at"/> first); the last scale asked for.</summary>
    private static float Feed(AutoPreset auto, PlayerOptions options, int frames, double ms, bool world, float at = 1f)
    {
        var scale = at;
        for (var i = 0; i < frames; i++)
        {
            // The returned scale is passed back as the one the next frame was drawn at. The height
            // of 720 puts the floor at 0.5.
            scale = auto.Frame(options, ms, world, scale, 720);
        }

        return scale;
    }
}
