using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Navigation;

namespace Kerbrunner.Game.Vehicle;

/// <summary>Sends an agent to where its target stands when the scene starts (it is not updated later).</summary>
public sealed class NavmeshManager : Component
{
    public SceneObject? navmeshAgent;

    public SceneObject? target;

    protected override void OnStarted()
    {
        if (navmeshAgent?.GetComponent<NavAgent>() is { } agent && target is not null)
        {
            agent.SetDestination(target.Transform.Position);
        }
    }
}
