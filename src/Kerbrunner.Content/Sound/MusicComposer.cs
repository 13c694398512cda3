namespace Kerbrunner.Content.Sound;

/// <summary>
/// Writes a piece of music from a style, section by section: pads on each bar's chord, an
/// arpeggio, a bass line and drums as busy as the section's energy, and a melody built on a
/// two-bar motif of the section's own, fitted to each chord as it comes round. The piece is
/// written as a score of notes and then played into samples, so that the loop can close without
/// a seam: the first notes of the loop are played a second time, a loop's length later, over the
/// ring of its last ones, and the clip's loop begins where that overlap ends. The first beat of
/// every round is then as loud as the rest, with no fade, and the introduction is heard once.
/// </summary>
public static class MusicComposer
{
    public static ComposedMusic Compose(MusicStyle style)
    {
        var score = new Score(style);
        score.Write(style.Intro, 0);
        var bodyStart = score.Time;
        for (var i = 0; i < style.Body.Length; i++)
        {
            score.Write(style.Body[i], i + 1);
        }

        var rate = Synth.SampleRate;
        var loopSeconds = score.Time - bodyStart;
        var loop = (int)Math.Round(loopSeconds * rate);
        var introSamples = (int)(bodyStart * rate);

        // The ring of the last notes of a round (and of the introduction) past its end.
        var ring = 0.0;
        foreach (var n in score.Notes)
        {
            var end = n.Start + n.Length + n.Release;
            ring = Math.Max(ring, n.Start >= bodyStart ? end - score.Time : end - bodyStart);
        }

        var tail = (int)Math.Ceiling(ring * rate) + 1;
        var buffer = new float[introSamples + tail + loop];
        foreach (var n in score.Notes)
        {
            n.Play(buffer, 0);
            if (n.Start >= bodyStart && (int)(n.Start * rate) < introSamples + tail)
            {
                n.Play(buffer, loop);
            }
        }

        return new ComposedMusic(buffer, introSamples + tail);
    }

    /// <summary>One note of the score, played into a buffer at an offset in samples.</summary>
    private readonly record struct Note(double Start, double Length, float Hz, Wave Wave, float Volume, float Attack, float Decay, float Sustain, float Release, float? EndHz = null, int Seed = 0, float Vibrato = 0f)
    {
        public void Play(float[] buffer, int offset)
            => Synth.AddTone(buffer, Start, Length, Hz, Wave, Volume, Attack, Decay, Sustain, Release, EndHz, Seed, Vibrato, offset);
    }

    private sealed class Score(MusicStyle style)
    {
        private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
        private static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };
        private static readonly int[] DorianScale = { 0, 2, 3, 5, 7, 9, 10 };

        private readonly double _beat = 60.0 / style.Bpm;
        private readonly int[] _scale = style.Scale switch
        {
            MusicScale.Minor => MinorScale,
            MusicScale.Dorian => DorianScale,
            _ => MajorScale,
        };

        private int _bar;
        private int _degree = 9;

        public List<Note> Notes { get; } = new();

        public double Time { get; private set; }

        private double Bar => _beat * 4;

        public void Write(MusicSection section, int index)
        {
            var random = new Random((style.Seed * 7919) + (index * 104729));
            var motif = Motif(random, section.Energy);
            for (var b = 0; b < section.Bars; b++)
            {
                var chord = section.Chords[b % section.Chords.Length];
                var last = b == section.Bars - 1;
                Pad(chord, section.Energy);
                Arpeggio(chord, section.Energy);
                if (section.Energy >= 1)
                {
                    Bass(chord, section.Energy);
                }

                if (section.Energy >= 2)
                {
                    Melody(chord, motif[b % 2], last, section.Energy, b >= section.Chords.Length);
                }

                Drums(section.Energy, first: b == 0, last);
                Time += Bar;
                _bar++;
            }
        }

        private void Add(double at, double length, int midi, Wave wave, float volume, float attack, float decay, float sustain, float release, float vibrato = 0f)
            => Notes.Add(new Note(Time + at, length, Synth.NoteHz(midi), wave, volume, attack, decay, sustain, release, Vibrato: vibrato));

