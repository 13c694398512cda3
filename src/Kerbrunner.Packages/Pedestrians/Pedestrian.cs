using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Pedestrians;

/// <summary>
/// One of the population's pedestrians: walks the walk graph edge by edge, bobbing as it goes,
/// and waits at the kerb while a car is near the crossing ahead. Its generator moves it; a
/// pedestrian without one just stands. Every live pedestrian is listed in <see cref="Live"/>,
/// which the traffic watches so cars stop for people in the road.
/// </summary>
public sealed class Pedestrian : Component
{
    private static readonly List<Pedestrian> LiveList = new();

    static Pedestrian() => Statics.Register(static () => LiveList.Clear());

    /// <summary>Every pedestrian that is live now, in the order they became live.</summary>
    public static IReadOnlyList<Pedestrian> Live => LiveList;

    /// <summary>The edge walked, and the node walked toward.</summary>
    public int Edge { get; internal set; } = -1;

    public int TowardNode { get; internal set; } = -1;

    /// <summary>Fraction of the edge walked from its far end to <see cref="TowardNode"/>.</summary>
    public float Progress { get; internal set; }

    public float WalkSpeed { get; internal set; } = 1.4f;

    /// <summary>Standing at the kerb for a car to pass.</summary>
    public bool Waiting { get; internal set; }

    /// <summary>A fixed sideways step off the graph's centre line, so that people do not walk in single file.</summary>
    public Vector2 Offset { get; internal set; }

    /// <summary>The part of the figure that bobs (its body), and its two legs, which swing.</summary>
    public SceneObject? Figure { get; internal set; }

    public SceneObject? LeftLeg { get; internal set; }

    public SceneObject? RightLeg { get; internal set; }

    /// <summary>How far the person has stepped aside from their way, out of a slow taxi's path.</summary>
    public Vector2 Dodge { get; internal set; }

    internal float Stride;
    internal float BlockedTime;
    internal float WaitTime;
    internal int PoolIndex = -1;

    public Vector2 PlanePosition => GroundPlane.ToPlane(Transform.Position);

    protected override void OnActivated() => LiveList.Add(this);

    protected override void OnDeactivated() => LiveList.Remove(this);
}
