namespace Kerbrunner.Packages.Vehicles;

/// <summary>Which turn indicators blink.</summary>
public enum IndicatorState
{
    Off,
    Left,
    Right,
    All,
}
