using Kerbrunner.Automation.Audio;
using Kerbrunner.Content.Sound;

namespace Kerbrunner.Content.Tests.Sound;

public class OscillatorTests
{
    /// <summary>
    /// A held note of each wave across the range the music and effects play (a bass note to the
    /// top of a lead), measured in its sustain: what lies between its harmonics is aliasing.
    /// </summary>
    [Theory]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Saw)]
    [InlineData(Wave.Triangle)]
    public void A_held_note_has_no_aliasing_above_the_floor_from_the_bass_to_the_top_of_a_lead(Wave wave)
    {
        foreach (var midi in new[] { 33, 45, 57, 69, 81, 88, 93, 100 })
        {
            var hz = Synth.NoteHz(midi);
            var buffer = Synth.Buffer(1.2);
            Synth.AddTone(buffer, 0, 1.1, hz, wave, 0.5f, attack: 0.01f, decay: 0.05f, sustain: 0.8f);
            var sustain = buffer.AsSpan((int)(0.1 * Synth.SampleRate), 16384);

            Assert.True(SoundMeasure.NonHarmonicDb(sustain, Synth.SampleRate, hz) < -40, $"{wave} at MIDI {midi} ({hz:0} Hz)");
        }
    }
}
