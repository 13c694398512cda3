using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Raylib.Recording;
using Raylib_cs;
using EColor = Kerbrunner.Engine.Rendering.Color;
using EMaterial = Kerbrunner.Engine.Rendering.Material;
using EMesh = Kerbrunner.Engine.Rendering.Mesh;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// Draws the 3D world from the main camera: the sky, the opaque batches, snow, then the
/// transparent objects far to near.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>What shows where no camera is live (between scenes, in menus without a world).</summary>
    public static readonly EColor NoCameraBackground = new(0.09f, 0.1f, 0.12f, 1f);

    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly LitShader _shader = new();
    private readonly SkyPass _sky = new();
    private readonly Raylib_cs.Material _material;
    private readonly RenderQueue _queue;
    private readonly Light[] _picked = new Light[LitShader.MaxLights];
    private readonly ShaderLight[] _lights = new ShaderLight[LitShader.MaxLights];
    private readonly Func<EMesh, float> _radius;
    private readonly Func<int, float> _drawDistance;
    private Camera? _camera;
    private readonly Matrix4x4[] _one = new Matrix4x4[1];
    private Snowfall? _snow;

    public WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _queue = new RenderQueue(new EMaterial("default", new EColor(0.8f, 0.8f, 0.8f, 1f)));
        _radius = m => _meshes.Get(m).Radius;
        _drawDistance = layer => _camera!.DrawDistance(layer);
    }

    /// <summary>Where the frame's calls are written down while it is set (the benchmark's replay).</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Instances drawn in the last frame, and draw calls made for them.</summary>
    public (int Instances, int Calls, int Culled) LastFrame { get; private set; }

    public void Draw(GameHost host, int width, int height)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Raylib_cs.Raylib.ClearBackground(NoCameraBackground.ToRaylib());
            Recording?.Clear(NoCameraBackground.ToRaylib());
            LastFrame = default;
            return;
        }

        var settings = host.RenderSettings;
        var view = CameraView.Of(camera, width / (float)Math.Max(1, height));
        Raylib_cs.Raylib.ClearBackground(camera.Background.ToRaylib());
        SkyUniforms? sky = settings.Skybox is { } skybox ? SkyPass.Uniforms(skybox, view, settings, width, height) : null;
        // Made once, for whichever camera draws: a method group would be a new delegate each frame.
        _camera = camera;
        _queue.Build(RenderRegistry.Renderers, view, _drawDistance, _radius, height / 2f / view.TanHalfY);
        var lighting = Lighting(settings, view);
        _shader.SetFrame(lighting);
        if (Recording is { } recording)
        {
            recording.Clear(camera.Background.ToRaylib());
            recording.World(sky, lighting, camera.FieldOfView, Math.Max(0.01f, camera.NearClip), Math.Max(camera.NearClip + 0.01f, camera.FarClip), Matrix4x4.Transpose(view.ViewMatrix));
        }

        Rlgl.SetClipPlanes(Math.Max(0.01f, camera.NearClip), Math.Max(camera.NearClip + 0.01f, camera.FarClip));
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.ViewMatrix));
        Rlgl.SetCullFace(CullFront);

        var instances = 0;
        var calls = 0;
        foreach (var batch in _queue.Opaque)
        {
            DrawInstanced(batch.Mesh, batch.Material, batch.Transforms, batch.Count, writesDepth: true);
            instances += batch.Count;
            calls++;
        }

        if (sky is { } s)
        {
            _sky.Draw(s);
        }

        Rlgl.DisableDepthMask();
        if (settings.Snowfall)
        {
            _snow ??= new Snowfall();
            var flakes = _snow.Advance(host.Clock.UnscaledDeltaTime, view);
            DrawInstanced(flakes.Mesh, flakes.Material, flakes.Transforms, flakes.Count, writesDepth: false);
            calls++;
        }

        foreach (var item in _queue.Transparent)
        {
            _one[0] = item.Transform;
            DrawInstanced(item.Mesh, item.Material, _one, 1, writesDepth: false);
            instances++;
            calls++;
        }

        Rlgl.EnableDepthMask();
        Raylib_cs.Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        Rlgl.SetClipPlanes(0.01, 1000.0);
        LastFrame = (instances, calls, _queue.Culled);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _sky.Dispose();
        _shader.Dispose();

        // The material's maps were allocated by raylib; its shader and textures belong to us.
        unsafe
        {
            Raylib_cs.Raylib.MemFree(_material.Maps);
        }
    }

    private unsafe void DrawInstanced(EMesh mesh, EMaterial material, Matrix4x4[] transforms, int count, bool writesDepth)
    {
        var gpu = _meshes.Get(mesh);
        if (!gpu.Valid || count == 0)
        {
            return;
        }

        ref var map = ref _material.Maps[(int)MaterialMapIndex.Diffuse];
        map.Color = material.Color.ToRaylib();
        map.Texture = material.Texture is { } t ? _textures.Get(t) : TextureCache.White;
        _shader.SetSurface(material.Emissive.Rgb(), material.Unlit, material.Texture is not null);
        Raylib_cs.Raylib.DrawMeshInstanced(gpu.Mesh, _material, transforms, count);
        Recording?.Mesh(gpu.Mesh, map.Color, map.Texture, material.Emissive.Rgb(), material.Unlit, material.Texture is not null, writesDepth, transforms.AsSpan(0, count));
    }

    private FrameLighting Lighting(RenderSettings settings, in CameraView view)
    {
        var lights = RenderRegistry.Lights;
        var sunDirection = -Vector3.UnitY;
        var sunColor = Vector3.Zero;
        if (LightPicker.Sun(lights) is { } sun)
        {
            sunDirection = Vector3.Normalize(sun.Transform.Forward);
            sunColor = sun.Color.Rgb() * sun.Intensity;
        }

        var n = LightPicker.Nearest(lights, view.Position, _picked);
        for (var i = 0; i < n; i++)
        {
            var l = _picked[i];
            var cone = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f);
            _lights[i] = new ShaderLight(
                new Vector4(l.Transform.Position, l.Range),
                new Vector4(l.Color.Rgb() * l.Intensity, l.Kind == LightKind.Spot ? 1f : 0f),
                new Vector4(Vector3.Normalize(l.Transform.Forward), cone));
        }

        var fog = settings.Fog ? new Vector4(settings.FogColor.Rgb(), 1f) : Vector4.Zero;
        return new FrameLighting(view.Position, LightPicker.Ambient(settings.AmbientSkyColor.Rgb(), sunColor), sunDirection, sunColor, _lights, n, fog, new Vector2(settings.FogStart, settings.FogEnd));
    }
}
