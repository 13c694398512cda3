using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Raylib_cs;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// The sun's shadow map: a depth picture of the casters as the sun sees them (<see cref="ShadowFit"/>),
/// drawn before the world each frame and read by the lit shader's shadowed build. Only the faces
/// turned away from the sun are drawn into it, so a lit face is never compared with itself: the
/// ground and the fronts of walls take shade from what stands between them and the sun, not acne.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    // GL's names for the two faces, as rlgl takes them.
    private const int CullFront = 0;

    private readonly RenderTexture2D _target;
    private readonly Shader _shader;
    private Raylib_cs.Material _material;

    /// <param name="size">The side of the map in texels.</param>
    public ShadowMap(int size)
    {
        Size = size;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = LitShader.InstanceLocation;
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        // A depth picture and no colour: nothing but the depth is ever read.
        var id = Rlgl.LoadFramebuffer();
        var target = new RenderTexture2D { Id = id, Texture = new Texture2D { Width = size, Height = size } };
        if (id > 0)
        {
            Rlgl.EnableFramebuffer(id);
            target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            Rlgl.FramebufferAttach(id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Valid = target.Depth.Id > 0 && Rlgl.FramebufferComplete(id) && Raylib_cs.Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
            Rlgl.DisableFramebuffer();
        }

        _target = target;
        if (!Valid)
        {
            Log.Warn("the sun's shadow map cannot be made on this GL driver; the world is drawn with the low quality's shadows");
        }
    }

    /// <summary>False where the driver gave no usable depth target: the world falls back to the low quality.</summary>
    public bool Valid { get; }

    public int Size { get; }

    /// <summary>The depth picture, for the lit shader's second texture.</summary>
    public Texture2D Depth => _target.Depth;

    /// <summary>Starts drawing the casters of <paramref name="fit"/>; each batch then goes through <see cref="Draw"/>, and <see cref="End"/> finishes.</summary>
    public void Begin(in ShadowFit fit)
    {
        Raylib_cs.Raylib.BeginTextureMode(_target);
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(fit.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(fit.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        // The sun's view is not mirrored the way the camera's is: GL's front faces are the ones
        // turned toward the sun, and those stay out of the map.
        Rlgl.SetCullFace(CullFront);
    }

    public void Draw(in Raylib_cs.Mesh mesh, Matrix4x4[] transforms, int count) => Raylib_cs.Raylib.DrawMeshInstanced(mesh, _material, transforms, count);

    public void Draw(in Raylib_cs.Mesh mesh, Matrix4x4* transforms, int count) => Raylib_cs.Raylib.DrawMeshInstanced(mesh, _material, transforms, count);

    public void End()
    {
        Raylib_cs.Raylib.EndTextureMode();
        Rlgl.SetCullFace(1);
    }

    public void Dispose()
    {
        if (_target.Id > 0)
        {
            Rlgl.UnloadFramebuffer(_target.Id);
        }

        if (_target.Depth.Id > 0)
        {
            Rlgl.UnloadTexture(_target.Depth.Id);
        }

        Raylib_cs.Raylib.UnloadShader(_shader);
        Raylib_cs.Raylib.MemFree(_material.Maps);
    }
}
