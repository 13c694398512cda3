using System.Globalization;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Gameplay;

/// <summary>
/// Shows the coin balance, read from the store: on the driving HUD every frame; on a panel whose
/// own step writes the balance (the failed panel), once, as the scene starts, so that the panel
/// never shows an empty figure when that step did not run.
/// </summary>
public sealed class CoinLabel : Component
{
    private int _shown = int.MinValue;

    /// <summary>The label written; the one on this object when not set.</summary>
    public Label? Target { get; set; }

    /// <summary>Follows the balance every frame, or writes it only when the scene starts.</summary>
    public bool EveryFrame { get; set; } = true;

    protected override void OnStarted() => Show();

    protected override void OnUpdate()
    {
        if (EveryFrame)
        {
            Show();
        }
    }

    private void Show()
    {
        var cash = CoinBalance.Read();
        if (cash != _shown && (Target ?? GetComponent<Label>()) is { } label)
        {
            _shown = cash;
            label.Text = cash.ToString(CultureInfo.InvariantCulture);
        }
    }
}
