/*
 * Builds a complete but minimal gameplay scene, so that tests can play a level through the real
 * components. The constructor fills the store, starts the host directly in scene 2 and runs a
 * frame; Build creates the objects, hands them to one GameManager through its fields and adds that
 * controller to its object near the end. Tests then click panels, drive the taxi onto triggers and
 * read state through the live static instances. Three hooks let a test adjust the store, the
 * controller's fields and the finished scene, in that order.
 */
using System.Numerics;
using Kerbrunner.Engine.Animation;
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Navigation;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Services;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Tweening;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Game.Tests.Fixtures;

/// <summary>
/// A small gameplay scene with everything the level controller expects: 40 levels, 4 vehicles,
/// 4 modes, the panels, labels, cameras and sounds. Level n's points lie along the x axis at
/// 1000·n so that no level's triggers overlap another's. Scene 1 stands in for the menu.
/// </summary>
internal sealed class GameplayFixture : IDisposable
{
    /// <summary>
    /// Gap along x between the waiting passenger and the taxi's door spot when the taxi stands
    /// unturned on the Park point: the passenger is at 1.6 + 3 = 4.6 and the door spot at 1.6.
    /// </summary>
    public const float PassengerDistance = 3f;

    public GameplayFixture(Action<PrefsStore>? prefs = null, Action<GameManager>? configure = null, Action<SceneBuilder, GameManager>? extra = null)
    {
        // The caller's values go into the store before any scene is built, so components find them
        // when they start.
        Store = PrefsStore.InMemory();
        prefs?.Invoke(Store);
        Device = new RecordingDeviceServices();
        Host = new GameHost(new HostOptions
        {
            Scenes = new ISceneSource[]
            {
                new SceneSource("splash", _ => { }),
                new SceneSource("menu", _ => { }),
                new SceneSource("gameplay", b => Build(b, configure, extra)),
            },
            Prefs = Store,
            Device = Device,
        });
        // Scene 2 is the gameplay scene in the list above. The frame that follows lets its
        // components start before a test touches them.
        Host.Start(2);
        Host.RunFrame();
    }

    public GameHost Host { get; }

    public PrefsStore Store { get; }

    public RecordingDeviceServices Device { get; }

    /// <summary>
    /// This property and the ones below read a static live instance on each call. A test that needs
    /// a component after its scene has unloaded must keep its own reference beforehand.
    /// </summary>
    public GameManager Game => GameManager.Live!;

    public TimeManager Timer => TimeManager.Live!;

    public SceneObject Taxi => Game.Taxi!;

    public carRigidBody Fuel => carRigidBody.Live!;

    public void Dispose() => Host.Dispose();

    public SceneObject Find(string path) => Host.World.FindPath(path) ?? throw new InvalidOperationException("no object " + path);

    /// <summary>
    /// Level 3, for example, starts at x = 3000. The index counts from 0, so level 0 lies at the
    /// world's origin.
    /// </summary>
    public static Vector3 LevelOrigin(int level) => new(1000f * level, 0f, 0f);

    /// <summary>Moves the taxi onto an object (a trigger volume) and lets physics notice.</summary>
    public void DriveTo(SceneObject target)
    {
        // The taxi jumps straight to the target, so nothing lying between the two places is
        // touched on the way.
        Taxi.Transform.Position = target.Transform.Position;
        Host.RunFrame();
    }

    /// <summary>
    /// Fails the test when the button refuses the click. The object itself must carry the Button:
    /// to dismiss an objective, pass the panel's Ok child and not the panel.
    /// </summary>
    public void Click(SceneObject panelOrButton) => Assert.True(panelOrButton.GetComponent<Button>()!.Click());

