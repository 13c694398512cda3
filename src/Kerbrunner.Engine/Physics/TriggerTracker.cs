using Kerbrunner.Engine.Core;

namespace Kerbrunner.Engine.Physics;

/// <summary>Finds trigger overlaps from the collider shapes after each step and reports enter, stay and leave.</summary>
internal sealed class TriggerTracker
{
    private readonly HashSet<(Collider A, Collider B)> _current = new();
    private readonly HashSet<(Collider A, Collider B)> _previous = new();
    private readonly List<(Collider A, Collider B)> _events = new();
    private readonly List<(Collider Collider, ColliderShape Shape, System.Numerics.Vector4 Bounds, RigidBody? Body)> _shapes = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<(Collider A, Collider B)> _forgotten = new();
    private readonly Dictionary<(SceneObject Target, Collider Other), int> _overlapCounts = new();
    private readonly HashSet<(SceneObject Target, Collider Other)> _stayed = new();

    /// <summary>
    /// Finds this step's overlaps: every pair with a trigger in it and a rigid body on at least one
    /// side. Body colliders are tested against each other and against the scenery near them.
    /// </summary>
    public void Update(IReadOnlyList<Collider> bodyColliders, StaticIndex scenery)
    {
        _shapes.Clear();

        // By index: an enumerator through the interface would be allocated every step.
        for (var k = 0; k < bodyColliders.Count; k++)
        {
            var c = bodyColliders[k];
            if (c.IsLive)
            {
                var shape = c.WorldShape();
                _shapes.Add((c, shape, shape.Bounds, c.Body));
            }
        }

        _previous.Clear();
        foreach (var pair in _current)
        {
            _previous.Add(pair);
        }

        _current.Clear();
        for (var i = 0; i < _shapes.Count; i++)
        {
            var a = _shapes[i];
            _candidates.Clear();
            scenery.Query(a.Bounds, _candidates);
            foreach (var s in _candidates)
            {
                if ((a.Collider.IsTrigger || s.IsTrigger) && s.IsLive && Touch(a.Bounds, s.StaticShape.Bounds) && a.Shape.Overlaps(s.StaticShape))
                {
                    _current.Add(Order(a.Collider, s));
                }
            }

            if (!a.Collider.IsTrigger)
            {
                continue;
            }

            // Pairs of two body colliders, each found from its trigger side (once when both are).
            for (var j = 0; j < _shapes.Count; j++)
            {
                var b = _shapes[j];
                if (j == i || (b.Collider.IsTrigger && j < i) || a.Body == b.Body)
                {
                    continue;
                }

                if (Touch(a.Bounds, b.Bounds) && a.Shape.Overlaps(b.Shape))
                {
                    _current.Add(Order(a.Collider, b.Collider));
                }
            }
        }

        // Enter for new pairs, stay for kept ones, leave for pairs that stopped overlapping, in a
        // fixed order (creation order of the colliders) so that runs are repeatable.
        _stayed.Clear();
        _events.Clear();
        foreach (var pair in _current)
        {
            _events.Add(pair);
        }

        _events.Sort(ByCreation);
        foreach (var pair in _events)
        {
            var entered = !_previous.Contains(pair);
            Deliver(pair.A, pair.B, entered ? TriggerPhase.Enter : TriggerPhase.Stay);
            Deliver(pair.B, pair.A, entered ? TriggerPhase.Enter : TriggerPhase.Stay);
        }

        _events.Clear();
        foreach (var pair in _previous)
        {
            if (!_current.Contains(pair))
            {
                _events.Add(pair);
            }
        }

        _events.Sort(ByCreation);
        foreach (var pair in _events)
        {
            if (pair.A.IsLive && pair.B.IsLive)
            {
                Deliver(pair.A, pair.B, TriggerPhase.Leave);
                Deliver(pair.B, pair.A, TriggerPhase.Leave);
            }
            else
            {
                Drop(pair.A, pair.B);
                Drop(pair.B, pair.A);
            }
        }
    }

