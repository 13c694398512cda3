namespace Kerbrunner.Packages.Vehicles;

/// <summary>The side of the car an indicator lamp sits on.</summary>
public enum IndicatorSide
{
    Left,
    Right,
}
