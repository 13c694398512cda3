namespace Kerbrunner.Engine.Audio;

/// <summary>
/// Loudness as listeners hear it, after the K-weighting of ITU-R BS.1770 (a shelf that lifts
/// the presence region, a high-pass that drops the lowest bass): the gated integrated loudness
/// in LUFS over 400 ms blocks a quarter apart, with the absolute gate at -70 LUFS and the
/// relative gate 10 LU under the blocks that pass it. A clip shorter than one block is one block
/// of its own length. A loop is measured as it plays, round and round: its blocks wrap past the
/// end into the start of its looping part.
/// </summary>
public static class Loudness
{
    /// <summary>Where no clip's sample may go: a little under full scale, so resampling never clips.</summary>
    public const float PeakCeiling = 0.89f;

    private const double BlockSeconds = 0.4;
    private const double StepSeconds = 0.1;
    private const double AbsoluteGate = -70.0;
    private const double RelativeGate = -10.0;

    /// <summary>The level each category's clips are made at, in LUFS (a clip played at volume 1).</summary>
    public static double Target(AudioCategory category) => category switch
    {
        AudioCategory.Music => -14.0,
        AudioCategory.Engine => -16.0,
        _ => -16.0,
    };

    /// <summary>How far from its target a clip may land (the gating makes the figure move a little with the gain).</summary>
    public const double Tolerance = 0.5;

    /// <summary>Gated integrated loudness in LUFS; <see cref="double.NegativeInfinity"/> for silence.</summary>
    /// <param name="samples">The sound, full scale at ±1.</param>
    /// <param name="sampleRate">Samples a second.</param>
    /// <param name="loopStart">Where the looping part begins, or -1 for a sound played once.</param>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate, int loopStart = -1)
    {
        if (samples.Length == 0)
        {
            return double.NegativeInfinity;
        }

        var weighted = Weighted(samples, sampleRate, loopStart);
        var block = (int)(BlockSeconds * sampleRate);
        var step = (int)(StepSeconds * sampleRate);
        var powers = new List<double>();
        if (loopStart >= 0)
        {
            // Blocks start at every step of the loop and wrap round to its start.
            var loop = weighted.Length - loopStart;
            var length = Math.Min(block, loop);
            for (var start = 0; start < loop; start += step)
            {
                var sum = 0.0;
                for (var i = 0; i < length; i++)
                {
                    var s = weighted[loopStart + ((start + i) % loop)];
                    sum += s * s;
                }

                powers.Add(sum / length);
            }
        }
        else if (weighted.Length <= block)
        {
            powers.Add(MeanSquare(weighted));
        }
        else
        {
            for (var start = 0; start + block <= weighted.Length; start += step)
            {
                powers.Add(MeanSquare(weighted.AsSpan(start, block)));
            }
        }

        return Gated(powers);
    }

    /// <summary>The loudest sample's size, 0 to 1 (and above, for a sound that would clip).</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    /// <summary>Loudness of 16-bit samples (a clip as stored).</summary>
    public static double Integrated(AudioClip clip)
    {
        var f = new float[clip.Samples.Length];
        for (var i = 0; i < f.Length; i++)
        {
            f[i] = clip.Samples[i] / 32768f;
        }

        return Integrated(f, clip.SampleRate, clip.LoopStart);
    }

