using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Menu;

/// <summary>
/// Keeps the city behind the menus in the season of the mode to play: as the scene starts, and
/// again whenever the mode chosen changes (the mode selection writes it), so the level list of a
/// mode is seen over its own season.
/// </summary>
public sealed class MenuSeason : Component
{
    /// <summary>The season roots, by mode number; the one of the mode is the only one on.</summary>
    public SceneObject[] Seasons { get; set; } = Array.Empty<SceneObject>();

    public Light? Sun { get; set; }

    /// <summary>The mode shown now; -1 before the first.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnStarted() => Follow();

    protected override void OnUpdate() => Follow();

    private void Follow()
    {
        if (Seasons.Length == 0)
        {
            return;
        }

        // A stored mode out of range shows the nearest one, as the level list does.
        var mode = Math.Clamp(Prefs.Store.readInt(PrefKeys.ModeToPlay), 0, Seasons.Length - 1);
        if (mode == Shown)
        {
            return;
        }

        if (Shown >= 0)
        {
            Seasons[Shown].SetActive(false);
        }

        Shown = mode;
        Seasons[mode].SetActive(true);
        ModeLight.Apply(mode, Sun, restore: true);
    }
}
