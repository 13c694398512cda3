namespace Kerbrunner.Packages.AdNetworks;

/// <summary>
/// A full-screen ad of the banner network. A load makes it ready after the service's delay;
/// showing it uses it up, so every show needs a new load.
/// </summary>
public sealed class InterstitialAd
{
    private readonly BannerNetwork _network;
    private double? _loadAskedAt;
    private bool _loaded;

    internal InterstitialAd(BannerNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }

    /// <summary>How many loads were asked for.</summary>
    public int LoadRequests { get; private set; }

    public bool IsLoading => _loadAskedAt is not null;

    public bool IsDestroyed { get; private set; }

    /// <summary>Loaded, and outside the service's gap between full-screen ads.</summary>
    public bool IsLoaded() => _loaded && !IsDestroyed && !_network.Service.FullScreenHeldBack;

    /// <summary>Asks for an ad; a load already under way carries on, a loaded ad stays loaded.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        LoadRequests++;
        if (!_loaded && _loadAskedAt is null)
        {
            _loadAskedAt = _network.Service.Now;
        }

        _network.CompleteDueLoads();
    }

    /// <summary>Covers the screen with the ad if it is loaded and nothing else covers it; true when shown.</summary>
    public bool Show()
    {
        if (!IsLoaded() || !_network.Service.OpenInterstitial())
        {
            return false;
        }

        _loaded = false;
        return true;
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _loaded = false;
        _loadAskedAt = null;
    }

    internal void CompleteLoadIfDue(double now, double delay)
    {
        // The same tolerance as timed waits, so a sum of frame times does not miss the delay.
        if (_loadAskedAt is { } asked && now + 1e-6 >= asked + delay)
        {
            _loadAskedAt = null;
            _loaded = true;
        }
    }
}
