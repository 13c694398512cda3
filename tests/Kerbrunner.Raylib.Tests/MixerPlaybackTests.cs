/*
 * Drives MixerPlayback with a headless host and a FakeSoundDevice, so the voices it makes can be
 * inspected directly. Start builds one object with an AudioSource for each name. A test then
 * changes the sources or the mixer and calls Update, which carries those changes to the device,
 * and reads the outcome from the device's voices, states and log.
 */
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Raylib.Audio;

namespace Kerbrunner.Raylib.Tests;

public class MixerPlaybackTests
{
    private static readonly AudioClip Horn = new("horn", new short[4410]);
    private static readonly AudioClip Engine = new("engine", new short[4410]);

    private static (GameHost Host, FakeSoundDevice Device, MixerPlayback Playback) Start(params string[] names)
    {
        // The clips are static and outlive each test, so their handles are cleared to let every
        // new device begin with clips not yet loaded.
        Horn.BackendHandle = null;
        Engine.BackendHandle = null;
        var host = HeadlessHost.Start(b =>
        {
            foreach (var n in names)
            {
                // The name picks the clip: "horn1" and "horn2" share Horn, while "engine" gets the
                // other.
                b.Add<AudioSource>(b.Object(n), s => s.Clip = n.StartsWith("engine", StringComparison.Ordinal) ? Engine : Horn);
            }
        });
        var device = new FakeSoundDevice();
        return (host, device, new MixerPlayback(device));
    }

    private static AudioSource Source(GameHost host, string name) => host.World.FindPath(name)!.GetComponent<AudioSource>()!;

    [Fact]
    public void Sources_of_one_clip_share_its_upload_and_play_at_once_through_voices_of_their_own()
    {
        var (host, device, playback) = Start("horn1", "horn2", "engine");
        using var _ = host;

        Source(host, "horn1").Play();
        Source(host, "horn2").Play();
        playback.Update(host.Audio);

        Assert.Equal(new[] { "horn", "engine" }, device.Loaded);
        // The engine source was not played, yet it has a voice and its clip is loaded; only the
        // two horns sound.
        Assert.Equal(3, device.Voices.Count);
        Assert.Equal(2, device.Voices.Count(v => device.State(v).Playing));
    }

    [Fact]
    public void Play_again_restarts_from_the_top_and_a_loop_that_ran_out_starts_over()
    {
        var (host, device, playback) = Start("horn", "engine");
        using var _ = host;
        var horn = Source(host, "horn");
        var engine = Source(host, "engine");
        engine.Loop = true;
        horn.Play();
        engine.Play();
        playback.Update(host.Audio);
        var voices = device.Voices.Order().ToArray();
        // Drops the calls of the first start, so the log compared below holds only the restarts.
        device.Log.Clear();

        horn.Play();
        device.RunOut(voices[1]);
        playback.Update(host.Audio);
        // The second update must add nothing to the log: one Play gives one restart, not one on
        // every update.
        playback.Update(host.Audio);

        Assert.Equal(new[] { $"stop {voices[0]}", $"play {voices[0]}", $"play {voices[1]}" }, device.Log);

        horn.Stop();
        playback.Update(host.Audio);
        Assert.False(device.State(voices[0]).Playing);
        Assert.True(device.State(voices[1]).Playing);
    }

    [Fact]
    public void Volume_is_the_sources_times_the_listeners_and_pitch_is_kept_within_the_devices_range()
    {
        var (host, device, playback) = Start("horn");
        using var _ = host;
        var horn = Source(host, "horn");
        horn.Volume = 0.5f;
        horn.Pitch = -9f;
        host.Audio.ListenerVolume = 0.4f;
        horn.Play();

        playback.Update(host.Audio);

        var state = device.State(device.Voices.Single());
        // 0.5 × 0.4 = 0.2 for the volume. The pitch of -9 reaches the device as 4, so neither its
        // sign nor its excess gets through.
        Assert.Equal(0.2f, state.Volume, 5);
        Assert.Equal(4f, state.Pitch);
    }

    [Fact]
    public void A_paused_mixer_holds_every_playing_voice_and_a_source_that_leaves_gives_its_voice_back()
    {
        var (host, device, playback) = Start("horn", "engine");
        using var _ = host;
        Source(host, "horn").Play();
        playback.Update(host.Audio);
        // Only the horn was played, so the one playing voice is its own.
        var hornVoice = device.Voices.Single(v => device.State(v).Playing);

        host.Audio.Paused = true;
        playback.Update(host.Audio);
        Assert.Equal((false, true), (device.State(hornVoice).Playing, device.State(hornVoice).Paused));

        host.Audio.Paused = false;
        playback.Update(host.Audio);
        Assert.True(device.State(hornVoice).Playing);

        host.World.FindPath("horn")!.SetActive(false);
        playback.Update(host.Audio);
        Assert.DoesNotContain(hornVoice, device.Voices);
        // The voice left is the engine's, kept although it did not play.
        Assert.Equal(1, playback.VoiceCount);

        playback.Dispose();
        Assert.True(device.Disposed);
    }
}
