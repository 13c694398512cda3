/*
 * Starts the real game through GameRun and inspects its live scene objects. One test gathers the
 * images of a whole scene, one measures label rectangles against each other, and one drives the
 * extra-life flow with a script. Each test owns its run and disposes it on leaving.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Content.Art;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests;

/// <summary>What the real scenes' panels show: no figure without its caption or its number, no coin drawn black.</summary>
public sealed class PanelLookTests
{
    [Theory]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.Gameplay)]
    public void Every_coin_on_a_button_or_a_pill_keeps_its_own_colours(int scene)
    {
        using var run = new GameRun();
        run.Start(scene);
        var images = new List<Image>();
        foreach (var root in run.Host.World.Roots)
        {
            var some = new List<Image>();
            // Inactive objects are included, so a coin on a panel that is still hidden is checked
            // too.
            root.GetComponentsInChildren(some, includeInactive: true);
            images.AddRange(some);
        }

        var coins = images.Where(i => i.Sprite == Icons.Coin).ToList();
        // Assert.All passes on an empty list, so without this check a scene where no coin was
        // found would pass.
        Assert.NotEmpty(coins);
        Assert.All(coins, coin => Assert.True(coin.Color == Color.White, $"{coin.SceneObject.Parent?.Name}/{coin.SceneObject.Name} tints its coin {coin.Color}"));
    }

    [Fact]
    public void Every_figure_of_the_complete_panel_has_a_caption_over_it_before_and_after_the_double_reward()
    {
        using var run = GameRun.Driving();
        var gm = GameManager.Live!;
        foreach (var figure in new[] { gm.levelRewardText!, gm.totalCashOnLevelComplete!, gm.newLevelRewardText!, gm.totalCashTextOnDoubleRewardPanel! })
        {
            var at = figure.GetComponent<RectTransform>()!.Rect;
            // A caption is a sibling label with at least one letter, its centre less than 10 from
            // the figure's horizontally and its bottom edge near the figure's top. For a figure at
            // Y 100, that edge must lie from 70 to 105.
            var caption = figure.SceneObject.Parent!.Children
                .Select(c => c.GetComponent<Label>())
                .FirstOrDefault(l => l is not null && l != figure && l.Text.Any(char.IsLetter)
                    && l.GetComponent<RectTransform>()!.Rect is var r && MathF.Abs(r.Center.X - at.Center.X) < 10f && r.Bottom <= at.Y + 5f && r.Bottom >= at.Y - 30f);
            Assert.True(caption is not null, $"{figure.SceneObject.Parent!.Name}/{figure.SceneObject.Name} has no caption over it");
        }
    }

    [Fact]
    public void The_failed_panel_shows_the_balance_when_the_extra_time_is_declined()
    {
        using var run = GameRun.Driving((PrefKeys.TotalCash, 1234));
        // The balance seeded above, 1234, must come back as the panel's text.
        run.Script("""
            call GameManager.showExtraLifePanelFunction
            seconds 1.2
            call GameManager.noButtonAtExtraLifeFunction
            seconds 0.5
            expect.active Canvas/LevelFailed true
            expect.text Canvas/LevelFailed/Card/Cash "1234"
            """);
    }
}
