namespace Kerbrunner.Packages.AdNetworks;

/// <summary>A banner's size in the network's units, which are canvas units of the 1280 × 720 reference.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static AdSize Banner => new(320, 50);
}
