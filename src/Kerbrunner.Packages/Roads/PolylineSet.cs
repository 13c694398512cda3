using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>Many polylines in flat arrays, with the distance along each at every point.</summary>
public sealed class PolylineSet
{
    private readonly Vector2[] _points;
    private readonly float[] _along;
    private readonly int[] _first;
    private readonly int[] _count;

    internal PolylineSet(List<Vector2[]> lines)
    {
        var total = 0;
        foreach (var line in lines)
        {
            if (line.Length < 2)
            {
                throw new ArgumentException("a polyline needs two points at least");
            }

            total += line.Length;
        }

        _points = new Vector2[total];
        _along = new float[total];
        _first = new int[lines.Count];
        _count = new int[lines.Count];
        var k = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            _first[i] = k;
            _count[i] = lines[i].Length;
            var s = 0f;
            for (var j = 0; j < lines[i].Length; j++)
            {
                if (j > 0)
                {
                    s += Vector2.Distance(lines[i][j - 1], lines[i][j]);
                }

                _points[k] = lines[i][j];
                _along[k] = s;
                k++;
            }
        }
    }

    public int Count => _first.Length;

    public float Length(int line) => _along[_first[line] + _count[line] - 1];

    public ReadOnlySpan<Vector2> Points(int line) => new(_points, _first[line], _count[line]);

    /// <summary>Distances along the line at each of its points.</summary>
    public ReadOnlySpan<float> Along(int line) => new(_along, _first[line], _count[line]);

    public Vector2 Start(int line) => _points[_first[line]];

    public Vector2 End(int line) => _points[_first[line] + _count[line] - 1];

    /// <summary>The point at distance <paramref name="s"/> along a line (clamped to it) and the way it runs there.</summary>
    public Vector2 Sample(int line, float s, out Vector2 direction)
    {
        var first = _first[line];
        var last = first + _count[line] - 1;
        var i = first;
        while (i < last - 1 && _along[i + 1] < s)
        {
            i++;
        }

        var a = _points[i];
        var b = _points[i + 1];
        var span = _along[i + 1] - _along[i];
        direction = span > 1e-6f ? (b - a) / span : Vector2.UnitY;
        var t = span > 1e-6f ? Math.Clamp((s - _along[i]) / span, 0f, 1f) : 0f;
        return a + ((b - a) * t);
    }

    public Vector2 Sample(int line, float s) => Sample(line, s, out _);

    /// <summary>The distance along a line of its point closest to <paramref name="p"/>, and how far p lies from it.</summary>
    public float Project(int line, Vector2 p, out float distance)
        => GroundPlane.ProjectOnPolyline(p, _points.AsSpan(_first[line], _count[line]), _along.AsSpan(_first[line], _count[line]), out distance);
}
