using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Packages.AdNetworks;

/// <summary>
/// Our own ad service: there is no advertising SDK on the desktop, so this stands in for the
/// banner and interstitial network and the video network, serving house ads for our other
/// games. It draws nothing; it keeps the state a view draws from (the visible banners, the ad
/// covering the screen). Its time is real seconds given to <see cref="Advance"/> by a frame
/// hook, so a paused game still plays its ad out, and every video result is delivered there,
/// on the main thread.
/// </summary>
public sealed class AdService
{
    private static AdService? _current;

    private readonly List<(Action<ShowResult> Callback, ShowResult Result)> _results = new();
    private readonly List<(Action<ShowResult> Callback, ShowResult Result)> _delivering = new();
    private int _houseAdTurn;
    private double _lastFullScreenAt = double.NegativeInfinity;

    static AdService() => Statics.Register(static () => _current = null);

    public AdService(AdServiceOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        Banners = new BannerNetwork(this);
        Video = new VideoNetwork(this);
    }

    /// <summary>The service of this run of the game, once opened.</summary>
    public static AdService? Current => _current;

    /// <summary>Opens the service of this run; once one is open it is returned as it is.</summary>
    public static AdService Open(AdServiceOptions options) => _current ??= new AdService(options);

    public AdServiceOptions Options { get; }

    public AdServiceMode Mode => Options.Mode;

    public BannerNetwork Banners { get; }

    public VideoNetwork Video { get; }

    /// <summary>Real seconds the service has run.</summary>
    public double Now { get; private set; }

    /// <summary>The ad covering the screen, if any.</summary>
    public AdOverlay? Overlay { get; private set; }

    /// <summary>The banners on screen, in creation order.</summary>
    public IEnumerable<BannerView> VisibleBanners => Banners.Views.Where(static v => v.IsVisible);

    public int InterstitialsShown { get; private set; }

    public int VideosShown { get; private set; }

    /// <summary>An interstitial or default video showed less than <see cref="AdServiceOptions.FullScreenGapSeconds"/> ago: neither is ready now.</summary>
    public bool FullScreenHeldBack => Options.FullScreenGapSeconds > 0 && Now + 1e-6 < _lastFullScreenAt + Options.FullScreenGapSeconds;

    /// <summary>The frame the frame hook last advanced the service in, so that a second hook cannot run it twice.</summary>
    internal long DrivenFrame { get; set; } = -1;

    /// <summary>Moves the service on by real seconds: loads complete, a video runs out, results are delivered.</summary>
    public void Advance(double realSeconds)
    {
        if (double.IsFinite(realSeconds) && realSeconds > 0)
        {
            Now += realSeconds;
        }

        Banners.CompleteDueLoads();
        if (Overlay is { Kind: AdKind.Video } video && video.Reached(Options.VideoSeconds))
        {
            EndVideo(video, ShowResult.Finished);
        }

        DeliverResults();
    }

    /// <summary>The close or skip button: ends the ad if it may be closed now. An unfinished video reports skipped.</summary>
    public bool CloseOverlay()
    {
        if (Overlay is not { CanClose: true } overlay)
        {
            return false;
        }

        if (overlay.Kind == AdKind.Video)
        {
            EndVideo(overlay, ShowResult.Skipped);
        }
        else
        {
            Overlay = null;
        }

        return true;
    }

    internal HouseAd NextHouseAd()
    {
        // Our own turn counter, not the game's random numbers, so ads never change a seeded run.
        var ad = HouseAd.All[_houseAdTurn % HouseAd.All.Count];
        _houseAdTurn++;
        return ad;
    }

    internal bool OpenInterstitial()
    {
        if (Overlay is not null)
        {
            return false;
        }

        InterstitialsShown++;
        _lastFullScreenAt = Now;
        if (Mode == AdServiceMode.Normal)
        {
            Overlay = new AdOverlay(this, AdKind.Interstitial, null, skippable: false, NextHouseAd(), null);
        }

        return true;
    }

    internal void OpenVideo(string placement, bool skippable, Action<ShowResult>? callback)
    {
        CountVideo(placement);
        Overlay = new AdOverlay(this, AdKind.Video, placement, skippable, NextHouseAd(), callback);
    }

    internal void CountVideo(string placement)
    {
        VideosShown++;
        if (placement != VideoNetwork.RewardedPlacement)
        {
            _lastFullScreenAt = Now;
        }
    }

    internal void Report(Action<ShowResult>? callback, ShowResult result)
    {
        if (callback is not null)
        {
            _results.Add((callback, result));
        }
    }

    private void EndVideo(AdOverlay video, ShowResult result)
    {
        Overlay = null;
        Video.Reload(video.Placement!);
        Report(video.Callback, result);
    }

    private void DeliverResults()
    {
        if (_results.Count == 0)
        {
            return;
        }

        // A callback may show the next video; its result waits for the next frame.
        _delivering.AddRange(_results);
        _results.Clear();
        try
        {
            foreach (var (callback, result) in _delivering)
            {
                callback(result);
            }
        }
        finally
        {
            _delivering.Clear();
        }
    }
}
