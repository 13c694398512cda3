using Kerbrunner.Engine;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Game;

/// <summary>
/// The gameplay scene's controller. At scene start it builds the chosen level of the chosen mode
/// with the chosen vehicle; it owns every sequence of a level (pick-up, drop-off, completion,
/// failure) and the driving screen's handlers. Its parts live in files beside this one.
/// </summary>
public sealed partial class GameManager : Component
{
    public const int LevelCount = 40;
    public const int ModeCount = 4;
    public const int VehicleCount = 4;

    /// <summary>The registered controller; other components reach level play through it.</summary>
    public static GameManager? instance;

    /// <summary>Set by Next Level; read and cleared by the main menu. Survives scene loads.</summary>
    public static bool nextbtn;

    /// <summary>True while the driven vehicle's turn indicators are on.</summary>
    public static bool indi_on;

    // ---- per level (40 entries) ----
    public SceneObject[] levels = Array.Empty<SceneObject>();
    public SceneObject[] arrowPrintsOnEachLevel = Array.Empty<SceneObject>();
    public SceneObject[] taxiStartPositions = Array.Empty<SceneObject>();
    public SceneObject[] characterOnEachLevel = Array.Empty<SceneObject>();
    public SceneObject[] firstTriggerCube = Array.Empty<SceneObject>();
    public SceneObject[] secondTriggerCube = Array.Empty<SceneObject>();
    public SceneObject[] thirdTriggerCube = Array.Empty<SceneObject>();
    public SceneObject[] firstTriggerCarPositionOnEachLevel = Array.Empty<SceneObject>();
    public SceneObject[] characterToExitFromCar1 = Array.Empty<SceneObject>();
    public SceneObject[] characterToExitFromCar2 = Array.Empty<SceneObject>();
    public SceneObject[] characterToExitFromCar3 = Array.Empty<SceneObject>();
    public SceneObject[] characterToExitFromCar4 = Array.Empty<SceneObject>();
    public string[] startObjective = Array.Empty<string>();
    public string[] firstTriggerObjective = Array.Empty<string>();
    public string[] secondTriggerObjective = Array.Empty<string>();
    public string[] levelNumberString = Array.Empty<string>();

    // ---- per vehicle (4 entries) ----
    public SceneObject[] carToPlay = Array.Empty<SceneObject>();
    public SceneObject[] HeadLights = Array.Empty<SceneObject>();
    public SceneObject[] carAnimationCamera = Array.Empty<SceneObject>();
    public SceneObject[] carRightDoorOnEachLevel = Array.Empty<SceneObject>();
    public SceneObject[] characterDestination = Array.Empty<SceneObject>();
    public SceneObject[] exitDoor = Array.Empty<SceneObject>();
    public SceneObject[] levelCompleteCameras = Array.Empty<SceneObject>();

    // ---- per mode (4 entries) ----
    public SceneObject[] modesToPlay = Array.Empty<SceneObject>();
    public SkyMaterial?[] skyBoxes = Array.Empty<SkyMaterial?>();

    // ---- single objects ----
    public SceneObject? driveCamera;
    public SceneObject? canvas;
    public SceneObject? control_off;
    public SceneObject? driveControls;
    public SceneObject? miniMap;
    public SceneObject? completeMiniMap;
    public SceneObject? startObjectivePanel;
    public SceneObject? onFirstTriggerObjectivePanel;
    public SceneObject? onSecondTriggerObjectivePanel;
    public SceneObject? levelCompletePanel;
    public SceneObject? innerPanelOnLevelComplete;
    public SceneObject? doubleRewardPanel;
    public SceneObject? modeCompleteScreen;
    public SceneObject? levelFailedPanel;
    public SceneObject? levelFailedInsidePanel;
    public SceneObject? levelFailed60SecondPanel;
    public SceneObject? modeSelectionScreen;
    public SceneObject? pausePanel;
    public SceneObject? settingpannel;
    public SceneObject? wariningPAnnal;
    public SceneObject? controllableButtonsLeft;
    public SceneObject? controllableButtonsRight;
    public SceneObject? steeringModeLeft;
    public SceneObject? steeringModeRight;
    public SceneObject[] controllableButtonsToAssign = Array.Empty<SceneObject>();
    public SceneObject? HeadLightbutton;
    public SceneObject? INDICATER_sound;
    public SceneObject? rateUsPanel;
    public SceneObject[] stars = Array.Empty<SceneObject>();

    // ---- labels ----
    public Label? startObjectiveText;
    public Label? firstTriggerObjectiveText;
    public Label? secondTriggerObjectiveText;
    public Label? levelNumberText;
    public Label? levelRewardText;
    public Label? totalCashOnLevelComplete;
    public Label? newLevelRewardText;
    public Label? totalCashTextOnDoubleRewardPanel;
    public Label? totalCashOnLevelFailedPanel;

