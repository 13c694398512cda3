namespace Kerbrunner.Packages.AdNetworks;

/// <summary>
/// The banner and interstitial network. It serves nothing until it has been initialised with
/// the app's identifier; loads asked for before then complete once it is.
/// </summary>
public sealed class BannerNetwork
{
    private readonly List<BannerView> _views = new();
    private readonly List<InterstitialAd> _interstitials = new();

    internal BannerNetwork(AdService service) => Service = service;

    public bool IsInitialized { get; private set; }

    public string? AppId { get; private set; }

    /// <summary>Every banner view that has not been destroyed, in creation order.</summary>
    public IReadOnlyList<BannerView> Views => _views;

    internal AdService Service { get; }

    /// <summary>Starts the network; later calls keep the first identifier.</summary>
    public void Initialize(string appId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        AppId = appId;
        CompleteDueLoads();
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        var view = new BannerView(this, unitId, size, position, Service.NextHouseAd());
        _views.Add(view);
        return view;
    }

    public InterstitialAd CreateInterstitial(string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        var ad = new InterstitialAd(this, unitId);
        _interstitials.Add(ad);
        return ad;
    }

    internal void Forget(BannerView view) => _views.Remove(view);

    /// <summary>Completes the loads whose time has come; an offline service completes none.</summary>
    internal void CompleteDueLoads()
    {
        if (!IsInitialized || Service.Mode == AdServiceMode.Offline)
        {
            return;
        }

        foreach (var view in _views)
        {
            if (view.LoadPending)
            {
                view.CompleteLoad();
            }
        }

        var delay = Service.Mode == AdServiceMode.Instant ? 0 : Service.Options.InterstitialLoadSeconds;
        _interstitials.RemoveAll(static ad => ad.IsDestroyed);
        foreach (var ad in _interstitials)
        {
            ad.CompleteLoadIfDue(Service.Now, delay);
        }
    }
}
