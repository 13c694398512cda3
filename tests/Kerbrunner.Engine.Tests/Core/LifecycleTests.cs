/*
 * Pins the order in which components hear of creation, activation, start, updates, deactivation
 * and destruction. The tests build a small scene through TestHost, give its objects Recorders that
 * append "id:hook" lines to one list, then run frames or switch objects and compare the list, so
 * that a missing or misplaced hook fails. Where loading is not the subject, the log is cleared
 * once the scene is up. The last test leaves hooks aside and checks that copying an object
 * redirects the references within it.
 */
using Kerbrunner.Engine.Core;

namespace Kerbrunner.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_load_creates_and_activates_every_object_before_any_start_then_updates_in_creation_order()
    {
        var log = new List<string>();
        using var host = TestHost.Started(b =>
        {
            var a = b.Object("A");
            b.Add<Recorder>(a, r => { r.Id = "a1"; r.Log = log; });
            b.Add<Recorder>(a, r => { r.Id = "a2"; r.Log = log; });
            var child = b.Object("Child", a);
            b.Add<Recorder>(child, r => { r.Id = "c"; r.Log = log; });
            b.Add<Recorder>(b.Object("B"), r => { r.Id = "b"; r.Log = log; });
        });

        // Starting the host has already run the starts, before any frame. Creation and activation
        // alternate component by component, while starts wait until the last object is active, so
        // a start may rely on the whole scene.
        Assert.Equal(new[]
        {
            "a1:created", "a1:activated", "a2:created", "a2:activated", "c:created", "c:activated", "b:created", "b:activated",
            "a1:started", "a2:started", "c:started", "b:started",
        }, log);

        log.Clear();
        host.RunFrame();
        Assert.Equal(new[] { "a1:update", "a2:update", "c:update", "b:update", "a1:late", "a2:late", "c:late", "b:late" }, log);
    }

    [Fact]
    public void Objects_made_while_running_are_live_with_their_components_and_start_next_frame()
    {
        var log = new List<string>();
        using var host = TestHost.Started(b => b.Object("Pool"));
        var pool = host.World.FindPath("Pool")!;
        var root = SceneObject.Create("Made");
        root.AddComponent<Recorder>(r => { r.Id = "root"; r.Log = log; });
        var child = SceneObject.Create("Part", pool);
        var part = child.AddComponent<Recorder>(r => { r.Id = "part"; r.Log = log; });

        Assert.True(root.ActiveInHierarchy);
        Assert.True(part.IsLive);
        // The ids already stand in the creation lines, so AddComponent runs the configuring
        // callback before the first hook, and it runs both hooks before it returns.
        Assert.Equal(new[] { "root:created", "root:activated", "part:created", "part:activated" }, log);
        host.RunFrame();
        Assert.Contains("part:started", log);
    }

    [Fact]
    public void A_creation_hook_finds_objects_built_after_its_own()
    {
        SceneObject? found = null;
        using var host = TestHost.Started(b =>
        {
            // This hook belongs to an object built before the tagged one. It finds its target only
            // because creation hooks wait until the scene's builder has finished.
            b.Add<Recorder>(b.Object("First"), r => r.OnHook = (_, hook) =>
            {
                if (hook == "created")
                {
                    found = SceneObject.FindWithTag("Background Music");
                }
            });
            b.Object("Music").Tag = "Background Music";
        });

        Assert.Equal("Music", found?.Name);
    }

    /// <summary>
    /// The name picks both the parent's state at load and the calls made; the array is the entire
    /// log. The "after" line stands last because the test adds it once SetActive has returned.
    /// </summary>
    public static TheoryData<string, string[]> HierarchyCases => new()
    {
        // Activating a parent activates its inactive-by-parent child too, inside SetActive.
        { "activate parent", new[] { "p:created", "p:activated", "c:created", "c:activated", "after" } },
        // Deactivating the parent deactivates the child; re-activation re-runs activation only.
        { "deactivate then reactivate", new[] { "p:deactivated", "c:deactivated", "p:activated", "c:activated", "after" } },
    };

    [Theory]
    [MemberData(nameof(HierarchyCases))]
    public void SetActive_fires_the_hooks_of_the_object_and_its_children_before_it_returns(string name, string[] expected)
    {
        var log = new List<string>();
        SceneObject parent = null!;
        using var host = TestHost.Started(b =>
        {
            parent = b.Object("P", active: name != "activate parent");
            b.Add<Recorder>(parent, r => { r.Id = "p"; r.Log = log; });
            b.Add<Recorder>(b.Object("C", parent), r => { r.Id = "c"; r.Log = log; });
        });
        // What loading and a first frame log is dropped, so the list holds only what the switching
        // causes. In the first case the parent was inactive from the start and has not even had
        // its creation hook.
        host.RunFrame();
        log.Clear();

        if (name == "activate parent")
        {
            parent.SetActive(true);
        }
        else
        {
            parent.SetActive(false);
            parent.SetActive(true);
        }

        log.Add("after");
        Assert.Equal(expected, log);
        Assert.DoesNotContain("p:started", log);
    }

    [Fact]
    public void An_object_activated_inside_a_hook_runs_its_hooks_at_once_and_starts_before_its_first_update()
    {
        var log = new List<string>();
        SceneObject late = null!;
        using var host = TestHost.Started(b =>
        {
            late = b.Object("Late", active: false);
            b.Add<Recorder>(late, r => { r.Id = "late"; r.Log = log; });
            b.Add<Recorder>(b.Object("Trigger"), r =>
            {
                r.Id = "t";
                r.Log = log;
                r.OnHook = (_, hook) =>
                {
                    if (hook == "update" && !late.ActiveSelf)
                    {
                        late.SetActive(true);
                        log.Add("returned");
                    }
                };
            });
        });
        log.Clear();

        // The first frame wakes the late object, which gets no late update in it; its start,
        // update and late update come in the second.
        host.RunFrame();
        host.RunFrame();

        // Built before the trigger, the late object comes first in creation order once it runs.
        Assert.Equal(new[] { "t:update", "late:created", "late:activated", "returned", "t:late", "late:started", "late:update", "t:update", "late:late", "t:late" }, log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_the_object_then_tests_as_not_alive()
    {
        var log = new List<string>();
        SceneObject victim = null!;
        Recorder? victimRecorder = null;
        using var host = TestHost.Started(b =>
        {
            b.Add<Recorder>(b.Object("Killer"), r =>
            {
                r.Id = "k";
                r.Log = log;
                r.OnHook = (_, hook) =>
                {
                    // The victim is built after this callback is made, so it is read only once an
                    // update comes. The IsAlive test keeps the request from being repeated in the
                    // second frame.
                    if (hook == "update" && victim.IsAlive)
                    {
                        SceneObject.Destroy(victim);
                        log.Add(victim.IsAlive ? "still alive" : "dead at once");
                    }
                };
            });
            victim = b.Object("Victim");
            victimRecorder = b.Add<Recorder>(victim, r => { r.Id = "v"; r.Log = log; });
        });
        log.Clear();

        host.RunFrame();

        // The victim still gets its update and late update in the frame that destroys it; its last
        // two hooks come after all the late updates.
        Assert.Equal(new[] { "k:update", "still alive", "v:update", "k:late", "v:late", "v:deactivated", "v:destroyed" }, log);
        Assert.False(victim.IsAlive);
        Assert.False(victimRecorder!.IsAlive);
        Assert.Null(host.World.FindPath("Victim"));
        log.Clear();
        host.RunFrame();
        Assert.Equal(new[] { "k:update", "k:late" }, log);
    }

    [Fact]
    public void Disabling_a_component_stops_its_hooks_and_enabling_runs_activation_again()
    {
        var log = new List<string>();
        Recorder r = null!;
        using var host = TestHost.Started(b => r = b.Add<Recorder>(b.Object("X"), x => { x.Id = "x"; x.Log = log; }));
        log.Clear();

        r.Enabled = false;
        host.RunFrame();
        r.Enabled = true;
        host.RunFrame();

        // Being enabled again brings no second creation or start.
        Assert.Equal(new[] { "x:deactivated", "x:activated", "x:update", "x:late" }, log);
    }

    [Fact]
    public void A_copy_of_a_template_gets_its_own_children_and_internal_references()
    {
        using var host = TestHost.Started(b =>
        {
            var t = b.Object("Template", active: false);
            b.Object("Part", t);
        });
        var template = host.World.FindPath("Template")!;
        var holder = template.AddComponent<Holder>(h => h.Target = template.GetChild(0));

        // The template is inactive and its copy stays so, yet the pose given here is applied all
        // the same.
        var copy = SceneObject.Instantiate(template, new System.Numerics.Vector3(3, 0, 4), System.Numerics.Quaternion.Identity);

        Assert.NotSame(template, copy);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 4), copy.Transform.Position);
        var copied = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, copied);
        Assert.Same(copy.GetChild(0), copied.Target);
    }

    private sealed class Holder : Component
    {
        /// <summary>
        /// Points inside the template, so a plain copy of the value would leave the new object
        /// holding the template's child.
        /// </summary>
        public SceneObject? Target;
    }
}
