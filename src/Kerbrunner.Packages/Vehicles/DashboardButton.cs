using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// An indicator switch on the dashboard. A click of the button on its object (or the matching
/// key, through the vehicle) switches its indicator: the side's indicator on from any other state,
/// or off again; the hazard switch all on or off. The switch listens to its button's clicks,
/// after the button's own calls, unless the scene binds <see cref="Switch"/> on the button itself
/// to run it at a place of its choosing among them (before a handler that reads the flag).
/// </summary>
/// <remarks>
/// <see cref="soundisplaying"/> is cleared by every dashboard button when it starts, and set when
/// the left indicator's switch turns the left indicator on; turning it off leaves the flag alone.
/// </remarks>
public sealed class DashboardButton : Component
{
    static DashboardButton() => Statics.Register(static () => soundisplaying = false);

    public static bool soundisplaying;

    public DashboardButtonKind Kind { get; set; }

    /// <summary>The vehicle switched; when unset, the vehicle being driven (the first live controller).</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>The indicator state a switch turns on.</summary>
    public static IndicatorState StateOf(DashboardButtonKind kind) => kind switch
    {
        DashboardButtonKind.LeftIndicator => IndicatorState.Left,
        DashboardButtonKind.RightIndicator => IndicatorState.Right,
        _ => IndicatorState.All,
    };

    /// <summary>Works the switch, as a click of its button does.</summary>
    public void Switch()
    {
        var vehicle = Vehicle is { IsAlive: true } v ? v : VehicleController.Driven;
        if (vehicle is null)
        {
            return;
        }

        var before = vehicle.Indicators;
        var after = vehicle.ToggleIndicator(StateOf(Kind));
        if (Kind == DashboardButtonKind.LeftIndicator && after == IndicatorState.Left && before != IndicatorState.Left)
        {
            soundisplaying = true;
        }
    }

    protected override void OnStarted() => soundisplaying = false;

    protected override void OnActivated()
    {
        if (GetComponent<Button>() is { } button && !BoundOn(button))
        {
            button.OnClick.AddListener(Switch);
        }
    }

    protected override void OnDeactivated() => GetComponent<Button>()?.OnClick.RemoveListener(Switch);

    private bool BoundOn(Button button)
    {
        foreach (var binding in button.OnClick.Bindings)
        {
            if (ReferenceEquals(binding.Target, this) && binding.Handler == nameof(Switch))
            {
                return true;
            }
        }

        return false;
    }
}
