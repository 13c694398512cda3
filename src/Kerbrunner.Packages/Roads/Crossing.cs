using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>
/// A painted crossing over a road: its centre, the way walkers cross (unit), the length of the
/// walk over the carriageway and the width of the painted band.
/// </summary>
public readonly record struct Crossing(Vector2 Center, Vector2 Across, float Length, float Width, int Road);
