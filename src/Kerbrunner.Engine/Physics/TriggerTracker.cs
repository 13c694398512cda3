namespace Kerbrunner.Engine;

/// <summary>Finds trigger overlaps from the collider shapes after each step and reports enter, stay and leave.</summary>
internal sealed class TriggerTracker
{
    private readonly HashSet<(Collider A, Collider B)> _current = new();
    private readonly HashSet<(Collider A, Collider B)> _previous = new();
    private readonly List<(Collider A, Collider B)> _events = new();
    private readonly List<(Collider Collider, ColliderShape Shape, System.Numerics.Vector4 Bounds, RigidBody? Body)> _shapes = new();

    public void Update(IReadOnlyList<Collider> colliders)
    {
        _shapes.Clear();

        // By index: an enumerator through the interface would be allocated every step.
        for (var k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (c.IsLive)
            {
                var shape = c.WorldShape();
                _shapes.Add((c, shape, shape.Bounds, c.AttachedRigidBody));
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
            for (var j = i + 1; j < _shapes.Count; j++)
            {
                var b = _shapes[j];
                if (!a.Collider.IsTrigger && !b.Collider.IsTrigger)
                {
                    continue;
                }

                if ((a.Body is null && b.Body is null) || (a.Body is not null && a.Body == b.Body))
                {
                    continue;
                }

                if (a.Bounds.Z < b.Bounds.X || b.Bounds.Z < a.Bounds.X || a.Bounds.W < b.Bounds.Y || b.Bounds.W < a.Bounds.Y)
                {
                    continue;
                }

                if (a.Shape.Overlaps(b.Shape))
                {
                    _current.Add(Order(a.Collider, b.Collider));
                }
            }
        }

        // Enter for new pairs, stay for kept ones, leave for pairs that stopped overlapping.
        _events.Clear();
        foreach (var pair in _current)
        {
            _events.Add(pair);
        }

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

        foreach (var pair in _events)
        {
            if (pair.A.IsLive && pair.B.IsLive)
            {
                Deliver(pair.A, pair.B, TriggerPhase.Leave);
                Deliver(pair.B, pair.A, TriggerPhase.Leave);
            }
        }
    }

    public void Forget(Collider collider)
    {
        _current.RemoveWhere(p => p.A == collider || p.B == collider);
    }

    public void Clear()
    {
        _current.Clear();
        _previous.Clear();
    }

    private static (Collider, Collider) Order(Collider a, Collider b) => a.CreationIndex <= b.CreationIndex ? (a, b) : (b, a);

    /// <summary>Tells the collider's own object and its rigid body's object about the other collider.</summary>
    private static void Deliver(Collider self, Collider other, TriggerPhase phase)
    {
        if (!self.IsLive || !other.IsLive)
        {
            return;
        }

        DeliverTo(self.SceneObject, other, phase);
        var body = self.AttachedRigidBody;
        if (body is not null && body.SceneObject != self.SceneObject)
        {
            DeliverTo(body.SceneObject, other, phase);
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
