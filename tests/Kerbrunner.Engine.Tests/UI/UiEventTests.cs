/*
 * Pins down what happens when the handlers of a UiEvent change the event or fire it again while it
 * is running, with and without a value.
 */
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void Each_invoke_runs_the_handlers_it_began_with_even_when_they_fire_it_again_or_change_it()
    {
        var e = new UiEvent();
        var log = new List<string>();
        var depth = 0;
        Action late = () => log.Add("late");
        e.Bind(Binding.To(() => log.Add("bound")));
        e.AddListener(() =>
        {
            log.Add($"first@{depth}");
            if (depth++ == 0)
            {
                // A nested walk of its own, then a listener added while the outer walk goes on.
                e.Invoke();
                // Added after the nested walk and during the outer one, so neither reaches it and
                // "late" stays out of the log.
                e.AddListener(late);
            }
        });
        e.AddListener(() => log.Add($"second@{depth}"));

        e.Invoke();
        // The nested walk raises depth to 2 before the outer one gets to its second listener,
        // hence "second@2" twice.
        Assert.Equal(new[] { "bound", "first@0", "bound", "first@1", "second@2", "second@2" }, log);

        log.Clear();
        e.RemoveListener(late);
        e.Invoke();
        Assert.Equal(new[] { "bound", "first@2", "second@3" }, log);
    }

    [Fact]
    public void A_valued_event_passes_its_value_to_a_snapshot_of_its_listeners()
    {
        var e = new UiEvent<int>();
        var seen = new List<int>();
        Action<int>? self = null;
        self = v =>
        {
            seen.Add(v);
            e.RemoveListener(self!);
        };
        e.AddListener(self);
        e.AddListener(v => seen.Add(v * 10));

        e.Invoke(3);
        e.Invoke(4);

        // The first listener removes itself at 3, yet the second still gets that value and logs
        // 30; at 4 it alone is left.
        Assert.Equal(new[] { 3, 30, 40 }, seen);
    }
}
