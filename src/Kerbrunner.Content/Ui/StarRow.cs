using Kerbrunner.Content.Art;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Ui;

/// <summary>The three stars of a finish, in a row: the earned ones gold, the others faint.</summary>
public static class StarRow
{
    public static readonly Color Earned = Theme.Yellow;

    public static readonly Color NotEarned = new(1f, 1f, 1f, 0.22f);

    /// <summary>Three stars of <paramref name="size"/> side by side, centred on a point of the parent.</summary>
    public static Image[] Build(UiKit ui, SceneObject parent, string name, float x, float y, float size, bool active = true)
    {
        var row = ui.Group(parent, name, UiKit.Center(x, y, size * LevelRecords.MaxStars, size), active);
        return Enumerable.Range(0, LevelRecords.MaxStars)
            .Select(i => ui.Picture(row, $"Star{i + 1}", UiKit.Center((i - 1) * size, 0, size * 0.92f, size * 0.92f), Icons.Star, NotEarned).GetComponent<Image>()!)
            .ToArray();
    }

    /// <summary>Shows <paramref name="stars"/> of them earned.</summary>
    public static void Show(Image[] row, int stars)
    {
        for (var i = 0; i < row.Length; i++)
        {
            row[i].Color = i < stars ? Earned : NotEarned;
        }
    }
}
