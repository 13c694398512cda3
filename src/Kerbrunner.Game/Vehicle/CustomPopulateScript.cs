using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Packages.Pedestrians;

namespace Kerbrunner.Game.Vehicle;

/// <summary>Lets the pedestrian generator of its area fill the streets at once when the space bar is released.</summary>
public sealed class CustomPopulateScript : Component
{
    public PopulationGenerator? populationGen;

    protected override void OnStarted()
    {
        if (populationGen is null)
        {
            Log.Debug("Your need to fill in Population Gen slot in CustomPopulateScript!");
        }
    }

    protected override void OnUpdate()
    {
        if (Runtime.Input.GetKeyUp(Key.Space))
        {
            populationGen?.GenerateAll();
        }
    }
}
