/*
 * Replays a DrawRecording as raylib calls in a fixed order: shadow map, world, sky, stretch to the
 * window, then flat shapes and text. Draw runs the frame and marks its stages; World draws the
 * instanced meshes and puts the sky between those that write depth and those that do not. One
 * material is shared by the world's draws, with its shader, colour and textures rewritten as they
 * go. The rlgl state changed on the way (culling, depth mask, clip planes) is set back before the
 * frame ends, since the next frame and any other drawing in the same window inherit it.
 */
using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Raylib.Recording;
using Kerbrunner.Raylib.Ui;
using Kerbrunner.Raylib.World;
using Raylib_cs;

namespace Kerbrunner.Bench;

/// <summary>
/// A bare raylib loop: it makes again the calls the game's renderer made for a recorded frame
/// (the same meshes, shader, uniforms, instance matrices, sky and flat drawing), with no engine,
/// scene, culling or batching in between. Its frame time is what the calls alone cost.
/// </summary>
internal sealed unsafe class BareReplay : IDisposable
{
    private readonly LitShader _plain = new();
    private readonly SkyPass _sky = new();
    private readonly WorldTarget _target = new();
    /// <summary>
    /// Stays null, like the map below, until a frame with a shadow fit arrives, so recordings
    /// without shadows never pay for either.
    /// </summary>
    private LitShader? _shadowed;
    private ShadowMap? _shadowMap;
    private Raylib_cs.Material _material;

    public BareReplay()
    {
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _plain.Shader;
    }

    /// <param name="stages">Where each part of the frame is timed, when profiling.</param>
    public void Draw(DrawRecording frame, FrameStages? stages = null)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Rlgl.EnableBackfaceCulling();
        // A world size of zero width means the world was drawn straight into the window, with
        // nothing to stretch afterwards.
        var scaled = frame.HasWorld && frame.WorldSize.Width > 0;
        if (frame.HasWorld)
        {
            World(frame, scaled);
        }
        else
        {
            Raylib_cs.Raylib.ClearBackground(frame.Background);
        }

        // Raylib queues simple shapes, so the queue is flushed here: they are drawn while culling
        // is still on, and their cost falls in the world's stage and not in a later one.
        Rlgl.DrawRenderBatchActive();
        stages?.Mark(FrameStage.WorldDraws);
        // The stretch and the flat drawing run with culling off; it comes back on once the frame
        // is over.
        Rlgl.DisableBackfaceCulling();
        if (scaled)
        {
            _target.DrawStretched(frame.Width, frame.Height);
        }

