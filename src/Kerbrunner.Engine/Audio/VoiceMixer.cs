namespace Kerbrunner.Engine.Audio;

/// <summary>
/// The game's own sample mixer. Each voice plays a clip at its pitch, resampled to the output
/// rate through a windowed-sinc kernel, through its low-pass filter and its gain, and the voices
/// are summed by category and then into the output, with a soft knee under full scale so a pile
/// of sounds never clips hard. A loop runs on from its last sample into its looping part within
/// the same output sample, so it has no gap; gain, pitch and filter changes glide over a few
/// milliseconds, a stop fades, and a restart lets the old sound fade under the new one.
/// </summary>
/// <remarks>
/// Two threads meet here: the main thread changes voices (through <see cref="MixerPlayback"/>)
/// inside <c>lock (Sync)</c>, and the sound device's thread calls <see cref="Render"/>, which
/// takes the same lock for the few hundred samples it asks for. Nothing is allocated while
/// rendering but a bigger scratch buffer when a device first asks for more samples than before.
/// </remarks>
public sealed class VoiceMixer
{
    /// <summary>Kernel taps of the resampler, and how many of its fractional positions are tabled.</summary>
    private const int Taps = 16;
    private const int HalfTaps = Taps / 2;
    private const int Phases = 512;

    /// <summary>The soft knee of the output starts here; nothing reaches full scale.</summary>
    private const float Knee = 0.85f;

    private const int FilterBlock = 32;
    private const int Categories = 3;

    private static readonly float[] Kernel = MakeKernel();

    private readonly List<Voice> _live = new();
    private readonly Stack<Voice> _spare = new();
    private readonly int _rampSamples;
    private readonly int _tailSamples;
    private float[][] _buses = { new float[1024], new float[1024], new float[1024] };

    public VoiceMixer(int sampleRate)
    {
        if (sampleRate < 8000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "an output rate of at least 8000 Hz");
        }

