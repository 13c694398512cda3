/*
 * Plays the whole game with instant ads and, at the end of each frame, compares the banners
 * showing with the pressable buttons and coin counters drawn. Check gathers overlaps in a set that
 * is asserted once at the end, so one run reports them together.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Config;
using Kerbrunner.Packages.AdNetworks;

namespace Kerbrunner.App.Tests;

/// <summary>
/// Over a walk through every screen of the game, no banner on screen covers a button the player
/// can press or a coin counter, at the window shapes the game is checked at.
/// </summary>
public sealed class BannerClearanceTests : IDisposable
{
    private readonly GameSettings _before = GameSettings.Current;

    public void Dispose() => GameSettings.Current = _before;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void No_visible_banner_covers_a_button_or_the_coin_counter_on_any_screen(int width, int height)
    {
        // Set before the run is made, so the game starts up with this mode.
        GameSettings.Current = _before with { Ads = _before.Ads with { ServiceMode = "instant" } };
        using var run = new GameRun();
        run.Host.Screen.Resize(width, height);
        // An overlap that lasts many frames is kept once, and the sorting gives the report a
        // stable order.
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        var banners = new List<(AdPosition Position, UiRect Rect)>();
        run.Host.FrameEnded += () => Check(run, banners, problems);

        WholeGame.Play(run);

        Assert.True(problems.Count == 0, $"{width} × {height}:\n" + string.Join("\n", problems));
    }

    private static void Check(GameRun run, List<(AdPosition, UiRect)> banners, SortedSet<string> problems)
    {
        // Frames with an ad overlay up, or with no service or view yet, are not checked.
        if (AdService.Current is not { Overlay: null } service || AdsManager.Instance?.GetComponent<AdServiceView>() is not { } view)
        {
            return;
        }

        banners.Clear();
        foreach (var banner in service.VisibleBanners)
        {
            if (view.BannerObject(banner) is { ActiveInHierarchy: true } shown)
            {
                banners.Add((banner.Position, shown.GetComponent<RectTransform>()!.Rect));
            }
        }

        if (banners.Count == 0)
        {
            return;
        }

        var world = run.Host.World;
        var order = run.Host.Ui.DrawOrder(world);
        for (var i = 0; i < order.Count; i++)
        {
            var o = order[i];
            // A button that is disabled or that a press cannot reach does not count as covered.
            var pressable = o.GetComponent<Button>() is { Interactable: true } && run.Host.Ui.Reaches(world, o);
            var counter = o.Name is "Coins" or "Cash";
            // Objects nearly faded out are skipped, and so are the ads' own parts, which would
            // otherwise clash with their own banner.
            if ((!pressable && !counter) || run.Host.Ui.DrawnAlpha(i) < 0.05f || o.GetComponent<RectTransform>() is not { } rt || IsAd(o, view))
            {
                continue;
            }

            var rect = rt.Rect;
            foreach (var (position, banner) in banners)
            {
                // Edges may overlap by half a unit: with a banner ending at 100, a button starting
                // at 99.6 passes and one at 99.4 is reported.
                if (rect.X < banner.Right - 0.5f && banner.X < rect.Right - 0.5f && rect.Y < banner.Bottom - 0.5f && banner.Y < rect.Bottom - 0.5f)
                {
                    problems.Add($"scene {run.Host.Scenes.CurrentIndex}: the {position} banner covers {o.Path}");
                }
            }
        }
    }

    private static bool IsAd(SceneObject o, AdServiceView view)
    {
        // Starts at the object itself, so the view's own object counts as an ad too.
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == view.SceneObject)
            {
                return true;
            }
        }

        return false;
    }
}
