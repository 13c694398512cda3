namespace Kerbrunner.Engine;

/// <summary>A sky: a vertical gradient with a sun or a moon.</summary>
public sealed record SkyMaterial(string Name, Color Zenith, Color Horizon, Color Ground, Color SunColor, float SunSize, System.Numerics.Vector3 SunDirection, bool IsMoon = false, bool Overcast = false);
