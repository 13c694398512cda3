namespace Kerbrunner.Packages.AdNetworks;

/// <summary>The ad that covers the screen: what it is, what it shows and how long it has left.</summary>
public sealed class AdOverlay
{
    private readonly AdService _service;
    private readonly double _openedAt;

    internal AdOverlay(AdService service, AdKind kind, string? placement, bool skippable, HouseAd houseAd, Action<ShowResult>? callback)
    {
        _service = service;
        _openedAt = service.Now;
        Kind = kind;
        Placement = placement;
        Skippable = skippable;
        HouseAd = houseAd;
        Callback = callback;
    }

    public AdKind Kind { get; }

    /// <summary>The video placement; null for an interstitial.</summary>
    public string? Placement { get; }

    /// <summary>The game the ad is for.</summary>
    public HouseAd HouseAd { get; }

    /// <summary>A video that may be skipped once the skip delay has passed (the default placement).</summary>
    public bool Skippable { get; }

    /// <summary>A rewarded video: closing it before its end forfeits the reward.</summary>
    public bool IsRewarded => Kind == AdKind.Video && !Skippable;

    public double Elapsed => _service.Now - _openedAt;

    /// <summary>A video's time left, or an interstitial's time until its close button appears.</summary>
    public double SecondsLeft => Math.Max(0, (Kind == AdKind.Video ? _service.Options.VideoSeconds : _service.Options.CloseAfterSeconds) - Elapsed);

    /// <summary>The close (or skip) button is there.</summary>
    public bool CanClose => Kind switch
    {
        AdKind.Interstitial => Reached(_service.Options.CloseAfterSeconds),
        _ => !Skippable || Reached(_service.Options.SkipAfterSeconds),
    };

    internal Action<ShowResult>? Callback { get; }

    internal bool Reached(double seconds) => Elapsed + 1e-6 >= seconds;
}
