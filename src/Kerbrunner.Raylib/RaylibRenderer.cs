using System.Diagnostics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Raylib.Recording;
using Kerbrunner.Raylib.Ui;
using Kerbrunner.Raylib.Window;
using Kerbrunner.Raylib.World;
using Raylib_cs;

namespace Kerbrunner.Raylib;

/// <summary>
/// Frame step 8 in the window: the 3D world from the main camera, then the UI of every canvas,
/// then the notices, then the overlays, in that order on top of each other. Below full 3D
/// resolution the world is drawn into a smaller picture and stretched over the window first, so
/// the interface on top stays at the window's own resolution; picking, markers and the minimap
/// work in the window's coordinates, which the stretched picture keeps (the same shape, the
/// whole window).
/// </summary>
public sealed class RaylibRenderer : IRenderBackend
{
    private readonly RaylibWindow _window;
    private readonly TextureCache _textures = new();
    private readonly FontLibrary _fonts;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly NoticeRenderer _notices;
    private readonly WorldTarget _target = new();
    private AutoPreset? _auto;
    private long _lastFrame;
    private bool _lastHadWorld;
    private bool _disposed;
    private bool _drawn;
    private int _frames;
    private int _firstScene = -1;

    /// <param name="window">The open window.</param>
    /// <param name="fonts">The regular and bold TrueType faces (from <see cref="FontLocator.Find"/>).</param>
    public RaylibRenderer(RaylibWindow window, FontFaces fonts)
    {
        _window = window;
        _fonts = new FontLibrary(fonts);
        Painter = new UiPainter(_fonts, _textures);
        _world = new WorldRenderer(_textures, window.SoftwareGl);
        _ui = new UiRenderer(Painter);
        _notices = new NoticeRenderer(Painter);
    }

    /// <summary>Drawn last, in this order, over everything else (ads, debug panels).</summary>
    public IList<IOverlayDrawer> Overlays { get; } = new List<IOverlayDrawer>();

    /// <summary>What overlays and tools draw with: the UI's shapes, pictures and fonts.</summary>
    public UiPainter Painter { get; }

    public bool CloseRequested => !_disposed && _window.CloseRequested;

    /// <summary>While set, each frame's calls are written into it as they are made (the benchmark's replay).</summary>
    internal DrawRecording? Recording
    {
        get => _world.Recording;
        set => _world.Recording = Painter.Recording = value;
    }

    /// <summary>Instances, draw calls and culled renderers of the last frame's world.</summary>
    public (int Instances, int Calls, int Culled) WorldStats => _world.LastFrame;

    /// <summary>Renderers in view that the last frame's world left out as hidden behind buildings.</summary>
    public int WorldHidden => _world.LastHidden;

    /// <summary>Whether what the city's buildings hide is left out; the picture checks turn it off to compare.</summary>
    internal bool CullHidden
    {
        get => _world.CullHidden;
        set => _world.CullHidden = value;
    }

    /// <summary>The quality the last frame's world was drawn at ("auto" resolved for this machine).</summary>
    public WorldQuality WorldQuality => _world.Quality;

    /// <summary>The 3D resolution the last frame's world was drawn at, a share of the window's.</summary>
    public float WorldScale { get; private set; } = 1f;

    /// <summary>The size in pixels the last frame's world was drawn at.</summary>
    public (int Width, int Height) WorldSize { get; private set; }

    /// <summary>Whether the first launch's measured run (of the "auto" quality) is still timing frames.</summary>
    public bool MeasuringAuto => _auto?.Measuring ?? true;

    public void Render(GameHost host)
    {
        // The time since the last frame began is the whole of that frame: update, drawing, the swap.
        var now = Stopwatch.GetTimestamp();
        double? lastFrameMs = _lastFrame != 0 ? Stopwatch.GetElapsedTime(_lastFrame, now).TotalMilliseconds : null;
        _lastFrame = now;
        if (_window.Minimized)
        {
            _lastFrame = 0;
            _window.Idle();
            return;
        }

        if (_drawn)
        {
            // Not before the first frame is on the screen: the splash's draws none of it.
            _world.Prepare();
        }

        _drawn = true;
        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        host.Screen.Resize(width, height);
        var hasWorld = Camera.Main is not null;
        var target = WorldInto(host, lastFrameMs, hasWorld);
        Recording?.Begin(width, height);
        if (target is { } t)
        {
            Recording?.DrawnAt(t.Texture.Width, t.Texture.Height);
        }

        host.Stages?.Mark(FrameStage.RenderSetup);

        Raylib_cs.Raylib.BeginDrawing();
        Rlgl.EnableBackfaceCulling();
        _world.Draw(host, _window.Width, _window.Height);

        // Flat drawing does not depend on which way its triangles wind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (target is not null)
        {
            _target.DrawStretched(width, height);
        }

        host.Stages?.Mark(FrameStage.Stretch);
        _ui.Draw(host);
        _notices.Draw(host, width, height);
        for (var i = 0; i < Overlays.Count; i++)
        {
            Overlays[i].Draw(host, Painter, width, height);
        }

        host.Stages?.Mark(FrameStage.Ui);
        Raylib_cs.Raylib.EndDrawing();
        host.Stages?.Mark(FrameStage.Swap);
        KeepAtlasesWhileStarting(host.Scenes.CurrentIndex);

        // raylib's own default, for anything drawn between frames.
        Rlgl.EnableBackfaceCulling();
        _lastHadWorld = hasWorld;
    }

    /// <summary>The 3D resolution of this frame and the texture the world goes into, or null where it is drawn on the screen (full resolution, no world, or no texture to be had).</summary>
    private RenderTexture2D? WorldInto(GameHost host, double? lastFrameMs, bool hasWorld)
    {
        _auto ??= new AutoPreset(host.Options, _window.GlRenderer, _window.SoftwareGl);
        var scale = _auto.Frame(host.Options, lastFrameMs, _lastHadWorld, WorldScale, _window.Height);
        _world.AutoQuality = _auto.Quality;
        RenderTexture2D? into = null;
        var size = (_window.Width, _window.Height);
        if (hasWorld && scale < 1f)
        {
            size = WorldTarget.SizeFor(_window.Width, _window.Height, scale);
            if (_target.Ensure(size.Item1, size.Item2, out var texture))
            {
                into = texture;
            }
            else
            {
                (scale, size) = (1f, (_window.Width, _window.Height));
            }
        }

        _world.Target = into;
        WorldScale = scale;
        WorldSize = size;
        return into;
    }

    /// <summary>
    /// The fonts' atlases made ahead are for the first screens: what the first scene and the next
    /// have not drawn with by the next's first frame (or within the first frames of a run that
    /// stays in one scene) is freed, some megabytes of pictures no text may ever use.
    /// </summary>
    private void KeepAtlasesWhileStarting(int scene)
    {
        const int StartingFrames = 120;
        if (_frames > StartingFrames)
        {
            return;
        }

        _frames++;
        _firstScene = _firstScene < 0 ? scene : _firstScene;
        if (scene != _firstScene || _frames == StartingFrames)
        {
            _fonts.ReleaseAtlasesMadeAhead();
            _frames = StartingFrames + 1;
        }
    }

    public bool SaveScreenshot(string path, out string problem)
    {
        if (_disposed)
        {
            problem = "the window is closed";
            return false;
        }

        return _window.SaveScreenshot(path, out problem);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _world.Dispose();
        _target.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        _window.Dispose();
    }
}