        SampleRate = sampleRate;
        _rampSamples = sampleRate / 50;
        _tailSamples = sampleRate / 200;
    }

    /// <summary>Output samples a second.</summary>
    public int SampleRate { get; }

    /// <summary>The lock shared by the main thread's changes and the device's renders.</summary>
    public object Sync { get; } = new();

    /// <summary>While paused the output is silent and every voice holds its place.</summary>
    public bool Paused { get; set; }

    /// <summary>Voices sounding now, fading ones among them.</summary>
    public int Sounding
    {
        get
        {
            var n = 0;
            foreach (var v in _live)
            {
                n += v.Sounding ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Samples rendered so far.</summary>
    public long Rendered { get; private set; }

    /// <summary>A voice for one source: silent until started. Call inside <c>lock (Sync)</c>.</summary>
    public Voice CreateVoice()
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Reset();
        _live.Add(v);
        return v;
    }

    /// <summary>Sets what the voice is heard at; volume, pitch and filter glide there. Call inside <c>lock (Sync)</c>.</summary>
    public void Set(Voice v, float gain, float pitch, float lowPass, bool loop)
    {
        v.Loop = loop;
        v.LowPassTarget = lowPass;
        var step = pitch * (double)v.ClipRate / SampleRate;
        if (!v.Sounding)
        {
            v.Step = v.StepTarget = step;
            v.StepRamp = 0;
            if (!v.Stopping)
            {
                v.Gain = v.GainTarget = gain;
                v.GainRamp = 0;
            }

            return;
        }

        if (step != v.StepTarget)
        {
            v.StepTarget = step;
            v.StepIncrement = (step - v.Step) / _rampSamples;
            v.StepRamp = _rampSamples;
        }

        if (!v.Stopping && gain != v.GainTarget)
        {
            Glide(v, gain, _rampSamples);
        }
    }

    /// <summary>
    /// Starts a clip on the voice at a place in it (seconds), heard as <see cref="Set"/> says; a
    /// sound the voice was still making fades out under the new one. Call inside <c>lock (Sync)</c>.
    /// </summary>
    public void Start(Voice v, AudioClip clip, double atSeconds, float gain, float pitch, float lowPass, bool loop)
    {
        if (v.Sounding && v.Gain > 0f)
        {
            Fade(Tail(v), _tailSamples);
        }

        v.Samples = clip.Samples;
        v.LoopStart = clip.LoopStart;
        v.ClipRate = clip.SampleRate;
        v.Category = (int)clip.Category;
        v.Position = Math.Clamp(atSeconds * clip.SampleRate, 0, clip.Samples.Length);
        v.Wrapped = false;
        v.Sounding = false;
        v.Stopping = false;
        v.Low1 = v.Low2 = 0f;
        v.FilterOn = false;
        v.Cutoff = lowPass;
        Set(v, gain, pitch, lowPass, loop);
        v.Sounding = clip.Samples.Length > 0;
        if (v.Position > 0)
        {
            // Mid-clip the wave is not at zero: a short rise keeps the start from clicking.
            v.Gain = 0f;
            Glide(v, gain, _tailSamples);
        }
    }

    /// <summary>Fades the voice out over <paramref name="seconds"/> and leaves it silent. Call inside <c>lock (Sync)</c>.</summary>
    public void Stop(Voice v, float seconds)
    {
        if (!v.Sounding || v.Stopping)
        {
            return;
        }

        v.Stopping = true;
        Fade(v, (int)(seconds * SampleRate));
    }

    /// <summary>Gives the voice back: it fades out first if it is sounding. Call inside <c>lock (Sync)</c>.</summary>
    public void Release(Voice v, float seconds)
    {
        Stop(v, seconds);
        v.Released = true;
        if (!v.Sounding)
        {
            Free(v);
        }
    }

    /// <summary>
    /// Fills <paramref name="output"/> with the next samples of the mix (the sound device's
    /// thread). A tap, when given, hears each category's part of them first.
    /// </summary>
    public void Render(Span<float> output, IBusTap? tap = null)
    {
        lock (Sync)
        {
            output.Clear();
            if (Paused)
            {
                if (tap is not null)
                {
                    for (var c = 0; c < Categories; c++)
                    {
                        tap.Heard((AudioCategory)c, output);
                    }
                }

                return;
            }

            if (_buses[0].Length < output.Length)
            {
                _buses = new[] { new float[output.Length], new float[output.Length], new float[output.Length] };
            }

            var count = output.Length;
            for (var c = 0; c < Categories; c++)
            {
                _buses[c].AsSpan(0, count).Clear();
            }

            for (var i = _live.Count - 1; i >= 0; i--)
            {
                var v = _live[i];
                if (v.Sounding)
                {
                    RenderVoice(v, _buses[v.Category].AsSpan(0, count));
                }

                if (!v.Sounding && v.Released)
                {
                    _live.RemoveAt(i);
                    _spare.Push(v);
                }
            }

            for (var c = 0; c < Categories; c++)
            {
                var bus = _buses[c].AsSpan(0, count);
                tap?.Heard((AudioCategory)c, bus);
                for (var n = 0; n < count; n++)
                {
                    output[n] += bus[n];
                }
            }

            for (var n = 0; n < count; n++)
            {
                output[n] = SoftKnee(output[n]);
            }

            Rendered += count;
        }
    }

    private static float SoftKnee(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee)
        {
            return x;
        }

        var over = (a - Knee) / (1f - Knee);
        return MathF.CopySign(Knee + ((1f - Knee) * MathF.Tanh(over)), x);
    }

    private void Glide(Voice v, float to, int samples)
    {
        v.GainTarget = to;
        if (samples <= 0)
        {
            v.Gain = to;
            v.GainRamp = 0;
            return;
        }

        v.GainIncrement = (to - v.Gain) / samples;
        v.GainRamp = samples;
    }

    private void Fade(Voice v, int samples)
    {
        v.Stopping = true;
        Glide(v, 0f, samples);
        if (samples <= 0)
        {
            v.Sounding = false;
        }
    }

    /// <summary>A copy of the voice's sound so far, left to fade out on its own.</summary>
    private Voice Tail(Voice v)
    {
        var t = _spare.Count > 0 ? _spare.Pop() : new Voice();
        t.CopyFrom(v);
        t.Released = true;
        _live.Add(t);
        return t;
    }

    private void Free(Voice v)
    {
        if (_live.Remove(v))
        {
            _spare.Push(v);
        }
    }

    private void RenderVoice(Voice v, Span<float> bus)
    {
        var samples = v.Samples!;
        var length = samples.Length;
        var loopLength = length - v.LoopStart;
        for (var n = 0; n < bus.Length; n++)
        {
            if (n % FilterBlock == 0)
            {
                UpdateFilter(v);
            }

            var s = Interpolate(v, samples);
            if (v.FilterOn)
            {
                // A two-pole state-variable low-pass (trapezoidal, so it stays stable at any corner).
                var v3 = s - v.Low2;
                var v1 = (v.A1 * v.Low1) + (v.A2 * v3);
                var v2 = v.Low2 + (v.A2 * v.Low1) + (v.A3 * v3);
                v.Low1 = (2f * v1) - v.Low1;
                v.Low2 = (2f * v2) - v.Low2;
                s = v2;
            }

            bus[n] += s * v.Gain;

            if (v.GainRamp > 0)
            {
                v.Gain += v.GainIncrement;
                if (--v.GainRamp == 0)
                {
                    v.Gain = v.GainTarget;
                    if (v.Stopping)
                    {
                        v.Sounding = false;
                        return;
                    }
                }
            }

            if (v.StepRamp > 0)
            {
                v.Step += v.StepIncrement;
                if (--v.StepRamp == 0)
                {
                    v.Step = v.StepTarget;
                }
            }

            v.Position += v.Step;
            if (v.Position >= length)
            {
                if (v.Loop && loopLength > 0)
                {
                    v.Position = v.LoopStart + ((v.Position - length) % loopLength);
                    v.Wrapped = true;
                }
                else if (v.Position >= length + HalfTaps)
                {
                    v.Sounding = false;
                    return;
                }
            }
        }
    }

    private float Interpolate(Voice v, short[] samples)
    {
        var whole = Math.Floor(v.Position);
        var first = (int)whole - (HalfTaps - 1);
        var phase = (int)(((v.Position - whole) * Phases) + 0.5);
        if (phase == Phases)
        {
            phase = 0;
            first++;
        }

        var k = phase * Taps;
        var sum = 0f;
        var floor = v.Wrapped ? v.LoopStart : 0;
        if (first >= floor && first + Taps <= samples.Length)
        {
            for (var t = 0; t < Taps; t++)
            {
                sum += Kernel[k + t] * samples[first + t];
            }
        }
        else
        {
            for (var t = 0; t < Taps; t++)
            {
                sum += Kernel[k + t] * Fetch(v, samples, first + t);
            }
        }

        return sum * (1f / 32768f);
    }

    /// <summary>A sample by index, past either end: the loop's other side, or silence.</summary>
    private static float Fetch(Voice v, short[] samples, int i)
    {
        var length = samples.Length;
        var loopLength = length - v.LoopStart;
        if (i >= length)
        {
            if (!v.Loop || loopLength <= 0)
            {
                return 0f;
            }

            i = v.LoopStart + ((i - length) % loopLength);
        }
        else if (v.Wrapped && i < v.LoopStart)
        {
            i += loopLength;
        }

        return i >= 0 && i < length ? samples[i] : 0f;
    }

    private void UpdateFilter(Voice v)
    {
        var target = v.LowPassTarget;
        var nyquistish = SampleRate * 0.45f;
        if (target <= 0f && !v.FilterOn)
        {
            return;
        }

        // The corner glides toward its target in the octave domain, about 20 ms to settle.
        var goal = target <= 0f ? nyquistish : MathF.Min(target, nyquistish);
        var from = v.Cutoff <= 0f ? goal : v.Cutoff;
        var glide = 1f - MathF.Exp(-FilterBlock / (0.02f * SampleRate));
        var cutoff = MathF.Exp(MathF.Log(from) + ((MathF.Log(goal) - MathF.Log(from)) * glide));
        if (MathF.Abs(cutoff - goal) < 1f)
        {
            cutoff = goal;
        }

        v.Cutoff = cutoff;
        if (target <= 0f && cutoff >= nyquistish)
        {
            v.FilterOn = false;
            v.Low1 = v.Low2 = 0f;
            return;
        }

        var g = MathF.Tan(MathF.PI * cutoff / SampleRate);
        const float K = 1.4142135f;
        v.A1 = 1f / (1f + (g * (g + K)));
        v.A2 = g * v.A1;
        v.A3 = g * v.A2;
        v.FilterOn = true;
    }

    /// <summary>
    /// The resampler's kernel: a sinc cut a little under the clip's own Nyquist frequency under a
    /// Kaiser window, tabled at <see cref="Phases"/> fractional positions, each row summing to 1.
    /// </summary>
    private static float[] MakeKernel()
    {
        const double Cut = 0.9;
        const double Beta = 7.0;
        var table = new float[(Phases + 1) * Taps];
        var i0Beta = BesselI0(Beta);
        for (var p = 0; p <= Phases; p++)
        {
            var frac = (double)p / Phases;
            var sum = 0.0;
            var row = new double[Taps];
            for (var t = 0; t < Taps; t++)
            {
                var d = t - (HalfTaps - 1) - frac;
                var x = d / HalfTaps;
                var window = Math.Abs(x) >= 1 ? 0 : BesselI0(Beta * Math.Sqrt(1 - (x * x))) / i0Beta;
                var arg = Math.PI * Cut * d;
                var sinc = Math.Abs(arg) < 1e-9 ? 1.0 : Math.Sin(arg) / arg;
                row[t] = Cut * sinc * window;
                sum += row[t];
            }

            for (var t = 0; t < Taps; t++)
            {
                table[(p * Taps) + t] = (float)(row[t] / sum);
            }
        }

        return table;
    }

    private static double BesselI0(double x)
    {
        var sum = 1.0;
        var term = 1.0;
        for (var k = 1; k < 40; k++)
        {
            term *= x / (2 * k);
            sum += term * term;
        }

        return sum;
    }

    /// <summary>One voice of the mixer, as the mixer keeps it; its fields change only under the lock.</summary>
    public sealed class Voice
    {
        internal short[]? Samples;
        internal int LoopStart;
        internal int ClipRate = 1;
        internal int Category;
        internal bool Loop;
        internal bool Sounding;
        internal bool Stopping;
        internal bool Released;
        internal bool Wrapped;
        internal double Position;
        internal double Step;
        internal double StepTarget;
        internal double StepIncrement;
        internal int StepRamp;
        internal float Gain;
        internal float GainTarget;
        internal float GainIncrement;
        internal int GainRamp;
        internal float LowPassTarget;
        internal float Cutoff;
        internal bool FilterOn;
        internal float A1;
        internal float A2;
        internal float A3;
        internal float Low1;
        internal float Low2;

        /// <summary>Whether the voice makes a sound now (a fade included).</summary>
        public bool IsSounding => Sounding;

        /// <summary>Where the voice is in its clip, in the clip's samples.</summary>
        public double Place => Position;

        internal void Reset()
        {
            Samples = null;
            LoopStart = 0;
            ClipRate = 1;
            Category = 0;
            Loop = Sounding = Stopping = Released = Wrapped = FilterOn = false;
            Position = Step = StepTarget = StepIncrement = 0;
            StepRamp = GainRamp = 0;
            Gain = GainTarget = GainIncrement = 0f;
            LowPassTarget = Cutoff = A1 = A2 = A3 = Low1 = Low2 = 0f;
        }

        internal void CopyFrom(Voice o)
        {
            Samples = o.Samples;
            LoopStart = o.LoopStart;
            ClipRate = o.ClipRate;
            Category = o.Category;
            Loop = o.Loop;
            Sounding = o.Sounding;
            Stopping = o.Stopping;
            Released = o.Released;
            Wrapped = o.Wrapped;
            Position = o.Position;
            Step = o.Step;
            StepTarget = o.StepTarget;
            StepIncrement = o.StepIncrement;
            StepRamp = o.StepRamp;
            Gain = o.Gain;
            GainTarget = o.GainTarget;
            GainIncrement = o.GainIncrement;
            GainRamp = o.GainRamp;
            LowPassTarget = o.LowPassTarget;
            Cutoff = o.Cutoff;
            FilterOn = o.FilterOn;
            A1 = o.A1;
            A2 = o.A2;
            A3 = o.A3;
            Low1 = o.Low1;
            Low2 = o.Low2;
        }
    }
}

/// <summary>Hears the mix's parts by category as they are rendered (a recording device, for measuring).</summary>
public interface IBusTap
{
    void Heard(AudioCategory category, ReadOnlySpan<float> samples);
}