        private void Pad(int[] chord, int energy)
        {
            var soft = style.SoftDrums ? 0.4f : 0.2f;
            foreach (var step in chord)
            {
                Add(0, Bar * 0.95, style.RootNote + step, Wave.Triangle, energy == 0 ? 0.06f : 0.05f, soft, 0.3f, 0.8f, 0.3f);
            }
        }

        private void Arpeggio(int[] chord, int energy)
        {
            // Quarters when the section is quiet, eighths otherwise; a bell's ring on the sine.
            var eighths = energy >= 1;
            var count = eighths ? 8 : 4;
            var step = eighths ? _beat * 0.5 : _beat;
            var ring = style.Arpeggio == Wave.Sine ? 0.35f : 0.04f;
            for (var e = 0; e < count; e++)
            {
                var swing = eighths && e % 2 == 1 ? style.Swing * _beat * 0.5 : 0;
                var note = style.RootNote + 12 + chord[e % chord.Length] + (e >= 4 && energy >= 3 ? 12 : 0);
                Add((e * step) + swing, _beat * 0.35, note, style.Arpeggio, 0.035f, 0.003f, 0.08f, 0.3f, ring);
            }
        }

        private void Bass(int[] chord, int energy)
        {
            var root = style.RootNote - 24 + chord[0];
            switch (energy)
            {
                case 1:
                    for (var h = 0; h < 2; h++)
                    {
                        Add(h * _beat * 2, _beat * 1.8, root, style.Bass, 0.16f, 0.01f, 0.2f, 0.6f, 0.1f);
                    }

                    break;
                case 2:
                    for (var q = 0; q < 4; q++)
                    {
                        Add(q * _beat, _beat * 0.8, root + (q == 3 ? 7 : 0), style.Bass, 0.16f, 0.005f, 0.1f, 0.5f, 0.05f);
                    }

                    break;
                default:
                    for (var e = 0; e < 8; e++)
                    {
                        var swing = e % 2 == 1 ? style.Swing * _beat * 0.5 : 0;
                        Add((e * _beat * 0.5) + swing, _beat * 0.4, root + (e % 2 == 1 ? 12 : 0), style.Bass, 0.15f, 0.004f, 0.08f, 0.5f, 0.04f);
                    }

                    break;
            }
        }

        /// <summary>
        /// A bar of melody: the motif's rhythm, each note a step of the scale from the last, the
        /// ones on the beat pulled to the nearest tone of the chord; a section's last bar ends on
        /// the chord's root, held. In a section's second round a loud one doubles it an octave down.
        /// </summary>
        private void Melody(int[] chord, (int Slot, int Eighths, int Step)[] motif, bool last, int energy, bool secondRound)
        {
            for (var i = 0; i < motif.Length; i++)
            {
                var (slot, eighths, step) = motif[i];
                _degree = Math.Clamp(_degree + step, 4, 13);
                var midi = style.RootNote + 12 + Degree(_degree);
                if (slot % 2 == 0)
                {
                    midi = NearestChordTone(midi, chord);
                }

                var length = eighths * _beat * 0.5 * 0.9;
                if (last && i == motif.Length - 1)
                {
                    midi = NearestOf(midi, style.RootNote + 12 + chord[0], style.RootNote + 24 + chord[0]);
                    length = Bar - (slot * _beat * 0.5) - 0.05;
                }

                var swing = slot % 2 == 1 ? style.Swing * _beat * 0.5 : 0;
                var at = (slot * _beat * 0.5) + swing;
                var volume = energy >= 3 ? 0.1f : 0.09f;
                Add(at, length, midi, style.Lead, volume, 0.01f, 0.1f, 0.6f, 0.12f, 0.004f);
                if (energy >= 3 && secondRound)
                {
                    Add(at, length, midi - 12, style.Lead, 0.05f, 0.01f, 0.1f, 0.6f, 0.12f);
                }
            }
        }

