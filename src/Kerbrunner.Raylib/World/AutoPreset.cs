using System.Globalization;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// What the "auto" choices come to on this machine, frame by frame. The quality: the measured
/// run's answer kept in the options file with the GL it ran on, or, at the first launch and
/// whenever the GL's name has changed since, the guess of the name while a <see cref="PresetProbe"/>
/// times the first frames. The 3D resolution: the player's number where one is set; on "Auto",
/// the <see cref="AdaptiveScale"/> from where the measured run started it (full resolution while
/// the run measures).
/// </summary>
internal sealed class AutoPreset
{
    private readonly string _gl;
    private readonly bool _softwareGl;
    private readonly AdaptiveScale _adaptive = new();
    private PresetProbe? _probe;

    /// <param name="gl">The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)"), or null where the driver gave none.</param>
    public AutoPreset(PlayerOptions options, string? gl, bool softwareGl)
    {
        _gl = string.IsNullOrWhiteSpace(gl) ? "unknown" : gl.Trim();
        _softwareGl = softwareGl;
        var guess = WorldQualities.Guess(softwareGl);
        var stored = options.Get(DisplayOptions.AutoQuality);
        if (stored != "none" && options.Get(DisplayOptions.AutoGl) == DisplayOptions.AutoGl.Normalise(_gl))
        {
            Quality = WorldQualities.Resolve(stored, guess);
            _adaptive.Restart(options.Get(DisplayOptions.AutoScale));
        }
        else
        {
            _probe = new PresetProbe(softwareGl);
            Quality = guess;
        }
    }

    /// <summary>What the "auto" quality stands for now.</summary>
    public WorldQuality Quality { get; private set; }

    /// <summary>Whether the measured run is still timing frames.</summary>
    public bool Measuring => _probe is not null;

    /// <summary>
    /// The scale to draw this frame's world at, from the last frame's time (null for none: the first
    /// frame, or after a pause of drawing) and what it drew.
    /// </summary>
    /// <param name="lastHadWorld">Whether the last frame drew a world (frames of a menu without one say nothing of the world's cost).</param>
    /// <param name="lastScale">The scale the last frame's world was drawn at.</param>
    /// <param name="height">The window's height in pixels.</param>
    public float Frame(PlayerOptions options, double? lastFrameMs, bool lastHadWorld, float lastScale, int height)
    {
        var chosen = options.Get(DisplayOptions.ResolutionScale);
        var floor = AdaptiveScale.Floor(height);
        var timed = lastFrameMs is { } ms && lastHadWorld ? ms : (double?)null;
        if (_probe is { } probe && chosen == NumberOption.Auto && options.Get(DisplayOptions.Quality) == "auto")
        {
            if (timed is { } t && lastScale == 1f && probe.Add(t))
            {
                Finish(options, probe, floor);
                return _adaptive.Scale;
            }

            return 1f;
        }

        if (chosen != NumberOption.Auto)
        {
            return chosen;
        }

        if (timed is { } f && lastScale == _adaptive.Scale)
        {
            return _adaptive.Add(f, floor, Budget(options));
        }

        if (_adaptive.Scale < floor)
        {
            _adaptive.Restart(floor);
        }

        return _adaptive.Scale;
    }

    /// <summary>A frame's budget: sixty a second, or the frame cap's period where the player capped lower.</summary>
    private static double Budget(PlayerOptions options)
        => int.TryParse(options.Get(DisplayOptions.FrameCap), NumberStyles.None, CultureInfo.InvariantCulture, out var fps) && fps > 0
            ? Math.Max(AdaptiveScale.Budget, 1000.0 / fps)
            : AdaptiveScale.Budget;

    private void Finish(PlayerOptions options, PresetProbe probe, float floor)
    {
        var median = probe.Median();
        var (quality, scale) = PresetProbe.Choose(_softwareGl, median, floor);
        options.Set(DisplayOptions.AutoQuality, PresetProbe.ValueOf(quality));
        options.Set(DisplayOptions.AutoScale, scale);
        options.Set(DisplayOptions.AutoGl, _gl);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"auto quality measured on {MessageText.Escape(_gl, MessageText.TextLength)}: {median:0.0} ms a frame at {PresetProbe.ValueOf(probe.Guess)} quality and full 3D resolution; {PresetProbe.ValueOf(quality)}, 3D resolution from {scale:0%}"));
        Quality = quality;
        _adaptive.Restart(scale);
        _probe = null;
    }
}
