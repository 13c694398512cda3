/*
 * Checks the game's audio without a sound card, in three independent parts that Section joins into
 * one Markdown report. Clips measures every stored clip; WorstAliasing compares the synthesiser's
 * oscillators with a plain phase ramp; Drive plays a level into a recording device and looks for
 * gaps and jumps in what was recorded. In Drive, positions in the device's output serve as the
 * clock: they are noted around each frame and later used to cut the recorded engine and music
 * buses. Run makes the clips first, so that their making can be timed.
 */
using System.Globalization;
using System.Text;
using Kerbrunner.Automation.Audio;
using Kerbrunner.Content;
using Kerbrunner.Content.Sound;
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Vehicles;
using static Kerbrunner.Bench.ResultsFile;

namespace Kerbrunner.Bench;

/// <summary>
/// The sound: every clip's loudness against its category's target and its peak; the aliasing
/// of the synthesiser's oscillators over the notes the music plays; and an offline render of a
/// drive, the real gameplay scene heard through the game's mixer by a recording sound device,
/// with its gaps and the engine's largest step in level.
/// </summary>
internal sealed class SoundFigure : IFigure
{
    private const double FrameSeconds = 1.0 / 60.0;
    /// <summary>
    /// Samples a second. One 1/60 s frame is worth 800 samples on average, and a 10 ms period is
    /// 480.
    /// </summary>
    private const int DeviceRate = 48000;
    /// <summary>
    /// MIDI note numbers, kept in rising order because the report prints the first and the last as
    /// the range of pitches covered.
    /// </summary>
    private static readonly int[] Notes = [33, 45, 57, 69, 81, 88, 93, 100];

    public string Name => "sound";

    public string Description => "loudness of every clip, oscillator aliasing, gaps and engine steps in a rendered drive [--mode M] [--seconds S] [--results FILE]";

    public int Run(string[] args)
    {
        var options = Options.Parse(args);
        var mode = options.Text("--mode") is { } m ? LevelPlay.ModeIndex(m) : 0;
        var seconds = options.Double("--seconds", 120);

        var making = System.Diagnostics.Stopwatch.StartNew();
        // Timed before anything else in this run asks for a clip; the clip measurements and the
        // drive come after it.
        SoundBank.Prepare();
        var madeMs = making.Elapsed.TotalMilliseconds;
        var clips = Clips();
        var waves = new[] { Wave.Square, Wave.Saw, Wave.Triangle }.Select(w => (Wave: w, Ours: WorstAliasing(w, bandLimited: true), Naive: WorstAliasing(w, bandLimited: false))).ToArray();
        var drive = Drive(mode, seconds);

        var md = Section(clips, waves, drive, mode, seconds, madeMs);
        // The full section goes to the console on every run; --results only adds the copy in the
        // file.
        Console.WriteLine(md);
        if (options.Text("--results") is { } path)
        {
            Write(path, Name, md);
        }

        return 0;
    }

    private static List<(AudioClip Clip, double Lufs, float Peak, bool OnTarget, int Clipped)> Clips()
    {
        var all = SoundBank.All().ToArray();
        return all.Select(c =>
        {
            var on = Loudness.OnTarget(c, out var lufs, out var peak);
            // Counts samples at either end of the 16-bit range, -32768 or 32767. One such sample
            // may be a plain peak, so the count is reported without a verdict.
            return (c, lufs, peak, on, c.Samples.Count(s => s is short.MinValue or short.MaxValue));
        }).ToList();
    }

    /// <summary>The worst share of a held note's power away from its harmonics, over the notes from a bass to the top of a lead.</summary>
    private static double WorstAliasing(Wave wave, bool bandLimited)
    {
        // Decibels here are below 0, and the nearer to 0 the worse, so the worst is the maximum:
        // -55 and then -48 leaves -48. Starting from minus infinity lets the first note always
        // replace it.
        var worst = double.NegativeInfinity;
        foreach (var midi in Notes)
        {
            var hz = Synth.NoteHz(midi);
            var buffer = Synth.Buffer(1.2);
            if (bandLimited)
            {
                // Attack and decay together take 0.06 s, so the stretch measured below, which
                // starts at 0.1 s, lies on the steady sustain.
                Synth.AddTone(buffer, 0, 1.1, hz, wave, 0.5f, attack: 0.01f, decay: 0.05f, sustain: 0.8f);
            }
            else
            {
                // The waves as a plain phase ramp makes them, every harmonic up to infinity folded back.
                var phase = 0.0;
                for (var i = 0; i < buffer.Length; i++)
                {
                    // Moves on by the share of a cycle that one sample covers and wraps into 0 to
                    // 1. Nothing smooths the jump at the wrap, which is what the comparison is
                    // meant to show.
                    phase = (phase + (hz / Synth.SampleRate)) % 1.0;
                    // The last arm is the triangle, the only other wave Run passes in: phase 0
                    // gives -1, 0.25 gives 0 and 0.5 gives 1, before the factor of 0.5.
                    buffer[i] = 0.5f * (float)(wave switch
                    {
                        Wave.Square => phase < 0.5 ? 1.0 : -1.0,
                        Wave.Saw => (2.0 * phase) - 1.0,
                        _ => 1.0 - (4.0 * Math.Abs(phase - 0.5)),
                    });
                }
            }

            // Skips the first 0.1 s, so the attack does not count as power between the harmonics,
            // and measures 16384 samples; the buffer must be long enough to hold both.
            worst = Math.Max(worst, SoundMeasure.NonHarmonicDb(buffer.AsSpan((int)(0.1 * Synth.SampleRate), 16384), Synth.SampleRate, hz));
        }

        return worst;
    }

