namespace Kerbrunner.Packages.AdNetworks;

/// <summary>What covers the screen.</summary>
public enum AdKind
{
    Interstitial,
    Video,
}
