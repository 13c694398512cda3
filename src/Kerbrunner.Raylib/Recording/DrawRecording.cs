using System.Numerics;
using Kerbrunner.Raylib.World;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kerbrunner.Raylib.Recording;

/// <summary>
/// One frame's raylib calls written down as data while the renderer makes them: the sun's
/// shadow map, the world's camera, lights, sky and instanced draws, then the flat drawing of the UI. The benchmark
/// replays it with nothing but raylib, to see how close the engine comes to the cost of the
/// calls themselves. Buffers are kept from frame to frame, so recording allocates nothing
/// once they have grown.
/// </summary>
internal sealed class DrawRecording
{
    private Matrix4x4[] _matrices = new Matrix4x4[4096];
    private Vector2[] _vertices = new Vector2[256];
    private ShaderLight[] _lights = new ShaderLight[LitShader.MaxLights];

    public int Width { get; private set; }

    public int Height { get; private set; }

    public RColor Background { get; private set; }

    /// <summary>The size the world was drawn at, into a texture then stretched over the window; zero where it was drawn on the screen itself.</summary>
    public (int Width, int Height) WorldSize { get; private set; }

    /// <summary>False in a frame without a live camera: only the background and the UI were drawn.</summary>
    public bool HasWorld { get; private set; }

    public SkyUniforms? Sky { get; private set; }

    public FrameLighting Lighting { get; private set; }

    public float FieldOfView { get; private set; }

    public float NearClip { get; private set; }

    public float FarClip { get; private set; }

    /// <summary>The camera's view in raylib's order.</summary>
    public Matrix4x4 View { get; private set; }

    public List<MeshDraw> Draws { get; } = new();

    /// <summary>Where the frame's shadow map lay, or null when the frame had none.</summary>
    public ShadowFit? ShadowFit { get; private set; }

    public ShadowLook ShadowLook { get; private set; }

    /// <summary>The casters drawn into the shadow map, each a run of the recording's matrices.</summary>
    public List<ShadowDraw> ShadowDraws { get; } = new();

    public List<FlatDraw> Flat { get; } = new();

    /// <summary>Instance matrices of all the draws, one after the other.</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => _matrices;

    /// <summary>Points of the textured quads: position then texture point, four corners a quad.</summary>
    public ReadOnlySpan<Vector2> Vertices => _vertices;

    public int MatrixCount { get; private set; }

    public int VertexCount { get; private set; }

    public int Instances { get; private set; }

    /// <summary>Triangles of all the world's draws, each instance counted.</summary>
    public long Triangles { get; private set; }

    /// <summary>Triangles drawn into the shadow map, each instance counted.</summary>
    public long ShadowTriangles { get; private set; }

    public void Begin(int width, int height)
    {
        (Width, Height) = (width, height);
        WorldSize = default;
        HasWorld = false;
        Sky = null;
        Draws.Clear();
        ShadowFit = null;
        ShadowDraws.Clear();
        ShadowTriangles = 0;
        Flat.Clear();
        MatrixCount = 0;
        VertexCount = 0;
        Instances = 0;
        Triangles = 0;
    }

    public void Clear(RColor background) => Background = background;

    /// <summary>The world goes into a texture of this size, stretched over the window before the flat pass.</summary>
    public void DrawnAt(int width, int height) => WorldSize = (width, height);

    /// <summary>
    /// Doubles the room of every buffer more than half full, so that a later frame drawing a few
    /// more calls than this one does not grow it while that frame is measured (the bench calls it
    /// between frames).
    /// </summary>
    public void MakeRoom()
    {
        static void Room<T>(List<T> list) => list.Capacity = Math.Max(list.Capacity, list.Count * 2);
        Room(Draws);
        Room(ShadowDraws);
        Room(Flat);
        Grow(ref _matrices, MatrixCount * 2);
        Grow(ref _vertices, VertexCount * 2);
    }

