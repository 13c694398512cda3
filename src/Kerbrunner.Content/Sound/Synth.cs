namespace Kerbrunner.Content.Sound;

public enum Wave
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}

/// <summary>
/// The small synthesiser behind every sound of the game: band-limited oscillators, envelopes and
/// a one-pole filter writing into float buffers that are mixed and then turned into 16-bit PCM.
/// Deterministic: noise comes from a seeded generator.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>Frequency of a MIDI note number (69 is A 440 Hz).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * SampleRate)];

    /// <summary>
    /// Adds a tone into a buffer at a start time: frequency gliding from <paramref name="hz"/> to
    /// <paramref name="endHz"/>, an attack/decay/sustain/release envelope and a volume. An
    /// <paramref name="offset"/> in samples moves it on by exactly that many (a loop's length).
    /// </summary>
    public static void AddTone(float[] buffer, double start, double length, float hz, Wave wave, float volume,
        float attack = 0.01f, float decay = 0.05f, float sustain = 0.7f, float release = 0.05f, float? endHz = null, int seed = 0, float vibrato = 0f, int offset = 0)
    {
        var first = (int)(start * SampleRate) + offset;
        var count = (int)((length + release) * SampleRate);
        var phase = 0.0;
        var noise = new Random(seed);
        var held = 0f;
        var noiseStep = 0;

        // The wave's harmonics stop under the Nyquist frequency of its highest pitch, so nothing folds back.
        var highest = MathF.Max(hz, endHz ?? hz) * (1f + MathF.Abs(vibrato));
        var table = wave == Wave.Noise ? null : Oscillator.Table(wave, highest, SampleRate);
        var bends = endHz is not null || vibrato != 0f;
        var steady = hz / (double)SampleRate;
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (index >= buffer.Length)
            {
                break;
            }

            if (index < 0)
            {
                continue;
            }

            var t = (float)i / SampleRate;
            if (bends)
            {
                var progress = Math.Clamp(t / (float)length, 0f, 1f);
                var f = (endHz is { } e ? hz + ((e - hz) * progress) : hz) * (1f + (vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t)));
                phase += f / SampleRate;
            }
            else
            {
                phase += steady;
            }

            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                noiseStep = -1;
            }

            float s;
            if (table is null)
            {
                // Sample-and-hold noise at the tone's frequency gives pitched noise (snares, wind).
                var step = phase < 0.5 ? 0 : 1;
                if (step != noiseStep)
                {
                    noiseStep = step;
                    held = (float)((noise.NextDouble() * 2.0) - 1.0);
                }

                s = held;
            }
            else
            {
                s = Oscillator.Read(table, phase);
            }

            buffer[index] += s * volume * Envelope(t, (float)length, attack, decay, sustain, release);
        }
    }

    /// <summary>The envelope level at time t of a note held for <paramref name="length"/> seconds.</summary>
    public static float Envelope(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < attack)
        {
            return attack > 0 ? t / attack : 1f;
        }

        if (t < attack + decay)
        {
            return 1f - ((1f - sustain) * ((t - attack) / decay));
        }

        if (t < length)
        {
            return sustain;
        }

        var r = (t - length) / Math.Max(release, 1e-4f);
        return r >= 1f ? 0f : sustain * (1f - r);
    }

    /// <summary>A one-pole low-pass filter, in place.</summary>
    public static void LowPass(float[] buffer, float cutoffHz)
    {
        var rc = 1f / (2f * MathF.PI * cutoffHz);
        var dt = 1f / SampleRate;
        var alpha = dt / (rc + dt);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += alpha * (buffer[i] - y);
            buffer[i] = y;
        }
    }
}
