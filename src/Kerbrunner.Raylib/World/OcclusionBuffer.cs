using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// A coarse depth picture of the solid boxes in the camera's view (the city's buildings), made
/// on the processor each frame, against which the renderer tests what it would draw: what lies
/// wholly behind the houses along a street is left out, and software GL neither transforms its
/// triangles nor tests its pixels.
/// </summary>
/// <remarks>
/// It never hides what shows. A cell counts as covered only when one box covers all of it (its
/// four corners' rays all hit the box: a box's outline on screen is convex), and then holds the
/// farthest depth of that box's front over the cell (the front's depth over the screen is a
/// convex function, so its largest value over a cell is at a corner). An object is hidden only
/// when its nearest point lies behind every cell its screen rectangle touches. A gap between two
/// houses, the sky over a low roof, or a box that comes nearer the camera than
/// <see cref="NearestDepth"/> (where the near plane might cut it open) leaves its cells open.
/// Depth here is distance along the view's axis.
/// </remarks>
public sealed class OcclusionBuffer
{
    /// <summary>Cells across; the rows follow the view's aspect.</summary>
    public const int Columns = 160;

    /// <summary>Cells a box covers nearer than this (metres) stay open.</summary>
    public const float NearestDepth = 1f;

    /// <summary>A box smaller on screen than this many cells across is not worth drawing in.</summary>
    private const float MinOccluderCells = 3f;

    /// <summary>
    /// Ray tests a frame may spend drawing boxes in, as many times the cells: from high above,
    /// roofs cover most of the view many times over; the nearest boxes, drawn first, hide the most.
    /// </summary>
    private const int CornerBudgetPerCell = 3;

    /// <summary>Half a unit box's side, a hair less: rays that graze an edge do not count as hits.</summary>
    private const float Half = 0.4999f;

    private float[] _depth = [];
    private float[] _corners = [];
    private CameraView _view;
    private int _cornersLeft;
    private Vector3 _right;
    private Vector3 _up;

    /// <summary>Rows of cells, from the view's aspect.</summary>
    public int Rows { get; private set; }

    /// <summary>Boxes drawn in since <see cref="Begin"/>.</summary>
    public int Occluders { get; private set; }

    /// <summary>Empties the picture for a new view.</summary>
    public void Begin(in CameraView view)
    {
        _view = view;
        _right = view.Right * view.TanHalfX;
        _up = view.Up * view.TanHalfY;
        Rows = Math.Clamp((int)MathF.Round(Columns / view.Aspect), 1, Columns * 4);
        var cells = Columns * Rows;
        if (_depth.Length < cells)
        {
            _depth = new float[cells];
            _corners = new float[(Columns + 1) * (Rows + 1)];
        }

        Array.Fill(_depth, float.PositiveInfinity, 0, cells);
        Occluders = 0;
        _cornersLeft = CornerBudgetPerCell * cells;
    }

    /// <summary>The depth a cell holds (infinity where no box covers it whole), column from the left, row from the top.</summary>
    public float DepthAt(int column, int row) => _depth[(row * Columns) + column];

    /// <summary>
    /// Draws in a solid box: the unit box (sides 1, centred on its origin) under
    /// <paramref name="world"/>; nothing once the frame's budget of ray tests is spent.
    /// </summary>
    public void AddBox(in Matrix4x4 world)
    {
        if (_cornersLeft <= 0 || !Matrix4x4.Invert(world, out var toLocal))
        {
            return;
        }

        var origin = Vector3.Transform(_view.Position, toLocal);
        if (MathF.Abs(origin.X) <= 0.5f && MathF.Abs(origin.Y) <= 0.5f && MathF.Abs(origin.Z) <= 0.5f)
        {
            return;
        }

        if (!ScreenRect(world, out var rect, out _, clipNear: true) || (rect.X1 - rect.X0 < MinOccluderCells && rect.Y1 - rect.Y0 < MinOccluderCells))
        {
            return;
        }

        // A corner's ray is forward + u right + v up (u, v from -1 to 1 across the view): its
        // parameter is the depth, and the same in the box's own frame.
        var forward = Vector3.TransformNormal(_view.Forward, toLocal);
        var right = Vector3.TransformNormal(_right, toLocal);
        var up = Vector3.TransformNormal(_up, toLocal);
        var stride = Columns + 1;
        _cornersLeft -= (rect.X1 - rect.X0 + 1) * (rect.Y1 - rect.Y0 + 1);
        for (var j = rect.Y0; j <= rect.Y1; j++)
        {
            var v = 1f - (2f * j / Rows);
            for (var i = rect.X0; i <= rect.X1; i++)
            {
                var u = (2f * i / Columns) - 1f;
                _corners[(j * stride) + i] = Entry(origin, forward + (right * u) + (up * v));
            }
        }

        for (var j = rect.Y0; j < rect.Y1; j++)
        {
            for (var i = rect.X0; i < rect.X1; i++)
            {
                var a = _corners[(j * stride) + i];
                var b = _corners[(j * stride) + i + 1];
                var c = _corners[((j + 1) * stride) + i];
                var d = _corners[((j + 1) * stride) + i + 1];
                var far = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
                ref var cell = ref _depth[(j * Columns) + i];
                if (far < cell)
                {
                    cell = far;
                }
            }
        }

        Occluders++;
    }

