using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Vehicles;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Play.Level;

/// <summary>Builds the played level of the played mode with the played vehicle when the gameplay scene starts.</summary>
internal sealed class LevelSetUp(GameManager game, DrivenTaxi taxi)
{
    /// <summary>The steps, in the fixed order the level depends on.</summary>
    public void Run()
    {
        var prefs = Prefs.Store;

        // 1. volume
        Runtime.Audio.ListenerVolume = prefs.readFloat(PrefKeys.Volume);

        // 2. night headlights, before the taxi itself is switched on (of the mode that is built)
        if (PlayedLevel.Mode == 3)
        {
            At(game.HeadLights, PlayedLevel.Vehicle, nameof(game.HeadLights))?.SetActive(true);
        }

        if (At(game.HeadLights, PlayedLevel.Vehicle, nameof(game.HeadLights)) is { ActiveInHierarchy: true })
        {
            SetImageColor(game.HeadLightbutton, Color.Grey);
        }

        // 3, 4. developer switches
        if (game.customLevels)
        {
            prefs.writeInt(PrefKeys.LevelToPlay, game.levelToPlay);
            prefs.writeInt(PrefKeys.ModeToPlay, game.modeToPlay);
            prefs.writeInt(PrefKeys.BusToPlayInGame, game.carsToPlay);
            prefs.writeInt(PrefKeys.LevelsCompleted, game.numberOfLevelsCompleted);
        }

        if (game.deleteAllPreferences)
        {
            prefs.deleteAll();
        }

        // 5. the screen stays awake while the game runs
        Runtime.Device.KeepScreenAwake(true);

        // 6. music
        if (game.notInDevMode)
        {
            var music = BackgroundMusic.Find();
            if (music is not null)
            {
                music.Volume = 0.3f;
                var drawn = Runtime.Random.Range(0, 2) == 0 ? game.gamePlayBGMusic : game.gamePlayBGMusic2;

                // The season's own piece where there is one; the draw is made all the same, so the
                // random numbers after it are those of every other run.
                music.Clip = At(game.SeasonMusic, PlayedLevel.Mode, nameof(game.SeasonMusic)) ?? drawn;
                music.Play();
            }
        }

        // 7. time scale
        Time.TimeScale = 1f;

        // 8-10. sky and light of the mode
        var mode = PlayedLevel.Mode;
        Runtime.RenderSettings.Skybox = At(game.skyBoxes, mode, nameof(game.skyBoxes));
        ModeLight.Apply(mode, SceneObject.FindByName(Tags.DirectionalLight)?.GetComponent<Light>());

        // 11. reward
        game.levelReward = 0;

        // 12-15. the level's objects
        var level = PlayedLevel.Level;
        if (At(game.arrowPrintsOnEachLevel, level, nameof(game.arrowPrintsOnEachLevel)) is { } arrows)
        {
            arrows.SetActive(true);
            Child(arrows, 0)?.SetActive(true);
        }

        At(game.levels, level, nameof(game.levels))?.SetActive(true);
        SetText(game.levelNumberText, At(game.levelNumberString, level, nameof(game.levelNumberString)));
        At(game.modesToPlay, mode, nameof(game.modesToPlay))?.SetActive(true);

        // 16. the taxi on its start marker
        var car = taxi.Object;
        if (car is not null && At(game.taxiStartPositions, level, nameof(game.taxiStartPositions)) is { } start)
        {
            car.Transform.Position = start.Transform.Position;
            car.Transform.EulerAngles = start.Transform.EulerAngles;
        }

        car?.SetActive(true);

        // 17-19. controls, camera, map
        game.checkDrivingModePreference();
        var chase = game.driveCamera?.GetComponentInChildren<ChaseCamera>(includeInactive: true);
        if (chase is not null)
        {
            chase.Target = car?.GetComponent<VehicleController>();
        }

        var map = game.miniMap?.GetComponentInChildren<MinimapMap>(includeInactive: true);
        if (map is not null)
        {
            map.Target = car;
        }

        // 20. the start objective
        SetText(game.startObjectiveText, At(game.startObjective, level, nameof(game.startObjective)));
        game.startObjectivePanel?.SetActive(true);
    }
}
