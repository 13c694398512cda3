using System.Numerics;
using System.Runtime.CompilerServices;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private sealed class Marker : Component
    {
        public static int Destroyed;

        protected override void OnDestroyed() => Destroyed++;
    }

    private static GameHost TwoScenes() => TestHost.Started(
        b => b.Add<Marker>(b.Object("First")),
        b => b.Add<Marker>(b.Object("Second")));

    [Fact]
    public void A_load_happens_at_the_start_of_the_next_frame_and_repeated_requests_load_once()
    {
        using var host = TwoScenes();
        var loads = host.Scenes.LoadCount;

        host.Scenes.LoadScene(1);
        host.Scenes.LoadScene(1);
        Assert.Equal(0, host.Scenes.CurrentIndex);
        Assert.NotNull(host.World.FindPath("First"));

        host.RunFrame();

        Assert.Equal(1, host.Scenes.CurrentIndex);
        Assert.Equal(loads + 1, host.Scenes.LoadCount);
        Assert.Null(host.World.FindPath("First"));
        Assert.NotNull(host.World.FindPath("Second"));
    }

    [Fact]
    public void A_background_load_holds_at_exactly_0_9_until_activation_is_allowed()
    {
        using var host = TwoScenes();
        var op = host.Scenes.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);

        host.RunFrames(5);

        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, host.Scenes.CurrentIndex);
        Assert.Null(host.World.FindPath("Second"));

        op.AllowSceneActivation = true;
        host.RunFrame();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, host.Scenes.CurrentIndex);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_the_rest_is_destroyed()
    {
        using var host = TwoScenes();
        var first = host.World.FindPath("First")!;
        var kept = SceneObject.Create("Kept");
        SceneObject.DontDestroyOnLoad(kept);
        var component = first.GetComponent<Marker>()!;

        host.Scenes.LoadScene(1);
        host.RunFrame();

        Assert.True(kept.IsAlive);
        Assert.False(first.IsAlive);
        Assert.False(component.IsAlive);
        Assert.NotNull(host.World.FindPath("Kept"));
    }

    /// <summary>Looks along a line through the scene every frame, as a chase camera does.</summary>
    private sealed class Looker : Component
    {
        protected override void OnUpdate() => Runtime.Host.Physics.Linecast(new Vector3(-5, 0.5f, 0), new Vector3(5, 0.5f, 0), out _);
    }

    [Fact]
    public void An_unloaded_scene_leaves_nothing_of_itself_reachable()
    {
        // Bodies in contact, a trigger, a line cast, a focused button and more dead objects than
        // a round of clearing up takes: each of these once kept the whole previous scene in memory.
        using var host = TestHost.Started(
            b =>
            {
                for (var i = 0; i < 100; i++)
                {
                    b.Object($"Filler {i}");
                }

                foreach (var x in new[] { -0.4f, 0.4f })
                {
                    var box = b.Object($"Box {x}");
                    box.Transform.Position = new Vector3(x, 0, 0);
                    b.Add<BoxCollider>(box, c => c.Size = Vector3.One);
                    b.Add<RigidBody>(box);
                }

                b.Add<BoxCollider>(b.Object("Gate"), c => { c.Size = new Vector3(4, 1, 4); c.IsTrigger = true; });
                b.Add<Looker>(b.Object("Looker"));
                var canvas = b.Object("Canvas");
                b.Add<Canvas>(canvas);
                b.Add<Button>(b.Object("Button", canvas));
            },
            _ => { });
        host.AfterInput += () => host.Input.SetKey(Key.Tab, host.Scenes.CurrentIndex == 0 && host.Clock.FrameCount % 2 == 0);
        host.RunSeconds(1);
        var scene = Watch(host);

        host.Scenes.LoadScene(1);
        host.RunFrames(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Empty(scene.Where(w => w.IsAlive).Select(w => ((SceneObject)w.Target!).Name));
    }

    // Not inlined, so that no local of the test keeps the scene alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> Watch(GameHost host)
    {
        Assert.NotNull(host.Ui.Focused);
        return host.World.Objects.Select(o => new WeakReference(o)).ToList();
    }

    [Fact]
    public void Loading_an_index_outside_the_build_is_refused()
    {
        using var host = TwoScenes();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scenes.LoadScene(2));
    }

    /// <summary>Scenes 0 "First" and 2 "Third", and scene 1 built in three steps, each adding a part and noting the frame it ran in.</summary>
    private static (GameHost Host, List<long> Steps, List<int> Built) StepwiseScenes(Task? needed = null)
    {
        var steps = new List<long>();
        var built = new List<int>();
        GameHost host = null!;
        IEnumerable<Task?> Parts(SceneBuilder b)
        {
            for (var part = 0; part < 3; part++)
            {
                steps.Add(host.Clock.FrameCount);
                b.Object($"Part{part}");
                if (part < 2)
                {
                    // The second part needs what the test makes.
                    yield return part == 0 ? needed : null;
                }
            }
        }

        host = new GameHost(new HostOptions
        {
            Scenes = [new SceneSource("first", b => b.Object("First")), new SceneSource("parts", Parts), new SceneSource("third", b => b.Object("Third"))],
            Clock = new DrivenClock(1.0 / 60.0),
        });
        host.Start(0);
        host.Scenes.Built += b => built.Add(b.SceneIndex);
        return (host, steps, built);
    }

    [Fact]
    public void A_scene_built_ahead_takes_a_step_a_frame_outside_the_world_and_its_load_then_only_starts_it()
    {
        var (host, steps, built) = StepwiseScenes();
        using var _ = host;
        host.Scenes.PrepareAhead(1);
        Assert.Empty(steps);

        for (var frame = 1; frame <= 3; frame++)
        {
            host.RunFrame();
            Assert.Equal(frame, steps.Count);
            Assert.Null(host.World.FindPath($"Part{frame - 1}"));
            Assert.Equal(0, host.Scenes.CurrentIndex);
        }

        Assert.Equal(3, steps.Distinct().Count());
        Assert.Equal([1], built);

        host.Scenes.LoadScene(1);
        host.RunFrame();

        Assert.Equal(1, host.Scenes.CurrentIndex);
        Assert.All(["Part0", "Part1", "Part2"], name => Assert.NotNull(host.World.FindPath(name)));
        Assert.Null(host.World.FindPath("First"));
        Assert.Equal(3, steps.Count);
        Assert.Equal([1], built);
    }

    [Theory]
    [InlineData("loaded before its steps are done", 3)]
    [InlineData("dropped by loading another scene", 4)]
    public void A_scene_built_ahead_is_finished_at_once_when_loaded_early_and_built_anew_after_another_scene(string what, int stepsRun)
    {
        var (host, steps, built) = StepwiseScenes();
        using var _ = host;
        host.Scenes.PrepareAhead(1);
        host.RunFrame();
        if (what.StartsWith("dropped", StringComparison.Ordinal))
        {
            host.Scenes.LoadScene(2);
            host.RunFrames(5);
            Assert.Single(steps);
        }

        host.Scenes.LoadScene(1);
        host.RunFrame();

        Assert.Equal(1, host.Scenes.CurrentIndex);
        Assert.Single(host.World.Roots, r => r.Name == "Part2");
        Assert.Equal(stepsRun, steps.Count);
        Assert.Equal([1], built.Where(i => i != 2));
    }

    [Fact]
    public void A_step_built_ahead_waits_frames_for_what_it_needs_without_running()
    {
        var needed = new TaskCompletionSource();
        var (host, steps, built) = StepwiseScenes(needed.Task);
        using var _ = host;
        host.Scenes.PrepareAhead(1);
        host.RunFrames(4);
        Assert.Single(steps);

        needed.SetResult();
        host.RunFrames(2);

        Assert.Equal(3, steps.Count);
        Assert.Equal([1], built);
    }
}
