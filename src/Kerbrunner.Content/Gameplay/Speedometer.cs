using System.Globalization;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Gameplay;

/// <summary>Shows the driven vehicle's speed and gear on the HUD.</summary>
public sealed class Speedometer : Component
{
    private int _speed = -1;
    private int _gear = int.MinValue;

    public Label? Speed { get; set; }

    public Label? Gear { get; set; }

    protected override void OnUpdate()
    {
        if (VehicleController.Driven is not { } vehicle)
        {
            return;
        }

        var speed = (int)MathF.Round(vehicle.SpeedKmh);
        if (speed != _speed && Speed is not null)
        {
            _speed = speed;
            Speed.Text = speed.ToString(CultureInfo.InvariantCulture);
        }

        // Compared as numbers: the label is only made when the gear changes.
        if (vehicle.Gear != _gear && Gear is not null)
        {
            _gear = vehicle.Gear;
            Gear.Text = vehicle.GearLabel;
        }
    }
}
