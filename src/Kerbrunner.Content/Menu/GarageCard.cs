using Kerbrunner.Content.Art;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Menu;

/// <summary>
/// What the garage says about the vehicle on the turntable: its name, a gauge and a figure for
/// each rating (the garage's own sliders carry the values; the gauges show them as blocks), and
/// "Owned" where an owned vehicle shows no price.
/// </summary>
public sealed class GarageCard : Component
{
    /// <summary>The fastest top speed the top-speed gauge shows full.</summary>
    public const float FullTopSpeedKmh = 240f;

    public Label? Name { get; set; }

    /// <summary>Acceleration, top speed, handling and braking, in that order.</summary>
    public Gauge[] Gauges { get; set; } = Array.Empty<Gauge>();

    /// <summary>The price badge the garage shows for a vehicle not owned.</summary>
    public SceneObject? PriceBadge { get; set; }

    public SceneObject? Owned { get; set; }

    private int _shown = -1;

    /// <summary>A rating's fill and figure, and where its value comes from.</summary>
    public sealed record Gauge(Image Fill, Label Figure, Func<int, float> Rating, Func<int, string> Text);

    /// <summary>A rating out of ten, as the figure beside its gauge: "6.8".</summary>
    public static string OutOfTen(float rating) => (rating * 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    public static string TopSpeed(int vehicle) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{VehicleSpec.Garage[vehicle].TopSpeedKmh:0} km/h");

    protected override void OnUpdate()
    {
        var vehicle = Math.Clamp(Prefs.Store.readInt(PrefKeys.BusToPlay), 0, VehicleSpec.Garage.Count - 1);
        Owned?.SetActive(PriceBadge is { ActiveSelf: false });
        if (vehicle == _shown)
        {
            return;
        }

        _shown = vehicle;
        if (Name is not null)
        {
            Name.Text = VehicleModels.DisplayName(vehicle);
        }

        foreach (var gauge in Gauges)
        {
            gauge.Fill.FillAmount = Math.Clamp(gauge.Rating(vehicle), 0f, 1f);
            gauge.Figure.Text = gauge.Text(vehicle);
        }
    }
}
