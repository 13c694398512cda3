namespace Kerbrunner.Raylib.World;

/// <summary>
/// The measured run that chooses the "auto" quality on a machine: the GL's name, then the time of
/// the first frames the game draws with a world in them (the menu's city), drawn at the guess
/// the name gives at full resolution. Software GL always gets the cheap look, with the 3D
/// resolution started where the measure says it holds 60 frames a second; a GPU keeps the full look
/// when it holds that, the middle one when it holds half of it, and the cheap one below. The run costs
/// nothing: it only times frames the game draws anyway.
/// </summary>
internal sealed class PresetProbe
{
    /// <summary>Frames with a world let by first (shaders built, a scene's first uploads).</summary>
    public const int Skipped = 10;

    /// <summary>Frames timed after those.</summary>
    public const int Measured = 30;

    private readonly double[] _frames = new double[Measured];
    private int _seen;

    public PresetProbe(bool softwareGl) => SoftwareGl = softwareGl;

    public bool SoftwareGl { get; }

    /// <summary>What the GL's name alone says, used until the run has its answer.</summary>
    public WorldQuality Guess => WorldQualities.Guess(SoftwareGl);

    public bool Done => _seen >= Skipped + Measured;

    /// <summary>Takes the time of a frame drawn with a world at <see cref="Guess"/> and full resolution; true once the run has its answer.</summary>
    public bool Add(double frameMs)
    {
        if (!Done && _seen++ >= Skipped)
        {
            _frames[_seen - Skipped - 1] = frameMs;
        }

        return Done;
    }

    /// <summary>The median of the frames timed.</summary>
    public double Median() => AdaptiveScale.MedianOf(_frames.ToArray());

    /// <summary>The quality and the 3D resolution to start at, from a measured median frame at the guess.</summary>
    /// <param name="floor">The lowest scale for the window (<see cref="AdaptiveScale.Floor"/>).</param>
    public static (WorldQuality Quality, float Scale) Choose(bool softwareGl, double medianMs, float floor)
    {
        const double Budget = AdaptiveScale.Budget;
        if (softwareGl)
        {
            return (WorldQuality.Low, ScaleFor(medianMs, floor));
        }

        return medianMs switch
        {
            <= Budget => (WorldQuality.High, 1f),
            <= 2 * Budget => (WorldQuality.Medium, 1f),

            // The cheap look drops the shadow map's second drawing of the city: about half the frame.
            _ => (WorldQuality.Low, ScaleFor(medianMs / 2, floor)),
        };
    }

    /// <summary>
    /// The scale at which a frame of <paramref name="medianMs"/> at full resolution would fit the budget
    /// if its time went with the pixels drawn, to a step below, no lower than <paramref name="floor"/>.
    /// </summary>
    private static float ScaleFor(double medianMs, float floor)
    {
        if (medianMs <= AdaptiveScale.Budget)
        {
            return 1f;
        }

        var scale = MathF.Floor((float)Math.Sqrt(AdaptiveScale.Budget / medianMs) * 20f) / 20f;
        return Math.Clamp(scale, floor, 1f);
    }

    /// <summary>The option's value of a quality.</summary>
    public static string ValueOf(WorldQuality quality) => quality.ToString().ToLowerInvariant();
}