    /// <summary>
    /// The controller is filled as a plain object first. Everything it refers to has to be assigned
    /// before the last lines add it to the scene, so new parts belong above the configure call.
    /// </summary>
    private static void Build(SceneBuilder b, Action<GameManager>? configure, Action<SceneBuilder, GameManager>? extra)
    {
        var music = b.Object("Music");
        music.Tag = Tags.BackgroundMusic;
        b.Add<AudioSource>(music);
        var sun = b.Object(Tags.DirectionalLight);
        b.Add<Light>(sun, l => { l.Kind = LightKind.Directional; l.Intensity = 1f; });

        var gmObject = b.Object("GameManager");
        var timerObject = b.Object("Timer");
        var timerLabel = b.Add<Label>(timerObject, l => l.Text = "03 : 00");
        b.Add<Tween>(timerObject, t => t.Loop = true);
        // The component sits on an object of its own and is given the label that it writes to,
        // which lives on the separate Timer object.
        b.Add<TimeManager>(b.Object("TimeManager"), t => t.timer = timerLabel);

        var ui = b.Object("Canvas");
        b.Add<Canvas>(ui);
        // Panels are hidden and placed directly under the canvas unless told otherwise, which
        // gives paths such as Canvas/StartObjective/Ok.
        SceneObject Panel(string name, bool active = false, SceneObject? parent = null) => b.Object(name, parent ?? ui, active);
        Label Text(string name) => b.Add<Label>(b.Object(name, ui));

        // Arrays of 40 are indexed by level and arrays of 4 by vehicle or mode; the loops below
        // fill the empty ones. Indexes count from 0 while the texts count from 1, so
        // levelNumberString[0] reads "Level 1".
        var gm = new GameManager
        {
            levels = new SceneObject[40],
            arrowPrintsOnEachLevel = new SceneObject[40],
            taxiStartPositions = new SceneObject[40],
            characterOnEachLevel = new SceneObject[40],
            firstTriggerCube = new SceneObject[40],
            secondTriggerCube = new SceneObject[40],
            thirdTriggerCube = new SceneObject[40],
            firstTriggerCarPositionOnEachLevel = new SceneObject[40],
            characterToExitFromCar1 = new SceneObject[40],
            characterToExitFromCar2 = new SceneObject[40],
            characterToExitFromCar3 = new SceneObject[40],
            characterToExitFromCar4 = new SceneObject[40],
            startObjective = Enumerable.Range(0, 40).Select(i => $"Pick up the passenger of level {i + 1}").ToArray(),
            firstTriggerObjective = Enumerable.Range(0, 40).Select(i => $"Drive to the drop-off {i + 1}").ToArray(),
            secondTriggerObjective = Enumerable.Range(0, 40).Select(i => $"Finish {i + 1}").ToArray(),
            levelNumberString = Enumerable.Range(0, 40).Select(i => $"Level {i + 1}").ToArray(),
            carToPlay = new SceneObject[4],
            HeadLights = new SceneObject[4],
            carAnimationCamera = new SceneObject[4],
            carRightDoorOnEachLevel = new SceneObject[4],
            characterDestination = new SceneObject[4],
            exitDoor = new SceneObject[4],
            levelCompleteCameras = new SceneObject[4],
            modesToPlay = new SceneObject[4],
            skyBoxes = Enumerable.Range(0, 4).Select(i => new SkyMaterial($"sky{i}", Color.White, Color.White, Color.Black, Color.White, 1f, Vector3.UnitY)).ToArray(),
            colorAfterGivenLife = new Color(0.2f, 0.9f, 1f, 1f),
            notInDevMode = true,
        };

        gm.startObjectivePanel = Panel("StartObjective");
        gm.onFirstTriggerObjectivePanel = Panel("FirstObjective");
        gm.onSecondTriggerObjectivePanel = Panel("SecondObjective");
        // Pairs each objective panel with the handler of its Ok button. The panels must already be
        // assigned here, since the pairs copy their references. The cast on the first handler
        // gives the array its element type; the other method groups convert to it.
        foreach (var (panel, handler) in new[]
        {
            (gm.startObjectivePanel, (Action)gm.onStartObjectiveOkButtonClick),
            (gm.onFirstTriggerObjectivePanel, gm.onFirstTriggerObjectiveOkButtonClick),
            (gm.onSecondTriggerObjectivePanel, gm.onSecondTriggerObjectiveOkButtonClick),
        })
        {
            b.Add<Button>(b.Object("Ok", panel)).OnClick.Bind(Binding.To(handler));
        }

        gm.levelCompletePanel = Panel("LevelComplete");
        // The inner panel is switched on inside a hidden parent, so it appears as soon as
        // LevelComplete is shown, while DoubleReward needs switching on itself.
        gm.innerPanelOnLevelComplete = Panel("Inner", true, gm.levelCompletePanel);
        gm.doubleRewardPanel = Panel("DoubleReward", false, gm.levelCompletePanel);
        gm.modeCompleteScreen = Panel("ModeComplete");
        gm.levelFailedPanel = Panel("LevelFailed");
        gm.levelFailedInsidePanel = Panel("Inside", false, gm.levelFailedPanel);
        gm.levelFailed60SecondPanel = Panel("ExtraTime");
        gm.modeSelectionScreen = Panel("ModeSelection");
        gm.pausePanel = Panel("Pause");
        gm.settingpannel = Panel("Settings");
        gm.wariningPAnnal = Panel("CannotPay");
        gm.rateUsPanel = Panel("RateUs");
        gm.control_off = Panel("ControlOff");
        // Driving controls, the map display and the control canvas are on from the start, unlike
        // the dialogs above.
        gm.driveControls = Panel("DriveControls", true);
        gm.completeMiniMap = Panel("MiniMapDisplay", true);
        gm.canvas = Panel("Controls", true);
        b.Add<OnScreenInput>(gm.canvas);
        gm.controllableButtonsLeft = Panel("ButtonsLeft", parent: gm.canvas);
        gm.controllableButtonsRight = Panel("ButtonsRight", parent: gm.canvas);
        gm.steeringModeLeft = Panel("WheelLeft", parent: gm.canvas);
        gm.steeringModeRight = Panel("WheelRight", parent: gm.canvas);
        // Fourteen objects, Control0 to Control13, each with a Button of its own, whose array
        // position matches the number in the name.
        gm.controllableButtonsToAssign = Enumerable.Range(0, 14).Select(i =>
        {
            var o = b.Object($"Control{i}", gm.canvas);
            b.Add<Button>(o);
            return o;
        }).ToArray();
        gm.HeadLightbutton = Panel("HeadLightButton", true);
        b.Add<Image>(gm.HeadLightbutton, i => i.Color = new Color(0.9f, 0.8f, 0.1f, 1f));
        gm.INDICATER_sound = Panel("IndicatorSound");
        gm.stars = Enumerable.Range(0, 5).Select(i =>
        {
            // The stars are children of the rate-us panel, so they show only while it is open.
            var star = b.Object($"Star{i}", gm.rateUsPanel);
            b.Add<Image>(star, img => img.Color = Color.Yellow);
            b.Add<Tween>(star);
            return star;
        }).ToArray();

        // The labels hang directly under the canvas, not inside the panels they serve, so their
        // paths are of the form Canvas/StartText.
        gm.startObjectiveText = Text("StartText");
        gm.firstTriggerObjectiveText = Text("FirstText");
        gm.secondTriggerObjectiveText = Text("SecondText");
        gm.levelNumberText = Text("LevelNumber");
        gm.levelRewardText = Text("Reward");
        gm.totalCashOnLevelComplete = Text("CashOnComplete");
        gm.newLevelRewardText = Text("DoubledReward");
        gm.totalCashTextOnDoubleRewardPanel = Text("CashOnDouble");
        gm.totalCashOnLevelFailedPanel = Text("CashOnFailed");

        // The clips hold only zero samples and are therefore silent; each has its own name and its
        // own source, so tests can tell the sounds apart.
        AudioSource Sound(string name) => b.Add<AudioSource>(b.Object(name), s => s.Clip = new AudioClip(name, new short[441]));
        gm.taxiSound = Sound("TaxiSound");
        gm.letsGoSound = Sound("LetsGo");
        gm.greatRideSound = Sound("GreatRide");
        gm.moneyEarnedSound = Sound("MoneyEarned");
        gm.buttonClickSound = Sound("Click");
        gm.horn = Sound("Horn");
        // As the game's: a loop one blink of the lamps long.
        gm.INDICATER = b.Add<AudioSource>(b.Object("Indicator"), s =>
        {
            s.Clip = new AudioClip("Indicator", new short[44100], loopStart: 0);
            s.Loop = true;
        });
        gm.gamePlayBGMusic = new AudioClip("track1", new short[441]);
        gm.gamePlayBGMusic2 = new AudioClip("track2", new short[441]);

        gm.driveCamera = b.Object("DriveCamera");
        b.Add<ChaseCamera>(gm.driveCamera);
        b.Add<Camera>(gm.driveCamera);
        gm.miniMap = b.Object("MiniMap");
        b.Add<MinimapMap>(gm.miniMap);

        // One fuel panel, warning, gauge, bar and price label serve all four taxis; each taxi's
        // components get the same references in the loop below.
        var fuelPanel = Panel("FuelPanel");
        var fuelWarning = Panel("LowFuel");
        var gauge = b.Object("Gauge", ui);
        b.Add<Image>(gauge, i => i.Fill = FillMethod.Horizontal);
        var refillBar = b.Object("RefillBar", fuelPanel);
        b.Add<Image>(refillBar, i => i.Fill = FillMethod.Horizontal);
        var price = Text("Price");
        var pay = b.Object("Pay", fuelPanel);
        // The binding keeps the controller object itself, so it can be made before that object is
        // added to the scene.
        b.Add<Button>(pay).OnClick.Bind(Binding.To(gm.RefillBtnClick));

        for (var v = 0; v < 4; v++)
        {
            // All four taxis start hidden.
            var taxi = b.Object($"Taxi{v}", active: false);
            b.Add<RigidBody>(taxi, r => { r.Mass = 1200f; r.Drag = 0.3f; });
            b.Add<VehicleController>(taxi);
            b.Add<BoxCollider>(taxi, c => { c.Size = new Vector3(2f, 1.5f, 4.5f); c.Center = new Vector3(0f, 0.75f, 0f); });
            // Two components on the taxi count an amount towards different bars: this one starts
            // empty and drives the refill bar inside the fuel panel, while the next starts at 100
            // and drives the gauge. The Fuel property returns the second.
            b.Add<CarCollisionController>(taxi, c => { c.FuelPannal = fuelPanel; c.loadingbar = refillBar; c.speed = 50f; c.currentamount = 0f; });
            b.Add<carRigidBody>(taxi, c => { c.FuelPannal = fuelPanel; c.loadingbar = gauge; c.warinigpnl = fuelWarning; c.fuelcash = price; c.currentamount = 100f; c.speed = 0.5f; });
            // The taxi's own trigger volume, a little larger than its body, meets traffic and pumps.
            var volume = b.Object("Volume", taxi);
            // The body is 2 wide and 4.5 long, so this volume reaches 0.2 beyond each side and
            // 0.25 beyond each end.
            b.Add<BoxCollider>(volume, c => { c.IsTrigger = true; c.Size = new Vector3(2.4f, 2f, 5f); c.Center = new Vector3(0f, 1f, 0f); });
            var door = b.Object("Car Door", taxi);
            door.Tag = Tags.CarDoor;
            // The door trigger spans x from 1.0 to 1.8, starting at the side of the body. The door
            // spot at 1.6 lies inside it, so a passenger who gets there, with a radius of 0.3,
            // overlaps the door but not the taxi's Volume, which ends at 1.2. Moving any of these
            // numbers can break boarding.
            door.Transform.LocalPosition = new Vector3(1.4f, 0.5f, 0f);
            b.Add<BoxCollider>(door, c => { c.IsTrigger = true; c.Size = new Vector3(0.8f, 2f, 1.2f); });
            gm.carToPlay[v] = taxi;
            gm.HeadLights[v] = b.Object("HeadLights", taxi, active: false);
            gm.carAnimationCamera[v] = b.Object("CutSceneCamera", taxi, active: false);
            // The cut-scene camera has depth 1 and the level-complete camera below has depth 2.
            // Both sit on objects that start hidden.
            b.Add<Camera>(gm.carAnimationCamera[v], c => c.Depth = 1);
            gm.carRightDoorOnEachLevel[v] = b.Object("RightDoor", taxi);
            b.Add<Animator>(gm.carRightDoorOnEachLevel[v]);
            gm.exitDoor[v] = b.Object("ExitDoor", taxi);
            b.Add<Animator>(gm.exitDoor[v]);
            gm.characterDestination[v] = b.Object("DoorSpot", taxi);
            gm.characterDestination[v].Transform.LocalPosition = new Vector3(1.6f, 0f, 0f);
            // Unlike the cut-scene camera, this one is not a child of the taxi, so it neither
            // moves nor hides with it.
            gm.levelCompleteCameras[v] = b.Object($"EndCamera{v}", active: false);
            b.Add<Camera>(gm.levelCompleteCameras[v], c => c.Depth = 2);
        }

        for (var m = 0; m < 4; m++)
        {
            gm.modesToPlay[m] = b.Object($"Mode{m}", active: false);
        }

        for (var l = 0; l < 40; l++)
        {
            // Every point of a level is a child of its root and uses local positions. The first
            // trigger of level 2 therefore lies at (2000, 0, 100) in the world.
            var origin = LevelOrigin(l);
            var root = b.Object($"Level{l}", active: false);
            root.Transform.LocalPosition = origin;
            gm.levels[l] = root;
            SceneObject Point(string name, float z, bool active = true)
            {
                var o = b.Object(name, root, active);
                o.Transform.LocalPosition = new Vector3(0f, 0f, z);
                return o;
            }

            // A trigger is 6 long on z, so one placed at 100 covers 97 to 103. With the three
            // triggers 100 apart, the taxi can be in only one of them at a time.
            SceneObject Trigger(string name, string tag, float z, bool active)
            {
                var t = Point(name, z, active);
                t.Tag = tag;
                b.Add<BoxCollider>(t, c => { c.IsTrigger = true; c.Size = new Vector3(6f, 4f, 6f); });
                b.Add<MinimapMarker>(t);
                return t;
            }

            gm.taxiStartPositions[l] = Point("Start", 0f);
            gm.taxiStartPositions[l].Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            // Only the first trigger is active at the start. The second and third have to be
            // switched on during play before driving onto them has any effect.
            gm.firstTriggerCube[l] = Trigger("FirstTrigger", Tags.FirstTrigger, 100f, true);
            // The parking point shares its place with the first trigger.
            gm.firstTriggerCarPositionOnEachLevel[l] = Point("Park", 100f);
            gm.secondTriggerCube[l] = Trigger("SecondTrigger", Tags.SecondTrigger, 200f, false);
            gm.thirdTriggerCube[l] = Trigger("ThirdTrigger", Tags.ThirdTrigger, 300f, false);
            // Point puts the passenger on the level's axis; the next line moves it sideways to x =
            // 4.6, to the door side of the parked taxi.
            var passenger = Point("Passenger", 100f, active: false);
            passenger.Transform.LocalPosition = new Vector3(1.6f + PassengerDistance, 0f, 100f);
            b.Add<Animator>(passenger);
            b.Add<NavAgent>(passenger, a => a.Speed = 1.4f);
            b.Add<SphereCollider>(passenger, c => { c.IsTrigger = true; c.Radius = 0.3f; c.Center = new Vector3(0f, 0.9f, 0f); });
            b.Add<CharacterCollision>(passenger);
            gm.characterOnEachLevel[l] = passenger;
            // This holds the controller's own four arrays, not copies, so writing exits[v][l]
            // fills characterToExitFromCar1 to 4 for vehicle v and level l.
            var exits = new[] { gm.characterToExitFromCar1, gm.characterToExitFromCar2, gm.characterToExitFromCar3, gm.characterToExitFromCar4 };
            for (var v = 0; v < 4; v++)
            {
                exits[v][l] = Point($"ExitPassenger{v}", 200f, active: false);
                b.Add<Animator>(exits[v][l]);
            }

            // The arrows are built outside the level's root, so showing the level does not show
            // them. Their three routes start hidden as well and need switching on one by one.
            var arrows = b.Object($"Arrows{l}", active: false);
            for (var c = 0; c < 3; c++)
            {
                b.Object($"Route{c}", arrows, active: false);
            }

            gm.arrowPrintsOnEachLevel[l] = arrows;
        }

        // The hook sees every field filled and runs before the controller joins its object, so a
        // test can replace or clear references before play starts.
        configure?.Invoke(gm);
        b.Add(gmObject, gm);
        // Runs last, so additions can rely on the whole scene, including the controller, being in
        // place.
        extra?.Invoke(b, gm);
    }
}
