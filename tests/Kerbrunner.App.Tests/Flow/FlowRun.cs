using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests.Flow;

/// <summary>The real game on a returning player's save, with the ad service run as the settings say.</summary>
internal sealed class FlowRun : IDisposable
{
    private readonly GameSettings _before = GameSettings.Current;

    public FlowRun(int level, string ads = "instant", params (string Key, int Value)[] more)
    {
        GameSettings.Current = _before with { Ads = _before.Ads with { ServiceMode = ads } };
        var save = new Dictionary<string, PrefValue>
        {
            [PrefKeys.FirstTime] = PrefValue.OfInt(1),
            [PrefKeys.Start] = PrefValue.OfInt(1),
            [PrefKeys.TotalCash] = PrefValue.OfInt(100),
            [PrefKeys.LevelToPlay] = PrefValue.OfInt(level),
            [PrefKeys.ModeToPlay] = PrefValue.OfInt(level / 10),
            [PrefKeys.Volume] = PrefValue.OfFloat(0f),
        };
        foreach (var (key, value) in more)
        {
            save[key] = PrefValue.OfInt(value);
        }

        Run = new GameRun(save);
    }

    public GameRun Run { get; }

    public SceneObject? Find(string path) => Run.Host.World.FindPath(path);

    public bool Showing(string path) => Find(path) is { ActiveInHierarchy: true };

    public void Dispose()
    {
        Run.Dispose();
        GameSettings.Current = _before;
    }

    /// <summary>Starts the stored level and drives it into its finish trigger.</summary>
    public void PlayToTheFinish(Action? beforeFinish = null)
    {
        Run.Start(GameScenes.Gameplay);
        WholeGame.StartLevel(Run);
        WholeGame.ToTheFinish(Run, beforeFinish);
    }

    /// <summary>Waits for the level-complete panel and answers the rating prompt that some levels show over it.</summary>
    public void WaitForTheCompletePanel()
    {
        WholeGame.WaitFor(Run, "Canvas/LevelComplete", 4);
        Run.Script("seconds 0.85"); // the prompt comes 0.8 s after the panel, before a mode's last level moves on at 1 s
        Run.TryScript("click @onRateUsNoButtonClick");
    }

    /// <summary>Runs until the menu scene has started, or fails after <paramref name="seconds"/>.</summary>
    public void WaitForTheMenu(double seconds = 20)
    {
        for (var waited = 0.0; waited < seconds; waited += 0.5)
        {
            if (Run.Host.Scenes.CurrentIndex == GameScenes.Menu && Showing("Canvas"))
            {
                Run.Script("frames 2");
                return;
            }

            Run.Script("seconds 0.5");
        }

        Assert.Fail($"the menu did not open within {seconds} s");
    }

    /// <summary>The menu module that shows, by name.</summary>
    public string OpenModule()
    {
        var open = new[] { "MainMenu", "Garage", "ModeSelection", "LevelSelection" }.Where(m => Showing("Canvas/" + m)).ToArray();
        return string.Join(" + ", open);
    }
}
