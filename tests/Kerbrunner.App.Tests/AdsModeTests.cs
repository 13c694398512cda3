/*
 * Runs the app in-process for one headless frame and reads the mode left in the static settings,
 * which outlive a test and so are put back after each.
 */
using Kerbrunner.App;
using Kerbrunner.Game.Config;

namespace Kerbrunner.App.Tests;

public sealed class AdsModeTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kerbrunner-ads-").FullName;
    private readonly GameSettings _before = GameSettings.Current;

    public void Dispose()
    {
        GameSettings.Current = _before;
        Directory.Delete(_dataDir, recursive: true);
    }

    [Theory]
    [InlineData(null, "normal")]
    [InlineData("offline", "offline")]
    [InlineData("instant", "instant")]
    public void The_ads_option_wins_over_the_settings_files_service_mode(string? option, string mode)
    {
        // The data folder is new and empty, so a null option shows the game's own mode.
        var code = Program.Run(new AppOptions { Headless = true, Frames = 1, DataDir = _dataDir, AdsMode = option }, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.Equal(mode, GameSettings.Current.Ads.ServiceMode);
    }
}
