using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Raylib.Recording;
using Raylib_cs;
using EColor = Kerbrunner.Engine.Rendering.Color;
using EMaterial = Kerbrunner.Engine.Rendering.Material;
using EMesh = Kerbrunner.Engine.Rendering.Mesh;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// Draws the 3D world from the main camera: the sun's shadow map (medium and high quality),
/// the opaque batches, the sky, the ground patches under cars and people (low quality), snow,
/// then the transparent objects far to near.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>What shows where no camera is live (between scenes, in menus without a world).</summary>
    public static readonly EColor NoCameraBackground = new(0.09f, 0.1f, 0.12f, 1f);

    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private LitShader? _plain;
    private SkyPass? _sky;
    private Raylib_cs.Material _material;
    private readonly RenderQueue _queue;
    private readonly OcclusionBuffer _occlusion = new();
    private readonly RendererPlacements _placements = new();
    private readonly ShadowCasters _casters;
    private readonly GroundPatches _patches = new();
    private readonly Light[] _picked = new Light[LitShader.MaxLights];
    private readonly ShaderLight[] _lights = new ShaderLight[LitShader.MaxLights];
    private readonly Func<EMesh, float> _radius;
    private readonly Func<int, float> _drawDistance;
    private Camera? _camera;
    private readonly Matrix4x4[] _one = new Matrix4x4[1];
    private Snowfall? _snow;
    private LitShader? _shadowed;
    private ShadowMap? _shadowMap;
    private LitShader _shader = null!;
    private Vector3 _rimLight;

    /// <param name="textures">The pictures' uploads, shared with the UI.</param>
    /// <param name="softwareGl">Whether GL runs on the processor: the "auto" quality is the cheap one there.</param>
    public WorldRenderer(TextureCache textures, bool softwareGl)
    {
        _textures = textures;
        AutoQuality = WorldQualities.Guess(softwareGl);
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _queue = new RenderQueue(new EMaterial("default", new EColor(0.8f, 0.8f, 0.8f, 1f)), _placements);
        _casters = new ShadowCasters(_placements);
        _radius = m => _meshes.Get(m).Radius;
        _drawDistance = layer => _camera!.DrawDistance(layer);
    }

    /// <summary>Where the frame's calls are written down while it is set (the benchmark's replay).</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Instances drawn in the last frame, and draw calls made for them.</summary>
    public (int Instances, int Calls, int Culled) LastFrame { get; private set; }

    /// <summary>What the "auto" quality stands for on this machine (the measured run's choice, or the GL's name's guess).</summary>
    public WorldQuality AutoQuality { get; set; }

    /// <summary>While set, the world is drawn into this texture (a 3D resolution below full), not on the screen.</summary>
    public RenderTexture2D? Target { get; set; }

    /// <summary>Whether what the city's buildings hide from the camera is left out (on unless a check of the picture turns it off).</summary>
    public bool CullHidden { get; set; } = true;

    /// <summary>Renderers in view that the last frame left out as hidden behind buildings.</summary>
    public int LastHidden { get; private set; }

    /// <summary>The quality the last frame was drawn at, "auto" resolved for this machine.</summary>
    public WorldQuality Quality { get; private set; }

    /// <summary>Whether the last frame's sun cast shadows from a shadow map (else the ground patches stood in).</summary>
    public bool ShadowMapped { get; private set; }

    /// <summary>
    /// Compiles the world's shaders. The first world drawn does it by itself; called in a frame
    /// without a world (the splash's), it keeps that work out of the first frame that has one.
    /// </summary>
    public void Prepare()
    {
        _plain ??= new LitShader();
        _sky ??= new SkyPass();
    }

    public unsafe void Draw(GameHost host, int width, int height)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Raylib_cs.Raylib.ClearBackground(NoCameraBackground.ToRaylib());
            Recording?.Clear(NoCameraBackground.ToRaylib());
            LastFrame = default;
            return;
        }

        Prepare();
        var settings = host.RenderSettings;
        var view = CameraView.Of(camera, width / (float)Math.Max(1, height));
        var (pixelsX, pixelsY) = Target is { } target ? (target.Texture.Width, target.Texture.Height) : (width, height);
        SkyUniforms? sky = settings.Skybox is { } skybox ? SkyPass.Uniforms(skybox, view, settings, pixelsX, pixelsY) : null;
        // Made once, for whichever camera draws: a method group would be a new delegate each frame.
        _camera = camera;
        _queue.Build(RenderRegistry.Renderers, view, _drawDistance, _radius, height / 2f / view.TanHalfY, CullHidden ? _occlusion : null);
        var lighting = Lighting(settings, view);
        host.Stages?.Mark(FrameStage.WorldCulling);
        _rimLight = settings.RimLight.Rgb();
        Recording?.Clear(camera.Background.ToRaylib());
        Quality = WorldQualities.Resolve(host.Options.Get(DisplayOptions.Quality), AutoQuality);
        ShadowMapped = ShadowLook.Of(Quality) is { } look && lighting.SunColor != Vector3.Zero && DrawShadowMap(look, view, lighting.SunDirection);
        host.Stages?.Mark(FrameStage.ShadowMap);
        _shader = ShadowMapped ? _shadowed! : _plain!;
        _material.Shader = _shader.Shader;
        _material.Maps[(int)MaterialMapIndex.Specular].Texture = ShadowMapped ? _shadowMap!.Depth : default;
        _shader.SetFrame(lighting);
        Recording?.World(sky, lighting, camera.FieldOfView, Math.Max(0.01f, camera.NearClip), Math.Max(camera.NearClip + 0.01f, camera.FarClip), Matrix4x4.Transpose(view.ViewMatrix));

        // After the shadow map, which draws into a framebuffer of its own.
        if (Target is { } into)
        {
            Raylib_cs.Raylib.BeginTextureMode(into);
        }

        Raylib_cs.Raylib.ClearBackground(camera.Background.ToRaylib());
        Rlgl.SetClipPlanes(Math.Max(0.01f, camera.NearClip), Math.Max(camera.NearClip + 0.01f, camera.FarClip));
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.ViewMatrix));
        Rlgl.SetCullFace(CullFront);

        var instances = 0;
        var calls = 0;
        var lights = _lights.AsSpan(0, lighting.LightCount);
        foreach (var batch in _queue.Opaque)
        {
            DrawInstanced(batch.Mesh, batch.Material, batch.Transforms, batch.Count, writesDepth: true, LightPicker.Reaching(lights, batch.BoundsMin, batch.BoundsMax));
            instances += batch.Count;
            calls++;
        }

        if (sky is { } s)
        {
            _sky!.Draw(s);
        }

        Rlgl.DisableDepthMask();
        if (!ShadowMapped)
        {
            var patches = _patches.Build(RenderRegistry.GroundShadows, view, lighting.SunDirection);
            DrawInstanced(patches.Mesh, patches.Material, patches.Transforms, patches.Count, writesDepth: false, LitShader.AllLights);
            instances += patches.Count;
            calls += patches.Count > 0 ? 1 : 0;
        }

        if (settings.Snowfall)
        {
            _snow ??= new Snowfall();
            var count = host.Options.Get(AccessibilityOptions.FewerSnowflakes) ? Snowfall.FewerFlakes : Snowfall.FlakeCount;
            var flakes = _snow.Advance(host.Clock.UnscaledDeltaTime, view, count);
            DrawInstanced(flakes.Mesh, flakes.Material, flakes.Transforms, flakes.Count, writesDepth: false, LitShader.AllLights);
            calls++;
        }

        foreach (var item in _queue.Transparent)
        {
            _one[0] = item.Transform;
            var reach = new Vector3(item.Radius);
            DrawInstanced(item.Mesh, item.Material, _one, 1, writesDepth: false, LightPicker.Reaching(lights, item.Centre - reach, item.Centre + reach));
            instances++;
            calls++;
        }

        Rlgl.EnableDepthMask();
        Raylib_cs.Raylib.EndMode3D();
        if (Target is not null)
        {
            Raylib_cs.Raylib.EndTextureMode();
        }

        Rlgl.SetCullFace(CullBack);
        Rlgl.SetClipPlanes(0.01, 1000.0);
        LastFrame = (instances, calls, _queue.Culled);
        LastHidden = _queue.Hidden;
        host.Stages?.Mark(FrameStage.WorldDraws);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _sky?.Dispose();
        _plain?.Dispose();
        _shadowed?.Dispose();
        _shadowMap?.Dispose();

        // The material's maps were allocated by raylib; its shader and textures belong to us.
        unsafe
        {
            Raylib_cs.Raylib.MemFree(_material.Maps);
        }
    }

    /// <param name="lights">The frame's lights that reach the objects (bit i for light i): the shader loops over those alone.</param>
    private unsafe void DrawInstanced(EMesh mesh, EMaterial material, Matrix4x4[] transforms, int count, bool writesDepth, uint lights)
    {
        var gpu = _meshes.Get(mesh);
        if (!gpu.Valid || count == 0)
        {
            return;
        }

        ref var map = ref _material.Maps[(int)MaterialMapIndex.Diffuse];
        map.Color = material.Color.ToRaylib();
        map.Texture = material.Texture is { } t ? _textures.Get(t) : TextureCache.White;
        var surface = new SurfaceLook(material.Emissive.Rgb(), material.Unlit, material.Texture is not null, material.Outlined ? _rimLight : Vector3.Zero, material.FadeNear);
        _shader.SetSurface(surface);
        _shader.SetLights(lights);
        Raylib_cs.Raylib.DrawMeshInstanced(gpu.Mesh, _material, transforms, count);
        Recording?.Mesh(gpu.Mesh, map.Color, map.Texture, surface, writesDepth, lights, transforms.AsSpan(0, count));
    }

    /// <summary>
    /// Draws the casters into the sun's shadow map for this frame; false (and nothing drawn) where
    /// the driver cannot make one, so the frame falls back to the ground patches.
    /// </summary>
    private bool DrawShadowMap(ShadowLook look, in CameraView view, Vector3 sunDirection)
    {
        if (_shadowMap is { } old && old.Size != look.MapSize)
        {
            old.Dispose();
            _shadowMap = null;
        }

        _shadowMap ??= new ShadowMap(look.MapSize);
        if (!_shadowMap.Valid)
        {
            return false;
        }

        _shadowed ??= new LitShader(shadowed: true);
        var fit = ShadowFit.For(view, sunDirection, look.Distance, look.MapSize);
        _casters.Build(RenderRegistry.Renderers, fit, look.MapSize, view.Position, _drawDistance, _radius);
        Recording?.Shadow(fit, look);
        _shadowMap.Begin(fit);
        foreach (var batch in _casters.Batches)
        {
            var gpu = _meshes.Get(batch.Mesh);
            if (gpu.Valid)
            {
                _shadowMap.Draw(gpu.Mesh, batch.Transforms, batch.Count);
                Recording?.ShadowMesh(gpu.Mesh, batch.Transforms.AsSpan(0, batch.Count));
            }
        }

        _shadowMap.End();
        _shadowed.SetShadow(fit, look);
        return true;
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
