using Kerbrunner.Content.Levels;
using Kerbrunner.Content.Menu;
using Kerbrunner.Content.People;
using Kerbrunner.Content.Sound;
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Sightlines;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Gameplay;

/// <summary>
/// The gameplay scene: the world of all four modes and all forty levels, the four vehicles, the
/// cameras, the screens, and the level controller and countdown wired to them.
/// </summary>
public static class GameplayScene
{
    public static void Build(SceneBuilder b) => Build(b, GameplayWorld.Levels);

    public static void Build(SceneBuilder b, IReadOnlyList<LevelData> levels)
    {
        SharedObjects.AddPersistent(b);
        SceneMusic.Add(b, volume: 0.3f);

        var gm = new GameManager
        {
            gamePlayBGMusic = SoundBank.SeasonMusic(0),
            gamePlayBGMusic2 = SoundBank.SeasonMusic(1),
            SeasonMusic = Enumerable.Range(0, 4).Select(SoundBank.SeasonMusic).ToArray(),
            colorAfterGivenLife = new Color(0.45f, 0.95f, 1f, 1f),
        };
        var world = GameplayWorld.Build(b, gm);
        b.Add<LevelTraffic>(world.Traffic.SceneObject, t =>
        {
            t.Traffic = world.Traffic;
            t.People = world.People;
            t.Cars = levels.Select(l => l.Traffic).ToArray();
            t.Walkers = levels.Select(l => l.People).ToArray();
        });
        b.Add<WalkPaths>(b.Object("WalkPaths"), w => w.Walks = world.Layout.Walks);

        var timer = new TimeManager();
        var screens = new GameplayScreens(b, gm);
        var fuel = screens.BuildHud(timer, world, GameplayGuidance.Build(b, world));
        TaxiBuilder.Build(b, gm, fuel, world.Explosion);
        screens.BuildControls();
        screens.BuildPanels();
        LevelBuilder.Build(b, gm, levels);
        BuildCameras(b, gm);
        BuildSounds(b, gm);

        timer.TimeUp.Bind(Binding.To(gm.showExtraLifePanelFunction));
        b.Add(b.Object("TimeManager"), timer);
        b.Add(b.Object("GameManager"), gm);
    }

    private static void BuildCameras(SceneBuilder b, GameManager gm)
    {
        var rig = b.Object("DriveCamera");
        gm.driveCamera = rig;
        b.Add<Camera>(rig, c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.3f;
            c.FarClip = 600f;
        });
        var chase = b.Add<ChaseCamera>(rig);
        b.Add<differentCameraFar>(rig);

        // After the chase camera has moved: the driven taxi, whichever it is, stays in sight up to
        // the height the camera aims at.
        b.Add<ClearView>(rig, v => v.Subjects = gm.carToPlay.Select(t => (t, chase.PivotHeight)).ToArray());

        // A cut-scene's camera keeps the door and the passenger walking to it, or getting out, in sight.
        var passengers = gm.characterOnEachLevel.Concat(gm.characterToExitFromCar1).Concat(gm.characterToExitFromCar2)
            .Concat(gm.characterToExitFromCar3).Concat(gm.characterToExitFromCar4).Where(p => p is not null).Distinct().Select(p => (p, 1.2f));
        for (var v = 0; v < gm.carAnimationCamera.Length; v++)
        {
            var subjects = passengers.Prepend((gm.characterDestination[v], 1f)).ToArray();
            b.Add<ClearView>(gm.carAnimationCamera[v], c => c.Subjects = subjects);
        }
    }

    private static void BuildSounds(SceneBuilder b, GameManager gm)
    {
        AudioSource Sound(string name, AudioClip clip, bool loop = false, float fadeOut = AudioSource.DefaultFadeOut)
            => b.Add<AudioSource>(b.Object(name), s =>
            {
                s.Clip = clip;
                s.Loop = loop;
                s.FadeOut = fadeOut;
            });

        gm.taxiSound = Sound("TaxiSound", SoundBank.TaxiStop);
        gm.letsGoSound = Sound("LetsGoSound", SoundBank.LetsGo);
        gm.greatRideSound = Sound("GreatRideSound", SoundBank.GreatRide);
        gm.moneyEarnedSound = Sound("MoneySound", SoundBank.Coins);
        gm.buttonClickSound = Sound("ClickSound", SoundBank.ButtonClick);
        gm.LevelFailedSound = Sound("LevelFailedSound", SoundBank.LevelFailed);

        // Held, the horn is one steady sound: a swell, then its loop, and a short fade when let go.
        gm.horn = Sound("Horn", SoundBank.Horn, loop: true, fadeOut: VehicleController.HornFadeOut);
        gm.INDICATER = Sound("IndicatorTick", SoundBank.Indicator, loop: true);
    }
}
