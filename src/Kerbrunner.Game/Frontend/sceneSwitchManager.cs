using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Frontend;

/// <summary>
/// Shows one of the menu scene's four modules at a time (0 main menu, 1 garage, 2 mode
/// selection, 3 level selection) and, when the menu scene starts, opens the module that the
/// flags left by the gameplay scene ask for.
/// </summary>
public sealed class sceneSwitchManager : Component
{
    public const int MainMenu = 0;
    public const int Garage = 1;
    public const int ModeSelection = 2;
    public const int LevelSelection = 3;

    public SceneObject[] allModules = Array.Empty<SceneObject>();

    /// <summary>Developer switch: clears the whole store at every start of the menu scene.</summary>
    public bool deleteAllPreferences;

    public AudioSource? buttonClickSound;

    /// <summary>
    /// Runs after every module's activation steps, so a forced module wins over the main menu's
    /// Next Level jump, and a completed mode wins over both.
    /// </summary>
    protected override void OnStarted()
    {
        if (deleteAllPreferences)
        {
            Prefs.Store.deleteAll();
        }

        var flags = Flags;
        if (flags is { comingFromGamePlay: true })
        {
            var module = Prefs.Store.readInt(PrefKeys.ScreenToOpenOnMainScreen);
            if (IsModule(module))
            {
                turnOffAllModules();
                allModules[module]?.SetActive(true);
            }
        }

        if (flags is { comingFromGamePlayAfterCompletingMode: true })
        {
            turnOffAllModules();
            SceneFields.At(allModules, LevelSelection, nameof(allModules))?.SetActive(true);
            flags.comingFromGamePlayAfterCompletingMode = false;
        }
    }

    public void turnOnModule(int moduleToOn)
    {
        if (!IsModule(moduleToOn))
        {
            return;
        }

        turnOffAllModules();
        allModules[moduleToOn]?.SetActive(true);
    }

    /// <summary>The mode selection's buttons: back leads to the garage once when the player came from the garage's Play.</summary>
    public void turnOnModuleFromMode(int moduleToOn)
    {
        if (!IsModule(moduleToOn))
        {
            return;
        }

        if (moduleToOn == MainMenu && SceneFields.At(allModules, ModeSelection, nameof(allModules)) is { ActiveSelf: true })
        {
            AdsManager.Instance?.HideBannerTopLeft();
            AdsManager.Instance?.HideBannerTopRight();
        }

        turnOffAllModules();
        allModules[moduleToOn]?.SetActive(true);
        if (Flags is { comingFromGarage: true } flags)
        {
            turnOffAllModules();
            SceneFields.At(allModules, Garage, nameof(allModules))?.SetActive(true);
            flags.comingFromGarage = false;
        }
    }

    public void turnOffAllModules()
    {
        foreach (var module in allModules)
        {
            module?.SetActive(false);
        }
    }

    public void playButtonClickSound() => buttonClickSound?.Play();

    /// <summary>The surviving flags object; the menu scene cannot work out a return without it.</summary>
    private static dontDestryOnLoad? Flags
    {
        get
        {
            if (dontDestryOnLoad.instance is { IsAlive: true } flags)
            {
                return flags;
            }

            Log.Debug("no dontDestryOnLoad object: no module is forced");
            return null;
        }
    }

    /// <summary>A module number outside the scene's modules changes nothing rather than leaving an empty screen.</summary>
    private bool IsModule(int index)
    {
        if (index >= 0 && index < allModules.Length)
        {
            return true;
        }

        Log.Debug($"there is no menu module {index}");
        return false;
    }
}
