namespace Kerbrunner.Packages.AdNetworks;

/// <summary>How the local ad service behaves.</summary>
public enum AdServiceMode
{
    /// <summary>Ads load after their delays and run for their full length.</summary>
    Normal,

    /// <summary>Everything is ready at once and every ad is over at once: no waiting.</summary>
    Instant,

    /// <summary>Nothing ever loads or becomes ready, so no ad is ever shown.</summary>
    Offline,
}
