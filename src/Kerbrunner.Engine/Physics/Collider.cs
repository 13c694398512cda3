using System.Numerics;

namespace Kerbrunner.Engine;

/// <summary>
/// A shape on an object. A solid collider blocks bodies; a trigger only reports overlaps:
/// enter once, stay each physics step, leave once, to the components of its own object and of
/// the rigid body it belongs to. An overlap is reported when at least one of the two is a
/// trigger and at least one belongs to a rigid body. A collider that becomes inactive leaves its
/// overlaps without a leave report.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body this collider moves with (on its object or a parent), or null for scenery.</summary>
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>The collider's footprint in the ground plane and its height span, in world space.</summary>
    public abstract ColliderShape WorldShape();

    protected override void OnActivated() => Runtime.Host.Physics.Add(this);

    protected override void OnDeactivated() => Runtime.Host.Physics.Remove(this);
}

/// <summary>A box, oriented by its object's heading.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override ColliderShape WorldShape()
    {
        var t = Transform;
        var scale = t.LocalScale;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            scale *= p.LocalScale;
        }

        var center = t.TransformPoint(Center);
        var forward = t.Forward;
        var heading = MathF.Atan2(forward.X, forward.Z);
        var half = Size * scale / 2f;
        return ColliderShape.Box(new Vector2(center.X, center.Z), new Vector2(half.X, half.Z), heading, center.Y - half.Y, center.Y + half.Y);
    }
}

/// <summary>A sphere (a circle in the ground plane with a height span).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public override ColliderShape WorldShape()
    {
        var center = Transform.TransformPoint(Center);
        var s = Transform.LocalScale;
        var r = Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return ColliderShape.Circle(new Vector2(center.X, center.Z), r, center.Y - r, center.Y + r);
    }
}