    // ---- audio ----
    public AudioSource? taxiSound;
    public AudioSource? letsGoSound;
    public AudioSource? greatRideSound;
    public AudioSource? moneyEarnedSound;
    public AudioSource? buttonClickSound;
    public AudioSource? horn;
    public AudioSource? INDICATER;
    public AudioSource? backgroundSound;
    public AudioClip? gamePlayBGMusic;
    public AudioClip? gamePlayBGMusic2;

    /// <summary>The timer label's colour after an extra life.</summary>
    public Color colorAfterGivenLife = new(1f, 1f, 1f, 1f);

    // ---- developer switches ----
    public bool customLevels;
    public int levelToPlay;
    public int modeToPlay;
    public int carsToPlay;
    public int numberOfLevelsCompleted;
    public bool deleteAllPreferences;
    public bool notInDevMode = true;

    // ---- run-time state ----

    /// <summary>Coins paid for the current level.</summary>
    public int levelReward;

    /// <summary>Guard of the level-failed sequence.</summary>
    public bool isLevelFailed;

    /// <summary>The taxi reached the finish: from then on the level can no longer run out of time or fail.</summary>
    private bool _finished;

    /// <summary>The move on to the next mode has begun (see <see cref="StartMovingOn"/>).</summary>
    private bool _movingOn;

    static GameManager() => Statics.Register(static () =>
    {
        instance = null;
        nextbtn = false;
        indi_on = false;
    });

    /// <summary>The registered controller if it still lives (one of an unloaded scene counts as none).</summary>
    public static GameManager? Live => instance is { IsAlive: true } g ? g : null;

