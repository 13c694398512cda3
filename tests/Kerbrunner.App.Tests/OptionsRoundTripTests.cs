/*
 * Launches the app twice on the same temporary data folder: the first launch changes options with
 * key presses, the second only reads them from the screen. Nothing but that folder links the
 * launches, so a value seen in the second must have been stored by the first. Script writes the
 * commands to a file for the app's --script argument.
 */
namespace Kerbrunner.App.Tests;

/// <summary>Options set on the screen with the keys, in the app as a player starts it, are there at the next launch.</summary>
public sealed class OptionsRoundTripTests : IDisposable
{
    private const string Card = "OptionsCanvas/Options/Card";

    /// <summary>
    /// The test class gets a new folder per instance, which also holds the two script files and is
    /// deleted with them in Dispose.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kerbrunner-options-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// The blank last line ends the text with a line break, so that whatever is appended starts on
    /// a line of its own.
    /// </summary>
    private const string OpenScreen = """
        frames 2
        click @onSettingsPanelClick
        click Canvas/MainMenu/SettingsPanel/Card/MoreOptions
        frames 2

        """;

    [Fact]
    public void A_switch_a_chooser_a_slider_and_a_binding_of_every_page_set_by_keys_survive_a_restart()
    {
        // Display: vsync off, frame cap 30; Audio: music 90%; Controls: I accelerates;
        // Accessibility: no camera shake, UI scale 105%, colour-blind cues on.
        var set = Script("set", "pref.int FirstTime 1\npref.int start 1\n" + OpenScreen + string.Join('\n', new[]
        {
            "Down", "Down", "Down", "Enter", "Down", "Right",
            "Up", "Up", "Up", "Up", "Right", "Down", "Down", "Left", "Left",
            "Up", "Up", "Right", "Down", "Enter", "I",
            "Up", "Right", "Down", "Enter", "Down", "Right", "Down", "Enter",
        }.Select(k => "key " + k)) + "\nframes 2\n");
        // The second script sets nothing. Its eight expectations are the count checked below, so
        // adding one means changing that number. Key2 still reading "Up" shows that the new
        // binding replaced only the first key.
        var read = Script("read", OpenScreen + $"""
            expect.active {Card}/Display/Rows/display.vsync/Off true
            expect.text {Card}/Display/Rows/display.frameCap/Value "30 fps"
            click {Card}/TabAudio
            frames 1
            expect.text {Card}/Audio/Rows/audio.music/Value "90%"
            click {Card}/TabControls
            frames 1
            expect.text {Card}/Controls/Rows/controls.accelerate/Key1/Caption "I"
            expect.text {Card}/Controls/Rows/controls.accelerate/Key2/Caption "Up"
            click {Card}/TabAccessibility
            frames 1
            expect.active {Card}/Accessibility/Rows/accessibility.cameraShake/Off true
            expect.text {Card}/Accessibility/Rows/accessibility.uiScale/Value "105%"
            expect.active {Card}/Accessibility/Rows/accessibility.colourCues/On true

            """);

        // The first launch must have ended with code 0 before the second starts, or a failure to
        // set would look like a failure to store.
        var first = AppRunTests.RunApp(_dataDir, "--headless", "--scene", "1", "--script", set);
        Assert.True(first.Code == 0, first.Out + first.Err);
        var (code, output, err) = AppRunTests.RunApp(_dataDir, "--headless", "--scene", "1", "--script", read);

        Assert.True(code == 0, output + err);
        // The count guards against a script that stops early or skips lines and still exits with
        // 0.
        Assert.Contains("8 passed, 0 failed", output, StringComparison.Ordinal);
        Assert.DoesNotContain("warning", err, StringComparison.Ordinal);
    }

    private string Script(string name, string text)
    {
        var path = Path.Combine(_dataDir, name + ".script");
        File.WriteAllText(path, text);
        return path;
    }
}
