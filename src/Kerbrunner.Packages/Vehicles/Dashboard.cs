using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// The driving HUD's dashboard. Once a frame (late, after the vehicle has run its indicators),
/// while it is live and has both indicator images, it tells <see cref="IndicatorReport"/> whether
/// any indicator is on. The lamps themselves are lit by <see cref="IndicatorLamp"/>s.
/// </summary>
public sealed class Dashboard : Component
{
    static Dashboard() => Statics.Register(static () => IndicatorReport = null);

    /// <summary>Hears, every frame, whether any indicator is on (the game sets it).</summary>
    public static Action<bool>? IndicatorReport { get; set; }

    /// <summary>The vehicle reported on; when unset, the vehicle being driven (the first live controller).</summary>
    public VehicleController? Vehicle { get; set; }

    public Image? LeftIndicatorImage { get; set; }

    public Image? RightIndicatorImage { get; set; }

    protected override void OnLateUpdate()
    {
        if (LeftIndicatorImage is null || RightIndicatorImage is null)
        {
            return;
        }

        var on = (Vehicle is { IsAlive: true } v ? v : VehicleController.Driven) is { } vehicle && vehicle.Indicators != IndicatorState.Off;
        IndicatorReport?.Invoke(on);
    }
}
