/*
 * Checks that the rendering side's shared lists follow the life of components: Camera.Main picks
 * among live cameras, and RenderRegistry lists live renderers and lights. Both are reached through
 * their types and not through a host, so the tests switch, destroy and copy objects in a started
 * host and then read them directly. Switching takes effect at once, while destroyed objects are
 * checked after a further frame.
 */
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void The_main_camera_is_the_live_one_of_highest_depth_and_switches_as_cameras_come_and_go()
    {
        using var host = TestHost.Started(b =>
        {
            b.Add<Camera>(b.Object("Low"), c => c.Depth = 0);
            b.Add<Camera>(b.Object("Twin"), c => c.Depth = 0);
            b.Add<Camera>(b.Object("High", active: false), c => c.Depth = 5);
        });
        var low = host.World.FindPath("Low")!;
        var high = host.World.FindPath("High")!;

        Assert.Same(low.GetComponent<Camera>(), Camera.Main);

        high.SetActive(true);
        Assert.Same(high.GetComponent<Camera>(), Camera.Main);

        // With High off again the two depth 0 cameras tie, and switching Low off and on makes it
        // the last to wake.
        high.SetActive(false);
        low.SetActive(false);
        low.SetActive(true);

        // Low woke after Twin but was created first: equal depths keep to creation order.
        Assert.Same(low.GetComponent<Camera>(), Camera.Main);

        SceneObject.Destroy(low);
        SceneObject.Destroy(host.World.FindPath("Twin"));
        host.RunFrames(1);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Renderers_and_lights_are_listed_while_live_and_a_new_host_starts_empty()
    {
        using (var host = TestHost.Started(b =>
        {
            var street = b.Object("Street");
            for (var i = 0; i < 5; i++)
            {
                b.Add<MeshRenderer>(b.Object("House" + i, street));
            }

            b.Add<Light>(b.Object("Lamp", street));
        }))
        {
            Assert.Equal(5, RenderRegistry.Renderers.Count);
            Assert.Single(RenderRegistry.Lights);

            host.World.FindPath("Street/House1")!.SetActive(false);
            SceneObject.Destroy(host.World.FindPath("Street/House3"));
            host.RunFrames(1);
            // House1 is switched off and House3 destroyed, which leaves three of five. Names are
            // sorted, so the order within the registry is not promised here.
            var names = RenderRegistry.Renderers.Select(r => r.SceneObject.Name).Order().ToArray();
            Assert.Equal(new[] { "House0", "House2", "House4" }, names);

            var copy = SceneObject.Instantiate(host.World.FindPath("Street")!, default, System.Numerics.Quaternion.Identity);
            // The copy adds three renderers, not four: its House1 is switched off like the one it
            // was copied from.
            Assert.Equal(6, RenderRegistry.Renderers.Count);
            host.World.FindPath("Street")!.SetActive(false);
            Assert.Equal(3, RenderRegistry.Renderers.Count);
            Assert.All(RenderRegistry.Renderers, r => Assert.Same(copy, r.SceneObject.Parent));
        }

        // The first host was disposed with renderers still live, so empty lists here show that
        // nothing carries over to the next host.
        using var next = TestHost.Started();
        Assert.Empty(RenderRegistry.Renderers);
        Assert.Empty(RenderRegistry.Lights);
        Assert.Empty(RenderRegistry.Cameras);
    }
}
