using Kerbrunner.Engine;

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

    [Fact]
    public void Loading_an_index_outside_the_build_is_refused()
    {
        using var host = TwoScenes();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scenes.LoadScene(2));
    }
}
