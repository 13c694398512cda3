using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Game.Play.Level;

/// <summary>
/// The gameplay scene's controller. It carries the scene's given fields and handlers and hands
/// the work to the classes in this folder: <see cref="LevelSetUp"/> builds the chosen level of the
/// chosen mode with the chosen vehicle at scene start, <see cref="PickUpRide"/> runs the pick-up
/// and drop-off, <see cref="LevelCompletion"/> and <see cref="LevelFailure"/> the two ends of a
/// level, <see cref="DrivingScreen"/>, <see cref="LevelPause"/> and <see cref="RefillPayment"/>
/// the driving screen's controls and panels, <see cref="RatingPrompt"/> the rating prompt.
/// </summary>
public sealed class GameManager : Component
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

    /// <summary>Each season's own piece, by mode; a mode that has one plays it in place of the two tracks.</summary>
    public AudioClip?[]? SeasonMusic;

    /// <summary>The jingle of a lost level: the tank run dry, or the time run out.</summary>
    public AudioSource? LevelFailedSound;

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

    /// <summary>The 3-2-1 after a pause.</summary>
    public ResumeCountdown? ResumeCount { get; set; }

    private DrivenTaxi _taxi = null!;
    private LevelSetUp _setUp = null!;
    private PickUpRide _ride = null!;
    private LevelCompletion _completion = null!;
    private LevelFailure _failure = null!;
    private DrivingScreen _driving = null!;
    private LevelPause _pause = null!;
    private RefillPayment _refill = null!;
    private RatingPrompt _rating = null!;

    static GameManager() => Statics.Register(static () =>
    {
        instance = null;
        nextbtn = false;
        indi_on = false;
    });

    public GameManager() => CreateParts();

    /// <summary>The registered controller if it still lives (one of an unloaded scene counts as none).</summary>
    public static GameManager? Live => instance is { IsAlive: true } g ? g : null;

    /// <summary>The driven vehicle.</summary>
    public SceneObject? Taxi => _taxi.Object;

    /// <summary>How the level was finished, from the moment the taxi reaches the finish; null before.</summary>
    public LevelResult? Result => _completion.Result;

    protected override void OnCloned() => CreateParts();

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
        backgroundSound = BackgroundMusic.Find();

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

    protected override void OnStarted() => _setUp.Run();

    protected override void OnUpdate() => _driving.Update();

    // ---- the three objective OK buttons ----

    public void onStartObjectiveOkButtonClick()
    {
        startObjectivePanel?.SetActive(false);
        PlayedLevel.SetCountdownRunning(true);
    }

    public void onFirstTriggerObjectiveOkButtonClick()
    {
        onFirstTriggerObjectivePanel?.SetActive(false);
        letsGoSound?.Play();
        PlayedLevel.SetCountdownRunning(true);
    }

    public void onSecondTriggerObjectiveOkButtonClick()
    {
        onSecondTriggerObjectivePanel?.SetActive(false);
        PlayedLevel.SetCountdownRunning(true);
    }

    // ---- pick-up and drop-off ----

    /// <summary>Starts the pick-up sequence (the taxi reached "First Trigger").</summary>
    public void onFirstTrigger() => StartSequence(firstTrigger());

    /// <summary>Starts the drop-off sequence (the taxi reached "Second Trigger").</summary>
    public void onSecondTrigger() => StartSequence(secondTrigger());

    /// <summary>Starts the boarding sequence (the passenger reached the taxi's door).</summary>
    public void characterInteractWithCarDoorFunction() => StartSequence(characterInteractWithCarDoorForEntering());

    public IEnumerator<Wait> firstTrigger() => _ride.PickUp();

    public IEnumerator<Wait> characterInteractWithCarDoorForEntering() => _ride.Board();

    public IEnumerator<Wait> secondTrigger() => _ride.DropOff();

    // ---- completion ----

    /// <summary>Starts the level-complete sequence (the taxi reached "Third Trigger").</summary>
    public void LevelComplete() => StartSequence(levelComplete());

    public IEnumerator<Wait> levelComplete() => _completion.Complete();

    /// <summary>Pays the level's reward a second time (a watched double-reward video).</summary>
    public void doubleCoinsOnRewardedAd() => _completion.DoubleReward();

    /// <summary>After the last level of a mode the complete panel gives way to the mode-complete screen.</summary>
    public void hideNextLevelButton() => _completion.HideNextLevel();

    public IEnumerator<Wait> modeCompletedScreen() => _completion.ModeCompleted();

    public void onNextLevelButtonClick() => LevelCompletion.NextLevel();

    public void onSelectModeButtonClick() => Runtime.Scenes.LoadScene(1);

    // ---- failure and the extra life ----

    /// <summary>The fuel ran out while burning: fail the level unless it is already complete (or the finish is reached).</summary>
    public void GameOver() => _failure.EmptyTank();

    public IEnumerator<Wait> levelFailed() => _failure.Fail();

    /// <summary>Opens the offer of 60 more seconds (the countdown ran out), unless the taxi has reached the finish.</summary>
    public void showExtraLifePanelFunction() => _failure.TimeRanOut();

    public IEnumerator<Wait> showExtraLifePanel() => _failure.OfferExtraLife();

    /// <summary>The extra life, paid by a watched video: 60 seconds more and the taxi back.</summary>
    public void lifeAfterLevelFailed() => _failure.GiveExtraLife();

    /// <summary>Declines the offer and shows the failed panel.</summary>
    public void noButtonAtExtraLifeFunction() => StartSequence(noButtonAtExtraLifePanel());

    public IEnumerator<Wait> noButtonAtExtraLifePanel() => _failure.DeclineExtraLife();

    /// <summary>Declines the offer without a sequence: the failed panel's inner part replaces the offer.</summary>
    public void noButtonOnExtraLife() => _failure.DeclineExtraLifeAtOnce();

    // ---- the driving screen ----

    /// <summary>Applies the stored drive side and steering mode to the on-screen controls.</summary>
    public void checkDrivingModePreference() => _driving.ApplyLayout();

    public void TurnOnAndOffHeadLights() => _driving.ToggleHeadLights();

    public void playHorn() => horn?.Play();

    public void stopHorn() => horn?.Stop();

    public void radio_on() => backgroundSound?.Play();

    public void radi0_off() => backgroundSound?.Stop();

    public void play_indicater() => INDICATER_sound?.SetActive(true);

    public void stop_indicater() => INDICATER_sound?.SetActive(false);

    /// <summary>The indicator control: starts the tick after the left indicator was switched on, stops it otherwise.</summary>
    public void sound() => _driving.ToggleIndicatorSound();

    /// <summary>The volume slider: stores the master volume and applies it at once.</summary>
    public void Sound(float i) => MasterVolume.Set(i);

    /// <summary>Gives the driven vehicle its engine sound back and turns the music down under it.</summary>
    public void playCarSounds() => _driving.EngineSoundOn();

    /// <summary>Silences the engine and nearly silences the music (cut-scenes, end panels).</summary>
    public void stopCarSound() => _driving.EngineSoundOff();

    public void playButtonClickSound() => buttonClickSound?.Play();

    // ---- pause, settings and the fuel panel ----

    public void onPauseButtonClick() => _pause.Pause();

    /// <summary>Gives back only what the pause stopped.</summary>
    public void onResumeButtonClick() => _pause.Resume();

    public void Onsettingbuttonclick() => _pause.OpenSettings();

    public void onsettingclosebutton() => _pause.CloseSettings();

    /// <summary>The pay button of the fuel panel.</summary>
    public void RefillBtnClick() => _refill.Pay();

    // ---- the rating prompt and links ----

    public void showRatingPanel() => _rating.ShowIfDue();

    public void onRateUsYesButtonClick() => _rating.Rate();

    public void onRateUsNoButtonClick() => rateUsPanel?.SetActive(false);

    public void rateUsAnimation(int starNumber) => _rating.PlayStar(starNumber);

    public void resetAllStarsColor() => _rating.ResetStars();

    public void linkOpener(string linkToOpen) => UrlOpener.Open(linkToOpen);

    // ---- leaving for the menu ----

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

    private void CreateParts()
    {
        _taxi = new DrivenTaxi(this);
        _setUp = new LevelSetUp(this, _taxi);
        _ride = new PickUpRide(this, _taxi);
        _completion = new LevelCompletion(this, _taxi);
        _failure = new LevelFailure(this, _taxi, _completion);
        _driving = new DrivingScreen(this, _taxi);
        _pause = new LevelPause(this, _taxi);
        _refill = new RefillPayment(this);
        _rating = new RatingPrompt(this);
    }
}
