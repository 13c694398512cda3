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

    /// <summary>How far under its target the limiter may leave a sound before it tries again, in LU.</summary>
    private const double MostShortfall = 0.15;

    /// <summary>Gated integrated loudness in LUFS; <see cref="double.NegativeInfinity"/> for silence.</summary>
    /// <param name="samples">The sound, full scale at ±1.</param>
    /// <param name="sampleRate">Samples a second.</param>
    /// <param name="loopStart">Where the looping part begins, or -1 for a sound played once.</param>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate, int loopStart = -1)
        => Gated(BlockPowers(samples, sampleRate, loopStart), 1.0);

    /// <summary>The K-weighted mean square of each block a quarter of a block apart (round a loop's seam for a loop).</summary>
    private static double[] BlockPowers(ReadOnlySpan<float> samples, int sampleRate, int loopStart)
    {
        if (samples.Length == 0)
        {
            return [];
        }

        var block = (int)(BlockSeconds * sampleRate);
        var step = (int)(StepSeconds * sampleRate);
        var n = samples.Length - Math.Max(0, loopStart);

        // Each block's start and length: a loop's start at every step of it and wrap round to its start.
        var blocks = new List<(int Start, int Length)>();
        if (loopStart >= 0)
        {
            var length = Math.Min(block, n);
            for (var start = 0; start < n; start += step)
            {
                blocks.Add((start, length));
            }
        }
        else if (n <= block)
        {
            blocks.Add((0, n));
        }
        else
        {
            for (var start = 0; start + block <= n; start += step)
            {
                blocks.Add((start, block));
            }
        }

        // A block's power is the difference of two running sums of squares of the weighted signal
        // (and a wrapping block's, of two pairs): the sums are taken at those ends only.
        var ends = new List<int> { 0, n };
        foreach (var (start, length) in blocks)
        {
            ends.Add(start);
            ends.Add(Math.Min(start + length, n));
            if (start + length > n)
            {
                ends.Add(start + length - n);
            }
        }

        var marks = ends.Distinct().Order().ToArray();
        var sums = WeightedSquareSums(samples, sampleRate, loopStart, marks);
        double SumTo(int end) => sums[Array.BinarySearch(marks, end)];
        double Sum(int start, int length) => start + length <= n
            ? SumTo(start + length) - SumTo(start)
            : SumTo(n) - SumTo(start) + Sum(0, start + length - n);

        var powers = new double[blocks.Count];
        for (var i = 0; i < powers.Length; i++)
        {
            powers[i] = Sum(blocks[i].Start, blocks[i].Length) / blocks[i].Length;
        }

        return powers;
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

        return Integrated(f, clip.SampleRate, clip.IsLoop ? clip.LoopStart : -1);
    }

    /// <summary>
    /// Turns a sound into 16-bit samples at its category's loudness target. A sound that would pass
    /// <see cref="PeakCeiling"/> on the way there either has its peaks held down by a limiter
    /// (<paramref name="limitPeaks"/>: music, whose drums stand far above its body) or stops at the
    /// ceiling, as loud as it can be without clipping (a click, a tick: all attack and no body).
    /// </summary>
    public static short[] Normalise(float[] samples, int sampleRate, AudioCategory category, int loopStart = -1, bool limitPeaks = false)
    {
        var target = Target(category);
        var level = samples;
        var (gain, needed) = GainTo(level, sampleRate, loopStart, target);
        var aim = 1.0;
        float[]? limited = null;

        // Limiting takes a little loudness off: each round aims higher by what the last one fell
        // short, always limiting the sound as it came, until it lands within a fraction of the target.
        for (var round = 0; limitPeaks && 20.0 * Math.Log10(needed / gain) > MostShortfall && round < 3; round++)
        {
            aim *= needed;
            limited ??= new float[samples.Length];
            for (var i = 0; i < limited.Length; i++)
            {
                limited[i] = samples[i] * (float)aim;
            }

            Limit(limited, sampleRate, PeakCeiling * 0.995f, loopStart);
            level = limited;
            (gain, needed) = GainTo(level, sampleRate, loopStart, target);
        }

        var pcm = new short[level.Length];
        for (var i = 0; i < level.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(level[i] * gain * 32768.0), short.MinValue + 1, short.MaxValue);
        }

        return pcm;
    }

    /// <summary>
    /// The gain that brings a sound to a loudness, or to the ceiling if its peak gets there first;
    /// and the gain the loudness alone would need (more than the first when the ceiling stopped it).
    /// </summary>
    private static (double Gain, double Needed) GainTo(float[] samples, int sampleRate, int loopStart, double target)
    {
        var peak = Peak(samples);
        var needed = TargetGain(BlockPowers(samples, sampleRate, loopStart), target);
        return (peak * needed > PeakCeiling ? PeakCeiling / peak : needed, needed);
    }

    /// <summary>The gain that brings blocks of these powers to the target; a few rounds, since the absolute gate moves with the gain.</summary>
    private static double TargetGain(double[] powers, double target)
    {
        var gain = 1.0;
        for (var round = 0; round < 4; round++)
        {
            var loudness = Gated(powers, gain * gain);
            if (double.IsNegativeInfinity(loudness))
            {
                return 1.0;
            }

            gain *= Math.Pow(10.0, (target - loudness) / 20.0);
        }

        return gain;
    }

    /// <summary>
    /// A look-ahead peak limiter, in place: the gain each sample needs to stay under
    /// <paramref name="ceiling"/>, its minimum over 2 ms either side, averaged over the same, then
    /// let back up over 80 ms. Every step only lowers the gain, so no sample passes the ceiling. A
    /// loop's looping part is limited round its seam, so its gain meets itself there; the part
    /// before it on its own.
    /// </summary>
    public static void Limit(float[] samples, int sampleRate, float ceiling, int loopStart = -1)
    {
        if (loopStart > 0)
        {
            LimitPart(samples, 0, loopStart, sampleRate, ceiling, circular: false);
        }

        LimitPart(samples, Math.Max(0, loopStart), samples.Length - Math.Max(0, loopStart), sampleRate, ceiling, circular: loopStart >= 0);
    }

    private static void LimitPart(float[] samples, int first, int n, int sampleRate, float ceiling, bool circular)
    {
        if (n <= 0)
        {
            return;
        }

        var reach = Math.Max(1, sampleRate / 500);
        int At(int i) => circular ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);

        var need = new float[n];
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Abs(samples[first + i]);
            need[i] = a > ceiling ? ceiling / a : 1f;
        }

        // The least need within reach either side: a queue of indices whose needs rise from front to back.
        var least = new float[n];
        var queue = new int[(4 * reach) + 4];
        int head = 0, count = 0;
        for (var i = -reach; i < n + reach; i++)
        {
            var v = need[At(i)];
            while (count > 0 && need[At(queue[(head + count - 1) % queue.Length])] >= v)
            {
                count--;
            }

            queue[(head + count) % queue.Length] = i;
            count++;
            var centre = i - reach;
            while (queue[head] < centre - reach)
            {
                head = (head + 1) % queue.Length;
                count--;
            }

            if (centre >= 0)
            {
                least[centre] = need[At(queue[head])];
            }
        }

        // Averaged over the same reach: each of those minima is under this sample's own need. The
        // needs are not read again, so the gains take their place.
        var gain = need;
        var sum = 0.0;
        for (var i = -reach; i <= reach; i++)
        {
            sum += least[At(i)];
        }

        for (var i = 0; i < n; i++)
        {
            gain[i] = (float)(sum / ((2 * reach) + 1));
            sum += least[At(i + reach + 1)] - least[At(i - reach)];
        }

        // Back up slowly; twice round a loop, so its start knows how its end left the gain.
        var release = 1f - MathF.Exp(-1f / (0.08f * sampleRate));
        var g = 1f;
        for (var pass = circular ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                g = MathF.Min(gain[i], g + ((1f - g) * release));
                if (pass == 1)
                {
                    samples[first + i] *= g;
                }
            }
        }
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

    private static double Gated(double[] powers, double scale)
    {
        var sum = 0.0;
        var n = 0;
        foreach (var p in powers)
        {
            if (Lufs(p * scale) > AbsoluteGate)
            {
                sum += p * scale;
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
            var l = Lufs(p * scale);
            if (l > AbsoluteGate && l > relative)
            {
                sum += p * scale;
                n++;
            }
        }

        return Lufs(sum / n);
    }

    private static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + (10.0 * Math.Log10(meanSquare)) : double.NegativeInfinity;

    /// <summary>
    /// The running sums of squares of the K-weighted signal from a sound's start (a loop's: from
    /// its looping part's) at the given counts of samples summed, in rising order. A loop's filters
    /// first run over the last second of it (they settle in a few tens of milliseconds), so they
    /// meet its start as they would coming round the seam. Neither the weighted signal nor a sum
    /// at every sample is kept: a piece of music is over a million samples.
    /// </summary>
    private static double[] WeightedSquareSums(ReadOnlySpan<float> samples, int sampleRate, int loopStart, int[] marks)
    {
        var shelf = Biquad.HighShelf(sampleRate);
        var highPass = Biquad.HighPass(sampleRate);
        if (loopStart >= 0)
        {
            for (var i = Math.Max(loopStart, samples.Length - sampleRate); i < samples.Length; i++)
            {
                highPass.Process(shelf.Process(samples[i]));
            }
        }

        var from = Math.Max(0, loopStart);
        var sums = new double[marks.Length];
        var sum = 0.0;
        var next = 0;
        for (var count = 0; next < marks.Length; count++)
        {
            if (count == marks[next])
            {
                sums[next++] = sum;
            }

            if (from + count < samples.Length)
            {
                var w = highPass.Process(shelf.Process(samples[from + count]));
                sum += w * w;
            }
        }

        return sums;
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
