using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>
/// A place off the lanes a car can call at on its way (a fuel station's pump): it leaves its lane
/// at <see cref="Entry"/>, drives the points of <see cref="Through"/> past <see cref="Stop"/> and
/// rejoins the road at <see cref="Exit"/>.
/// </summary>
public sealed record RoadsideStop(RoadPoint Entry, IReadOnlyList<Vector2> Through, RoadPoint Exit, Vector2 Stop);
