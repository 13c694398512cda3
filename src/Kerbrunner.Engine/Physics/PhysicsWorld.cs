using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using SolverVector = nkast.Aether.Physics2D.Common.Vector2;
using SolverWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Kerbrunner.Engine.Physics;

/// <summary>
/// Steps the rigid bodies with a 2D solver in the ground plane and reports trigger overlaps
/// after each step. Height is handled here, outside the solver: a body above the ground falls
/// under gravity and settles on it, and two shapes only collide where their height spans meet.
/// </summary>
/// <remarks>
/// The solver is touched only between its steps: bodies and colliders that join, leave or change
/// (also from inside contact handlers, where the solver is locked) are queued and brought in
/// line before each step and right after it. Forces, drag and speed limits are applied here
/// before the solver runs, so drag keeps its meaning of 1 / (1 + drag × step) per step.
/// </remarks>
public sealed class PhysicsWorld
{
    public const float Gravity = 9.81f;

    private SolverWorld _solver;
    private Body _scenery;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _bodyColliders = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<RigidBody> _changedBodies = new();
    private readonly List<Body> _deadBodies = new();
    private readonly List<Fixture> _deadFixtures = new();
    private readonly List<Collider> _queryResults = new();
    private readonly List<Collider> _scratch = new();
    private readonly StaticIndex _static = new();
    private readonly TriggerTracker _triggers = new();

    public PhysicsWorld() => (_solver, _scenery) = NewSolver();

    /// <summary>Height of the ground under every body.</summary>
    public float GroundHeight { get; set; }

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>True while the solver steps (and contact handlers run).</summary>
    internal bool SolverLocked => _solver.IsLocked;

    /// <summary>Runs inside a step when two solid colliders begin to touch (see <see cref="PhysicsContact"/>).</summary>
    public event Action<PhysicsContact>? ContactBegan;

    // ---- joining and leaving ----

    internal void Add(RigidBody body)
    {
        if (body.World == this)
        {
            return;
        }

        body.World = this;
        _bodies.Add(body);
        body.SyncedTransformVersion = -1;
        QueueChange(body);
        MarkCollidersOf(body);
    }

    internal void Remove(RigidBody body)
    {
        if (body.World != this)
        {
            return;
        }

        body.World = null;
        _bodies.Remove(body);
        if (body.SolverBody is { } solverBody)
        {
            _deadBodies.Add(solverBody);
            body.SolverBody = null;
        }

        foreach (var c in _bodyColliders)
        {
            if (c.Body == body)
            {
                c.Fixture = null;
                MarkDirty(c);
            }
        }
    }

    internal void Add(Collider collider)
    {
        if (collider.World == this)
        {
            return;
        }

        collider.World = this;
        collider.SyncedVersion = -1;
        _colliders.Add(collider);
        MarkDirty(collider);
    }

    internal void Remove(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        Unplace(collider);
        collider.World = null;
        collider.Body = null;
        _colliders.Remove(collider);
        _triggers.Forget(collider);
    }

    internal void OnBodyChanged(RigidBody body) => QueueChange(body);

    internal void OnColliderChanged(Collider collider) => MarkDirty(collider);

    // ---- queries ----

