using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Menu;

/// <summary>
/// On the level selection: each level button's stars and best time left, from the store each
/// time the list opens. A level not yet finished shows no stars and no time.
/// </summary>
public sealed class LevelRecordsView : Component
{
    /// <summary>Per level (0 to 39): its button's three stars and its best-time label.</summary>
    public Image[][] Stars { get; set; } = Array.Empty<Image[]>();

    public Label[] Best { get; set; } = Array.Empty<Label>();

    protected override void OnActivated()
    {
        for (var level = 0; level < Best.Length; level++)
        {
            var finished = LevelRecords.Finished(level);
            StarRow.Show(Stars[level], LevelRecords.Stars(level));
            Stars[level][0].SceneObject.Parent?.SetActive(finished);
            Best[level].Text = finished ? LevelRecords.Clock(LevelRecords.BestSecondsLeft(level)) + " left" : string.Empty;
        }
    }
}