    /// <summary>
    /// What one drive gave. Gap lengths are totals in milliseconds, and EngineSeconds is only the
    /// time the engine was meant to sound, not the length of the drive.
    /// </summary>
    private sealed record DriveResult(int Level, double Seconds, int EngineGaps, double EngineGapMs, int MusicGaps, double MusicGapMs, double EngineStepDb, double EngineSeconds, int MusicSeams, double MusicLoopSeconds, double DrivenMetres);

    /// <summary>
    /// Plays one level, records its sound and measures it afterwards. The frame loop only notes
    /// where things happened; the analysis waits until the recording is complete.
    /// </summary>
    private static DriveResult Drive(int mode, double seconds)
    {
        var device = new RecordingAudioOutput(DeviceRate);
        using var host = new GameHost(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(FrameSeconds), Seed = 1, Audio = new MixerPlayback(device) });
        // Pulls sound for each frame's time as the frame ends, so the output has grown by the time
        // RunFrame returns. The unscaled time keeps the sound running when game time is slowed or
        // stopped.
        host.FrameEnded += () => device.Run(host.Clock.UnscaledDeltaTime);
        host.Prefs.writeFloat(PrefKeys.Volume, 1f);
        var level = LevelPlay.Busiest(mode);
        var driver = LevelPlay.Start(host, level);
        host.RunSeconds(1);
        // The music is measured from here, leaving out the level's first second.
        var from = device.Output.Count;
        var music = BackgroundMusic.Find();
        var seams = 0;
        var last = music?.PlayTime ?? 0;

        // Where the engine is meant to sound: a cut-scene or an end panel silences it on purpose.
        var sounding = new List<(int From, int To)>();
        for (var f = 0; f < seconds / FrameSeconds; f++)
        {
            var at = device.Output.Count;
            host.RunFrame();
            // Asked after the frame, and applied to all the samples that frame added. A playing
            // engine heard at less than 0.02 counts as silent on purpose.
            if (VehicleController.Driven?.EngineAudio is { IsPlaying: true } e && host.Audio.HeardVolume(e) >= 0.02f)
            {
                // A frame that begins where the last stretch ended extends it: 48000 to 48960 and
                // then 48960 to 49440 become one stretch. After a silent frame the positions
                // differ, and a new stretch begins.
                if (sounding.Count > 0 && sounding[^1].To == at)
                {
                    sounding[^1] = (sounding[^1].From, device.Output.Count);
                }
                else
                {
                    sounding.Add((at, device.Output.Count));
                }
            }

            if (music is not null)
            {
                // The play time only falls when the tune jumps back to its loop point: 40.0 s and
                // then 5.2 s is one seam.
                seams += music.PlayTime < last ? 1 : 0;
                last = music.PlayTime;
            }
        }

        var to = device.Output.Count;
        var engine = device.Bus(AudioCategory.Engine);
        var tune = device.Bus(AudioCategory.Music);

