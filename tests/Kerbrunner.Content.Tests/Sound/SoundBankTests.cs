using Kerbrunner.Content.Sound;

namespace Kerbrunner.Content.Tests.Sound;

public class SoundBankTests
{
    [Fact]
    public void Every_clip_is_made_audible_without_clipping_and_music_loops_are_long()
    {
        SoundBank.Prepare();
        var clips = new[]
        {
            SoundBank.MenuMusic, SoundBank.GarageMusic, SoundBank.DriveMusic1, SoundBank.DriveMusic2,
            SoundBank.ButtonClick, SoundBank.Horn, SoundBank.LetsGo, SoundBank.GreatRide, SoundBank.Coins,
            SoundBank.Indicator, SoundBank.TaxiStop, SoundBank.LevelFailed,
        };

        foreach (var clip in clips)
        {
            var peak = clip.Samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, short.MaxValue / 2, short.MaxValue);
            Assert.True(clip.Samples.Length > 100, clip.Name);
        }

        Assert.All(clips.Take(4), music => Assert.True(music.Length > 20, music.Name));
    }

    [Fact]
    public void The_same_style_always_makes_the_same_music()
    {
        var style = new MusicStyle("t", 5, 120f, 60, new[] { new[] { 0, 4, 7 } }, Wave.Square, Wave.Sine, true, 0f, 2);
        Assert.Equal(MusicComposer.Compose(style), MusicComposer.Compose(style));
    }
}
