namespace Kerbrunner.Packages.AdNetworks;

/// <summary>
/// What an ad load asks for. The local service serves our own house ads, so a request carries
/// nothing yet; it stays a type so that callers build one per load as a real network wants.
/// </summary>
public sealed class AdRequest
{
}