        stages?.Mark(FrameStage.Stretch);
        Flat(frame);
        stages?.Mark(FrameStage.Ui);
        Raylib_cs.Raylib.EndDrawing();
        stages?.Mark(FrameStage.Swap);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _sky.Dispose();
        _target.Dispose();
        _plain.Dispose();
        _shadowed?.Dispose();
        _shadowMap?.Dispose();
        Raylib_cs.Raylib.MemFree(_material.Maps);
    }

    /// <param name="scaled">Whether the world went into a smaller picture (<see cref="DrawRecording.WorldSize"/>), stretched over the window after.</param>
    private void World(DrawRecording frame, bool scaled)
    {
        var shader = _plain;
        // Clears the depth texture that an earlier shadowed frame may have left in the shared
        // material.
        _material.Maps[(int)MaterialMapIndex.Specular].Texture = default;
        if (frame.ShadowFit is { } fit)
        {
            // The shadow pass runs before the world is begun, because the shader it returns reads
            // the finished depth map.
            shader = ShadowPass(frame, fit);
        }

        if (scaled && _target.Ensure(frame.WorldSize.Width, frame.WorldSize.Height, out var into))
        {
            Raylib_cs.Raylib.BeginTextureMode(into);
        }

        // Clears after the target is bound, so that the smaller picture is cleared when there is
        // one.
        Raylib_cs.Raylib.ClearBackground(frame.Background);

        _material.Shader = shader.Shader;
        shader.SetFrame(frame.Lighting);
        // Has to come before BeginMode3D, which takes the projection's near and far from it.
        Rlgl.SetClipPlanes(frame.NearClip, frame.FarClip);
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, frame.FieldOfView, CameraProjection.Perspective));
        // Replaces the placeholder camera's view; the recorded matrix is passed as it is, with no
        // transpose.
        Rlgl.SetMatrixModelView(frame.View);
        Rlgl.SetCullFace(0);
        var depthWrites = true;
        // Pinned for the whole loop, since the native calls get raw pointers into the array. Each
        // draw takes the Count matrices that begin at First.
        fixed (Matrix4x4* matrices = frame.Matrices)
        {
            foreach (var d in frame.Draws)
            {
                // The first draw that does not write depth brings in the sky and turns the mask
                // off for the rest of the loop. With draws writing yes, yes, no, no, the sky comes
                // before the third. The mask is not turned on again by a later draw, so the
                // recording must list its depth writers first.
                if (!d.WritesDepth && depthWrites)
                {
                    Sky(frame);
                    Rlgl.DisableDepthMask();
                    depthWrites = false;
                }

                ref var map = ref _material.Maps[(int)MaterialMapIndex.Diffuse];
                map.Color = d.Color;
                map.Texture = d.Texture;
                shader.SetSurface(d.Surface);
                shader.SetLights(d.Lights);
                Raylib_cs.Raylib.DrawMeshInstanced(d.Mesh, _material, matrices + d.First, d.Count);
            }
        }

        // Reached when every draw wrote depth, or there were none: the sky has not been drawn yet.
        if (depthWrites)
        {
            Sky(frame);
            Rlgl.DisableDepthMask();
        }

        // Clearing the depth buffer obeys this mask, so leaving it off would keep this frame's
        // depths into the next.
        Rlgl.EnableDepthMask();
        Raylib_cs.Raylib.EndMode3D();
        if (scaled)
        {
            Raylib_cs.Raylib.EndTextureMode();
        }

        Rlgl.SetCullFace(1);
        // Returns to raylib's default clip planes.
        Rlgl.SetClipPlanes(0.01, 1000.0);
    }

    /// <summary>The casters into the sun's shadow map, as the game's renderer drew them; the shadowed shader reads it.</summary>
    private LitShader ShadowPass(DrawRecording frame, ShadowFit fit)
    {
        var look = frame.ShadowLook;
        // A map has a fixed size, so another size in the recording's look means a new one; the
        // shader does not depend on it and is kept.
        if (_shadowMap is { } old && old.Size != look.MapSize)
        {
            old.Dispose();
            _shadowMap = null;
        }

        _shadowMap ??= new ShadowMap(look.MapSize);
        _shadowed ??= new LitShader(shadowed: true);
        _shadowMap.Begin(fit);
        fixed (Matrix4x4* matrices = frame.Matrices)
        {
            foreach (var d in frame.ShadowDraws)
            {
                _shadowMap.Draw(d.Mesh, matrices + d.First, d.Count);
            }
        }

        _shadowMap.End();
        _shadowed.SetShadow(fit, look);
        // The material's specular slot is what carries the depth map to the shadowed shader during
        // the instanced draws.
        _material.Maps[(int)MaterialMapIndex.Specular].Texture = _shadowMap.Depth;
        return _shadowed;
    }

    /// <summary>The sky comes after the opaque draws, as the game's renderer draws it.</summary>
    private void Sky(DrawRecording frame)
    {
        if (frame.Sky is { } sky)
        {
            _sky.Draw(sky);
        }
    }

    /// <summary>
    /// Replays in recorded order, which matters twice: later shapes cover earlier ones, and a clip
    /// applies to the entries between its begin and its end.
    /// </summary>
    private static void Flat(DrawRecording frame)
    {
        var vertices = frame.Vertices;
        foreach (var d in frame.Flat)
        {
            switch (d.Kind)
            {
                case FlatKind.Rectangle:
                    Raylib_cs.Raylib.DrawRectangleRec(d.Rect, d.Color);
                    break;
                case FlatKind.RoundedRectangle:
                    Raylib_cs.Raylib.DrawRectangleRounded(d.Rect, d.Roundness, d.Segments, d.Color);
                    break;
                case FlatKind.RoundedOutline:
                    Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(d.Rect, d.Roundness, d.Segments, d.Thickness, d.Color);
                    break;
                case FlatKind.Texture:
                    Raylib_cs.Raylib.DrawTexturePro(d.Texture, d.Source, d.Rect, d.Position, d.Rotation, d.Color);
                    break;
                case FlatKind.Quads:
                    // Each quad takes two entries of the vertex list: First 10 and Count 3 read
                    // entries 10 to 15.
                    UiPainter.TexturedQuads(d.Texture, d.Color, vertices.Slice(d.First, d.Count * 2));
                    break;
                case FlatKind.Text:
                    Raylib_cs.Raylib.DrawTextEx(d.Font, d.Text!, d.Position, d.Size, d.Spacing, d.Color);
                    break;
                case FlatKind.BeginClip:
                    // Scissor edges are whole pixels, so the casts drop fractions: 10.7 becomes
                    // 10.
                    Raylib_cs.Raylib.BeginScissorMode((int)d.Rect.X, (int)d.Rect.Y, (int)d.Rect.Width, (int)d.Rect.Height);
                    break;
                case FlatKind.EndClip:
                    Raylib_cs.Raylib.EndScissorMode();
                    break;
            }
        }
    }
}
