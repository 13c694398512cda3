using Kerbrunner.Engine.Services;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Packages.AdNetworks;

/// <summary>
/// One banner slot: created with its unit, size and position, then loaded once and only shown
/// or hidden. It is on screen while it is both loaded and shown.
/// </summary>
public sealed class BannerView
{
    private readonly BannerNetwork _network;

    internal BannerView(BannerNetwork network, string unitId, AdSize size, AdPosition position, HouseAd houseAd)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
        HouseAd = houseAd;
    }

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>The game this banner advertises.</summary>
    public HouseAd HouseAd { get; }

    public bool IsLoaded { get; private set; }

    /// <summary>Asked to show (it appears once loaded).</summary>
    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsVisible => IsShown && IsLoaded && !IsDestroyed;

    /// <summary>How many loads were asked for.</summary>
    public int LoadRequests { get; private set; }

    internal bool LoadPending { get; private set; }

    /// <summary>Where the banner sits on the 1280 × 720 reference canvas.</summary>
    public UiRect Rect => RectIn(Screen.ReferenceWidth, Screen.ReferenceHeight);

    /// <summary>Where the banner sits on a canvas of this size, in canvas units.</summary>
    public UiRect RectIn(float canvasWidth, float canvasHeight)
    {
        var x = Position switch
        {
            AdPosition.Top or AdPosition.Bottom => (canvasWidth - Size.Width) / 2f,
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            _ => canvasWidth - Size.Width,
        };
        var y = Position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight ? 0f : canvasHeight - Size.Height;
        return new UiRect(x, y, Size.Width, Size.Height);
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        LoadRequests++;
        LoadPending = !IsLoaded;
        _network.CompleteDueLoads();
    }

    public void Show()
    {
        if (!IsDestroyed)
        {
            IsShown = true;
        }
    }

    public void Hide() => IsShown = false;

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        IsShown = false;
        IsLoaded = false;
        LoadPending = false;
        _network.Forget(this);
    }

    internal void CompleteLoad()
    {
        LoadPending = false;
        IsLoaded = true;
    }
}
