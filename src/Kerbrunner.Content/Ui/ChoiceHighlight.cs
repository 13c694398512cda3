using Kerbrunner.Engine.Core;

namespace Kerbrunner.Content.Ui;

/// <summary>
/// Marks the chosen one of a row of buttons (the profile screen's portraits): each button's
/// click selects its own mark, which hides the others, so the player sees what was picked.
/// </summary>
public sealed class ChoiceHighlight : Component
{
    /// <summary>The marks, one per button, in the order of the buttons' numbers from 1.</summary>
    public SceneObject[] Marks { get; set; } = [];

    /// <summary>Shows the mark of button <paramref name="number"/> (counted from 1) and hides the rest.</summary>
    public void Select(int number)
    {
        for (var i = 0; i < Marks.Length; i++)
        {
            Marks[i].SetActive(i == number - 1);
        }
    }
}