    /// <summary>
    /// The first solid collider met on the straight line between two world points (triggers are
    /// passed through). With <paramref name="staticOnly"/> only scenery counts; colliders of
    /// <paramref name="ignore"/> are passed through.
    /// </summary>
    public bool Linecast(Vector3 from, Vector3 to, out LinecastHit hit, bool staticOnly = false, RigidBody? ignore = null)
    {
        hit = default;
        var best = float.MaxValue;
        Collider? bestCollider = null;
        var bounds = new Vector4(MathF.Min(from.X, to.X), MathF.Min(from.Z, to.Z), MathF.Max(from.X, to.X), MathF.Max(from.Z, to.Z));
        if (!_solver.IsLocked)
        {
            Flush();
        }

        _queryResults.Clear();
        _static.Query(bounds, _queryResults);
        foreach (var c in _queryResults)
        {
            if (c.IsTrigger || !c.IsLive)
            {
                continue;
            }

            var shape = c.Transform.Version == c.SyncedVersion ? c.StaticShape : c.WorldShape();
            if (shape.IntersectSegment(from, to, out var f) && f < best)
            {
                best = f;
                bestCollider = c;
            }
        }

        // Held on to, the last query's scenery would keep its whole scene alive after it unloads.
        _queryResults.Clear();
        if (!staticOnly)
        {
            foreach (var c in _bodyColliders)
            {
                if (c.IsTrigger || !c.IsLive || (ignore is not null && c.Body == ignore))
                {
                    continue;
                }

                var shape = c.WorldShape();
                var b = shape.Bounds;
                if (b.X > bounds.Z || b.Z < bounds.X || b.Y > bounds.W || b.W < bounds.Y)
                {
                    continue;
                }

                if (shape.IntersectSegment(from, to, out var f) && f < best)
                {
                    best = f;
                    bestCollider = c;
                }
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new LinecastHit(bestCollider, Vector3.Lerp(from, to, best), best);
        return true;
    }

    // ---- the step ----

    /// <summary>One fixed step of <paramref name="dt"/> scaled seconds.</summary>
    internal void Step(float dt)
    {
        Flush();
        for (var i = 0; i < _bodies.Count; i++)
        {
            BodyStepper.Prepare(_bodies[i], dt, GroundHeight);
        }

        _solver.Step(dt);

        for (var i = 0; i < _bodies.Count; i++)
        {
            BodyStepper.ReadBack(_bodies[i], dt, GroundHeight);
        }

        // Changes queued by contact handlers.
        Flush(scanMoves: false);
        _triggers.Update(_bodyColliders, _static);
    }

    // ---- keeping the solver in line ----

    /// <summary>
    /// Applies everything queued: leavers, joiners, changed bodies and changed shapes; with
    /// <paramref name="scanMoves"/> also looks for scenery that game code has moved.
    /// </summary>
    private void Flush(bool scanMoves = true)
    {
        foreach (var f in _deadFixtures)
        {
            if (f.Body is { World: not null } owner)
            {
                owner.Remove(f);
            }
        }

        _deadFixtures.Clear();
        foreach (var b in _deadBodies)
        {
            if (b.World is not null)
            {
                _solver.Remove(b);
            }
        }

        _deadBodies.Clear();

        for (var i = 0; i < _changedBodies.Count; i++)
        {
            var rb = _changedBodies[i];
            rb.ChangeQueued = false;
            if (rb.World == this)
            {
                ApplyBodyMode(rb);
            }
        }

        _changedBodies.Clear();

        for (var i = 0; scanMoves && i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Dirty && c.Transform.Version != c.SyncedVersion)
            {
                // Scenery that moved is rebuilt; a body's collider only when it changed bodies.
                if (c.Body is null || c.Body != c.AttachedRigidBody)
                {
                    MarkDirty(c);
                }
                else
                {
                    c.SyncedVersion = c.Transform.Version;
                }
            }
        }

        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.Dirty = false;
            if (c.World == this)
            {
                Place(c);
            }
        }

        _dirtyColliders.Clear();

        foreach (var rb in _bodies)
        {
            if (rb.MassDirty)
            {
                rb.MassDirty = false;
                SolverFixtures.ApplyMass(rb);
                rb.Thickness = rb.SolverBody is { } solverBody ? SolverFixtures.Thickness(solverBody) : 0f;
            }
        }
    }

    private void ApplyBodyMode(RigidBody rb)
    {
        var t = rb.Transform;
        if (rb.SolverBody is null)
        {
            var position = GroundPlane.ToSolver(t.Position);
            var angle = GroundPlane.AngleOf(GroundPlane.HeadingOf(t));
            var created = _solver.CreateBody(position, angle, BodyType.Dynamic);
            created.Tag = rb;
            rb.SolverBody = created;
            rb.SyncedPosition = position;
            rb.SyncedAngle = angle;
            rb.SyncedTransformVersion = t.Version;
            var v = rb.Velocity;
            created.LinearVelocity = new SolverVector(v.X, v.Z);
            created.AngularVelocity = -rb.AngularVelocity;
        }

        var b = rb.SolverBody;
        var type = rb.HeldInPlane ? BodyType.Kinematic : BodyType.Dynamic;
        if (b.BodyType != type)
        {
            b.BodyType = type;
            rb.ParkAfterStep = false;
            if (type == BodyType.Kinematic)
            {
                b.LinearVelocity = SolverVector.Zero;
                b.AngularVelocity = 0f;
            }
        }

        b.FixedRotation = rb.IsFrozen(RigidbodyConstraints.FreezeRotationY);
        rb.MassDirty = true;
    }

