using Kerbrunner.Engine.Settings;
using Kerbrunner.Packages.AdNetworks;

namespace Kerbrunner.Game.Config;

/// <summary>Identifiers of the ad services and how the local ad service behaves.</summary>
public sealed record AdSettings
{
    public required string AppId { get; init; }

    public required string BannerUnitId { get; init; }

    public required string InterstitialUnitId { get; init; }

    public required string TestBannerUnitId { get; init; }

    public required string TestInterstitialUnitId { get; init; }

    public required string VideoGameId { get; init; }

    /// <summary>normal (delays), instant (always ready, videos finish at once) or offline (nothing is ever ready).</summary>
    public required string ServiceMode { get; init; }

    /// <summary>Seconds an interstitial takes to load in the normal mode.</summary>
    public required double InterstitialLoadSeconds { get; init; }

    /// <summary>Seconds a video placement takes to become ready in the normal mode.</summary>
    public required double VideoLoadSeconds { get; init; }

    /// <summary>Real seconds from one interstitial or default video to the next (rewarded videos are never held back); 0: no gap.</summary>
    public required double FullScreenGapSeconds { get; init; }

    public static AdSettings From(SettingsFile file) => new()
    {
        AppId = file.RequireString("ads.appId"),
        BannerUnitId = file.RequireString("ads.bannerUnitId"),
        InterstitialUnitId = file.RequireString("ads.interstitialUnitId"),
        TestBannerUnitId = file.RequireString("ads.testBannerUnitId"),
        TestInterstitialUnitId = file.RequireString("ads.testInterstitialUnitId"),
        VideoGameId = file.RequireString("ads.videoGameId"),
        ServiceMode = file.RequireChoice("ads.serviceMode", "normal", "instant", "offline"),
        InterstitialLoadSeconds = file.RequireNumber("ads.interstitialLoadSeconds", 0, 60),
        VideoLoadSeconds = file.RequireNumber("ads.videoLoadSeconds", 0, 60),
        FullScreenGapSeconds = file.RequireNumber("ads.fullScreenGapSeconds", 0, 3600),
    };

    public static AdSettings Placeholder() => new()
    {
        AppId = "kerbrunner-app",
        BannerUnitId = "kerbrunner-banner",
        InterstitialUnitId = "kerbrunner-interstitial",
        TestBannerUnitId = "test-banner",
        TestInterstitialUnitId = "test-interstitial",
        VideoGameId = "kerbrunner-video",
        ServiceMode = "instant",
        InterstitialLoadSeconds = 1.5,
        VideoLoadSeconds = 3,
        FullScreenGapSeconds = 120,
    };

    /// <summary>How the local ad service runs with these settings.</summary>
    public AdServiceOptions ServiceOptions() => new()
    {
        Mode = AdServiceOptions.ParseMode(ServiceMode),
        InterstitialLoadSeconds = InterstitialLoadSeconds,
        VideoLoadSeconds = VideoLoadSeconds,
        FullScreenGapSeconds = FullScreenGapSeconds,
    };
}
