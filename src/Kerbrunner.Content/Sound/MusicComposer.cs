namespace Kerbrunner.Content.Sound;

/// <summary>
/// Writes a loopable piece of music from a style: a chord progression played as pads and an
/// arpeggio, a bass line on the roots, a melody picked from the chord tones by a seeded walk,
/// and a simple kick, snare and hat pattern.
/// </summary>
public static class MusicComposer
{
    public static float[] Compose(MusicStyle style)
    {
        var beat = 60.0 / style.Bpm;
        var bar = beat * 4;
        var length = bar * style.Bars;
        var buffer = Synth.Buffer(length);
        var random = new Random(style.Seed);
        var melodyNote = 2;
        for (var b = 0; b < style.Bars; b++)
        {
            var chord = style.Chords[b % style.Chords.Length];
            var barStart = b * bar;

            // Pad: the chord held over the bar, quiet, with a slow attack.
            foreach (var step in chord)
            {
                Synth.AddTone(buffer, barStart, bar * 0.95, Synth.NoteHz(style.RootNote + step), Wave.Triangle, 0.05f, attack: 0.2f, decay: 0.3f, sustain: 0.8f, release: 0.2f);
            }

            // Bass: root on every beat, the fifth on the off-beats of beat 4.
            for (var q = 0; q < 4; q++)
            {
                var note = style.RootNote - 24 + chord[0] + (q == 3 ? 7 : 0);
                Synth.AddTone(buffer, barStart + (q * beat), beat * 0.8, Synth.NoteHz(note), style.Bass, 0.16f, attack: 0.005f, decay: 0.1f, sustain: 0.5f, release: 0.05f);
            }

            // Arpeggio in eighths through the chord, an octave up.
            for (var e = 0; e < 8; e++)
            {
                var swing = e % 2 == 1 ? style.Swing * beat * 0.5 : 0;
                var note = style.RootNote + 12 + chord[e % chord.Length];
                Synth.AddTone(buffer, barStart + (e * beat * 0.5) + swing, beat * 0.35, Synth.NoteHz(note), Wave.Square, 0.035f, attack: 0.003f, decay: 0.08f, sustain: 0.3f, release: 0.04f);
            }

            // Melody: a walk over chord tones, some notes held, some rests.
            for (var q = 0; q < 4; q++)
            {
                if (random.NextDouble() < 0.2)
                {
                    continue;
                }

                melodyNote = Math.Clamp(melodyNote + random.Next(-1, 2), 0, chord.Length + 2);
                var degree = chord[melodyNote % chord.Length] + (melodyNote >= chord.Length ? 12 : 0);
                var held = random.NextDouble() < 0.3 ? beat * 1.8 : beat * 0.85;
                Synth.AddTone(buffer, barStart + (q * beat), held, Synth.NoteHz(style.RootNote + 12 + degree), style.Lead, 0.09f, attack: 0.01f, decay: 0.1f, sustain: 0.6f, release: 0.1f, vibrato: 0.004f);
            }

            if (!style.Drums)
            {
                continue;
            }

            for (var q = 0; q < 4; q++)
            {
                var at = barStart + (q * beat);
                if (q % 2 == 0)
                {
                    Synth.AddTone(buffer, at, 0.12, 120f, Wave.Sine, 0.35f, attack: 0.001f, decay: 0.1f, sustain: 0f, release: 0.05f, endHz: 45f);
                }
                else
                {
                    Synth.AddTone(buffer, at, 0.08, 3000f, Wave.Noise, 0.12f, attack: 0.001f, decay: 0.07f, sustain: 0f, release: 0.04f, seed: (b * 4) + q);
                }

                Synth.AddTone(buffer, at + (beat * 0.5), 0.03, 9000f, Wave.Noise, 0.04f, attack: 0.001f, decay: 0.03f, sustain: 0f, release: 0.01f, seed: 1000 + (b * 4) + q);
            }
        }

        Synth.SmoothEnds(buffer);
        return buffer;
    }
}
