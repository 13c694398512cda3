using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Packages.Sightlines;

/// <summary>
/// Something thin a camera may find between itself and what it shows (a tree, a lamp post, a
/// person): a few upright cylinders round its object's position, and the renderers that fade
/// while it stands in the way (<see cref="Sightlines"/>). Standing still, it is found through a
/// grid; <see cref="Moves"/> keeps it in a list looked through whole.
/// </summary>
public sealed class SightOccluder : Component
{
    private Material?[] _originals = [];
    private MeshRenderer[] _faded = [];

    public SightPiece[] Pieces { get; set; } = [];

    /// <summary>What fades; none means every renderer under its object.</summary>
    public MeshRenderer[] Renderers { get; set; } = [];

    /// <summary>It walks (a person): looked for among the movers, not in the grid of fixed ones.</summary>
    public bool Moves { get; set; }

    /// <summary>Faded out of the way now.</summary>
    public bool IsFaded { get; private set; }

    /// <summary>The frame it was last found in the way.</summary>
    internal long SeenInTheWay { get; set; }

    /// <summary>The place of its pieces.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through one of its pieces.</summary>
    public bool Blocks(Vector3 from, Vector3 to)
    {
        var at = Position;
        foreach (var piece in Pieces)
        {
            if (Crosses(from, to, new Vector2(at.X, at.Z), piece.Radius, at.Y + piece.Bottom, at.Y + piece.Top))
            {
                return true;
            }
        }

        return false;
    }

    internal void Fade(Func<Material, Material> faded)
    {
        if (IsFaded)
        {
            return;
        }

        if (_faded.Length == 0)
        {
            var found = new List<MeshRenderer>();
            SceneObject.GetComponentsInChildren(found);
            _faded = Renderers.Length > 0 ? Renderers : found.ToArray();
        }

        if (_originals.Length != _faded.Length)
        {
            _originals = new Material?[_faded.Length];
        }

        for (var i = 0; i < _faded.Length; i++)
        {
            var r = _faded[i];
            _originals[i] = r.Material;
            if (r.Material is { } m)
            {
                r.Material = faded(m);
            }
        }

        IsFaded = true;
    }

    internal void Restore()
    {
        if (!IsFaded)
        {
            return;
        }

        for (var i = 0; i < _faded.Length; i++)
        {
            // A material changed meanwhile (a new season) is the renderer's own now: leave it.
            if (_faded[i] is { IsAlive: true } r && _originals[i] is { } original && Sightlines.IsFadedTwin(r.Material))
            {
                r.Material = original;
            }
        }

        IsFaded = false;
    }

    protected override void OnActivated() => Sightlines.Add(this);

    protected override void OnDeactivated()
    {
        Restore();
        Sightlines.Remove(this);
    }

    protected override void OnCloned()
    {
        _originals = [];
        _faded = [];
        IsFaded = false;
    }

    /// <summary>The segment meets the upright cylinder round <paramref name="axis"/> between two heights.</summary>
    internal static bool Crosses(Vector3 from, Vector3 to, Vector2 axis, float radius, float bottom, float top)
    {
        var e = new Vector2(from.X, from.Z) - axis;
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        var a = Vector2.Dot(d, d);
        var c = Vector2.Dot(e, e) - (radius * radius);
        float t0;
        float t1;
        if (a < 1e-8f)
        {
            if (c > 0f)
            {
                return false;
            }

            (t0, t1) = (0f, 1f);
        }
        else
        {
            var b = 2f * Vector2.Dot(d, e);
            var disc = (b * b) - (4f * a * c);
            if (disc < 0f)
            {
                return false;
            }

            var root = MathF.Sqrt(disc);
            t0 = MathF.Max(0f, (-b - root) / (2f * a));
            t1 = MathF.Min(1f, (-b + root) / (2f * a));
            if (t0 > t1)
            {
                return false;
            }
        }

        var y0 = from.Y + ((to.Y - from.Y) * t0);
        var y1 = from.Y + ((to.Y - from.Y) * t1);
        return MathF.Max(y0, y1) >= bottom && MathF.Min(y0, y1) <= top;
    }
}
