using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using SolverFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Kerbrunner.Engine.Physics;

/// <summary>
/// A shape on an object. A solid collider blocks bodies; a trigger only reports overlaps:
/// enter once, stay each physics step, leave once, to the components of its own object and of
/// the rigid body it belongs to. An overlap is reported when at least one of the two is a
/// trigger and at least one belongs to a rigid body. A collider that becomes inactive leaves its
/// overlaps without a leave report. Solid colliders of a rigid body move with it; those of
/// objects without one are fixed scenery.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with (on its object or a parent), or null for scenery.</summary>
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>The collider's footprint in the ground plane and its height span, in world space.</summary>
    public abstract ColliderShape WorldShape();

    // ---- solver state, owned by the physics world ----

    internal PhysicsWorld? World;
    internal SolverFixture? Fixture;

    /// <summary>The rigid body found at the last sync (null: scenery).</summary>
    internal RigidBody? Body;
    internal int SyncedVersion = -1;
    internal bool Dirty;

    /// <summary>Height span of the fixture: relative to its body's height, or in world space for scenery.</summary>
    internal float SpanMinY;
    internal float SpanMaxY;

    /// <summary>World shape of a scenery collider, kept while its transform is unchanged.</summary>
    internal ColliderShape StaticShape;
    internal StaticIndex.Entry? IndexEntry;
    internal int QueryStamp;

    protected void ShapeChanged() => World?.OnColliderChanged(this);

    protected override void OnActivated() => Runtime.Host.Physics.Add(this);

    protected override void OnDeactivated() => Runtime.Host.Physics.Remove(this);

    protected override void OnCloned()
    {
        World = null;
        Fixture = null;
        Body = null;
        SyncedVersion = -1;
        Dirty = false;
        IndexEntry = null;
        QueryStamp = 0;
    }

    /// <summary>Product of the local scales of the object and its parents.</summary>
    protected Vector3 LossyScale()
    {
        var scale = Transform.LocalScale;
        for (var p = Transform.Parent; p is not null; p = p.Parent)
        {
            scale *= p.LocalScale;
        }

        return scale;
    }
}

/// <summary>A box, oriented by its object's heading.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    public override ColliderShape WorldShape()
    {
        var t = Transform;
        var center = t.TransformPoint(Center);
        var heading = GroundPlane.HeadingOf(t);
        var half = Vector3.Abs(Size * LossyScale()) / 2f;
        return ColliderShape.Box(new Vector2(center.X, center.Z), new Vector2(half.X, half.Z), heading, center.Y - half.Y, center.Y + half.Y);
    }
}

/// <summary>A sphere (a circle in the ground plane with a height span).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public override ColliderShape WorldShape()
    {
        var center = Transform.TransformPoint(Center);
        var s = Vector3.Abs(LossyScale());
        var r = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return ColliderShape.Circle(new Vector2(center.X, center.Z), r, center.Y - r, center.Y + r);
    }
}