    /// <summary>Whether the unit box under <paramref name="world"/> lies wholly behind the boxes drawn in.</summary>
    public bool HidesBox(in Matrix4x4 world)
    {
        if (Occluders == 0 || !ScreenRect(world, out var rect, out var nearest, clipNear: false))
        {
            return false;
        }

        // A little in hand for rounding: a surface flush with a wall is not hidden by it.
        var behind = nearest - 0.05f - (nearest * 0.001f);
        for (var j = rect.Y0; j < rect.Y1; j++)
        {
            var row = j * Columns;
            for (var i = rect.X0; i < rect.X1; i++)
            {
                if (!(_depth[row + i] < behind))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The cells the unit box under <paramref name="world"/> may touch (x0, y0 inclusive, x1, y1
    /// exclusive; corners x0..x1), and its nearest depth; false when it touches none. Where the
    /// box comes nearer than <see cref="NearestDepth"/>, the part beyond that depth where
    /// <paramref name="clipNear"/> (what a box can cover lies there), else false (it cannot be hidden).
    /// </summary>
    private bool ScreenRect(in Matrix4x4 world, out (int X0, int Y0, int X1, int Y1) rect, out float nearest, bool clipNear)
    {
        Span<Vector3> eye = stackalloc Vector3[8];
        nearest = float.PositiveInfinity;
        var near = false;
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f);
            var d = Vector3.Transform(corner, world) - _view.Position;
            eye[k] = new Vector3(Vector3.Dot(d, _view.Right), Vector3.Dot(d, _view.Up), Vector3.Dot(d, _view.Forward));
            nearest = MathF.Min(nearest, eye[k].Z);
            near |= eye[k].Z < NearestDepth;
        }

        rect = default;
        if (near && !clipNear)
        {
            return false;
        }

        var (minX, minY, maxX, maxY) = (float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        void Take(Vector3 p, float tanX, float tanY, ref float minX, ref float minY, ref float maxX, ref float maxY)
        {
            var x = p.X / (p.Z * tanX);
            var y = p.Y / (p.Z * tanY);
            (minX, maxX, minY, maxY) = (MathF.Min(minX, x), MathF.Max(maxX, x), MathF.Min(minY, y), MathF.Max(maxY, y));
        }

        var (tx, ty) = (_view.TanHalfX, _view.TanHalfY);
        for (var k = 0; k < 8; k++)
        {
            if (eye[k].Z >= NearestDepth)
            {
                Take(eye[k], tx, ty, ref minX, ref minY, ref maxX, ref maxY);
            }

            if (!near)
            {
                continue;
            }

            // Each of the box's twelve edges once (corners that differ in one bit), cut where it crosses the depth.
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                var (a, b) = (eye[k], eye[k | bit]);
                if ((k & bit) == 0 && (a.Z < NearestDepth) != (b.Z < NearestDepth))
                {
                    Take(Vector3.Lerp(a, b, (NearestDepth - a.Z) / (b.Z - a.Z)) with { Z = NearestDepth }, tx, ty, ref minX, ref minY, ref maxX, ref maxY);
                }
            }
        }

        if (minX > maxX)
        {
            return false;
        }

        // Cells from the left and the top.
        var x0 = Math.Max(0, (int)MathF.Floor((minX + 1f) * 0.5f * Columns));
        var x1 = Math.Min(Columns, (int)MathF.Ceiling((maxX + 1f) * 0.5f * Columns));
        var y0 = Math.Max(0, (int)MathF.Floor((1f - maxY) * 0.5f * Rows));
        var y1 = Math.Min(Rows, (int)MathF.Ceiling((1f - minY) * 0.5f * Rows));
        rect = (x0, y0, x1, y1);
        return x0 < x1 && y0 < y1;
    }

    /// <summary>Depth where the ray origin + t·direction enters the unit box, or infinity where it misses or enters nearer than <see cref="NearestDepth"/>.</summary>
    private static float Entry(Vector3 origin, Vector3 direction)
    {
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        if (!Slab.Narrow(origin.X, direction.X, -Half, Half, ref enter, ref exit) || !Slab.Narrow(origin.Y, direction.Y, -Half, Half, ref enter, ref exit) || !Slab.Narrow(origin.Z, direction.Z, -Half, Half, ref enter, ref exit))
        {
            return float.PositiveInfinity;
        }

        return enter >= NearestDepth ? enter : float.PositiveInfinity;
    }
}
