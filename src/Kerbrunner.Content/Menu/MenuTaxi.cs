using Kerbrunner.Engine.Core;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Menu;

/// <summary>
/// The player's taxi parked in front of the menus: the model of the vehicle chosen to drive,
/// put away while the garage shows its own on the turntable at the same spot.
/// </summary>
public sealed class MenuTaxi : Component
{
    /// <summary>One model per vehicle, by vehicle number.</summary>
    public SceneObject[] Models { get; set; } = Array.Empty<SceneObject>();

    /// <summary>The garage module: while it shows, its vehicles stand here.</summary>
    public SceneObject? Garage { get; set; }

    protected override void OnStarted() => Follow();

    protected override void OnUpdate() => Follow();

    private void Follow()
    {
        var chosen = Math.Clamp(Prefs.Store.readInt(PrefKeys.BusToPlayInGame), 0, Models.Length - 1);
        var garage = Garage is { ActiveInHierarchy: true };
        for (var i = 0; i < Models.Length; i++)
        {
            var show = i == chosen && !garage;
            if (Models[i].ActiveSelf != show)
            {
                Models[i].SetActive(show);
            }
        }
    }
}
