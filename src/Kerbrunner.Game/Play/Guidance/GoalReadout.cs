using System.Globalization;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Game.Play.Guidance;

/// <summary>
/// The HUD's line under the map: the icon and name of what the player is led to, and the
/// distance along the way to it ("420 m", "1.2 km"). Hidden while there is no goal.
/// </summary>
public sealed class GoalReadout : Component
{
    /// <summary>Steps 0 to 99 are 0 to 990 m, then tenths of a kilometre from 1.0 km; one more reads "99+ km".</summary>
    private const int KmSteps = 990;

    /// <summary>Every distance the readout can show, made once: a label that changes every few frames allocates nothing.</summary>
    private static readonly Lazy<string[]> Texts = new(MakeTexts);

    private GoalKind _shown = (GoalKind)(-1);
    private int _step = -1;

    public RouteGuidance? Guidance { get; set; }

    /// <summary>Shown while there is a goal.</summary>
    public SceneObject? Root { get; set; }

    public Image? Icon { get; set; }

    public Label? Name { get; set; }

    public Label? Distance { get; set; }

    /// <summary>Icons by <see cref="GoalKind"/>.</summary>
    public Texture?[] Icons { get; set; } = [];

    /// <summary>Names by <see cref="GoalKind"/>.</summary>
    public string[] Names { get; set; } = ["", "Pick-up", "Drop-off", "Finish", "Fuel pump"];

    /// <summary>The text for a distance in metres: tens of metres below a kilometre, then tenths of a kilometre.</summary>
    public static string Format(float metres) => Texts.Value[Step(metres)];

    /// <summary>Late, as the maps and the road arrows: the way has been planned for this frame.</summary>
    protected override void OnLateUpdate()
    {
        var kind = Guidance?.Heading ?? GoalKind.None;
        if (kind != _shown)
        {
            _shown = kind;
            Root?.SetActive(kind != GoalKind.None);
            if (Name is not null)
            {
                Name.Text = (int)kind < Names.Length ? Names[(int)kind] : string.Empty;
            }

            if (Icon is not null)
            {
                Icon.Sprite = (int)kind < Icons.Length ? Icons[(int)kind] : null;
            }
        }

        if (kind == GoalKind.None || Distance is null)
        {
            return;
        }

        var step = Step(Guidance!.Distance);
        if (step != _step)
        {
            _step = step;
            Distance.Text = Texts.Value[step];
        }
    }

    private static int Step(float metres)
    {
        if (!(metres > 0f))
        {
            return 0;
        }

        var tens = (int)MathF.Round(metres / 10f);
        if (tens < 100)
        {
            return tens;
        }

        return 100 + Math.Min(KmSteps, (int)MathF.Round(metres / 100f) - 10);
    }

    private static string[] MakeTexts()
    {
        var texts = new string[100 + KmSteps + 1];
        for (var i = 0; i < 100; i++)
        {
            texts[i] = string.Create(CultureInfo.InvariantCulture, $"{i * 10} m");
        }

        for (var i = 0; i < KmSteps; i++)
        {
            texts[100 + i] = string.Create(CultureInfo.InvariantCulture, $"{(10 + i) / 10f:0.0} km");
        }

        texts[^1] = "99+ km";
        return texts;
    }
}