    private static bool Touch(System.Numerics.Vector4 a, System.Numerics.Vector4 b)
        => a.X <= b.Z && b.X <= a.Z && a.Y <= b.W && b.Y <= a.W;

    /// <summary>A collider that went inactive leaves its overlaps without a leave report.</summary>
    public void Forget(Collider collider)
    {
        _forgotten.Clear();
        foreach (var pair in _current)
        {
            if (pair.A == collider || pair.B == collider)
            {
                _forgotten.Add(pair);
            }
        }

        foreach (var pair in _forgotten)
        {
            _current.Remove(pair);
            Drop(pair.A, pair.B);
            Drop(pair.B, pair.A);
        }
    }

    public void Clear()
    {
        _current.Clear();
        _previous.Clear();
        _overlapCounts.Clear();
        _events.Clear();
        _shapes.Clear();
        _candidates.Clear();
        _forgotten.Clear();
        _stayed.Clear();
    }

    private static int ByCreation((Collider A, Collider B) x, (Collider A, Collider B) y)
    {
        var c = x.A.CreationIndex.CompareTo(y.A.CreationIndex);
        return c != 0 ? c : x.B.CreationIndex.CompareTo(y.B.CreationIndex);
    }

    private static (Collider, Collider) Order(Collider a, Collider b) => a.CreationIndex <= b.CreationIndex ? (a, b) : (b, a);

    /// <summary>
    /// Tells the collider's own object and its rigid body's object about the other collider. An
    /// object hears of another collider once, however many of its colliders meet it: enter when
    /// the first of them starts to overlap, stay once a step, leave when the last one stops (a taxi
    /// whose body and door both touch a pump opens the fuel panel once).
    /// </summary>
    private void Deliver(Collider self, Collider other, TriggerPhase phase)
    {
        if (!self.IsLive || !other.IsLive)
        {
            return;
        }

        DeliverOnce(self.SceneObject, other, phase);
        var body = self.AttachedRigidBody;
        if (body is not null && body.SceneObject != self.SceneObject)
        {
            DeliverOnce(body.SceneObject, other, phase);
        }
    }

    private void DeliverOnce(SceneObject target, Collider other, TriggerPhase phase)
    {
        var key = (target, other);
        _overlapCounts.TryGetValue(key, out var count);
        switch (phase)
        {
            case TriggerPhase.Enter:
                _overlapCounts[key] = count + 1;
                if (count == 0)
                {
                    DeliverTo(target, other, phase);
                }
                else if (_stayed.Add(key))
                {
                    DeliverTo(target, other, TriggerPhase.Stay);
                }

                break;
            case TriggerPhase.Stay:
                if (_stayed.Add(key))
                {
                    DeliverTo(target, other, phase);
                }

                break;
            default:
                if (count <= 1)
                {
                    _overlapCounts.Remove(key);
                    DeliverTo(target, other, phase);
                }
                else
                {
                    _overlapCounts[key] = count - 1;
                }

                break;
        }
    }

    /// <summary>Forgets one overlap of a collider without telling anyone (it went inactive).</summary>
    private void Drop(Collider self, Collider other)
    {
        Decrement(self.SceneObject, other);
        if (self.AttachedRigidBody is { } body && body.SceneObject != self.SceneObject)
        {
            Decrement(body.SceneObject, other);
        }
    }

    private void Decrement(SceneObject target, Collider other)
    {
        var key = (target, other);
        if (_overlapCounts.TryGetValue(key, out var count))
        {
            if (count <= 1)
            {
                _overlapCounts.Remove(key);
            }
            else
            {
                _overlapCounts[key] = count - 1;
            }
        }
    }

    private static void DeliverTo(SceneObject target, Collider other, TriggerPhase phase)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsLive || !other.IsLive)
            {
                continue;
            }

            switch (phase)
            {
                case TriggerPhase.Enter:
                    c.RunTriggerEnter(other);
                    break;
                case TriggerPhase.Stay:
                    c.RunTriggerStay(other);
                    break;
                default:
                    c.RunTriggerExit(other);
                    break;
            }
        }
    }

    private enum TriggerPhase
    {
        Enter,
        Stay,
        Leave,
    }
}
