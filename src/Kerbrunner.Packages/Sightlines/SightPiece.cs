namespace Kerbrunner.Packages.Sightlines;

/// <summary>An upright cylinder of an occluder, its base and top measured from the occluder's own position.</summary>
public readonly record struct SightPiece(float Radius, float Bottom, float Top);
