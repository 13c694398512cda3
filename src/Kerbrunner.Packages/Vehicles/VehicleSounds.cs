using Kerbrunner.Engine.Audio;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// The car's sounds, synthesised as 16-bit PCM at their category's loudness: a looping engine
/// note (pitched up and down with the revs, darkened off the throttle by the source's low-pass),
/// a two-tone horn that swells and then holds as a loop, and the indicator relay's tick and tock.
/// Every partial of a loop is a whole number of periods long in it, so it repeats without a click.
/// Made once, on first use (on a worker at start-up: <see cref="Prepare"/>); the same build always
/// makes the same samples.
/// </summary>
public static class VehicleSounds
{
    public const int SampleRate = 22050;

    /// <summary>Samples per period of the engine's firing note (about 80 Hz).</summary>
    private const int EnginePeriod = 276;

    /// <summary>Samples per period of the horn's two tones: 441 Hz and 551 Hz, a major third.</summary>
    private const int LowHorn = 50;
    private const int HighHorn = 40;

    /// <summary>Where the horn's swell ends and its held loop begins.</summary>
    private const int HornSwell = 1200;

    private static readonly Lazy<AudioClip> EngineClip = new(MakeEngine);
    private static readonly Lazy<AudioClip> HornClip = new(MakeHorn);
    private static readonly Lazy<AudioClip> TickClip = new(() => Click("tick", 2300.0, 3));
    private static readonly Lazy<AudioClip> TockClip = new(() => Click("tock", 1500.0, 5));

    /// <summary>The engine note at idle pitch; the engine's audio source bends it with the revs.</summary>
    public static AudioClip Engine() => EngineClip.Value;

    /// <summary>A two-tone horn: a short swell, then a loop held while the horn is.</summary>
    public static AudioClip Horn() => HornClip.Value;

    /// <summary>The relay clicking the indicator lamps on.</summary>
    public static AudioClip Tick() => TickClip.Value;

    /// <summary>The relay letting the lamps go dark.</summary>
    public static AudioClip Tock() => TockClip.Value;

    /// <summary>Makes them all now.</summary>
    public static void Prepare()
    {
        _ = Engine();
        _ = Horn();
        _ = Tick();
        _ = Tock();
    }

    private static AudioClip MakeEngine()
    {
        // Two firing periods make one turn of the uneven pair of cylinders: the loop holds 20 of them.
        const int Periods = 40;
        var samples = new float[EnginePeriod * Periods];
        var fundamental = 1.0 / EnginePeriod;
        var rng = new Lcg(11);

        // Firing pulses: harmonics up to about 4.8 kHz, falling off, the odd ones strongest, with a
        // hump round 700 Hz, the exhaust's ring; the load filter decides how much of the top is heard.
        for (var k = 1; k <= 60; k++)
        {
            var hz = k * 80.0;
            var hump = 1.0 + (0.9 * Math.Exp(-Math.Pow((hz - 700.0) / 280.0, 2)));
            var amplitude = (k % 2 == 1 ? 1.0 : 0.55) * hump / Math.Pow(k, 0.85);
            AddPartial(samples, fundamental * k, amplitude, phase: rng.Next() * Math.Tau);
        }

        // Half-order partials: the cylinders do not fire quite alike, which gives the growl.
        for (var k = 1; k <= 15; k += 2)
        {
            AddPartial(samples, fundamental * k / 2.0, 0.18 / k, phase: rng.Next() * Math.Tau);
        }

        // Intake rumble: partials on the loop's own period with fixed pseudo-random weights.
        for (var n = 1; n <= 60; n++)
        {
            AddPartial(samples, (double)(n * 9) / samples.Length, 0.03 * rng.Next(), phase: rng.Next() * Math.Tau);
        }

        return new AudioClip("engine", Loudness.Normalise(samples, SampleRate, AudioCategory.Engine, loopStart: 0), SampleRate, AudioCategory.Engine, loopStart: 0);
    }

    private static AudioClip MakeHorn()
    {
        const int Loop = 4000;
        var samples = new float[HornSwell + Loop];
        foreach (var period in new[] { LowHorn, HighHorn })
        {
            // Odd harmonics, falling off, give the brassy, square-ish tone.
            for (var k = 1; k <= 15; k += 2)
            {
                AddPartial(samples, (double)k / period, 1.0 / (k * (1.0 + (k * 0.08))), phase: 0);
            }
        }

        // The diaphragm takes about 30 ms to swing fully, with a little overshoot; then it holds.
        for (var i = 0; i < HornSwell; i++)
        {
            var t = (double)i / SampleRate;
            var rise = 1.0 - Math.Exp(-t / 0.008);
            var overshoot = 1.0 + (0.12 * Math.Exp(-Math.Pow((t - 0.025) / 0.01, 2)));
            samples[i] *= (float)(rise * overshoot);
        }

        return new AudioClip("horn", Loudness.Normalise(samples, SampleRate, AudioCategory.Effects, loopStart: HornSwell), SampleRate, AudioCategory.Effects, HornSwell);
    }

    private static AudioClip Click(string name, double frequency, int seed)
    {
        var samples = new float[(int)(SampleRate * 0.035)];
        var rng = new Lcg(seed);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SampleRate;
            var envelope = Math.Exp(-t * 180.0);
            var tone = Math.Sin(Math.Tau * frequency * t);
            var noise = (rng.Next() * 2.0) - 1.0;
            samples[i] = (float)(envelope * ((0.7 * tone) + (0.3 * noise)));
        }

        return new AudioClip(name, Loudness.Normalise(samples, SampleRate, AudioCategory.Effects), SampleRate);
    }

    /// <summary>Adds a sine of <paramref name="cyclesPerSample"/> cycles per sample.</summary>
    private static void AddPartial(float[] samples, double cyclesPerSample, double amplitude, double phase)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] += (float)(amplitude * Math.Sin((Math.Tau * cyclesPerSample * i) + phase));
        }
    }

    /// <summary>A small fixed generator, so the sounds never depend on the game's random seed.</summary>
    private struct Lcg
    {
        private uint _state;

        public Lcg(int seed) => _state = (uint)seed * 2654435761u;

        /// <summary>A number in [0, 1).</summary>
        public double Next()
        {
            _state = (_state * 1664525u) + 1013904223u;
            return (_state >> 8) / 16777216.0;
        }
    }
}
