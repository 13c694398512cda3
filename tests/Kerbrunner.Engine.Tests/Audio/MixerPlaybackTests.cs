/*
 * Plays generated sine tones through the mixer and examines the samples that come out, so that a
 * click, a gap, a wrong level or a resampling artefact shows as a number. Each test builds a Rig,
 * which joins a host, a MixerPlayback and a recording output; every host frame ends by pulling one
 * frame's worth of sound, so running frames is what makes the recording grow. Tests mark positions
 * in it with Now and measure the stretch between them. Positions are samples at 48000 a second,
 * about 800 a frame.
 */
using Kerbrunner.Automation.Audio;
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Scenes;

namespace Kerbrunner.Engine.Tests.Audio;

/// <summary>The game's mixer played through a recording device, a period at a time, as a sound card pulls.</summary>
public class MixerPlaybackTests
{
    private const int ClipRate = 22050;
    private const double Frame = 1.0 / 60.0;

    /// <summary>A sine of whole periods (441 Hz at 22050 Hz is 50 samples a period), so a loop of it closes.</summary>
    private static AudioClip Sine(string name, double seconds, AudioCategory category = AudioCategory.Effects, int loopStart = 0, double hz = 441, float amplitude = 0.5f)
    {
        // Rounding to whole periods may change the length a little: 0.25 s at 441 Hz asks for
        // 110.25 periods and gets 110, or 5500 samples. A loop start has to fall on a period too;
        // 2200 samples is 44 of them.
        var periods = Math.Round(seconds * hz);
        var samples = new short[(int)Math.Round(periods * ClipRate / hz)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)Math.Round(amplitude * 32767 * Math.Sin(2 * Math.PI * hz * i / ClipRate));
        }

