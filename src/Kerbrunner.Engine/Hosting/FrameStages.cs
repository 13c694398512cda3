using System.Diagnostics;

namespace Kerbrunner.Engine.Hosting;

/// <summary>The parts of a frame that <see cref="FrameStages"/> times, in the order the frame runs them.</summary>
public enum FrameStage
{
    /// <summary>Input polled, the controls' device noted, a pending scene change applied.</summary>
    Input,
    Physics,

    /// <summary>Start hooks, UI events, every component's per-frame hook.</summary>
    Updates,

    /// <summary>Sequences resumed, late hooks, destroys applied.</summary>
    LateUpdates,

    /// <summary>The renderer's set-up before the world: the 3D resolution, the target picture.</summary>
    RenderSetup,

    /// <summary>The renderers culled and batched into instance matrices, hidden blocks found, the lights picked.</summary>
    WorldCulling,

    /// <summary>The sun's shadow map: its casters gathered and drawn.</summary>
    ShadowMap,

    /// <summary>The world's draw calls: opaque batches, sky, ground patches, snow, transparent objects.</summary>
    WorldDraws,

    /// <summary>The world's picture stretched over the window.</summary>
    Stretch,

    /// <summary>The canvases laid out and drawn, the notices and overlays.</summary>
    Ui,

    /// <summary>The frame ended and put on the screen: what is left of GL's work on it, the swap, the frame cap's wait, the window's events read.</summary>
    Swap,

    /// <summary>Audio, store-write retries, options saved, end-of-frame hooks.</summary>
    FrameEnd,
}

/// <summary>
/// Where a frame's time goes, stage by stage, on the main thread: off unless a tool sets
/// <see cref="GameHost.Stages"/> (the bench's draw figure). Each mark adds the time since the
/// last mark to its stage, so a stage marked twice in a frame counts both.
/// </summary>
public sealed class FrameStages
{
    public static readonly int Count = Enum.GetValues<FrameStage>().Length;

    private readonly double[] _ms = new double[Count];
    private long _last;

    /// <summary>Milliseconds of each stage (indexed by <see cref="FrameStage"/>) in the last frame.</summary>
    public ReadOnlySpan<double> LastFrame => _ms;

    public void BeginFrame()
    {
        Array.Clear(_ms);
        _last = Stopwatch.GetTimestamp();
    }

    public void Mark(FrameStage stage)
    {
        var now = Stopwatch.GetTimestamp();
        _ms[(int)stage] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }
}
