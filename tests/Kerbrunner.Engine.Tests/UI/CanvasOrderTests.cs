using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Engine.Tests.UI;

/// <summary>The UI's trees, found from the live canvases rather than a walk of the world, as canvases come and go.</summary>
public class CanvasOrderTests
{
    [Fact]
    public void The_draw_order_follows_canvases_as_they_are_switched_moved_made_and_destroyed()
    {
        using var host = new GameHost(new HostOptions
        {
            Scenes = new[]
            {
                new SceneSource("ui", b =>
                {
                    var hud = b.Object("Hud");
                    b.Add<Canvas>(hud, c => c.SortOrder = 0);
                    b.Object("Speed", hud);
                    var inner = b.Object("Inner", hud);
                    b.Add<Canvas>(inner, c => c.SortOrder = -5);
                    b.Object("Needle", inner);
                    var menu = b.Object("Menu");
                    b.Add<Canvas>(menu, c => c.SortOrder = 10);
                    var off = b.Object("Off");
                    b.Add<Canvas>(off, c => c.Enabled = false);
                    b.Object("Hidden", off);
                    var shelf = b.Object("Shelf");
                    var under = b.Object("Under", shelf);
                    b.Add<Canvas>(under, c => c.SortOrder = 5);
                    b.Object("Label", under);
                }),
            },
        });
        host.Start(0);
        string Order() => string.Join(" ", host.Ui.DrawOrder(host.World).Select(o => o.Name));
        var world = host.World;

        // A canvas inside another is part of the outer one's tree, not a tree of its own; a
        // switched-off canvas component leaves its object to the walk below it (none here).
        Assert.Equal("Hud Speed Inner Needle Under Label Menu", Order());

        world.FindPath("Shelf")!.SetActive(false);
        Assert.Equal("Hud Speed Inner Needle Menu", Order());

        world.FindPath("Off")!.GetComponent<Canvas>()!.Enabled = true;
        Assert.Equal("Hud Speed Inner Needle Off Hidden Menu", Order());

        // The outer canvas switched off: the inner one draws as a tree of its own, by its order.
        world.FindPath("Hud")!.GetComponent<Canvas>()!.Enabled = false;
        Assert.Equal("Inner Needle Off Hidden Menu", Order());
        world.FindPath("Hud")!.GetComponent<Canvas>()!.Enabled = true;

        // Moved under another canvas, a canvas joins that one's tree.
        world.FindPath("Menu")!.SetParent(world.FindPath("Off"));
        Assert.Equal("Hud Speed Inner Needle Off Hidden Menu", Order());

        SceneObject.Destroy(world.FindPath("Off"));
        host.RunFrame();
        Assert.Equal("Hud Speed Inner Needle", Order());

        var late = SceneObject.Create("Late");
        late.AddComponent<Canvas>().SortOrder = 1;
        Assert.Equal("Hud Speed Inner Needle Late", Order());
    }
}
