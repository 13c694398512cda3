/*
 * Selects which indicator state a DashboardButton toggles.
 */
namespace Kerbrunner.Packages.Vehicles;

/// <summary>The dashboard's switches.</summary>
public enum DashboardButtonKind
{
    LeftIndicator,
    RightIndicator,
    /// <summary>
    /// Takes the default arm of StateOf, giving IndicatorState.All.
    /// </summary>
    Hazard,
}