    /// <summary>Puts a collider where it now belongs: on its body's solver body, or in the scenery.</summary>
    private void Place(Collider c)
    {
        Unplace(c);
        c.SyncedVersion = c.Transform.Version;
        var body = c.AttachedRigidBody;
        c.Body = body;
        if (body is not null)
        {
            _bodyColliders.Add(c);
            if (!c.IsTrigger && body.World == this && body.SolverBody is { } solverBody)
            {
                c.Fixture = SolverFixtures.CreateBodyFixture(c, body, solverBody);
                body.MassDirty = true;
            }

            return;
        }

        var shape = c.WorldShape();
        c.StaticShape = shape;
        _static.Add(c, shape.Bounds);
        if (!c.IsTrigger && shape.MaxY > GroundHeight + SolverFixtures.HeightTolerance)
        {
            c.SpanMinY = shape.MinY;
            c.SpanMaxY = shape.MaxY;
            c.Fixture = SolverFixtures.CreateFixture(_scenery, shape.IsBox, shape.Center, shape.HalfExtents, GroundPlane.AngleOf(shape.Heading), shape.Radius, c);
        }
    }

    private void Unplace(Collider c)
    {
        if (c.Fixture is { } fixture)
        {
            _deadFixtures.Add(fixture);
            if (fixture.Body?.Tag is RigidBody owner)
            {
                owner.MassDirty = true;
            }

            c.Fixture = null;
        }

        if (c.IndexEntry is not null)
        {
            _static.Remove(c);
        }
        else if (c.Body is not null)
        {
            _bodyColliders.Remove(c);
        }
    }

    private void MarkDirty(Collider c)
    {
        if (!c.Dirty && c.World == this)
        {
            c.Dirty = true;
            _dirtyColliders.Add(c);
        }
    }

    private void QueueChange(RigidBody body)
    {
        if (!body.ChangeQueued && body.World == this)
        {
            body.ChangeQueued = true;
            _changedBodies.Add(body);
        }
    }

    private void MarkCollidersOf(RigidBody body)
    {
        _scratch.Clear();
        body.SceneObject.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            MarkDirty(c);
        }

        _scratch.Clear();
    }

    // ---- solver callbacks (the solver is locked while they run) ----

    private bool OnBeginContact(Contact contact)
    {
        if (ContactBegan is { } handler && contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b)
        {
            contact.GetWorldManifold(out var normal, out var points);
            var point = points[0];
            var va = contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(point);
            var vb = contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(point);
            var closing = va - vb;
            var approach = MathF.Max(0f, (closing.X * normal.X) + (closing.Y * normal.Y));
            handler(new PhysicsContact(a, b, approach));
        }

        return true;
    }

    /// <summary>
    /// Between scenes, once the unloaded scene has left nothing in it, a fresh solver replaces
    /// the old one: the solver's working arrays of its last step still name the old scene's
    /// bodies, and through them would keep that whole scene in memory.
    /// </summary>
    internal void RenewIfEmpty()
    {
        if (_bodies.Count > 0 || _colliders.Count > 0 || _solver.IsLocked)
        {
            return;
        }

        Flush();
        (_solver, _scenery) = NewSolver();
        _triggers.Clear();
        _static.Clear();
    }

    private (SolverWorld Solver, Body Scenery) NewSolver()
    {
        var solver = new SolverWorld(SolverVector.Zero);
        var scenery = solver.CreateBody(SolverVector.Zero, 0f, BodyType.Static);

        // Scenery never moves: a body fast enough to pass through it sweeps against it on its own.
        scenery.IgnoreCCD = true;
        solver.ContactManager.ContactFilter = SolverFixtures.HeightsMeet;
        solver.ContactManager.BeginContact = OnBeginContact;
        return (solver, scenery);
    }

    internal void Clear()
    {
        foreach (var rb in _bodies.ToArray())
        {
            Remove(rb);
        }

        foreach (var c in _colliders.ToArray())
        {
            Remove(c);
        }

        Flush();
        _triggers.Clear();
        _static.Clear();
    }
}
