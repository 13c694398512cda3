/*
 * Opens the menu at several window sizes and checks rectangles against the canvas and against each
 * other. Menu resizes the screen before it starts the scene, Named and RectOf fetch the widgets'
 * rectangles, and Inside and Overlap judge them. The main menu test gathers its findings in a list
 * and fails once at the end, so one run reports them together.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests;

/// <summary>Where the real menu scene puts its widgets, at the window shapes players have: 16:9, 16:10, 21:9, 4:3 and 5:4.</summary>
public sealed class MenuLayoutTests
{
    public static TheoryData<int, int> Shapes => new() { { 1280, 720 }, { 1920, 1080 }, { 1920, 1200 }, { 2560, 1080 }, { 1024, 768 }, { 1280, 1024 } };

    /// <summary>
    /// The names serve both to find the buttons and to word the problems, so row[i] and
    /// BottomRow[i] must keep the same index.
    /// </summary>
    private static readonly string[] BottomRow = { "Settings", "FreeCoins", "About", "RateUs", "MoreGames", "Privacy", "Exit" };

    /// <summary>The main menu's panels, with the handlers that open and close them.</summary>
    private static readonly (string Name, string Open, string Close)[] Panels =
    {
        ("SettingsPanel", "onSettingsPanelClick", "backFromSettingsPanel"),
        ("CoinsPanel", "onCoinsPanelClick", "backFromCoinsPanel"),
        ("AboutPanel", "onAboutUsClick", "onAboutUsBackClick"),
        ("ExitPanel", "OnExitButtonClick", "onNoButtonClick"),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_main_menu_s_bottom_row_is_whole_in_the_window_and_its_panels_leave_it_uncovered(int width, int height)
    {
        using var run = Menu(width, height);
        var main = run.Host.World.FindPath("Canvas/MainMenu")!;
        // The row is measured once, before a panel is opened, and the same rectangles are used for
        // the panels below.
        var row = BottomRow.Select(name => RectOf(Named(main, name))).ToList();
        var problems = new List<string>();
        for (var i = 0; i < row.Count; i++)
        {
            if (!Inside(row[i], Canvas.CanvasRect))
            {
                problems.Add($"{BottomRow[i]} runs out of the window: {row[i]}");
            }

            // Starting at i + 1 compares each pair once and never a button with itself: seven
            // buttons make 21 pairs.
            for (var j = i + 1; j < row.Count; j++)
            {
                if (Overlap(row[i], row[j]))
                {
                    problems.Add($"{BottomRow[i]} and {BottomRow[j]} overlap");
                }
            }
        }

        foreach (var (panel, open, close) in Panels)
        {
            run.Script($"click @{open}");
            // The card is measured while its panel is open, and the panel is closed straight after
            // so that the next one opens from the plain main menu.
            var card = RectOf(run.Host.World.FindPath($"Canvas/MainMenu/{panel}/Card")!);
            run.Script($"click @{close}");
            if (!Inside(card, Canvas.CanvasRect))
            {
                problems.Add($"{panel} runs out of the window: {card}");
            }

            // The index is paired with the rectangle before filtering, since afterwards the
            // position would no longer match BottomRow.
            problems.AddRange(row.Select((r, i) => (r, i)).Where(x => Overlap(card, x.r)).Select(x => $"{panel} covers part of {BottomRow[x.i]}"));
        }

        Assert.True(problems.Count == 0, $"{width} × {height}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_mode_selection_s_games_strip_is_whole_in_the_window(int width, int height)
    {
        using var run = Menu(width, height);
        run.Script("""
            click @turnOnModule:1
            click Canvas/Garage/Play
            frames 2
            """);
        // Exactly one active strip is expected; Single throws if there is none or more than one.
        var strip = run.Host.World.FindPath("Canvas/ModeSelection")!.Children.Single(c => c.Name.StartsWith("CrossPromotion", StringComparison.Ordinal) && c.ActiveSelf);
        // The strip's direct children are checked as well as the strip, because a child can reach
        // past its parent's rectangle.
        foreach (var part in strip.Children.Append(strip))
        {
            Assert.True(Inside(RectOf(part), Canvas.CanvasRect), $"{width} × {height}: {part.Name} of {strip.Name} runs out of the window: {RectOf(part)}");
        }
    }

    private static GameRun Menu(int width, int height)
    {
        var run = new GameRun();
        run.Store.writeInt(PrefKeys.FirstTime, 1);
        // The size is set before the scene starts, so the menu is laid out for this shape from its
        // first frame.
        run.Host.Screen.Resize(width, height);
        run.Start(GameScenes.Menu);
        run.Script("frames 2");
        return run;
    }

    /// <summary>The first object of that name below <paramref name="root"/>, however deep.</summary>
    private static SceneObject Named(SceneObject root, string name) => Find(root, name) ?? throw new InvalidOperationException($"no {name} in {root.Name}");

    /// <summary>
    /// Direct children are tried before deeper ones, then each child's branch in turn. A name used
    /// twice therefore gives the child directly below root, even if an earlier branch holds
    /// another. Null means that no branch has it.
    /// </summary>
    private static SceneObject? Find(SceneObject root, string name)
        => root.Children.FirstOrDefault(c => c.Name == name) ?? root.Children.Select(c => Find(c, name)).FirstOrDefault(found => found is not null);

    private static UiRect RectOf(SceneObject o) => o.GetComponent<RectTransform>()!.Rect;

    /// <summary>
    /// Half a unit is allowed on each side for rounding: on a canvas ending at 1280, a right edge
    /// of 1280.4 is inside and 1280.6 is not.
    /// </summary>
    private static bool Inside(UiRect r, UiRect canvas) => r.X >= canvas.X - 0.5f && r.Right <= canvas.Right + 0.5f && r.Y >= canvas.Y - 0.5f && r.Bottom <= canvas.Bottom + 0.5f;

    /// <summary>
    /// Edges that only touch don't overlap: a rectangle ending at 100 and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
