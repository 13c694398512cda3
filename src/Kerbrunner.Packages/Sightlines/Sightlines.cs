using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Packages.Sightlines;

/// <summary>
/// Keeps what a camera shows in view: <see cref="Clear"/> fades every <see cref="SightOccluder"/>
/// standing on the line from the camera to its subject, and gives back the look of those no
/// camera has found in the way since the frame before. A faded one is drawn through a
/// see-through twin of each of its materials, made once per material.
/// </summary>
public static class Sightlines
{
    /// <summary>How opaque a faded occluder stays: enough to see that it is there.</summary>
    public const float FadedAlpha = 0.25f;

    /// <summary>The grid of the standing occluders, in metres.</summary>
    private const float Cell = 10f;

    /// <summary>The widest piece a standing occluder may have and still be found through its cell.</summary>
    private const float Widest = 4f;

    private static readonly Dictionary<(int X, int Z), List<SightOccluder>> Standing = new();
    private static readonly List<SightOccluder> Moving = new();
    private static readonly List<SightOccluder> Faded = new();
    private static readonly Dictionary<Material, Material> Twins = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<Material> TwinSet = new(ReferenceEqualityComparer.Instance);
    private static readonly Func<Material, Material> TwinOf = Twin;

    static Sightlines() => Statics.Register(static () =>
    {
        Standing.Clear();
        Moving.Clear();
        Faded.Clear();
        Twins.Clear();
        TwinSet.Clear();
    });

    /// <summary>How many occluders are faded now.</summary>
    public static int FadedCount => Faded.Count;

    /// <summary>Fades what stands between <paramref name="eye"/> and <paramref name="subject"/> for this frame and the next.</summary>
    public static void Clear(Vector3 eye, Vector3 subject)
    {
        var frame = Time.FrameCount;
        for (var i = 0; i < Moving.Count; i++)
        {
            Check(Moving[i], eye, subject, frame);
        }

        var reach = Widest;
        var (x0, z0) = CellOf(MathF.Min(eye.X, subject.X) - reach, MathF.Min(eye.Z, subject.Z) - reach);
        var (x1, z1) = CellOf(MathF.Max(eye.X, subject.X) + reach, MathF.Max(eye.Z, subject.Z) + reach);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (Standing.TryGetValue((x, z), out var list))
                {
                    for (var i = 0; i < list.Count; i++)
                    {
                        Check(list[i], eye, subject, frame);
                    }
                }
            }
        }

        RestoreStale(frame);
    }

    /// <summary>Every faded occluder looks as it did (the camera that faded them went off).</summary>
    public static void RestoreAll()
    {
        foreach (var o in Faded)
        {
            o.Restore();
        }

        Faded.Clear();
    }

    internal static bool IsFadedTwin(Material? m) => m is not null && TwinSet.Contains(m);

    internal static void Add(SightOccluder o)
    {
        if (o.Moves)
        {
            Moving.Add(o);
            return;
        }

        var p = o.Position;
        var cell = CellOf(p.X, p.Z);
        if (!Standing.TryGetValue(cell, out var list))
        {
            Standing[cell] = list = new List<SightOccluder>();
        }

        list.Add(o);
    }

    internal static void Remove(SightOccluder o)
    {
        Faded.Remove(o);
        if (o.Moves)
        {
            Moving.Remove(o);
            return;
        }

        foreach (var list in Standing.Values)
        {
            if (list.Remove(o))
            {
                return;
            }
        }
    }

    private static void Check(SightOccluder o, Vector3 eye, Vector3 subject, long frame)
    {
        if (!o.Blocks(eye, subject))
        {
            return;
        }

        o.SeenInTheWay = frame;
        if (!o.IsFaded)
        {
            o.Fade(TwinOf);
            Faded.Add(o);
        }
    }

    private static void RestoreStale(long frame)
    {
        for (var i = Faded.Count - 1; i >= 0; i--)
        {
            if (Faded[i].SeenInTheWay < frame - 1)
            {
                Faded[i].Restore();
                Faded.RemoveAt(i);
            }
        }
    }

    private static Material Twin(Material original)
    {
        if (!Twins.TryGetValue(original, out var twin))
        {
            twin = new Material(original.Name + " (faded)", original.Color);
            Twins[original] = twin;
            TwinSet.Add(twin);
        }

        // Taken afresh at every fade: a season may have changed the original's colour.
        twin.Color = original.Color.WithAlpha(original.Color.A * FadedAlpha);
        twin.Texture = original.Texture;
        twin.Emissive = original.Emissive;
        twin.Unlit = original.Unlit;
        twin.Transparent = true;
        return twin;
    }

    private static (int X, int Z) CellOf(float x, float z) => ((int)MathF.Floor(x / Cell), (int)MathF.Floor(z / Cell));
}
