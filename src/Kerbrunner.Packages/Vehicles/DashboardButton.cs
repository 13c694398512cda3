#pragma warning disable IDE1006 // soundisplaying is a given name
using Kerbrunner.Engine;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>A dashboard button of the vehicle (indicators).</summary>
public sealed class DashboardButton : Component
{
    /// <summary>Set when the left indicator is switched on from the dashboard; cleared when any dashboard button starts.</summary>
    public static bool soundisplaying;

    static DashboardButton() => Statics.Register(static () => soundisplaying = false);

    protected override void OnStarted() => soundisplaying = false;
}
