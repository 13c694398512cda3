using Kerbrunner.Engine.Audio;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// The car's sounds, synthesised as 16-bit PCM: a looping engine note (pitched up and down with
/// the revs), a looping two-tone horn and the indicator relay's tick and tock. Loops hold a whole
/// number of periods of every partial, so they repeat without a click. The same call always makes
/// the same samples.
/// </summary>
public static class VehicleSounds
{
    public const int SampleRate = 22050;

    /// <summary>Samples per period of the engine's firing note (about 80 Hz).</summary>
    private const int EnginePeriod = 276;

    /// <summary>The engine note at idle pitch; the engine's audio source bends it with the revs.</summary>
    public static AudioClip Engine()
    {
        const int Periods = 40;
        var samples = new float[EnginePeriod * Periods];
        var fundamental = 1.0 / EnginePeriod;

        // Firing pulses: a stack of harmonics, the low ones strongest, with uneven odd ones for growl.
        for (var k = 1; k <= 12; k++)
        {
            var amplitude = (k % 2 == 1 ? 1.0 : 0.6) / k;
            AddPartial(samples, fundamental * k, amplitude, phase: k * 0.7);
        }

        // Intake rumble: partials on the loop's own period with fixed pseudo-random weights.
        var rng = new Lcg(7);
        for (var n = 1; n <= 60; n++)
        {
            AddPartial(samples, (double)(n * 9) / samples.Length, 0.03 * rng.Next(), phase: rng.Next() * Math.Tau);
        }

        return new AudioClip("engine", ToPcm(samples, 0.55), SampleRate);
    }

    /// <summary>A two-tone horn (441 and 551 Hz, a major third), looped while the horn is held.</summary>
    public static AudioClip Horn()
    {
        var samples = new float[4000];
        foreach (var period in new[] { 50, 40 })
        {
            // Odd harmonics give the brassy, square-ish tone.
            for (var k = 1; k <= 7; k += 2)
            {
                AddPartial(samples, (double)k / period, 1.0 / k, phase: 0);
            }
        }

        return new AudioClip("horn", ToPcm(samples, 0.5), SampleRate);
    }

    /// <summary>The relay clicking the indicator lamps on.</summary>
    public static AudioClip Tick() => Click("tick", 2300.0, 3);

    /// <summary>The relay letting the lamps go dark.</summary>
    public static AudioClip Tock() => Click("tock", 1500.0, 5);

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

        return new AudioClip(name, ToPcm(samples, 0.6), SampleRate);
    }

    /// <summary>Adds a sine of <paramref name="cyclesPerSample"/> cycles per sample.</summary>
    private static void AddPartial(float[] samples, double cyclesPerSample, double amplitude, double phase)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] += (float)(amplitude * Math.Sin((Math.Tau * cyclesPerSample * i) + phase));
        }
    }

    /// <summary>Scales the loudest sample to <paramref name="peak"/> of full scale.</summary>
    private static short[] ToPcm(float[] samples, double peak)
    {
        var max = 1e-9f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        var scale = peak * short.MaxValue / max;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Round(samples[i] * scale);
        }

        return pcm;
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
