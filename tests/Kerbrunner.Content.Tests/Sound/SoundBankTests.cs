/*
 * Checks the game's finished clips as sample data. One test measures the clips the bank returns
 * against their category's loudness and the peak ceiling, one walks the music pieces and compares
 * both sides of each loop seam, and one composes the same style twice. Loudness and SoundMeasure
 * do the measuring; the tests share only the list of pieces.
 */
using Kerbrunner.Automation.Audio;
using Kerbrunner.Content.Sound;
using Kerbrunner.Engine.Audio;

namespace Kerbrunner.Content.Tests.Sound;

public class SoundBankTests
{
    private static AudioClip[] Music() =>
    [
        SoundBank.MenuMusic, SoundBank.GarageMusic,
        SoundBank.SeasonMusic(0), SoundBank.SeasonMusic(1), SoundBank.SeasonMusic(2), SoundBank.SeasonMusic(3),
    ];

    [Fact]
    public void Every_clip_sits_at_its_categorys_loudness_and_no_sample_clips()
    {
        SoundBank.Prepare();
        // Failures are gathered and asserted together, so one run names each clip that is off,
        // with its numbers, instead of stopping at the first.
        var misses = new List<string>();
        foreach (var clip in SoundBank.All())
        {
            var onTarget = Loudness.OnTarget(clip, out var lufs, out var peak);
            // The peak may pass the ceiling by up to 0.001. A sample at either end of the 16-bit
            // range counts as clipped, whatever the measured peak.
            if (!onTarget || peak > Loudness.PeakCeiling + 0.001f || clip.Samples.Any(s => s is short.MinValue or short.MaxValue))
            {
                misses.Add($"{clip.Name} ({clip.Category}): {lufs:0.0} LUFS against {Loudness.Target(clip.Category):0.0}, peak {peak:0.000}");
            }
        }

        Assert.Empty(misses);
    }

    [Fact]
    public void Each_piece_is_a_long_loop_after_an_introduction_and_its_first_beat_keeps_its_level_round_the_seam()
    {
        var pieces = Music();
        Assert.Equal(pieces.Length, pieces.Distinct().Count());
        foreach (var piece in pieces)
        {
            Assert.True(piece.IsLoop && piece.LoopStart > 0, $"{piece.Name} has an introduction heard once");
            var loopSeconds = (double)(piece.Samples.Length - piece.LoopStart) / piece.SampleRate;
            Assert.True(loopSeconds > 60, $"{piece.Name} loops after {loopSeconds:0} s");

            // The clip's end is the next round's first notes over the last ones' ring; the stretch
            // before its loop start is the same notes over the introduction's. Heard round, the
            // loudest of them (the first beat's hit) is as loud every round as the first time.
            var s = piece.Samples;
            var loop = s.Length - piece.LoopStart;
            var w = piece.SampleRate / 4;
            var f = s.Select(x => x / 32768f).ToArray();
            var firstRound = SoundMeasure.Levels(f, piece.LoopStart - w, piece.LoopStart, piece.SampleRate, 0.02, 0.02);
            var nextRound = SoundMeasure.Levels(f, s.Length - w, s.Length, piece.SampleRate, 0.02, 0.02);
            var off = Math.Abs(firstRound.Max() - nextRound.Max());
            Assert.True(off < 1.5, $"{piece.Name}: the first beat comes round {off:0.0} dB off its first level");
            // The jump at the seam, from the last sample to the loop start, is held to the largest
            // step between neighbours inside the loop, so a piece with sharp waves is allowed more
            // than a smooth one. The range starts one past the loop start, which keeps i - 1
            // inside the loop.
            var largestStep = Enumerable.Range(piece.LoopStart + 1, loop - 1).Max(i => Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[piece.LoopStart] - s[^1]) <= largestStep, $"{piece.Name} clicks at its seam");
        }
    }

    [Fact]
    public void The_same_style_always_makes_the_same_music()
    {
        var style = new MusicStyle(
            "t", 5, 160f, 60, MusicScale.Minor, Wave.Square, Wave.Saw, Wave.Triangle, 0.1f, false,
            new MusicSection("intro", [[0, 3, 7]], 1, 0),
            [new MusicSection("a", [[0, 3, 7], [5, 8, 12]], 1, 3), new MusicSection("b", [[7, 10, 14]], 1, 2)]);
        var a = MusicComposer.Compose(style);
        var b = MusicComposer.Compose(style);
        // Equality sample for sample fails if composing draws on a clock, or on random state left
        // by the first call.
        Assert.Equal(a.LoopStart, b.LoopStart);
        Assert.Equal(a.Samples, b.Samples);
    }
}