        return new AudioClip(name, samples, ClipRate, category, loopStart);
    }

    private sealed class Rig : IDisposable
    {
        public Rig(params (string Name, AudioClip Clip)[] sources)
        {
            Output = new RecordingAudioOutput();
            Playback = new MixerPlayback(Output);
            Host = new GameHost(new HostOptions
            {
                Scenes = [new SceneSource("sounds", b =>
                {
                    foreach (var (name, clip) in sources)
                    {
                        b.Add<AudioSource>(b.Object(name), s => s.Clip = clip);
                    }
                })],
                Clock = new DrivenClock(Frame),
                Audio = Playback,
            });
            // The rig pulls sound only here, once the frame's changes are made; without it,
            // running frames would record nothing.
            Host.FrameEnded += () => Output.Run(Frame);
            Host.Start(0);
        }

        public GameHost Host { get; }

        public RecordingAudioOutput Output { get; }

        public MixerPlayback Playback { get; }

        public AudioSource this[string name] => Host.World.FindPath(name)!.GetComponent<AudioSource>()!;

        public int Now => Output.Output.Count;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The largest second difference: a sine's is amplitude × (2π f / rate)²; a gap or a jump is far bigger.</summary>
    private static double Roughest(IReadOnlyList<float> x, int from, int to)
    {
        var worst = 0.0;
        // The stretch may start at sample 0, which has no left neighbour, so the walk begins at 1
        // at the earliest and ends one short of the end.
        for (var i = Math.Max(from, 1); i < to - 1; i++)
        {
            worst = Math.Max(worst, Math.Abs(x[i + 1] - (2 * x[i]) + x[i - 1]));
        }

        return worst;
    }

    private static double SineCurvature(double amplitude, double hz, int rate) => amplitude * Math.Pow(2 * Math.PI * hz / rate, 2);

    [Theory]
    [InlineData(0, 1.0, 1.0)]
    [InlineData(2200, 1.0, 1.0)]
    [InlineData(0, 0.65, 1.65)]
    public void A_loop_plays_round_without_a_gap_or_a_click(int loopStart, float fromPitch, float toPitch)
    {
        // 0.25 s of clip: a dozen seams in three seconds, at the loop's own start or after an intro.
        using var rig = new Rig(("loop", Sine("loop", 0.25, loopStart: loopStart)));
        var loop = rig["loop"];
        loop.Loop = true;
        loop.Pitch = fromPitch;
        loop.Play();
        // One frame is left out of the measured stretch, so the start of the sound is not judged
        // as a gap or a change of level.
        rig.Host.RunFrames(1);
        var from = rig.Now;
        for (var f = 0; f < 180; f++)
        {
            loop.Pitch = fromPitch + ((toPitch - fromPitch) * f / 180f);
            rig.Host.RunFrame();
        }

        var to = rig.Now;
        var output = rig.Output.Output;
        Assert.Empty(SoundMeasure.Gaps(output, from, to, 48000, minSeconds: 0.0005));
        // The limit follows the highest pitch: 441 Hz at 1.65 is 728 Hz, whose curvature at
        // amplitude 0.5 is about 0.0045, and a tenth is allowed on top.
        Assert.InRange(Roughest(output, from, to), 0, 1.1 * SineCurvature(0.5, 441 * Math.Max(fromPitch, toPitch), 48000));
        var levels = SoundMeasure.Levels(output, from, to, 48000);
        Assert.InRange(levels.Max() - levels.Min(), 0, 0.3);
    }

    [Fact]
    public void A_stop_a_restart_and_a_change_of_volume_fade_instead_of_clicking()
    {
        using var rig = new Rig(("tone", Sine("tone", 2.0)));
        var tone = rig["tone"];
        var from = rig.Now;
        tone.Play();
        rig.Host.RunFrames(20);
        tone.Volume = 0.2f;
        rig.Host.RunFrames(20);
        tone.Volume = 1f;
        // Seven frames are 51.45 periods of the tone, so the restart comes part way through a
        // wave, where cutting to the clip's first sample would jump. Twenty frames would be
        // exactly 147.
        rig.Host.RunFrames(7);
        tone.Play();
        rig.Host.RunFrames(20);
        tone.FadeOut = 0.05f;
        tone.Stop();
        var stopped = rig.Now;
        rig.Host.RunFrames(10);

        var output = rig.Output.Output;
        // The tone's own starts at its zero crossing bend it a little; a jump of a tenth of its size would be ten times this.
        Assert.InRange(Roughest(output, from, rig.Now), 0, 3 * SineCurvature(0.5, 441, 48000));

        // The stop's fade takes its 50 ms (with a period of the device's lead), then silence.
        Assert.True(SoundMeasure.Levels(output, stopped, stopped + 960, 48000, 0.005, 0.005).Min() > -30, "faded, not cut");
        // The check begins 75 ms after the stop, past the 50 ms fade, and covers 25 ms.
        Assert.All(Enumerable.Range(stopped + 3600, 1200), i => Assert.Equal(0f, output[i]));
    }

    [Theory]
    [InlineData(AudioCategory.Music, 0.5f, 0.25f, 0.8f, 0.5f * 0.8f)]
    [InlineData(AudioCategory.Effects, 0.5f, 0.25f, 0.8f, 0.25f * 0.8f)]
    [InlineData(AudioCategory.Engine, 0.5f, 0.25f, 0.8f, 0.25f * 0.8f)]
    [InlineData(AudioCategory.Music, 1f, 0f, 1f, 1f)]
    [InlineData(AudioCategory.Effects, 1f, 0f, 1f, 0f)]
    public void A_source_is_heard_at_its_volume_times_its_categorys_and_the_masters(AudioCategory category, float music, float effects, float master, float heard)
    {
        using var rig = new Rig(("s", Sine("s", 1.0, category, amplitude: 0.5f)));
        rig.Host.Options.Set(AudioOptions.Music, music);
        rig.Host.Options.Set(AudioOptions.Effects, effects);
        rig.Host.Audio.ListenerVolume = master;
        var s = rig["s"];
        s.Volume = 0.5f;
        s.Loop = true;
        s.Play();
        rig.Host.RunFrames(10);
        var from = rig.Now;
        rig.Host.RunFrames(30);

        var bus = rig.Output.Bus(category);
        var rms = Math.Sqrt(Enumerable.Range(from, rig.Now - from).Average(i => bus[i] * (double)bus[i]));
        // A sine's RMS is its amplitude over the square root of 2. For the first row that is 0.5
        // (clip) × 0.5 (source) × 0.4 (music × master) / 1.414, about 0.071. Engine clips are
        // expected at the effects volume.
        Assert.Equal(0.5 * 0.5 * heard / Math.Sqrt(2), rms, 3);
    }

    [Fact]
    public void Paused_the_output_is_silent_and_voices_hold_their_place_and_a_source_that_leaves_fades_and_gives_its_voice_back()
    {
        using var rig = new Rig(("a", Sine("a", 1.0)), ("b", Sine("b", 1.0)));
        rig["a"].Loop = true;
        rig["a"].Play();
        rig["b"].Play();
        rig.Host.RunFrames(5);
        var place = rig.Playback.VoiceOf(rig["a"])!.Place;

        rig.Host.Audio.Paused = true;
        rig.Host.RunFrames(30);
        // Thirty frames record about 24000 samples, so this stretch starts some 10000 after the
        // pause, which leaves time for a fade.
        var pausedFrom = rig.Now - 14000;
        Assert.All(Enumerable.Range(pausedFrom, 12000), i => Assert.Equal(0f, rig.Output.Output[i]));
        Assert.Equal(place, rig.Playback.VoiceOf(rig["a"])!.Place, 0);

        rig.Host.Audio.Paused = false;
        rig.Host.RunFrames(2);
        Assert.True(rig.Playback.VoiceOf(rig["a"])!.Place > place);

        rig.Host.World.FindPath("a")!.SetActive(false);
        rig.Host.RunFrames(3);
        // Only b is left: it does not loop, but the ten unpaused frames use up just a sixth of its
        // second.
        Assert.Equal(1, rig.Playback.VoiceCount);
        Assert.Equal(1, rig.Playback.Mixer.Sounding);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.65f)]
    [InlineData(1.65f)]
    public void Resampling_to_the_devices_rate_at_any_pitch_adds_nothing_above_the_floor(float pitch)
    {
        // At 22050 Hz a 3970 Hz tone has its first mirror image at 18080 Hz, which a 48000 Hz
        // output can carry, so a poor resampler leaves it there to be measured. Half a second
        // holds exactly 1985 periods, so the loop closes without a seam.
        using var rig = new Rig(("s", Sine("s", 0.5, hz: 3970, amplitude: 0.7f)));
        var s = rig["s"];
        s.Loop = true;
        s.Pitch = pitch;
        s.Play();
        rig.Host.RunFrames(3);
        var from = rig.Now;
        rig.Host.RunFrames(30);

        var heard = rig.Output.Output.Skip(from).Take(rig.Now - from).ToArray();
        Assert.InRange(SoundMeasure.NonHarmonicDb(heard, 48000, 3970 * pitch), -300, -60);
    }
}
