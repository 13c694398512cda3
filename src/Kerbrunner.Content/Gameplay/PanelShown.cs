using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Content.Gameplay;

/// <summary>
/// Runs bindings each time its panel appears, or a while after if the panel is still up then
/// (a panel hidden before the delay ends cancels the call).
/// </summary>
public sealed class PanelShown : Component
{
    public UiEvent OnShown { get; } = new();

    /// <summary>Seconds of game time between the panel appearing and the call.</summary>
    public double Delay { get; set; }

    protected override void OnActivated()
    {
        if (Delay <= 0)
        {
            OnShown.Invoke();
            return;
        }

        StartSequence(Later());
    }

    private IEnumerator<Wait> Later()
    {
        yield return Wait.Seconds(Delay);
        OnShown.Invoke();
    }
}
