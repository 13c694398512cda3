using Kerbrunner.Engine.Core;

namespace Kerbrunner.Game.Vehicle.Markers;

/// <summary>
/// A marker the scene places on navigation objects; it has no behaviour. It sits in a folder of
/// its own because its name differs from <see cref="NavmeshManager"/> only by case.
/// </summary>
public sealed class NavMeshManager : Component
{
}