    /// <summary>
    /// Turns a sound into 16-bit samples at its category's loudness target. A sound that would pass
    /// <see cref="PeakCeiling"/> on the way there (a click, a tick: all attack and no body) stops at
    /// the ceiling instead, as loud as it can be without clipping.
    /// </summary>
    public static short[] Normalise(float[] samples, int sampleRate, AudioCategory category, int loopStart = -1)
    {
        var loudness = Integrated(samples, sampleRate, loopStart);
        var peak = Peak(samples);
        var gain = 1.0;
        if (peak > 0f && !double.IsNegativeInfinity(loudness))
        {
            gain = Math.Min(Math.Pow(10.0, (Target(category) - loudness) / 20.0), PeakCeiling / peak);
        }

        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(samples[i] * gain * 32768.0), short.MinValue + 1, short.MaxValue);
        }

        return pcm;
    }

    /// <summary>Whether a clip sits where <see cref="Normalise"/> puts its category: on the target, or held at the ceiling below it.</summary>
    public static bool OnTarget(AudioClip clip, out double loudness, out float peak)
    {
        loudness = Integrated(clip);
        var max = 0;
        foreach (var s in clip.Samples)
        {
            max = Math.Max(max, Math.Abs((int)s));
        }

        peak = max / 32768f;
        var target = Target(clip.Category);
        return Math.Abs(loudness - target) <= Tolerance
            || (loudness < target && peak >= PeakCeiling - 0.01f);
    }

    private static double Gated(List<double> powers)
    {
        var sum = 0.0;
        var n = 0;
        foreach (var p in powers)
        {
            if (Lufs(p) > AbsoluteGate)
            {
                sum += p;
                n++;
            }
        }

        if (n == 0)
        {
            return double.NegativeInfinity;
        }

        var relative = Lufs(sum / n) + RelativeGate;
        sum = 0.0;
        n = 0;
        foreach (var p in powers)
        {
            var l = Lufs(p);
            if (l > AbsoluteGate && l > relative)
            {
                sum += p;
                n++;
            }
        }

        return Lufs(sum / n);
    }

    private static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + (10.0 * Math.Log10(meanSquare)) : double.NegativeInfinity;

    private static double MeanSquare(ReadOnlySpan<double> s)
    {
        var sum = 0.0;
        foreach (var x in s)
        {
            sum += x * x;
        }

        return sum / s.Length;
    }

    /// <summary>The K-weighted signal. A loop is filtered twice round, the second time kept, so the filters have settled at its seam.</summary>
    private static double[] Weighted(ReadOnlySpan<float> samples, int sampleRate, int loopStart)
    {
        var shelf = Biquad.HighShelf(sampleRate);
        var highPass = Biquad.HighPass(sampleRate);
        var output = new double[samples.Length];
        if (loopStart >= 0)
        {
            for (var i = loopStart; i < samples.Length; i++)
            {
                highPass.Process(shelf.Process(samples[i]));
            }
        }

        for (var i = loopStart >= 0 ? loopStart : 0; i < samples.Length; i++)
        {
            output[i] = highPass.Process(shelf.Process(samples[i]));
        }

        return output;
    }

    /// <summary>A second-order filter section; the two of the K-weighting, made for any sample rate.</summary>
    private struct Biquad
    {
        private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

        public static Biquad HighShelf(int sampleRate)
        {
            const double F0 = 1681.974450955533;
            const double Gain = 3.999843853973347;
            const double Q = 0.7071752369554196;
            var k = Math.Tan(Math.PI * F0 / sampleRate);
            var vh = Math.Pow(10.0, Gain / 20.0);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1.0 + (k / Q) + (k * k);
            return new Biquad
            {
                _b0 = (vh + (vb * k / Q) + (k * k)) / a0,
                _b1 = 2.0 * ((k * k) - vh) / a0,
                _b2 = (vh - (vb * k / Q) + (k * k)) / a0,
                _a1 = 2.0 * ((k * k) - 1.0) / a0,
                _a2 = (1.0 - (k / Q) + (k * k)) / a0,
            };
        }

        public static Biquad HighPass(int sampleRate)
        {
            const double F0 = 38.13547087602444;
            const double Q = 0.5003270373238773;
            var k = Math.Tan(Math.PI * F0 / sampleRate);
            var a0 = 1.0 + (k / Q) + (k * k);
            return new Biquad
            {
                _b0 = 1.0,
                _b1 = -2.0,
                _b2 = 1.0,
                _a1 = 2.0 * ((k * k) - 1.0) / a0,
                _a2 = (1.0 - (k / Q) + (k * k)) / a0,
            };
        }

        public double Process(double x)
        {
            // Transposed direct form II.
            var y = (_b0 * x) + _z1;
            _z1 = (_b1 * x) - (_a1 * y) + _z2;
            _z2 = (_b2 * x) - (_a2 * y);
            return y;
        }
    }
}
