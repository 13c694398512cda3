using Kerbrunner.Engine.Core;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Traffic;

namespace Kerbrunner.Content.Levels;

/// <summary>
/// Fills the streets as busily as the level asks. It sets the pool sizes when the scene is
/// created, before the traffic and the people make their pools when the scene starts, from the
/// level stored at that moment.
/// </summary>
public sealed class LevelTraffic : Component
{
    public TrafficManager? Traffic { get; set; }

    public PopulationGenerator? People { get; set; }

    /// <summary>Cars and people of each level, by level index.</summary>
    public int[] Cars { get; set; } = Array.Empty<int>();

    public int[] Walkers { get; set; } = Array.Empty<int>();

    protected override void OnCreated()
    {
        var level = Prefs.ReadIndex(PrefKeys.LevelToPlay, GameManager.LevelCount);
        if (Traffic is not null && level >= 0 && level < Cars.Length)
        {
            Traffic.CarCount = Cars[level];
        }

        if (People is not null && level >= 0 && level < Walkers.Length)
        {
            People.Count = Walkers[level];
        }
    }
}
