using System.Reflection;
using Kerbrunner.Engine.Audio;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Sound;

/// <summary>
/// Every sound of the game, synthesised on first use and kept for the run, each at its
/// category's loudness (<see cref="Loudness"/>): music and effects here, the vehicles' own
/// sounds in the vehicle package. The same build always makes the same sounds.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip> MenuClip = Music("menu music", MusicPieces.Menu);
    private static readonly Lazy<AudioClip> GarageClip = Music("garage music", MusicPieces.Garage);
    private static readonly Lazy<AudioClip>[] SeasonClips =
    [
        Music("day music", MusicPieces.Day),
        Music("autumn music", MusicPieces.Autumn),
        Music("snow music", MusicPieces.Snow),
        Music("night music", MusicPieces.Night),
    ];

    private static readonly Lazy<AudioClip> ClickClip = Clip("click", Effects.Click);
    private static readonly Lazy<AudioClip> LetsGoClip = Clip("let's go", Effects.LetsGo);
    private static readonly Lazy<AudioClip> GreatRideClip = Clip("great ride", Effects.GreatRide);
    private static readonly Lazy<AudioClip> CoinsClip = Clip("coins", Effects.Coins);
    private static readonly Lazy<AudioClip> IndicatorClip = Loop("indicator", Effects.Indicator);
    private static readonly Lazy<AudioClip> TaxiClip = Clip("taxi stops", Effects.TaxiStop);
    private static readonly Lazy<AudioClip> FailClip = Clip("level failed", Effects.Fail);
    private static readonly Lazy<AudioClip> ImpactClip = Clip("impact", Effects.Impact);

    public static AudioClip MenuMusic => MenuClip.Value;

    public static AudioClip GarageMusic => GarageClip.Value;

    /// <summary>The drive's piece of a season (mode 0 day, 1 autumn, 2 snow, 3 night).</summary>
    public static AudioClip SeasonMusic(int mode) => SeasonClips[Math.Clamp(mode, 0, SeasonClips.Length - 1)].Value;

    public static AudioClip ButtonClick => ClickClip.Value;

    /// <summary>The horn the HUD's button sounds: the vehicle's own.</summary>
    public static AudioClip Horn => VehicleSounds.Horn();

    public static AudioClip LetsGo => LetsGoClip.Value;

    public static AudioClip GreatRide => GreatRideClip.Value;

    public static AudioClip Coins => CoinsClip.Value;

    /// <summary>The indicator's tick and tock, a loop of one blink.</summary>
    public static AudioClip Indicator => IndicatorClip.Value;

    public static AudioClip TaxiStop => TaxiClip.Value;

    public static AudioClip LevelFailed => FailClip.Value;

    /// <summary>A car hitting something; played louder the harder the hit.</summary>
    public static AudioClip Impact => ImpactClip.Value;

    /// <summary>
    /// Every clip the game plays, the vehicles' own among them: each of this class's clips (a
    /// clip added here is in it without more ado), each season's piece, the engine and the relay.
    /// </summary>
    public static IEnumerable<AudioClip> All()
    {
        foreach (var clip in typeof(SoundBank).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (clip.PropertyType == typeof(AudioClip))
            {
                yield return (AudioClip)clip.GetValue(null)!;
            }
        }

        for (var mode = 0; mode < SeasonClips.Length; mode++)
        {
            yield return SeasonMusic(mode);
        }

        yield return VehicleSounds.Engine();
        yield return VehicleSounds.Tick();
        yield return VehicleSounds.Tock();
    }

    /// <summary>
    /// Makes every clip now (on a worker thread at start-up, so the first scene does not wait):
    /// what the menu plays first (its music, the garage's and the button's click), then the rest side by side.
    /// </summary>
    public static void Prepare()
    {
        Parallel.Invoke(() => _ = MenuMusic, () => _ = GarageMusic, () => _ = ButtonClick);
        var work = new List<Action>
        {
            () => VehicleSounds.Prepare(),
        };
        for (var mode = 0; mode < SeasonClips.Length; mode++)
        {
            var m = mode;
            work.Add(() => _ = SeasonMusic(m));
        }

        work.Add(() =>
        {
            _ = ButtonClick;
            _ = LetsGo;
            _ = GreatRide;
            _ = Coins;
            _ = Indicator;
            _ = TaxiStop;
            _ = LevelFailed;
            _ = Impact;
        });
        Parallel.Invoke(work.ToArray());
    }

    /// <summary>An effect, at the effects' loudness.</summary>
    private static Lazy<AudioClip> Clip(string name, Func<float[]> make)
        => new(() => new AudioClip(name, Loudness.Normalise(make(), Synth.SampleRate, AudioCategory.Effects), Synth.SampleRate), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>An effect that loops whole, measured as it plays round.</summary>
    private static Lazy<AudioClip> Loop(string name, Func<float[]> make)
        => new(() => new AudioClip(name, Loudness.Normalise(make(), Synth.SampleRate, AudioCategory.Effects, loopStart: 0), Synth.SampleRate, loopStart: 0), LazyThreadSafetyMode.ExecutionAndPublication);

    private static Lazy<AudioClip> Music(string name, MusicStyle style)
        => new(
            () =>
            {
                var piece = MusicComposer.Compose(style);
                var pcm = Loudness.Normalise(piece.Samples, Synth.SampleRate, AudioCategory.Music, piece.LoopStart, limitPeaks: true);
                return new AudioClip(name, pcm, Synth.SampleRate, AudioCategory.Music, piece.LoopStart);
            },
            LazyThreadSafetyMode.ExecutionAndPublication);
}
