using Kerbrunner.Game.Config;

namespace Kerbrunner.Game.Tests.Fixtures;

/// <summary>Runs a test with the ad settings changed, and puts the game's settings back afterwards.</summary>
internal sealed class AdSettingsScope : IDisposable
{
    private readonly GameSettings _before = GameSettings.Current;

    public AdSettingsScope(string mode, double interstitialLoad = 1.5, double videoLoad = 3)
        => GameSettings.Current = _before with { Ads = _before.Ads with { ServiceMode = mode, InterstitialLoadSeconds = interstitialLoad, VideoLoadSeconds = videoLoad } };

    public void Dispose() => GameSettings.Current = _before;
}