    protected override void OnDestroyed()
    {
        // A registration left on an unloaded scene would keep that whole scene in memory until
        // the next level registers; it reads as none either way.
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnCreated()
    {
        if (Live is null)
        {
            instance = this;
        }

        indi_on = false;
        backgroundSound = SceneObject.FindWithTag(Tags.BackgroundMusic)?.GetComponent<AudioSource>();

        // The dashboard and the indicator lamps of the vehicle package report to the level.
        Dashboard.IndicatorReport = static on => indi_on = on;
        IndicatorLamp.LampReport = static lit =>
        {
            if (Live is { } game)
            {
                if (lit)
                {
                    game.play_indicater();
                }
                else
                {
                    game.stop_indicater();
                }
            }
        };

        // A new level never starts burning fuel or refilling on its own: the flags are process-wide.
        carRigidBody.checkk = false;
        CarCollisionController.fuelchk = false;
    }

    protected override void OnStarted() => SetUpLevel();

    protected override void OnUpdate()
    {
        IndicatorStep();
        PauseOnFocusLoss();
    }

    /// <summary>Builds the level from the stored level, mode and vehicle, in the fixed order the level depends on.</summary>
    private void SetUpLevel()
    {
        var prefs = Prefs.Store;

        // 1. volume
        Runtime.Audio.ListenerVolume = prefs.readFloat(PrefKeys.Volume);

        // 2. night headlights, before the taxi itself is switched on (of the mode that is built)
        if (Mode == 3)
        {
            At(HeadLights, Vehicle, nameof(HeadLights))?.SetActive(true);
        }

        if (At(HeadLights, Vehicle, nameof(HeadLights)) is { ActiveInHierarchy: true })
        {
            SetImageColor(HeadLightbutton, Color.Grey);
        }

        // 3, 4. developer switches
        if (customLevels)
        {
            prefs.writeInt(PrefKeys.LevelToPlay, levelToPlay);
            prefs.writeInt(PrefKeys.ModeToPlay, modeToPlay);
            prefs.writeInt(PrefKeys.BusToPlayInGame, carsToPlay);
            prefs.writeInt(PrefKeys.LevelsCompleted, numberOfLevelsCompleted);
        }

        if (deleteAllPreferences)
        {
            prefs.deleteAll();
        }

        // 5. the screen stays awake while the game runs
        Runtime.Device.KeepScreenAwake(true);

        // 6. music
        if (notInDevMode)
        {
            var music = SceneObject.FindWithTag(Tags.BackgroundMusic)?.GetComponent<AudioSource>();
            if (music is not null)
            {
                music.Volume = 0.3f;
                music.Clip = Runtime.Random.Range(0, 2) == 0 ? gamePlayBGMusic : gamePlayBGMusic2;
                music.Play();
            }
        }

        // 7. time scale
        Time.TimeScale = 1f;

        // 8-10. sky and light of the mode
        var mode = Mode;
        Runtime.RenderSettings.Skybox = At(skyBoxes, mode, nameof(skyBoxes));
        var sun = SceneObject.FindByName(Tags.DirectionalLight)?.GetComponent<Light>();
        if (mode == 3)
        {
            Runtime.RenderSettings.AmbientSkyColor = Color.Black;
            if (sun is not null)
            {
                sun.Intensity = 0.5f;
            }
        }

        if (mode == 2 && sun is not null)
        {
            sun.Intensity = 0.1f;
        }

        // 11. reward
        levelReward = 0;

        // 12-15. the level's objects
        var level = Level;
        if (At(arrowPrintsOnEachLevel, level, nameof(arrowPrintsOnEachLevel)) is { } arrows)
        {
            arrows.SetActive(true);
            ChildOf(arrows, 0)?.SetActive(true);
        }

        At(levels, level, nameof(levels))?.SetActive(true);
        SetText(levelNumberText, At(levelNumberString, level, nameof(levelNumberString)));
        At(modesToPlay, mode, nameof(modesToPlay))?.SetActive(true);

        // 16. the taxi on its start marker
        var taxi = Taxi;
        if (taxi is not null && At(taxiStartPositions, level, nameof(taxiStartPositions)) is { } start)
        {
            taxi.Transform.Position = start.Transform.Position;
            taxi.Transform.EulerAngles = start.Transform.EulerAngles;
        }

        taxi?.SetActive(true);

        // 17-19. controls, camera, map
        checkDrivingModePreference();
        var chase = driveCamera?.GetComponentInChildren<ChaseCamera>(includeInactive: true);
        if (chase is not null)
        {
            chase.Target = taxi?.GetComponent<VehicleController>();
        }

        var map = miniMap?.GetComponentInChildren<MinimapMap>(includeInactive: true);
        if (map is not null)
        {
            map.Target = taxi;
        }

        // 20. the start objective
        SetText(startObjectiveText, At(startObjective, level, nameof(startObjective)));
        startObjectivePanel?.SetActive(true);
    }

    // ---- the three objective OK buttons ----

    public void onStartObjectiveOkButtonClick()
    {
        startObjectivePanel?.SetActive(false);
        SetTimerRunning(true);
    }

    public void onFirstTriggerObjectiveOkButtonClick()
    {
        onFirstTriggerObjectivePanel?.SetActive(false);
        letsGoSound?.Play();
        SetTimerRunning(true);
    }

    public void onSecondTriggerObjectiveOkButtonClick()
    {
        onSecondTriggerObjectivePanel?.SetActive(false);
        SetTimerRunning(true);
    }

    /// <summary>Handler of the buttons that leave the level for the menu: which module the menu opens.</summary>
    public void sendMessageToMainScreen(int screenToOpenOnMainScreen)
    {
        AdsManager.Instance?.HideBannerTopLeft();
        AdsManager.Instance?.HideBannerTopRight();
        Prefs.Store.writeInt(PrefKeys.ScreenToOpenOnMainScreen, screenToOpenOnMainScreen);
        var stored = Prefs.Store.readInt(PrefKeys.ScreenToOpenOnMainScreen);
        if (dontDestryOnLoad.instance is { } flags)
        {
            if (stored == 0)
            {
                flags.comingFromGamePlay = false;
            }
            else if (stored == 1)
            {
                flags.comingFromGamePlay = true;
            }
        }
    }

    // ---- shared helpers ----

    /// <summary>The stored level index, brought into the scene's range for reading its arrays.</summary>
    private int Level => Index(PrefKeys.LevelToPlay, LevelCount);

    private int Mode => Index(PrefKeys.ModeToPlay, ModeCount);

    private int Vehicle => Index(PrefKeys.BusToPlayInGame, VehicleCount);

    /// <summary>The driven vehicle.</summary>
    public SceneObject? Taxi => At(carToPlay, Vehicle, nameof(carToPlay));

    private RigidBody? TaxiBody => Taxi?.GetComponent<RigidBody>();

    private VehicleController? TaxiController => Taxi?.GetComponent<VehicleController>();

    private static void SetTimerRunning(bool running)
    {
        if (TimeManager.Live is { } timer)
        {
            timer.istimerstart = running;
        }
    }

    /// <summary>
    /// A stored index outside its range (level 40 after Next Level on the last level, or a value
    /// written by hand) reads as the nearest valid one, so no array is read past its end.
    /// </summary>
    private static int Index(string key, int count) => Stored.Index(key, count);

    private static T? At<T>(T[] array, int index, string field) => Stored.At(array, index, field);

    private static SceneObject? ChildOf(SceneObject? parent, int index)
        => parent is not null && index < parent.ChildCount ? parent.GetChild(index) : null;

    private static void SetText(Label? label, string? text)
    {
        if (label is not null)
        {
            label.Text = text ?? string.Empty;
        }
    }

    private static void SetImageColor(SceneObject? obj, Color color)
    {
        if (obj?.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }
    }

    /// <summary>Holds the taxi: kinematic rigid body, player input off.</summary>
    private void HoldTaxi()
    {
        if (TaxiBody is { } body)
        {
            body.IsKinematic = true;
        }

        if (TaxiController is { } controller)
        {
            controller.PlayerInput = false;
        }
    }

    /// <summary>Gives the taxi back: rigid body non-kinematic, player input on.</summary>
    private void ReleaseTaxi()
    {
        if (TaxiBody is { } body)
        {
            body.IsKinematic = false;
        }

        if (TaxiController is { } controller)
        {
            controller.PlayerInput = true;
        }
    }

    private void SetTaxiKinematic(bool kinematic)
    {
        if (TaxiBody is { } body)
        {
            body.IsKinematic = kinematic;
        }
    }
}
