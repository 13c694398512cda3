using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vector2 = System.Numerics.Vector2;

namespace Kerbrunner.Engine.Physics;

/// <summary>Solver shapes made from colliders: fixtures, their mass, and the height filter between them.</summary>
internal static class SolverFixtures
{
    /// <summary>Height spans must overlap by more than this to collide (a car resting on a road slab does not hit it).</summary>
    public const float HeightTolerance = 0.02f;

    private const float Friction = 0.3f;
    private const float Restitution = 0.05f;

    /// <summary>Gives a dynamic body the mass its component asks for, spread over its fixtures.</summary>
    public static void ApplyMass(RigidBody rb)
    {
        if (rb.SolverBody is not { BodyType: BodyType.Dynamic } b)
        {
            return;
        }

        var mass = rb.Mass > 0f ? rb.Mass : 1f;
        var area = 0f;
        foreach (var f in b.FixtureList)
        {
            area += Area(f.Shape);
        }

        if (area <= 0f)
        {
            // No solid shape: a small disc's worth of inertia so that torques still turn it.
            b.Mass = mass;
            b.Inertia = mass * 0.125f;
            return;
        }

        foreach (var f in b.FixtureList)
        {
            f.Shape.Density = mass / area;
        }

        b.ResetMassData();
    }

    /// <summary>
    /// Half the thinnest width of a body's solid shapes: a circle's radius, a polygon's nearest
    /// edge to its middle; 0 for a body of none.
    /// </summary>
    public static float Thickness(Body b)
    {
        var thinnest = float.MaxValue;
        foreach (var f in b.FixtureList)
        {
            if (f.IsSensor)
            {
                continue;
            }

            thinnest = MathF.Min(thinnest, f.Shape switch
            {
                CircleShape c => c.Radius,
                PolygonShape p => Inradius(p),
                _ => float.MaxValue,
            });
        }

        return thinnest == float.MaxValue ? 0f : thinnest;
    }

    private static float Inradius(PolygonShape p)
    {
        var middle = p.MassData.Centroid;
        var nearest = float.MaxValue;
        for (var i = 0; i < p.Vertices.Count; i++)
        {
            var n = p.Normals[i];
            var v = p.Vertices[i] - middle;
            nearest = MathF.Min(nearest, (n.X * v.X) + (n.Y * v.Y));
        }

        return MathF.Max(0f, nearest);
    }

    private static float Area(Shape shape) => shape switch
    {
        CircleShape c => MathF.PI * c.Radius * c.Radius,
        PolygonShape p => p.Vertices.GetArea(),
        _ => 0f,
    };

    public static Fixture? CreateBodyFixture(Collider c, RigidBody body, Body solverBody)
    {
        // The shape in the body's own frame: its offset and heading relative to the body's pose.
        var shape = c.WorldShape();
        var bodyPosition = body.Transform.Position;
        var bodyHeading = GroundPlane.HeadingOf(body.Transform);
        var center = GroundPlane.ToLocal(shape.Center - new Vector2(bodyPosition.X, bodyPosition.Z), bodyHeading);
        c.SpanMinY = shape.MinY - bodyPosition.Y;
        c.SpanMaxY = shape.MaxY - bodyPosition.Y;
        var angle = GroundPlane.AngleOf(shape.Heading - bodyHeading);
        return CreateFixture(solverBody, shape.IsBox, center, shape.HalfExtents, angle, shape.Radius, c);
    }

    public static Fixture? CreateFixture(Body owner, bool isBox, Vector2 center, Vector2 half, float angle, float radius, Collider c)
    {
        // A shape of no density never works out its centroid, which then stays at its body's
        // origin; the solver starts its search for the face two polygons meet on from the line
        // between their centroids, so a thin wall far from the scenery body's origin was met on its
        // far face and pushed a car through from the near side. The density only sets where the
        // centroid is: a dynamic body's mass is spread over its shapes afterwards (ApplyMass),
        // and scenery has none.
        const float Density = 1f;
        Fixture fixture;
        if (isBox)
        {
            if (half.X < 1e-3f || half.Y < 1e-3f)
            {
                return null;
            }

            var vertices = PolygonTools.CreateRectangle(half.X, half.Y, GroundPlane.ToSolver(center), angle);
            fixture = owner.CreateFixture(new PolygonShape(vertices, Density));
        }
        else
        {
            if (radius < 1e-3f)
            {
                return null;
            }

            fixture = owner.CreateFixture(new CircleShape(radius, Density) { Position = GroundPlane.ToSolver(center) });
        }

        fixture.Tag = c;
        fixture.Friction = Friction;
        fixture.Restitution = Restitution;
        return fixture;
    }

    public static float InverseInertia(Body b)
    {
        if (b.FixedRotation || b.BodyType != BodyType.Dynamic)
        {
            return 0f;
        }

        var lc = b.LocalCenter;
        var central = b.Inertia - (b.Mass * ((lc.X * lc.X) + (lc.Y * lc.Y)));
        return central > 1e-9f ? 1f / central : 0f;
    }

    private static float Bottom(Fixture f) => ((Collider)f.Tag).SpanMinY + BaseHeight(f);

    private static float Top(Fixture f) => ((Collider)f.Tag).SpanMaxY + BaseHeight(f);

    private static float BaseHeight(Fixture f) => f.Body.Tag is RigidBody rb ? rb.Transform.Position.Y : 0f;

    public static bool HeightsMeet(Fixture a, Fixture b)
        => MathF.Min(Top(a), Top(b)) - MathF.Max(Bottom(a), Bottom(b)) > HeightTolerance;
}
