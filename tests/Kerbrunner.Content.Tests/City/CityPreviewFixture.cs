/*
 * Starts a host on the given preview scene, with a clock stepping 1/60 s and a fixed seed, and
 * runs one frame before a test sees it; the fixture owns the host and disposes it.
 */
using Kerbrunner.Automation.Preview;
using Kerbrunner.Content.City;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;

namespace Kerbrunner.Content.Tests.City;

/// <summary>The preview scene on a headless host at 60 frames a second.</summary>
internal sealed class CityPreviewFixture : IDisposable
{
    public CityPreviewFixture(CityPreview preview)
    {
        Preview = preview;
        Host = new GameHost(new HostOptions { Scenes = new ISceneSource[] { preview }, Clock = new DrivenClock(1.0 / 60.0), Seed = 9 });
        Host.Start(0);
        Host.RunFrame();
    }

    public CityPreview Preview { get; }

    public GameHost Host { get; }

    public void Dispose() => Host.Dispose();
}
