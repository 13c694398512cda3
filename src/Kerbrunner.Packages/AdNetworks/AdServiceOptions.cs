namespace Kerbrunner.Packages.AdNetworks;

/// <summary>How the local ad service runs: its mode and its delays, in real seconds.</summary>
public sealed record AdServiceOptions
{
    public AdServiceMode Mode { get; init; } = AdServiceMode.Normal;

    /// <summary>From a load request to a ready interstitial.</summary>
    public double InterstitialLoadSeconds { get; init; } = 1.5;

    /// <summary>From the network's start, or the end of a show, to a ready video placement.</summary>
    public double VideoLoadSeconds { get; init; } = 3;

    /// <summary>Length of a video.</summary>
    public double VideoSeconds { get; init; } = 5;

    /// <summary>A skippable video offers its skip button after this long.</summary>
    public double SkipAfterSeconds { get; init; } = 2;

    /// <summary>An interstitial offers its close button after this long.</summary>
    public double CloseAfterSeconds { get; init; } = 2;

    /// <summary>
    /// Real seconds from one interstitial or default video to the next: inside the gap both
    /// report "not ready", so a caller's fallback runs and nothing shows. Rewarded videos, which
    /// the player asks for, are never held back. 0 lets every ad through.
    /// </summary>
    public double FullScreenGapSeconds { get; init; }

    /// <summary>Reads a mode as the settings file and the command line write it.</summary>
    public static AdServiceMode ParseMode(string text) => text switch
    {
        "normal" => AdServiceMode.Normal,
        "instant" => AdServiceMode.Instant,
        "offline" => AdServiceMode.Offline,
        _ => throw new ArgumentException($"the ad service runs normal, instant or offline, not '{text}'", nameof(text)),
    };
}
