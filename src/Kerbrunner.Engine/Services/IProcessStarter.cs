using System.Diagnostics;

namespace Kerbrunner.Engine.Services;

/// <summary>Starts a program; tests put a recorder here so that nothing is really run.</summary>
public interface IProcessStarter
{
    void Start(ProcessStartInfo info);
}

/// <summary>Starts the program and lets it run on its own; the game never waits for it.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    public void Start(ProcessStartInfo info) => Process.Start(info)?.Dispose();
}
