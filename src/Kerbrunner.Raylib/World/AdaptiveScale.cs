namespace Kerbrunner.Raylib.World;

/// <summary>
/// The "Auto" 3D resolution: from each frame's time it lowers the share of the window the world is
/// drawn at when frames run over the budget, and raises it again when they run well under. Frames
/// are taken in windows of <see cref="Window"/>, and each window's median decides, so a single
/// hitch (a scene's load, a collection) moves nothing. Going down takes one window over the budget;
/// going up takes <see cref="UpWindows"/> windows in a row well under it, and the step up is
/// smaller than the step down: a scale that just failed is not tried again at once, so the picture
/// does not flicker between two sizes.
/// </summary>
internal sealed class AdaptiveScale
{
    /// <summary>Sixty frames a second.</summary>
    public const double Budget = 1000.0 / 60.0;

    /// <summary>Frames in a window: half a second at the budget.</summary>
    public const int Window = 30;

    /// <summary>A window's median over this share of the budget steps down.</summary>
    public const double Over = 1.05;

    /// <summary>A window's median under this share of the budget counts toward a step up.</summary>
    public const double Under = 0.72;

    /// <summary>Windows well under the budget, one after the other, before a step up.</summary>
    public const int UpWindows = 4;

    public const float StepDown = 0.1f;

    public const float StepUp = 0.05f;

    /// <summary>The lowest share of the window's height the scale goes to.</summary>
    public const float LowestShare = 0.5f;

    /// <summary>The lowest height in pixels the scale goes to, whatever the share (a small window stays readable).</summary>
    public const int LowestHeight = 360;

    private readonly double[] _frames = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private int _under;

    public AdaptiveScale(float start = 1f) => Scale = Math.Clamp(start, LowestShare, 1f);

    /// <summary>The share of the window the world is drawn at now.</summary>
    public float Scale { get; private set; }

    /// <summary>The lowest scale for a window <paramref name="height"/> pixels high: half its height, and never under <see cref="LowestHeight"/> pixels.</summary>
    public static float Floor(int height) => height <= LowestHeight ? 1f : Math.Clamp(Round(MathF.Ceiling(LowestHeight * 20f / height) / 20f), LowestShare, 1f);

    /// <summary>Starts over at <paramref name="scale"/>, forgetting the frames so far (a new window size, a new quality).</summary>
    public void Restart(float scale)
    {
        Scale = Math.Clamp(Round(scale), LowestShare, 1f);
        _count = 0;
        _under = 0;
    }

    /// <summary>Takes a frame's time in ms, drawn at <see cref="Scale"/>; the scale the next frames are drawn at.</summary>
    /// <param name="floor">The lowest scale (<see cref="Floor"/> of the window's height).</param>
    /// <param name="budget">The frame's budget in ms (longer than <see cref="Budget"/> under a lower frame cap).</param>
    public float Add(double frameMs, float floor, double budget = Budget)
    {
        if (Scale < floor)
        {
            Restart(floor);
        }

        _frames[_count++] = frameMs;
        if (_count < Window)
        {
            return Scale;
        }

        _count = 0;
        Array.Copy(_frames, _sorted, Window);
        var median = MedianOf(_sorted);
        if (median > budget * Over)
        {
            _under = 0;
            Scale = Math.Max(floor, Round(Scale - StepDown));
        }
        else if (median < budget * Under && Scale < 1f)
        {
            if (++_under >= UpWindows)
            {
                _under = 0;
                Scale = Math.Min(1f, Round(Scale + StepUp));
            }
        }
        else
        {
            _under = 0;
        }

        return Scale;
    }

    /// <summary>The median of an even count of frame times, sorted in place.</summary>
    internal static double MedianOf(double[] frames)
    {
        Array.Sort(frames);
        return (frames[(frames.Length / 2) - 1] + frames[frames.Length / 2]) / 2;
    }

    /// <summary>To the nearest 0.05, as the option's steps.</summary>
    private static float Round(float scale) => MathF.Round(scale * 20f) / 20f;
}
