using System.Numerics;

namespace Kerbrunner.Automation.Audio;

/// <summary>
/// Measures of recorded sound for tests and the benchmark: energy between a tone's harmonics
/// (aliasing), silent gaps, steps in a level, and where sounds begin.
/// </summary>
public static class SoundMeasure
{
    /// <summary>
    /// The share of a steady tone's power that lies away from its harmonics, in dB: aliasing and
    /// other spurious tones. A Blackman-Harris window over the largest power-of-two stretch
    /// keeps the harmonics' own skirts under -90 dB; bins within a few of a harmonic (or of 0 Hz)
    /// count as the harmonic's.
    /// </summary>
    public static double NonHarmonicDb(ReadOnlySpan<float> samples, int sampleRate, double fundamental)
    {
        var n = 1;
        while (n * 2 <= samples.Length)
        {
            n *= 2;
        }

        var spectrum = new Complex[n];
        for (var i = 0; i < n; i++)
        {
            var x = (double)i / (n - 1);
            var w = 0.35875 - (0.48829 * Math.Cos(2 * Math.PI * x)) + (0.14128 * Math.Cos(4 * Math.PI * x)) - (0.01168 * Math.Cos(6 * Math.PI * x));
            spectrum[i] = samples[i] * w;
        }

        Fft(spectrum);
        const int Lobe = 6;
        var binHz = (double)sampleRate / n;
        double total = 0, away = 0;
        for (var b = 0; b <= n / 2; b++)
        {
            var p = spectrum[b].Magnitude * spectrum[b].Magnitude;
            total += p;
            var hz = b * binHz;
            var harmonic = Math.Round(hz / fundamental);
            var nearest = Math.Abs(hz - (harmonic * fundamental)) / binHz;
            if (b > Lobe && (harmonic < 1 || nearest > Lobe))
            {
                away += p;
            }
        }

        return away <= 0 ? -300 : 10 * Math.Log10(away / total);
    }

    /// <summary>In-place radix-2 FFT; the length must be a power of two.</summary>
    public static void Fft(Complex[] a)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (a[i], a[j]) = (a[j], a[i]);
            }
        }

        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (var i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + (len / 2)] * w;
                    a[i + k] = u + v;
                    a[i + k + (len / 2)] = u - v;
                    w *= wl;
                }
            }
        }
    }

    /// <summary>Stretches of at least <paramref name="minSeconds"/> where every sample is under <paramref name="floor"/>: (first sample, length in samples).</summary>
    public static List<(int Start, int Length)> Gaps(IReadOnlyList<float> samples, int from, int to, int sampleRate, double minSeconds, float floor = 1e-4f)
    {
        var gaps = new List<(int, int)>();
        var min = (int)(minSeconds * sampleRate);
        var run = 0;
        for (var i = from; i < to; i++)
        {
            if (MathF.Abs(samples[i]) < floor)
            {
                run++;
                continue;
            }

            if (run >= min)
            {
                gaps.Add((i - run, run));
            }

            run = 0;
        }

        if (run >= min)
        {
            gaps.Add((to - run, run));
        }

        return gaps;
    }

    /// <summary>
    /// A level in dB every <paramref name="hop"/> seconds: the RMS over the <paramref name="window"/>
    /// seconds centred there.
    /// </summary>
    public static double[] Levels(IReadOnlyList<float> samples, int from, int to, int sampleRate, double window = 0.05, double hop = 0.01)
    {
        var w = (int)(window * sampleRate);
        var h = (int)(hop * sampleRate);
        var levels = new List<double>();
        for (var start = from; start + w <= to; start += h)
        {
            var sum = 0.0;
            for (var i = start; i < start + w; i++)
            {
                sum += samples[i] * (double)samples[i];
            }

            levels.Add(10 * Math.Log10((sum / w) + 1e-20));
        }

        return levels.ToArray();
    }

    /// <summary>The biggest change between neighbouring levels, among those where both are above <paramref name="floorDb"/>.</summary>
    public static double LargestStep(double[] levels, double floorDb = -60)
    {
        var largest = 0.0;
        for (var i = 1; i < levels.Length; i++)
        {
            if (levels[i] > floorDb || levels[i - 1] > floorDb)
            {
                largest = Math.Max(largest, Math.Abs(levels[i] - Math.Max(levels[i - 1], floorDb)));
            }
        }

        return largest;
    }

    /// <summary>Where sounds begin: samples above <paramref name="threshold"/> after at least <paramref name="quietSeconds"/> under it.</summary>
    public static List<int> Onsets(IReadOnlyList<float> samples, int from, int to, int sampleRate, float threshold, double quietSeconds = 0.1)
    {
        var onsets = new List<int>();
        var quiet = (int)(quietSeconds * sampleRate);
        var under = quiet;
        for (var i = from; i < to; i++)
        {
            if (MathF.Abs(samples[i]) >= threshold)
            {
                if (under >= quiet)
                {
                    onsets.Add(i);
                }

                under = 0;
            }
            else
            {
                under++;
            }
        }

        return onsets;
    }
}
