using Kerbrunner.Engine;

namespace Kerbrunner.Packages.Pedestrians;

/// <summary>Marks one of the population's pedestrians.</summary>
public sealed class Pedestrian : Component
{
}