    public void World(in SkyUniforms? sky, in FrameLighting lighting, float fieldOfView, float near, float far, in Matrix4x4 view)
    {
        HasWorld = true;
        Sky = sky;
        Array.Copy(lighting.Lights, _lights, Math.Min(lighting.LightCount, _lights.Length));
        Lighting = lighting with { Lights = _lights };
        (FieldOfView, NearClip, FarClip, View) = (fieldOfView, near, far, view);
    }

    public void Mesh(in Raylib_cs.Mesh mesh, RColor color, Texture2D texture, in SurfaceLook surface, bool writesDepth, uint lights, ReadOnlySpan<Matrix4x4> transforms)
    {
        Draws.Add(new MeshDraw(mesh, color, texture, surface, writesDepth, lights, MatrixCount, transforms.Length));
        Keep(transforms);
        Instances += transforms.Length;
        Triangles += (long)mesh.TriangleCount * transforms.Length;
    }

    public void Shadow(in ShadowFit fit, in ShadowLook look) => (ShadowFit, ShadowLook) = (fit, look);

    public void ShadowMesh(in Raylib_cs.Mesh mesh, ReadOnlySpan<Matrix4x4> transforms)
    {
        ShadowDraws.Add(new ShadowDraw(mesh, MatrixCount, transforms.Length));
        Keep(transforms);
        ShadowTriangles += (long)mesh.TriangleCount * transforms.Length;
    }

    public void Add(in FlatDraw draw) => Flat.Add(draw);

    /// <summary>A textured quad's corners (position, texture point) in drawing order.</summary>
    public void Quads(FlatDraw draw, ReadOnlySpan<Vector2> pointsAndUvs)
    {
        Grow(ref _vertices, VertexCount + pointsAndUvs.Length);
        pointsAndUvs.CopyTo(_vertices.AsSpan(VertexCount));
        Flat.Add(draw with { First = VertexCount, Count = pointsAndUvs.Length / 2 });
        VertexCount += pointsAndUvs.Length;
    }

    private void Keep(ReadOnlySpan<Matrix4x4> transforms)
    {
        Grow(ref _matrices, MatrixCount + transforms.Length);
        transforms.CopyTo(_matrices.AsSpan(MatrixCount));
        MatrixCount += transforms.Length;
    }

    private static void Grow<T>(ref T[] buffer, int needed)
    {
        if (needed > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
        }
    }
}

/// <summary>One instanced draw of the world pass: its mesh, surface, the frame's lights it loops over (bit i for light i), and a run of the recording's matrices.</summary>
internal readonly record struct MeshDraw(Raylib_cs.Mesh Mesh, RColor Color, Texture2D Texture, SurfaceLook Surface, bool WritesDepth, uint Lights, int First, int Count);

/// <summary>One instanced draw into the sun's shadow map: its mesh and a run of the recording's matrices.</summary>
internal readonly record struct ShadowDraw(Raylib_cs.Mesh Mesh, int First, int Count);

internal enum FlatKind
{
    Rectangle,
    RoundedRectangle,
    RoundedOutline,
    Texture,
    Quads,
    Text,
    BeginClip,
    EndClip,
}

/// <summary>
/// One call of the flat pass. Which fields mean something depends on the kind: the rectangle,
/// roundness and segments of shapes (thickness for outlines), the texture and its source part
/// (with the origin, in position, and the rotation of a turned one), the quads' run of recorded
/// points, the font, text, position, size and spacing of text.
/// </summary>
internal readonly record struct FlatDraw(
    FlatKind Kind,
    Rectangle Rect = default,
    RColor Color = default,
    float Roundness = 0f,
    int Segments = 0,
    float Thickness = 0f,
    Texture2D Texture = default,
    Rectangle Source = default,
    Font Font = default,
    string? Text = null,
    Vector2 Position = default,
    float Size = 0f,
    float Spacing = 0f,
    int First = 0,
    int Count = 0,
    float Rotation = 0f);
