using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Gameplay;

/// <summary>
/// On the level-complete panel: the stars of the finish, the time that was left, and either
/// "New best!" or the level's best time to beat, shown each time the panel appears.
/// </summary>
public sealed class LevelResultView : Component
{
    public GameManager? Game { get; set; }

    public Image[] Stars { get; set; } = Array.Empty<Image>();

    public Label? Left { get; set; }

    public Label? Best { get; set; }

    protected override void OnActivated()
    {
        if (Game?.Result is not { } result || Left is null || Best is null)
        {
            return;
        }

        StarRow.Show(Stars, result.Stars);
        Left.Text = LevelRecords.Clock(result.SecondsLeft) + " left";
        Best.Text = result.NewBest ? "New best!" : "Best: " + LevelRecords.Clock(LevelRecords.BestSecondsLeft(result.Level)) + " left";
        Best.Color = result.NewBest ? Theme.Good : Theme.TextDim;
    }
}