        // A stretch starts a period after the frame that set it: the device plays that far ahead.
        var lead = DeviceRate / 100;
        // Each stretch loses its first 480 samples, the lead, and one of 960 samples (20 ms) or
        // less is dropped whole. A gap must last 0.001 s to count.
        var engineGaps = sounding.Where(s => s.To - s.From > 2 * lead).SelectMany(s => SoundMeasure.Gaps(engine, s.From + lead, s.To, DeviceRate, 0.001)).ToList();
        // Only stretches longer than 10080 samples, 0.2 s and the lead, are used. If none is that
        // long, DefaultIfEmpty gives 0, where Max alone would throw.
        var engineStep = sounding.Where(s => s.To - s.From > (DeviceRate / 5) + lead).Select(s => SoundMeasure.LargestStep(SoundMeasure.Levels(engine, s.From + lead, s.To, DeviceRate))).DefaultIfEmpty(0).Max();
        // Unlike the engine, the music is measured over the whole drive with nothing cut out, and
        // a gap counts from 0.003 s.
        var musicGaps = SoundMeasure.Gaps(tune, from, to, DeviceRate, 0.003);
        var soundingSeconds = sounding.Sum(s => s.To - s.From) / (double)DeviceRate;
        var clip = music?.Clip;
        // Gap lengths are in samples: 96 of them at 48000 a second make 2 ms. Without music the
        // seams and the loop length are 0; the loop length is the part of the clip after its loop
        // start.
        return new DriveResult(
            level.Index + 1,
            seconds,
            engineGaps.Count,
            engineGaps.Sum(g => g.Length) * 1000.0 / DeviceRate,
            musicGaps.Count,
            musicGaps.Sum(g => g.Length) * 1000.0 / DeviceRate,
            engineStep,
            soundingSeconds,
            seams,
            clip is null ? 0 : (double)(clip.Samples.Length - clip.LoopStart) / clip.SampleRate,
            driver.Driven);
    }

    private static string Section(List<(AudioClip Clip, double Lufs, float Peak, bool OnTarget, int Clipped)> clips, (Wave Wave, double Ours, double Naive)[] waves, DriveResult drive, int mode, double seconds, double madeMs)
    {
        // Formats with the invariant culture, so the tables keep their decimal points on a machine
        // set to another language.
        string I(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
        var md = new StringBuilder();
        md.AppendLine("## Sound (headless)");
        md.AppendLine();
        md.AppendLine(Machine());
        md.AppendLine();
        md.AppendLine(I($"Every clip the game makes, measured as it is stored: integrated loudness after K-weighting (400 ms blocks, gated at -70 LUFS and 10 LU under; a loop measured round its seam), against its category's target (music {Loudness.Target(AudioCategory.Music):0}, effects {Loudness.Target(AudioCategory.Effects):0}, engine {Loudness.Target(AudioCategory.Engine):0} LUFS, ±{Loudness.Tolerance} LU; a click or tick that would pass the {Loudness.PeakCeiling} ceiling first is held at it), its peak and its samples at full scale."));
        md.AppendLine();
        md.AppendLine(I($"Making them all (`SoundBank.Prepare`, as the launch's worker does, the pieces side by side) took {madeMs:0} ms in this process."));
        md.AppendLine();
        md.AppendLine("| clip | category | seconds (loop from) | LUFS | peak dBFS | full-scale samples | on target |");
        md.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var (clip, lufs, peak, on, clipped) in clips)
        {
            var loop = clip.IsLoop ? I($" ({(double)clip.LoopStart / clip.SampleRate:0.0})") : string.Empty;
            // Turns the peak from a share of full scale into decibels: 1 gives 0.0 and 0.5 gives
            // -6.0. A silent clip has no finite value here.
            md.AppendLine(I($"| {clip.Name} | {clip.Category} | {clip.Length:0.00}{loop} | {lufs:0.0} | {20 * Math.Log10(peak):0.0} | {clipped} | {(on ? "yes" : "**no**")} |"));
        }

        md.AppendLine();
        md.AppendLine(I($"Oscillators at {Synth.SampleRate} Hz: the share of a held note's power that lies between its harmonics (aliasing), the worst of MIDI notes {string.Join(", ", Notes)} ({Synth.NoteHz(Notes[0]):0} to {Synth.NoteHz(Notes[^1]):0} Hz), against the same wave made by a plain phase ramp. Goal: under -40 dB."));
        md.AppendLine();
        md.AppendLine("| wave | ours dB | plain ramp dB | goal |");
        md.AppendLine("|---|---|---|---|");
        foreach (var (wave, ours, naive) in waves)
        {
            // Strictly under -40, and only for our own oscillator; the plain ramp is there for
            // comparison and gets no verdict.
            md.AppendLine(I($"| {wave} | {ours:0.0} | {naive:0.0} | {(ours < -40 ? "**met**" : "**not met**")} |"));
        }

        md.AppendLine();
        md.AppendLine(I($"A drive heard: the gameplay scene of {LevelPlay.Modes[mode]} (level {drive.Level}), the taxi driven along the level's route by the bench's driver for {seconds:0} s of game time at 60 frames a second, through the game's mixer and a recording device at {DeviceRate} Hz pulling 10 ms periods. The engine is measured while it is meant to sound ({drive.EngineSeconds:0} s of the {seconds:0}: cut-scenes and the level's panels silence it on purpose, and it starts again from silence as an engine does). A gap is a stretch of at least 1 ms (engine) or 3 ms (music) where the category's output stays under 1e-4; the engine's step is the largest change of its level (RMS over 50 ms) from one 10 ms to the next."));
        md.AppendLine();
        md.AppendLine("| engine gaps (ms in all) | music gaps (ms in all) | music loop seams crossed (loop s) | engine's largest step dB / 10 ms | metres driven |");
        md.AppendLine("|---|---|---|---|---|");
        md.AppendLine(I($"| {drive.EngineGaps} ({drive.EngineGapMs:0.0}) | {drive.MusicGaps} ({drive.MusicGapMs:0.0}) | {drive.MusicSeams} ({drive.MusicLoopSeconds:0.0}) | {drive.EngineStepDb:0.00} | {drive.DrivenMetres:0} |"));
        md.AppendLine();
        md.AppendLine("The same checks run as tests: `dotnet test tests/Kerbrunner.App.Tests --filter DriveSoundTests` (a scripted drive with the pedal, the brake, the horn and the indicator), `dotnet test tests/Kerbrunner.Content.Tests --filter Sound` (loudness, seams, aliasing) and `dotnet test tests/Kerbrunner.Engine.Tests --filter MixerPlayback` (loops, fades, category volumes, resampling).");
        return md.ToString();
    }
}