        private void Drums(int energy, bool first, bool last)
        {
            var soft = style.SoftDrums;
            if (energy < 2 && !(soft && energy == 1))
            {
                return;
            }

            if (first && energy >= 3)
            {
                // A crash on the section's first beat.
                Notes.Add(new Note(Time, 0.05, 5200f, Wave.Noise, 0.06f, 0.001f, 0.05f, 0.6f, 1.1f, Seed: 7000 + _bar));
            }

            for (var e = 0; e < 8; e++)
            {
                var at = Time + (e * _beat * 0.5) + (e % 2 == 1 ? style.Swing * _beat * 0.5 : 0);
                var beat = e / 2;
                var onBeat = e % 2 == 0;
                var kick = onBeat ? beat is 0 or 2 : energy >= 3 && e == 3;
                if (kick && energy >= 2)
                {
                    Notes.Add(new Note(at, 0.12, 120f, Wave.Sine, soft ? 0.18f : 0.3f, 0.001f, 0.1f, 0f, 0.05f, EndHz: 45f));
                }

                var fill = last && energy >= 3 && beat == 3;
                if (onBeat && beat is 1 or 3 && energy >= 2 && !fill)
                {
                    Notes.Add(soft
                        ? new Note(at, 0.02, 6000f, Wave.Noise, 0.05f, 0.001f, 0.02f, 0f, 0.02f, Seed: (_bar * 8) + e)
                        : new Note(at, 0.08, 3000f, Wave.Noise, 0.12f, 0.001f, 0.07f, 0f, 0.04f, Seed: (_bar * 8) + e));
                }

                if (fill)
                {
                    // Sixteenths on the snare, rising, into the next section.
                    var sixteenth = _beat * 0.25;
                    for (var s = 0; s < 2; s++)
                    {
                        Notes.Add(new Note(at + (s * sixteenth), 0.06, 3000f, Wave.Noise, 0.07f + (0.02f * ((e % 2 * 2) + s)), 0.001f, 0.05f, 0f, 0.03f, Seed: 5000 + (_bar * 8) + (e * 2) + s));
                    }
                }

                var hat = energy >= 3 || !onBeat || (soft && energy == 1);
                if (hat && !(soft && energy == 1 && !onBeat))
                {
                    var open = energy >= 3 && !onBeat && e % 4 == 3;
                    Notes.Add(new Note(at, open ? 0.08 : 0.03, 9000f, Wave.Noise, soft ? 0.025f : 0.04f, 0.001f, 0.03f, open ? 0.3f : 0f, open ? 0.06f : 0.01f, Seed: 1000 + (_bar * 8) + e));
                }
            }
        }

        /// <summary>
        /// Two bars of rhythm for a section's melody, eighths from 0 to 15, with the scale step each
        /// note takes from the one before: more notes on the beats, more of them when the section is loud.
        /// </summary>
        private static (int Slot, int Eighths, int Step)[][] Motif(Random random, int energy)
        {
            var busy = energy >= 3 ? 1.15 : 1.0;
            var starts = new List<int>();
            for (var s = 0; s < 16; s++)
            {
                var chance = s % 4 == 0 ? 0.85 : s % 2 == 0 ? 0.5 : 0.25;
                if (s == 0 || s == 8 || random.NextDouble() < chance * busy)
                {
                    starts.Add(s);
                }
            }

            var bars = new[] { new List<(int, int, int)>(), new List<(int, int, int)>() };
            for (var i = 0; i < starts.Count; i++)
            {
                var s = starts[i];
                var next = i + 1 < starts.Count ? starts[i + 1] : 16;
                var eighths = Math.Min(next - s, s < 8 ? 8 - s : 16 - s);
                var step = random.Next(-2, 3);
                if (random.NextDouble() < 0.15)
                {
                    step *= 2;
                }

                bars[s / 8].Add((s % 8, Math.Clamp(eighths, 1, 4), step));
            }

            return new[] { bars[0].ToArray(), bars[1].ToArray() };
        }

        private int Degree(int degree) => _scale[degree % 7] + (12 * (degree / 7));

        private int NearestChordTone(int midi, int[] chord)
        {
            var best = midi;
            var distance = int.MaxValue;
            foreach (var step in chord)
            {
                for (var octave = -2; octave <= 3; octave++)
                {
                    var candidate = style.RootNote + step + (12 * octave);
                    if (Math.Abs(candidate - midi) < distance)
                    {
                        distance = Math.Abs(candidate - midi);
                        best = candidate;
                    }
                }
            }

            return best;
        }

        private static int NearestOf(int midi, int a, int b) => Math.Abs(midi - a) <= Math.Abs(midi - b) ? a : b;
    }
}
