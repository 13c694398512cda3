using Kerbrunner.Engine.Audio;

namespace Kerbrunner.Content.Sound;

/// <summary>
/// Every sound of the game, synthesised on first use and kept for the run. The same build
/// always makes the same sounds.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip> MenuClip = Clip("menu music", () => MusicComposer.Compose(Styles.Menu));
    private static readonly Lazy<AudioClip> GarageClip = Clip("garage music", () => MusicComposer.Compose(Styles.Garage));
    private static readonly Lazy<AudioClip> Drive1Clip = Clip("drive music 1", () => MusicComposer.Compose(Styles.Drive1));
    private static readonly Lazy<AudioClip> Drive2Clip = Clip("drive music 2", () => MusicComposer.Compose(Styles.Drive2));
    private static readonly Lazy<AudioClip> ClickClip = Clip("click", Effects.Click);
    private static readonly Lazy<AudioClip> HornClip = Clip("taxi horn", Effects.Horn);
    private static readonly Lazy<AudioClip> LetsGoClip = Clip("let's go", Effects.LetsGo);
    private static readonly Lazy<AudioClip> GreatRideClip = Clip("great ride", Effects.GreatRide);
    private static readonly Lazy<AudioClip> CoinsClip = Clip("coins", Effects.Coins);
    private static readonly Lazy<AudioClip> IndicatorClip = Clip("indicator", Effects.Indicator);
    private static readonly Lazy<AudioClip> TaxiClip = Clip("taxi stops", Effects.TaxiStop);
    private static readonly Lazy<AudioClip> FailClip = Clip("level failed", Effects.Fail);
    private static readonly Lazy<AudioClip> ImpactClip = Clip("impact", Effects.Impact);

    public static AudioClip MenuMusic => MenuClip.Value;

    public static AudioClip GarageMusic => GarageClip.Value;

    public static AudioClip DriveMusic1 => Drive1Clip.Value;

    public static AudioClip DriveMusic2 => Drive2Clip.Value;

    public static AudioClip ButtonClick => ClickClip.Value;

    public static AudioClip Horn => HornClip.Value;

    public static AudioClip LetsGo => LetsGoClip.Value;

    public static AudioClip GreatRide => GreatRideClip.Value;

    public static AudioClip Coins => CoinsClip.Value;

    public static AudioClip Indicator => IndicatorClip.Value;

    public static AudioClip TaxiStop => TaxiClip.Value;

    public static AudioClip LevelFailed => FailClip.Value;

    /// <summary>A car hitting something; played louder the harder the hit.</summary>
    public static AudioClip Impact => ImpactClip.Value;

    /// <summary>Makes every clip now (on a worker thread at start-up, so the first scene does not wait).</summary>
    public static void Prepare()
    {
        _ = MenuMusic;
        _ = GarageMusic;
        _ = DriveMusic1;
        _ = DriveMusic2;
        _ = ButtonClick;
        _ = Horn;
        _ = LetsGo;
        _ = GreatRide;
        _ = Coins;
        _ = Indicator;
        _ = TaxiStop;
        _ = LevelFailed;
        _ = Impact;
    }

    private static Lazy<AudioClip> Clip(string name, Func<float[]> make)
        => new(() => new AudioClip(name, Synth.ToPcm(make()), Synth.SampleRate), LazyThreadSafetyMode.ExecutionAndPublication);

    private static class Styles
    {
        private static readonly int[] Major = { 0, 4, 7 };
        private static readonly int[] Minor = { 0, 3, 7 };

        private static int[] Up(int[] chord, int by) => chord.Select(n => n + by).ToArray();

        public static readonly MusicStyle Menu = new("menu", 11, 104f, 60, new[] { Major, Up(Minor, 9), Up(Major, 5), Up(Major, 7) }, Wave.Triangle, Wave.Sine, true, 0.1f, 16);
        public static readonly MusicStyle Garage = new("garage", 23, 96f, 57, new[] { Minor, Up(Major, 8), Up(Major, 3), Up(Major, 10) }, Wave.Saw, Wave.Square, true, 0.2f, 16);
        public static readonly MusicStyle Drive1 = new("drive 1", 37, 122f, 62, new[] { Major, Up(Major, 7), Up(Minor, 9), Up(Major, 5) }, Wave.Square, Wave.Saw, true, 0f, 24);
        public static readonly MusicStyle Drive2 = new("drive 2", 41, 116f, 55, new[] { Minor, Up(Minor, 5), Up(Major, 8), Up(Major, 7) }, Wave.Saw, Wave.Square, true, 0.05f, 24);
    }
}
