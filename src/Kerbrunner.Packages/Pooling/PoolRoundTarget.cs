using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Pooling;

/// <summary>
/// A pool of things kept round a target (the player's taxi): the traffic on the lanes, the people
/// on the pavements. Every so often (<see cref="RecycleDue"/>) the pool looks over its things and
/// puts those further than <see cref="DespawnDistance"/> from the target back between
/// <see cref="SpawnMinDistance"/> and <see cref="SpawnMaxDistance"/> of it, so the streets round
/// the player never empty.
/// </summary>
public abstract class PoolRoundTarget : Component
{
    private readonly float _recycleInterval;
    private float _recycleTimer;

    protected PoolRoundTarget(float spawnMinDistance, float spawnMaxDistance, float despawnDistance, float recycleInterval)
    {
        SpawnMinDistance = spawnMinDistance;
        SpawnMaxDistance = spawnMaxDistance;
        DespawnDistance = despawnDistance;
        _recycleInterval = recycleInterval;
    }

    /// <summary>The player: the pool is kept round it.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Things come back between these distances from the target...</summary>
    public float SpawnMinDistance { get; set; }

    public float SpawnMaxDistance { get; set; }

    /// <summary>...when they are further than this from it.</summary>
    public float DespawnDistance { get; set; }

    /// <summary>The target's place in the ground plane; with <paramref name="has"/> false, and the origin, while there is no live target.</summary>
    protected Vector2 TargetPosition(out bool has)
    {
        has = Target is { IsAlive: true, ActiveInHierarchy: true };
        return has ? GroundPlane.ToPlane(Target!.Transform.Position) : Vector2.Zero;
    }

    /// <summary>Counts a frame's seconds towards the next look over the pool: true once a recycle interval has gone by.</summary>
    protected bool RecycleDue(float dt)
    {
        _recycleTimer += dt;
        if (_recycleTimer < _recycleInterval)
        {
            return false;
        }

        _recycleTimer = 0f;
        return true;
    }
}
