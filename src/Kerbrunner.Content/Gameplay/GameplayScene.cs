using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Levels;
using Kerbrunner.Content.Menu;
using Kerbrunner.Content.Sound;
using Kerbrunner.Engine;
using Kerbrunner.Game;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Gameplay;

/// <summary>
/// The gameplay scene: the world of all four modes and all forty levels, the four vehicles, the
/// cameras, the screens, and the level controller and countdown wired to them.
/// </summary>
public static class GameplayScene
{
    public static void Build(SceneBuilder b) => Build(b, FlatLevels());

    public static void Build(SceneBuilder b, IReadOnlyList<LevelData> levels)
    {
        SharedObjects.AddPersistent(b);
        var music = b.Object("Music");
        music.Tag = Tags.BackgroundMusic;
        b.Add<AudioSource>(music, s =>
        {
            s.Loop = true;
            s.Volume = 0.3f;
        });

        var gm = new GameManager
        {
            gamePlayBGMusic = SoundBank.DriveMusic1,
            gamePlayBGMusic2 = SoundBank.DriveMusic2,
            colorAfterGivenLife = new Color(0.45f, 0.95f, 1f, 1f),
        };
        BuildWorld(b, gm);

        var timer = new TimeManager();
        var screens = new GameplayScreens(b, gm);
        var fuel = screens.BuildHud(timer);
        TaxiBuilder.Build(b, gm, fuel);
        screens.BuildControls();
        screens.BuildPanels();
        LevelBuilder.Build(b, gm, levels);
        BuildCameras(b, gm);
        BuildSounds(b, gm);

        timer.onTimeUp.Bind(Binding.To(gm.showExtraLifePanelFunction));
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
        b.Add<ChaseCamera>(rig);
        b.Add<differentCameraFar>(rig);
    }

    private static void BuildSounds(SceneBuilder b, GameManager gm)
    {
        AudioSource Sound(string name, AudioClip clip, bool loop = false)
            => b.Add<AudioSource>(b.Object(name), s =>
            {
                s.Clip = clip;
                s.Loop = loop;
            });

        gm.taxiSound = Sound("TaxiSound", SoundBank.TaxiStop);
        gm.letsGoSound = Sound("LetsGoSound", SoundBank.LetsGo);
        gm.greatRideSound = Sound("GreatRideSound", SoundBank.GreatRide);
        gm.moneyEarnedSound = Sound("MoneySound", SoundBank.Coins);
        gm.buttonClickSound = Sound("ClickSound", SoundBank.ButtonClick);
        gm.horn = Sound("Horn", SoundBank.Horn, loop: true);
        gm.INDICATER = Sound("IndicatorTick", SoundBank.Indicator, loop: true);
    }

    /// <summary>The ground, the light and the four modes' looks.</summary>
    private static void BuildWorld(SceneBuilder b, GameManager gm)
    {
        var sun = b.Object(Tags.DirectionalLight);
        sun.Transform.EulerAngles = new Vector3(50f, 40f, 0f);
        b.Add<Light>(sun, l =>
        {
            l.Kind = LightKind.Directional;
            l.Intensity = 1f;
        });
        var world = b.Object("World");
        var ground = ModelBuilder.Part(b, world, "Ground", Mesh.Plane, Palette.Get("asphalt", new Color(0.25f, 0.26f, 0.28f)), new Vector3(500f, 0f, 500f), new Vector3(2000f, 1f, 2000f));
        ground.GetComponent<MeshRenderer>()!.AlwaysDraw = true;
        gm.modesToPlay = Enumerable.Range(0, 4).Select(m => b.Object($"Mode{m}", world, active: false)).ToArray();
        gm.skyBoxes = new SkyMaterial?[]
        {
            new("day", new Color(0.25f, 0.5f, 0.95f), new Color(0.7f, 0.85f, 1f), new Color(0.3f, 0.3f, 0.3f), new Color(1f, 0.97f, 0.85f), 0.05f, Vector3.Normalize(new Vector3(0.3f, 0.8f, 0.4f))),
            new("autumn", new Color(0.45f, 0.5f, 0.75f), new Color(1f, 0.75f, 0.5f), new Color(0.3f, 0.25f, 0.2f), new Color(1f, 0.7f, 0.4f), 0.07f, Vector3.Normalize(new Vector3(0.6f, 0.25f, 0.5f))),
            new("snow", new Color(0.7f, 0.74f, 0.8f), new Color(0.88f, 0.9f, 0.93f), new Color(0.85f, 0.87f, 0.9f), new Color(0.9f, 0.9f, 0.9f), 0.04f, Vector3.Normalize(new Vector3(0.2f, 0.6f, 0.3f)), Overcast: true),
            new("night", new Color(0.01f, 0.01f, 0.04f), new Color(0.05f, 0.06f, 0.12f), new Color(0.02f, 0.02f, 0.03f), new Color(0.9f, 0.92f, 1f), 0.035f, Vector3.Normalize(new Vector3(-0.4f, 0.6f, 0.3f)), IsMoon: true),
        };
    }

    /// <summary>Forty levels on open ground, in use until the city's own levels are generated.</summary>
    private static IReadOnlyList<LevelData> FlatLevels()
        => Enumerable.Range(0, GameManager.LevelCount).Select(i =>
        {
            var x = (i % 10) * 60f;
            var z = (i / 10) * 400f;
            Vector3 P(float dz) => new(x, 0f, z + dz);
            return new LevelData
            {
                Index = i,
                Caption = $"Level {i + 1}",
                Start = new Pose(P(0f), 0f),
                PickUp = P(80f),
                Park = new Pose(P(80f), 0f),
                PassengerStart = P(80f) + new Vector3(5f, 0f, 0f),
                DropOff = P(200f),
                Finish = P(300f),
                StartObjective = "Pick up the passenger waiting ahead.",
                FirstObjective = "Take your passenger to the drop-off.",
                SecondObjective = "Drive on to the finish.",
                Routes = new IReadOnlyList<Vector3>[] { new[] { P(0f), P(80f) }, new[] { P(80f), P(200f) }, new[] { P(200f), P(300f) } },
            };
        }).ToArray();
}
