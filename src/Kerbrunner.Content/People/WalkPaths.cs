using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Navigation;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.People;

/// <summary>
/// Sends the scene's walking agents (the passenger on the way to the taxi) along the pavements
/// and over the crossings of the walk graph instead of straight through whatever is between.
/// The agents' path hook is process-wide and cleared with every new host, so the scene sets it
/// again each time it is created.
/// </summary>
public sealed class WalkPaths : Component
{
    public WalkGraph? Walks { get; set; }

    protected override void OnCreated()
    {
        if (Walks is { } walks)
        {
            NavAgent.PathProvider = (from, to) => Find(walks, from, to);
        }
    }

    /// <summary>The walk from one place to another along the graph, or null (go straight) when there is none.</summary>
    public static IReadOnlyList<Vector3>? Find(WalkGraph walks, Vector3 from, Vector3 to)
    {
        var points = new List<Vector3>();
        return walks.FindPath(GroundPlane.ToPlane(from), GroundPlane.ToPlane(to), points, from.Y) < 0f ? null : points;
    }
}
