using System.Globalization;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Game.Play.Level;

/// <summary>
/// The 3-2-1 shown between leaving the pause and driving again: a big number over the driving
/// screen. <see cref="LevelPause"/> counts and holds the taxi meanwhile; this only shows the count.
/// </summary>
public sealed class ResumeCountdown : Component
{
    private static readonly string[] Numbers = ["0", "1", "2", "3"];

    public Label? Number { get; set; }

    /// <summary>The number showing, 0 when none.</summary>
    public int Showing { get; private set; }

    public void Show(int number)
    {
        Showing = number;
        if (Number is { } label)
        {
            label.Text = number is >= 0 and < 4 ? Numbers[number] : number.ToString(CultureInfo.InvariantCulture);
        }

        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        Showing = 0;
        SceneObject.SetActive(false);
    }
}
