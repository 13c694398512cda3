using System.Globalization;
using Kerbrunner.Engine;
using Kerbrunner.Game;

namespace Kerbrunner.Content.Gameplay;

/// <summary>Shows the coin balance on the driving HUD, read from the store each frame.</summary>
public sealed class CoinLabel : Component
{
    private int _shown = int.MinValue;

    protected override void OnUpdate()
    {
        var cash = Stored.Cash();
        if (cash != _shown && GetComponent<Label>() is { } label)
        {
            _shown = cash;
            label.Text = cash.ToString(CultureInfo.InvariantCulture);
        }
    }
}
