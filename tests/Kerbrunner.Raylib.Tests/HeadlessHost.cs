using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;

namespace Kerbrunner.Raylib.Tests;

/// <summary>A headless host running one scene built by the test.</summary>
internal static class HeadlessHost
{
    public static GameHost Start(Action<SceneBuilder> build)
    {
        var host = new GameHost(new HostOptions { Scenes = [new SceneSource("test", build)], Clock = new DrivenClock() });
        host.Start(0);
        return host;
    }
}
