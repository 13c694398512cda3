/*
 * Checks the static instance that carries flags from scene to scene within one host. One test
 * loads away from its scene and back, so a second copy is built and has to give way; the other
 * starts a new host, which must not inherit the copy of the last one.
 */
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Tests.State;

public class CrossSceneFlagsTests
{
    [Fact]
    public void The_first_copy_survives_every_load_and_a_reloaded_duplicate_removes_itself_keeping_the_flags()
    {
        // Used as scene 0, so loading index 0 again builds a second copy beside the survivor.
        static void Scene(SceneBuilder b) => b.Add<dontDestryOnLoad>(b.Object("Flags"));
        using var host = new GameHost(new HostOptions { Scenes = new ISceneSource[] { new SceneSource("menu", Scene), new SceneSource("other", _ => { }) } });
        host.Start(0);
        var first = dontDestryOnLoad.instance!;
        first.comingFromGamePlay = true;
        first.comingFromGarage = true;

        host.Scenes.LoadScene(1);
        host.RunFrame();
        host.Scenes.LoadScene(0);
        host.RunFrame();
        // The single live component checked below requires the duplicate to be gone by the end of
        // this frame.
        host.RunFrame();

        Assert.Same(first, dontDestryOnLoad.instance);
        Assert.True(first.IsAlive);
        Assert.True(first.comingFromGamePlay && first.comingFromGarage);
        Assert.Single(host.Components.Live<dontDestryOnLoad>());
    }

    [Fact]
    public void A_new_run_starts_with_no_surviving_copy()
    {
        using (var host = new GameHost(new HostOptions { Scenes = new ISceneSource[] { new SceneSource("menu", b => b.Add<dontDestryOnLoad>(b.Object("Flags"))) } }))
        {
            host.Start(0);
            Assert.NotNull(dontDestryOnLoad.instance);
        }

        // This host is never started, so the reference must already be cleared by disposing the
        // old host or creating the new one.
        using var next = new GameHost(new HostOptions { Scenes = new ISceneSource[] { new SceneSource("empty", _ => { }) } });
        Assert.Null(dontDestryOnLoad.instance);
    }
}
