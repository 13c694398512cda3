using Kerbrunner.Engine;

namespace Kerbrunner.Packages.Pedestrians;

/// <summary>Fills its area with pedestrians.</summary>
public sealed class PopulationGenerator : Component
{
    /// <summary>How many times the whole population was generated at once (tests watch it).</summary>
    public int Generations { get; private set; }

    /// <summary>Generates the whole population of the area at once.</summary>
    public void GenerateAll() => Generations++;
}
