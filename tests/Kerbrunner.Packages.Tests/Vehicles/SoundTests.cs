/*
 * Checks the engine and horn sources that a scene's VehicleController drives, and the generated
 * clips themselves. The first three tests press keys, advance frames and read pitch, volume,
 * low-pass or IsPlaying from the sources. The last one needs no scene and examines the samples of
 * the clips from VehicleSounds.
 */
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Input;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Packages.Tests.Vehicles;

public class SoundTests
{
    [Fact]
    public void The_engine_note_rises_with_the_revs_within_its_pitch_and_volume_ranges_and_darkens_off_the_throttle()
    {
        using var scene = new DriveScene();
        var engine = scene.Controller.EngineAudio!;
        var c = scene.Controller;
        Assert.True(engine.IsPlaying);
        Assert.True(engine.Loop);
        var idlePitch = engine.Pitch;

        scene.Input.Keys.Add(Key.W);
        var pitches = new List<float>();
        // Ten seconds at full throttle, with the limits checked on every frame so that a brief
        // overshoot during a gear change is caught too.
        for (var i = 0; i < 600; i++)
        {
            scene.Host.RunFrames(1);
            pitches.Add(engine.Pitch);
            Assert.InRange(engine.Pitch, c.MinEnginePitch, c.MaxEnginePitch);
            Assert.InRange(engine.Volume, c.MinEngineVolume, c.MaxEngineVolume);
        }

        Assert.Equal(c.MinEnginePitch, idlePitch, 2);
        // The peak must lie in the top fifth of the range: between 0.5 and 2, say, above 1.7.
        Assert.True(pitches.Max() > c.MinEnginePitch + ((c.MaxEnginePitch - c.MinEnginePitch) * 0.8f));
        Assert.True(engine.Volume > c.MinEngineVolume + ((c.MaxEngineVolume - c.MinEngineVolume) * 0.8f));

        // Off the throttle the note darkens, not only drops: the filter closes well before the revs fall.
        var pulling = engine.LowPass;
        scene.Input.Keys.Remove(Key.W);
        scene.Host.RunFrames(30);
        Assert.True(engine.LowPass < pulling / 3, $"the low-pass at {engine.LowPass:0} Hz off the throttle, {pulling:0} Hz on it");
    }

    /// <summary>
    /// Zero ranges must not merely mute the engine: its source has to stop playing even with the
    /// accelerator down.
    /// </summary>
    [Fact]
    public void With_every_engine_range_set_to_zero_the_engine_is_silent()
    {
        using var scene = new DriveScene();
        var c = scene.Controller;
        c.MinEnginePitch = c.MaxEnginePitch = c.MinEngineVolume = c.MaxEngineVolume = 0f;
        scene.Input.Keys.Add(Key.W);
        scene.Host.RunSeconds(2);

        Assert.Equal(0f, c.EngineAudio!.Volume);
        Assert.False(c.EngineAudio.IsPlaying);
    }

    [Fact]
    public void The_horn_sounds_while_h_is_held()
    {
        using var scene = new DriveScene();
        var horn = scene.Controller.HornAudio!;
        scene.Input.Keys.Add(Key.H);
        scene.Host.RunFrames(10);
        Assert.True(horn.IsPlaying);

        scene.Input.Keys.Remove(Key.H);
        scene.Host.RunFrames(1);
        Assert.False(horn.IsPlaying);
    }

    [Fact]
    public void The_engine_and_horn_loops_close_without_a_jump()
    {
        foreach (var loop in new[] { VehicleSounds.Engine(), VehicleSounds.Horn() })
        {
            // The step from the last sample back to the loop's first is no bigger than the steps inside the clip.
            var s = loop.Samples;
            Assert.True(loop.IsLoop, loop.Name);
            // The clip's own largest step sets the tolerance, so it adapts to loudness and
            // waveform. The loop may begin after the first sample, which is why the seam is
            // measured at LoopStart.
            var largestStep = Enumerable.Range(1, s.Length - 1).Max(i => Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[loop.LoopStart] - s[^1]) <= largestStep, $"{loop.Name} clicks at its loop point");
        }
    }
}
