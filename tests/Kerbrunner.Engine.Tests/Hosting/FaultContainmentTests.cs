/*
 * Breaks components on purpose in hooks, trigger callbacks, sequences and button handlers, then
 * checks what still runs and what the fault log holds. Private components do the breaking; Thrower
 * and Handlers note a call before they throw, so a skipped call can be told from a failed one. One
 * test covers the errors that must pass through to the caller instead. The last two follow an
 * exception into the store, where a batch that throws must leave none of its own writes behind.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Engine.Tests.Physics;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Engine.Tests.Hosting;

/// <summary>
/// A component's exception, in a host that contains faults: logged once with the object's path,
/// the component and the stack, repeats counted, the failing hook skipped from then on, the
/// rest of the frame and the game going on, one notice for the player.
/// </summary>
public sealed class FaultContainmentTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    public static TheoryData<Hook> LifecycleHooks => new()
    {
        Hook.Created, Hook.Activated, Hook.Started, Hook.FixedUpdate, Hook.Update, Hook.LateUpdate, Hook.Deactivated, Hook.Destroyed,
    };

    [Theory]
    [MemberData(nameof(LifecycleHooks))]
    public void A_hook_that_throws_is_logged_once_and_skipped_from_then_on_while_the_rest_goes_on(Hook hook)
    {
        var after = new List<string>();
        Thrower broken = null!;
        using var host = TestHost.Containing(b =>
        {
            // The callback runs before the creation hook; otherwise Hook.Created could not be made
            // to throw.
            broken = b.Add<Thrower>(b.Object("Street"), t => t.Throws = hook);
            b.Add<Recorder>(b.Object("After"), r => { r.Id = "after"; r.Log = after; });
        });
        var street = host.World.FindPath("Street")!;

        // Every hook comes round more than once where it can: frames, and the object switched off and on twice.
        host.RunFrames(3);
        for (var i = 0; i < 2; i++)
        {
            street.SetActive(false);
            street.SetActive(true);
            host.RunFrames(3);
        }

        // Destruction waits for the end of the frame, so the object still gets one more update in
        // the first of the two frames that follow.
        SceneObject.Destroy(street);
        host.RunFrames(2);

        Assert.Equal(1, broken.Calls.GetValueOrDefault(hook));
        var kind = Assert.Single(host.Faults.Kinds);
        Assert.Equal(($"Thrower {HookNames.Name(hook)}", "Street", 1), (kind.What, kind.FirstPath, kind.Count));
        var error = Assert.Single(_log.Errors);
        Assert.Contains($"Thrower {HookNames.Name(hook)} on Street failed", error);
        Assert.Contains($"InvalidOperationException: {hook} broke", error);
        // The message names Thrower too, so the search starts at the first stack line to prove
        // that the stack itself was logged.
        Assert.Contains(nameof(Thrower), error[error.IndexOf("   at ", StringComparison.Ordinal)..]);

        // Its other hooks, and every other component, went on as if nothing had happened.
        if (hook != Hook.Update)
        {
            // Three frames, twice three more, and the one in which it is destroyed: 3 + 6 + 1 =
            // 10. The other object lives through both of the last frames and has 11.
            Assert.Equal(10, broken.Calls[Hook.Update]);
        }

        Assert.Equal(11, after.Count(e => e == "after:update"));
        Assert.Equal(new[] { FaultLog.NoticeText }, host.Notices.Current(host.Clock.RealTime));
    }

    [Fact]
    public void The_same_fault_on_many_objects_is_one_entry_with_its_count_and_another_fault_is_another_entry()
    {
        using var host = TestHost.Containing(b =>
        {
            for (var i = 0; i < 5; i++)
            {
                b.Add<Thrower>(b.Object("Car " + i), t => t.Throws = Hook.Update);
            }

            b.Add<Thrower>(b.Object("Lamp"), t => t.Throws = Hook.LateUpdate);
        });

        host.RunFrames(10);

        // Ten frames but a count of 5: each car throws once and its update is then skipped. The
        // five share an entry that keeps the path of the first.
        Assert.Equal(new[] { ("Thrower update", "Car 0", 5), ("Thrower late", "Lamp", 1) }, host.Faults.Kinds.Select(k => (k.What, k.FirstPath, k.Count)));
        Assert.Equal(2, _log.Errors.Count);
        Assert.Equal(6, host.Faults.Total);
        Assert.Single(host.Notices.Current(host.Clock.RealTime));

        // Disposing writes the tallies to the log. The using declaration disposes the host again
        // at the end, so a second call has to be harmless.
        host.Dispose();
        Assert.Contains(_log.Lines, l => l == "fault count: Thrower update (InvalidOperationException), first on Car 0: 5 times");
    }

    [Fact]
    public void A_trigger_callback_that_throws_is_skipped_from_then_on_and_the_others_still_hear_the_trigger()
    {
        using var host = TestHost.Containing();
        using var scene = new PhysicsScene(host);
        var zone = scene.Wall("Zone", Vector3.Zero, new Vector3(4, 3, 4), trigger: true);
        var broken = zone.SceneObject.AddComponent<Thrower>(t => t.Throws = Hook.TriggerEnter);
        var heard = zone.SceneObject.AddComponent<TriggerLog>();
        var visitor = scene.BoxBody("Visitor", new Vector3(0, 0, -6), Vector3.One);
        // Kinematic, so that the test alone moves it: 120 steps of 0.1 take it from z = -6 to 6,
        // right through the zone, and the second pass brings it back.
        visitor.IsKinematic = true;

        // Through the zone and back out, twice.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var frame = 0; frame < 120; frame++)
            {
                visitor.Transform.Position += new Vector3(0, 0, pass == 0 ? 0.1f : -0.1f);
                host.RunFrame();
            }
        }

        // Only the enter callback is skipped after its fault; the same component still hears both
        // exits.
        Assert.Equal(1, broken.Calls[Hook.TriggerEnter]);
        Assert.Equal(2, broken.Calls[Hook.TriggerExit]);
        Assert.Equal(new[] { "enter:Visitor", "leave:Visitor", "enter:Visitor", "leave:Visitor" }, heard.Events);
        Assert.Equal("Thrower trigger-enter", Assert.Single(host.Faults.Kinds).What);
    }

    [Fact]
    public void A_sequence_step_that_throws_stops_that_sequence_only_and_its_next_fault_is_counted_not_logged()
    {
        using var host = TestHost.Containing(b => b.Add<Sequencer>(b.Object("Cutscene")));
        var owner = host.World.FindComponent<Sequencer>()!;
        var steady = owner.StartSequence(owner.Steps("steady", 10, breakAt: -1));
        var broken = owner.StartSequence(owner.Steps("broken", 10, breakAt: 2));

        host.RunFrames(12);

        Assert.True(broken.IsDone);
        // Steps 0 and 1 were done before the throw at step 2, and nothing of that sequence ran
        // afterwards.
        Assert.Equal(new[] { "broken 0", "broken 1" }, owner.Done.Where(s => s.StartsWith("broken", StringComparison.Ordinal)));
        Assert.Equal(10, owner.Done.Count(s => s.StartsWith("steady", StringComparison.Ordinal)));
        Assert.True(steady.IsDone);
        // The component's own updates go on in all 12 frames: the fault stops the sequence, not
        // its owner.
        Assert.Equal(12, owner.Updates);

        // A sequence that throws at once, from the hook that starts it: the caller goes on.
        var again = owner.StartSequence(owner.Steps("again", 3, breakAt: 0));
        // Done as soon as StartSequence returns, so a sequence runs up to its first wait inside
        // that call.
        Assert.True(again.IsDone);
        var kind = Assert.Single(host.Faults.Kinds);
        Assert.Equal(("Sequencer sequence", 2), (kind.What, kind.Count));
        // Two sequences failed but one error is logged; the second only raises the count.
        Assert.Contains("that sequence is stopped", Assert.Single(_log.Errors));
    }

    [Fact]
    public void A_binding_that_throws_is_skipped_from_then_on_and_the_buttons_other_bindings_and_listeners_still_run()
    {
        using var host = TestHost.Containing(b => b.Add<Button>(b.Object("Pay")));
        var button = host.World.FindComponent<Button>()!;
        var handlers = host.World.FindPath("Pay")!.AddComponent<Handlers>();
        button.OnClick.Bind(Binding.To(handlers.First));
        button.OnClick.Bind(Binding.To(handlers.Broken, 7));
        button.OnClick.Bind(Binding.To(handlers.Last));
        button.OnClick.AddListener(handlers.BrokenListener);
        button.OnClick.AddListener(handlers.Listener);

        button.Click();
        button.Click();

        // Bindings run first, in the order bound, then listeners. The second click leaves out the
        // two that threw.
        Assert.Equal(new[] { "first", "broken 7", "last", "broken listener", "listener", "first", "last", "listener" }, handlers.Calls);
        Assert.Equal(new[] { ("Handlers.Broken binding", "Pay"), ("Handlers.BrokenListener binding", "Pay") }, host.Faults.Kinds.Select(k => (k.What, k.FirstPath)));
        // The listener that threw is no longer counted, and bindings are not part of this number.
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    /// <summary>
    /// The first row is an ordinary error in a host told to rethrow; the other two are errors that
    /// even a containing host lets through.
    /// </summary>
    public static TheoryData<FaultHandling, Exception> NotContained => new()
    {
        { FaultHandling.Rethrow, new InvalidOperationException("update broke") },
        { FaultHandling.Contain, new OutOfMemoryException("update broke") },
        { FaultHandling.Contain, new HostFailureException("update broke") },
    };

    [Theory]
    [MemberData(nameof(NotContained))]
    public void A_host_that_rethrows_and_an_error_the_game_cannot_go_on_from_end_the_frame_as_they_are(FaultHandling handling, Exception error)
    {
        using var host = new GameHost(new HostOptions
        {
            Scenes = [new SceneSource("street", b => b.Add<Thrower>(b.Object("Street"), t => { t.Throws = Hook.Update; t.Error = error; }))],
            Faults = handling,
        });
        host.Start(0);

        // ThrowsAny accepts the three different exception types; the identity check that follows
        // shows that the error was not wrapped on its way out.
        var thrown = Assert.ThrowsAny<Exception>(() => host.RunFrame());

        Assert.Same(error, thrown);
        Assert.Empty(host.Faults.Kinds);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_handler_whose_batch_throws_leaves_the_saved_progress_as_it_was_in_memory_and_on_disk()
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        store.writeInt("coins", 500);
        using (var host = new GameHost(new HostOptions
        {
            Scenes = [new SceneSource("garage", b => b.Add<Button>(b.Object("Buy")))],
            Prefs = store,
            Faults = FaultHandling.Contain,
        }))
        {
            host.Start(0);
            var buy = host.World.FindComponent<Button>()!;
            // The exception leaves Batch, which undoes both writes, and then reaches the button,
            // where it is contained as a fault of the binding.
            buy.OnClick.Bind(Binding.Named("onBuyButtonClick", () => store.Batch(() =>
            {
                store.writeInt("coins", 100);
                store.writeInt("owned1", 1);
                throw new InvalidOperationException("the garage broke half way through a purchase");
            })));

            buy.Click();

            Assert.Equal((500, false), (store.readInt("coins"), store.HasKey("owned1")));
            Assert.Single(host.Faults.Kinds);
        }

        // Opened again from the same folder, so these values come from disk and not from the first
        // store's memory.
        using var reopened = folder.Open();
        Assert.Equal((500, false), (reopened.readInt("coins"), reopened.HasKey("owned1")));
    }

    [Fact]
    public void A_batch_that_throws_inside_another_drops_only_its_own_writes()
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            store.writeInt("level", 3);
            store.Batch(() =>
            {
                store.writeInt("level", 4);
                // Caught inside the outer batch, so the outer one never sees the exception and
                // goes on to keep its writes.
                Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
                {
                    store.writeInt("level", 9);
                    store.writeInt("stars", 3);
                    throw new InvalidOperationException("broke");
                }));
                store.writeInt("coins", 40);
            });
            // The level falls back to the outer batch's 4, not to the 3 from before it. The stars
            // were dropped, and a missing key reads as 0.
            Assert.Equal((4, 0, 40), (store.readInt("level"), store.readInt("stars"), store.readInt("coins")));
        }

        using var reopened = folder.Open();
        Assert.Equal((4, false, 40), (reopened.readInt("level"), reopened.HasKey("stars"), reopened.readInt("coins")));
    }

    /// <summary>Counts every hook it receives and throws in the ones it is told to.</summary>
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Tested as flags: several hooks can be joined, and the default of 0 throws in none.
        /// </summary>
        public Hook Throws { get; set; }

        /// <summary>
        /// When set, this same instance is thrown each time, which lets a test check identity;
        /// otherwise a new exception names the hook.
        /// </summary>
        public Exception? Error { get; set; }

        public Dictionary<Hook, int> Calls { get; } = new();

        private void At(Hook hook)
        {
            // Counted before the throw, so a call that fails still shows in Calls.
            Calls[hook] = Calls.GetValueOrDefault(hook) + 1;
            if ((Throws & hook) != 0)
            {
                throw Error ?? new InvalidOperationException($"{hook} broke");
            }
        }

        protected override void OnCreated() => At(Hook.Created);
        protected override void OnActivated() => At(Hook.Activated);
        protected override void OnStarted() => At(Hook.Started);
        protected override void OnFixedUpdate() => At(Hook.FixedUpdate);
        protected override void OnUpdate() => At(Hook.Update);
        protected override void OnLateUpdate() => At(Hook.LateUpdate);
        protected override void OnDeactivated() => At(Hook.Deactivated);
        protected override void OnDestroyed() => At(Hook.Destroyed);
        protected override void OnTriggerEnter(Collider other) => At(Hook.TriggerEnter);
        protected override void OnTriggerExit(Collider other) => At(Hook.TriggerExit);
    }

    private sealed class Sequencer : Component
    {
        public List<string> Done { get; } = new();

        public int Updates { get; private set; }

        /// <summary>
        /// An iterator, so calling it runs nothing; the throw comes when the sequence is advanced
        /// to step breakAt, with the steps before it already in Done.
        /// </summary>
        public IEnumerator<Wait> Steps(string name, int count, int breakAt)
        {
            for (var i = 0; i < count; i++)
            {
                if (i == breakAt)
                {
                    throw new InvalidOperationException(name + " broke");
                }

                Done.Add($"{name} {i}");
                yield return Wait.NextFrame;
            }
        }

        protected override void OnUpdate() => Updates++;
    }

    private sealed class Handlers : Component
    {
        public List<string> Calls { get; } = new();

        public void First() => Calls.Add("first");

        /// <summary>
        /// Notes the call first, so a test can see that it ran once and was then skipped. The
        /// argument in the text shows that the bound value arrived.
        /// </summary>
        public void Broken(int argument)
        {
            Calls.Add("broken " + argument);
            throw new InvalidOperationException("the handler broke");
        }

        public void Last() => Calls.Add("last");

        public void BrokenListener()
        {
            Calls.Add("broken listener");
            throw new InvalidOperationException("the listener broke");
        }

        public void Listener() => Calls.Add("listener");
    }
}
