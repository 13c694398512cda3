/*
 * Covers the player's options from file to memory and back: loading with fallbacks for bad
 * content, setting values within their limits, saving, and the catalogue that lists options by
 * page. Load reads the file in a folder, Set changes the value in memory, and the file changes
 * when the host ends a frame or when Save or SaveIfChanged is called. Tests that need a file use
 * FilePath in a temporary folder that Dispose deletes; the others use an in-memory set or the
 * catalogue alone.
 */
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Scenes;

namespace Kerbrunner.Engine.Tests;

public sealed class PlayerOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbrunner-options-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, PlayerOptions.FileName);

    [Fact]
    public void Options_set_during_a_frame_are_written_at_its_end_and_read_back_by_the_next_run_with_unknown_entries_kept()
    {
        // One entry that no option claims and one that an option does: the first must survive
        // rewriting, the second must be read.
        File.WriteAllText(FilePath, """{ "someday.option": [1, 2], "audio.music": 0.25 }""");
        var options = PlayerOptions.Load(_dir);
        using (var host = new GameHost(new HostOptions { Scenes = [new SceneSource("empty", static _ => { })], PlayerOptions = options }))
        {
            host.Start(0);
            // Game code reaches the options through the static Runtime, so it has to be the very
            // object given to the host; otherwise the calls below would change a set that the host
            // does not save.
            Assert.Same(options, Runtime.Options);
            Runtime.Options.Set(DisplayOptions.Quality, "high");
            Runtime.Options.Set(AudioOptions.Effects, 0.5f);
            Runtime.Options.Set(AccessibilityOptions.CameraShake, false);
            // Setting a value does not touch the disk: the file still holds the seeded text until
            // the frame has run.
            Assert.Contains("0.25", File.ReadAllText(FilePath), StringComparison.Ordinal);
            Assert.DoesNotContain("high", File.ReadAllText(FilePath), StringComparison.Ordinal);
            host.RunFrame();
            Assert.Contains("\"high\"", File.ReadAllText(FilePath), StringComparison.Ordinal);
        }

        // A fresh load stands for the next run, so these values come from the file and not from
        // the object that was changed.
        var again = PlayerOptions.Load(_dir);
        Assert.Equal("high", again.Get(DisplayOptions.Quality));
        Assert.Equal(0.5f, again.Get(AudioOptions.Effects));
        Assert.Equal(0.25f, again.Get(AudioOptions.Music));
        Assert.False(again.Get(AccessibilityOptions.CameraShake));
        // Neither in the seeded file nor set above, so this is the option's default.
        Assert.True(again.Get(ControlOptions.StabilityAssist));
        again.Set(AudioOptions.Music, 0.75f);
        again.SaveIfChanged();
        // The unknown entry has now been through two load and save rounds, the second by way of
        // SaveIfChanged.
        Assert.Contains("\"someday.option\": [", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("not JSON", "{ quality: high", "is not usable")]
    [InlineData("not an object", "[1, 2, 3]", "it must hold an object of options")]
    [InlineData("a choice it does not have", """{ "display.quality": "ultra", "audio.music": 0.5 }""", "entry 'display.quality' must be one of \"auto\", \"low\", \"medium\", \"high\"; the default is used")]
    [InlineData("a number out of range", """{ "display.resolutionScale": 9, "audio.music": 0.5 }""", "entry 'display.resolutionScale' must be \"auto\" or a number from 0.5 to 1; the default is used")]
    [InlineData("a number as text", """{ "audio.effects": "loud", "audio.music": 0.5 }""", "entry 'audio.effects' must be a number from 0 to 1")]
    [InlineData("a 3D resolution of another word", """{ "display.resolutionScale": "fast", "audio.music": 0.5 }""", "entry 'display.resolutionScale' must be \"auto\" or a number")]
    [InlineData("a measured quality it does not have", """{ "display.autoQuality": "ultra", "audio.music": 0.5 }""", "entry 'display.autoQuality' must be one of \"none\", \"low\", \"medium\", \"high\"")]
    [InlineData("a measured GL's name as a number", """{ "display.autoGl": 5, "audio.music": 0.5 }""", "entry 'display.autoGl' must be a text of at most 200 characters")]
    [InlineData("a switch as a number", """{ "controls.stabilityAssist": 1, "audio.music": 0.5 }""", "entry 'controls.stabilityAssist' must be true or false")]
    [InlineData("a UI scale out of range", """{ "accessibility.uiScale": 3, "audio.music": 0.5 }""", "entry 'accessibility.uiScale' must be a number from 0.75 to 1.5; the default is used")]
    [InlineData("a binding with a key that does not exist", """{ "controls.horn": { "keys": ["Hooter"], "pad": "X" }, "audio.music": 0.5 }""", "entry 'controls.horn' must be { \"keys\": [up to two key names], \"pad\": a gamepad control's name }")]
    [InlineData("a binding of three keys", """{ "controls.horn": { "keys": ["H", "J", "K"], "pad": "X" }, "audio.music": 0.5 }""", "entry 'controls.horn' must be")]
    [InlineData("a binding without its pad", """{ "controls.brake": { "keys": ["S"] }, "audio.music": 0.5 }""", "entry 'controls.brake' must be")]
    [InlineData("a fullscreen size that is no size", """{ "display.fullscreenResolution": "big", "audio.music": 0.5 }""", "entry 'display.fullscreenResolution' must be \"desktop\" or a size such as \"1920x1080\"")]
    [InlineData("a fullscreen size of nought", """{ "display.fullscreenResolution": "0x1080", "audio.music": 0.5 }""", "entry 'display.fullscreenResolution' must be")]
    [InlineData("a window mode it does not have", """{ "display.windowMode": "maximised", "audio.music": 0.5 }""", "entry 'display.windowMode' must be one of \"windowed\", \"fullscreen\", \"borderless\"")]
    [InlineData("a window narrower than the least", """{ "display.windowWidth": 100, "audio.music": 0.5 }""", "entry 'display.windowWidth' must be a number from 640 to 16384")]
    [InlineData("a folder", null, "is a folder")]
    [InlineData("too large", "LARGE", "may be at most")]
    public void A_file_or_entry_that_is_not_usable_gives_one_warning_and_the_default_for_what_it_held(string what, string? text, string warning)
    {
        // Two values of the text are signals and not file content: null puts a folder where the
        // file should be, and LARGE builds a file past the size limit. Anything else is written as
        // it stands.
        switch (text)
        {
            case null:
                Directory.CreateDirectory(FilePath);
                break;
            case "LARGE":
                // The string alone is MaxBytes long, so the 11 characters around it push the file
                // over the limit while it stays valid JSON; size is then the one thing wrong with
                // it.
                File.WriteAllText(FilePath, "{ \"x\": \"" + new string('x', (int)PlayerOptions.MaxBytes) + "\" }");
                break;
            default:
                File.WriteAllText(FilePath, text);
                break;
        }

        // Has to be in place before Load, which is where the warnings are given.
        using var log = new LogCapture();
        var options = PlayerOptions.Load(_dir);

        // One fault gives one line, even when the whole file is unusable and all the options fall
        // back.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("warning: ", line, StringComparison.Ordinal);
        Assert.Contains(warning, line, StringComparison.Ordinal);
        // Music is left out because many cases put a good 0.5 beside the bad entry. A resolution
        // scale of 9, for example, falls back to its default while music is still read as 0.5;
        // where the whole file is rejected, music is 1 as well.
        foreach (var option in OptionCatalog.All.Where(o => o != AudioOptions.Music))
        {
            Assert.True(options.IsAtDefault(option), $"{what}: {option.Key} is not at its default");
        }

        // What was good in the same file holds.
        Assert.Equal(text?.Contains("\"audio.music\": 0.5", StringComparison.Ordinal) == true ? 0.5f : 1f, options.Get(AudioOptions.Music));
    }

    [Fact]
    public void Values_set_are_kept_in_range_and_to_the_choices_and_reset_puts_a_page_back()
    {
        var options = PlayerOptions.InMemory();
        var changed = new List<string>();
        options.Changed += o => changed.Add(o.Key);

        // Below the least of 0.5, so it is raised to that and stored, which counts as a change.
        options.Set(DisplayOptions.ResolutionScale, 0.1f);
        // NaN has no nearest value in range, so it is ignored and music stays at 1. The unknown
        // choice on the next line is dropped in the same way, without an event.
        options.Set(AudioOptions.Music, float.NaN);
        options.Set(DisplayOptions.Quality, "ultra");
        options.Set(DisplayOptions.Quality, "low");
        options.Set(DisplayOptions.Quality, "low");

        Assert.Equal(0.5f, options.Get(DisplayOptions.ResolutionScale));
        Assert.Equal(1f, options.Get(AudioOptions.Music));
        // Five calls give two events: the NaN, the unknown choice and the repeated "low" leave
        // their values as they were and so raise nothing.
        Assert.Equal(["display.resolutionScale", "display.quality"], changed);

        options.Reset(OptionCatalog.On(OptionPage.Display));
        Assert.Equal("auto", options.Get(DisplayOptions.Quality));
        Assert.Equal(NumberOption.Auto, options.Get(DisplayOptions.ResolutionScale));
        // Reset adds two events to the two before, one each for quality and resolution scale; the
        // page's other options were already at their defaults.
        Assert.Equal(4, changed.Count);
    }

    [Theory]
    [InlineData("\"auto\"", NumberOption.Auto, 0.6f)]
    [InlineData("0.75", 0.75f, NumberOption.Auto)]
    public void The_3D_resolution_is_auto_or_a_number_and_either_survives_a_restart(string stored, float read, float then)
    {
        // Auto is written as a word in the file but is a float in memory, so each case starts from
        // one form and saves the other to cover both directions.
        File.WriteAllText(FilePath, $$"""{ "display.resolutionScale": {{stored}} }""");
        var options = PlayerOptions.Load(_dir);
        Assert.Equal(read, options.Get(DisplayOptions.ResolutionScale));

        options.Set(DisplayOptions.ResolutionScale, then);
        options.Save();
        Assert.Equal(then, PlayerOptions.Load(_dir).Get(DisplayOptions.ResolutionScale));
    }

    [Theory]
    [InlineData("desktop", true, 0, 0)]
    [InlineData("1920x1080", true, 1920, 1080)]
    [InlineData("1920X1080", false, 0, 0)]
    [InlineData("1920x", false, 0, 0)]
    [InlineData("-1x5", false, 0, 0)]
    [InlineData("20000x1080", false, 0, 0)]
    [InlineData(" 800x600", false, 0, 0)]
    public void A_fullscreen_size_is_the_desktop_or_a_size_written_as_the_file_writes_it(string value, bool kept, int width, int height)
    {
        var options = PlayerOptions.InMemory();
        // The form is strict: a capital X, a missing height, a minus sign, a leading space or a
        // side of 20000 is refused, and the option stays at the desktop.
        options.Set(DisplayOptions.FullscreenResolution, value);

        Assert.Equal(kept ? value : ResolutionOption.Desktop, options.Get(DisplayOptions.FullscreenResolution));
        // "desktop" is a value the option keeps but not a size, so TryParse returns false for it;
        // hence the test on width and not on kept.
        Assert.Equal(width > 0, ResolutionOption.TryParse(value, out var w, out var h));
        if (width > 0)
        {
            Assert.Equal((width, height), (w, h));
        }
    }

    [Fact]
    public void Every_page_lists_its_options_once_each_under_a_key_of_its_own()
    {
        var all = OptionCatalog.All;
        // The key is the entry's name in the file, so two options sharing one would overwrite each
        // other there.
        Assert.Equal(all.Count, all.Select(o => o.Key).Distinct().Count());
        Assert.All(Enum.GetValues<OptionPage>(), page => Assert.NotEmpty(OptionCatalog.On(page)));
        // Ties the key's prefix to the page by the first four letters of the page's name: Display
        // gives "disp", which "display.quality" starts with. A page name shorter than four letters
        // would make the slice throw.
        Assert.All(all, o => Assert.StartsWith(o.Page.ToString().ToLowerInvariant()[..4], o.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_page_lists_its_options_in_the_order_its_class_declares_them()
    {
        // The declaration order as this runtime's metadata keeps it (the catalogue itself cannot
        // use it: a natively compiled build has no metadata tokens).
        foreach (var type in new[] { typeof(DisplayOptions), typeof(AudioOptions), typeof(ControlOptions), typeof(AccessibilityOptions) })
        {
            // Reflection promises no order for the fields, so they are sorted by metadata token,
            // which follows the declarations. OfType then drops public static fields that hold
            // something other than an option.
            var declared = type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
                .OrderBy(f => f.MetadataToken)
                .Select(f => f.GetValue(null))
                .OfType<Option>()
                .Select(o => o.Key)
                .ToList();
            // The class does not name its page, so the page is taken from the first catalogue
            // entry whose key the class declares.
            var page = OptionCatalog.All.First(o => declared.Contains(o.Key)).Page;
            // Comparing whole lists catches a wrong order, an option declared but missing from the
            // catalogue, and one on the page that the class does not declare. A new option must
            // therefore go into the catalogue at the same place as in its class.
            Assert.Equal(declared, OptionCatalog.On(page).Select(o => o.Key).ToList());
        }
    }
}
