namespace Kerbrunner.Engine.Hosting;

/// <summary>The exception a hook throws on purpose when the fault-injection switch names it (tests only).</summary>
public sealed class InjectedFault : Exception
{
    public InjectedFault(string message)
        : base(message)
    {
    }
}
