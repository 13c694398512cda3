using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Engine.Tests.Sequences;

public class SequenceTests
{
    private sealed class Owner : Component
    {
    }

    private static (GameHost Host, Owner Owner) Setup()
    {
        Owner owner = null!;
        var host = TestHost.Started(b => owner = b.Add<Owner>(b.Object("Owner")));
        host.RunFrame();
        return (host, owner);
    }

    private static IEnumerator<Wait> Steps(List<string> log, params double[] waits)
    {
        log.Add($"step0@{Time.Seconds:0.###}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return Wait.Seconds(waits[i]);
            log.Add($"step{i + 1}@{Time.Seconds:0.###}");
        }
    }

    [Fact]
    public void Starting_runs_synchronously_up_to_the_first_wait()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();

        owner.StartSequence(Steps(log, 1));

        Assert.Equal(new[] { "step0@0.017" }, log);
    }

    [Theory]
    [InlineData(1.0, 3.0, 3.017)]
    [InlineData(0.5, 3.0, 6.017)]
    [InlineData(2.0, 3.0, 1.517)]
    public void A_wait_counts_scaled_game_time(float scale, double wait, double realSecondsAtResume)
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        Time.TimeScale = scale;
        var startReal = host.Clock.RealTime;
        var sequence = owner.StartSequence(Steps(log, wait));

        while (!sequence.IsDone && host.Clock.RealTime < startReal + 20)
        {
            host.RunFrame();
        }

        Assert.True(sequence.IsDone);
        // Resumes on the first frame whose scaled time reached the wait, and not a frame later.
        Assert.Equal(realSecondsAtResume, host.Clock.RealTime, 2);
    }

    [Fact]
    public void A_wait_never_ends_while_the_time_scale_is_zero_but_a_wait_of_zero_still_continues_next_frame()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        Time.TimeScale = 0f;
        var timed = owner.StartSequence(Steps(log, 1));
        var zero = owner.StartSequence(Steps(new List<string>(), 0));

        host.RunFrames(300);

        Assert.False(timed.IsDone);
        Assert.True(zero.IsDone);
        Time.TimeScale = 1f;
        host.RunSeconds(1.05);
        Assert.True(timed.IsDone);
    }

    [Fact]
    public void A_sequence_resumes_at_most_once_per_frame_and_never_in_the_frame_it_started()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var frames = new List<long>();
        IEnumerator<Wait> Routine()
        {
            for (var i = 0; i < 3; i++)
            {
                frames.Add(Time.FrameCount);
                yield return Wait.NextFrame;
            }
        }

        var start = host.Clock.FrameCount;
        owner.StartSequence(Routine());
        host.RunFrames(3);

        Assert.Equal(new[] { start, start + 1, start + 2 }, frames);
    }

    [Fact]
    public void Deactivating_the_owner_ends_its_sequences_and_they_do_not_come_back()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        var s = owner.StartSequence(Steps(log, 0.5, 0.5));

        owner.SceneObject.SetActive(false);
        owner.SceneObject.SetActive(true);
        host.RunSeconds(2);

        Assert.True(s.IsDone);
        Assert.Single(log);
    }

    [Fact]
    public void Several_sequences_on_one_owner_keep_their_own_steps()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var a = new List<string>();
        var b = new List<string>();
        owner.StartSequence(Steps(a, 1, 1));
        host.RunSeconds(0.5);
        owner.StartSequence(Steps(b, 1));

        host.RunSeconds(2);

        Assert.Equal(new[] { "step0@0.017", "step1@1.017", "step2@2.017" }, a);
        Assert.Equal(new[] { "step0@0.517", "step1@1.517" }, b);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused()
    {
        var (host, owner) = Setup();
        using var _ = host;
        owner.SceneObject.SetActive(false);
        var log = new List<string>();

        var s = owner.StartSequence(Steps(log, 1));

        Assert.True(s.IsDone);
        Assert.Empty(log);
    }
}
