namespace Kerbrunner.Packages.Roads;

public enum WalkEdgeKind
{
    /// <summary>Along a pavement beside the road.</summary>
    Pavement,
    /// <summary>Over the road on a painted crossing: walkers look out for cars before stepping on.</summary>
    Crossing,
    /// <summary>A path through a park or a square.</summary>
    Path,
}
