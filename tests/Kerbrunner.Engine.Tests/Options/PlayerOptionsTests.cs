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
        File.WriteAllText(FilePath, """{ "someday.option": [1, 2], "audio.music": 0.25 }""");
        var options = PlayerOptions.Load(_dir);
        using (var host = new GameHost(new HostOptions { Scenes = [new SceneSource("empty", static _ => { })], PlayerOptions = options }))
        {
            host.Start(0);
            Assert.Same(options, Runtime.Options);
            Runtime.Options.Set(DisplayOptions.Quality, "high");
            Runtime.Options.Set(AudioOptions.Effects, 0.5f);
            Runtime.Options.Set(AccessibilityOptions.CameraShake, false);
            Assert.Contains("0.25", File.ReadAllText(FilePath), StringComparison.Ordinal);
            Assert.DoesNotContain("high", File.ReadAllText(FilePath), StringComparison.Ordinal);
            host.RunFrame();
            Assert.Contains("\"high\"", File.ReadAllText(FilePath), StringComparison.Ordinal);
        }

        var again = PlayerOptions.Load(_dir);
        Assert.Equal("high", again.Get(DisplayOptions.Quality));
        Assert.Equal(0.5f, again.Get(AudioOptions.Effects));
        Assert.Equal(0.25f, again.Get(AudioOptions.Music));
        Assert.False(again.Get(AccessibilityOptions.CameraShake));
        Assert.True(again.Get(ControlOptions.StabilityAssist));
        again.Set(AudioOptions.Music, 0.75f);
        again.SaveIfChanged();
        Assert.Contains("\"someday.option\": [", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("not JSON", "{ quality: high", "is not usable")]
    [InlineData("not an object", "[1, 2, 3]", "it must hold an object of options")]
    [InlineData("a choice it does not have", """{ "display.quality": "ultra", "audio.music": 0.5 }""", "entry 'display.quality' must be one of \"auto\", \"low\", \"medium\", \"high\"; the default is used")]
    [InlineData("a number out of range", """{ "display.resolutionScale": 9, "audio.music": 0.5 }""", "entry 'display.resolutionScale' must be a number from 0.5 to 1; the default is used")]
    [InlineData("a number as text", """{ "audio.effects": "loud", "audio.music": 0.5 }""", "entry 'audio.effects' must be a number from 0 to 1")]
    [InlineData("a switch as a number", """{ "controls.stabilityAssist": 1, "audio.music": 0.5 }""", "entry 'controls.stabilityAssist' must be true or false")]
    [InlineData("a folder", null, "is a folder")]
    [InlineData("too large", "LARGE", "may be at most")]
    public void A_file_or_entry_that_is_not_usable_gives_one_warning_and_the_default_for_what_it_held(string what, string? text, string warning)
    {
        switch (text)
        {
            case null:
                Directory.CreateDirectory(FilePath);
                break;
            case "LARGE":
                File.WriteAllText(FilePath, "{ \"x\": \"" + new string('x', (int)PlayerOptions.MaxBytes) + "\" }");
                break;
            default:
                File.WriteAllText(FilePath, text);
                break;
        }

        using var log = new LogCapture();
        var options = PlayerOptions.Load(_dir);

        var line = Assert.Single(log.Lines);
        Assert.StartsWith("warning: ", line, StringComparison.Ordinal);
        Assert.Contains(warning, line, StringComparison.Ordinal);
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

        options.Set(DisplayOptions.ResolutionScale, 0.1f);
        options.Set(AudioOptions.Music, float.NaN);
        options.Set(DisplayOptions.Quality, "ultra");
        options.Set(DisplayOptions.Quality, "low");
        options.Set(DisplayOptions.Quality, "low");

        Assert.Equal(0.5f, options.Get(DisplayOptions.ResolutionScale));
        Assert.Equal(1f, options.Get(AudioOptions.Music));
        Assert.Equal(["display.resolutionScale", "display.quality"], changed);

        options.Reset(OptionCatalog.On(OptionPage.Display));
        Assert.Equal("auto", options.Get(DisplayOptions.Quality));
        Assert.Equal(1f, options.Get(DisplayOptions.ResolutionScale));
        Assert.Equal(4, changed.Count);
    }

    [Fact]
    public void Every_page_lists_its_options_once_each_under_a_key_of_its_own()
    {
        var all = OptionCatalog.All;
        Assert.Equal(all.Count, all.Select(o => o.Key).Distinct().Count());
        Assert.All(Enum.GetValues<OptionPage>(), page => Assert.NotEmpty(OptionCatalog.On(page)));
        Assert.All(all, o => Assert.StartsWith(o.Page.ToString().ToLowerInvariant()[..4], o.Key, StringComparison.Ordinal));
    }
}
