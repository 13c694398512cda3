using Kerbrunner.Automation.Scripting;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Engine.Tests.Scripting;

public class ScriptRunnerTests
{
    private sealed class Panel : Component
    {
        public int Opened;
        public int LastModule = -1;
        public float speed = 2.5f;

        public void turnOnModule(int module) => LastModule = module;

        public void open() => Opened++;
    }

    private static (GameHost Host, Panel Panel) Scene()
    {
        Panel panel = null!;
        var host = TestHost.Started(b =>
        {
            var canvas = b.Object("Canvas");
            b.Add<Canvas>(canvas);
            panel = b.Add<Panel>(canvas);
            foreach (var module in new[] { 1, 2 })
            {
                var button = b.Object($"Module{module}", canvas);
                b.Add<RectTransform>(button);
                b.Add<Button>(button).OnClick.Bind(Binding.To(panel.turnOnModule, module));
            }

            var hidden = b.Object("Hidden", canvas, active: false);
            b.Add<Button>(hidden).OnClick.Bind(Binding.To(panel.open));
            var title = b.Object("Title", canvas);
            b.Add<Label>(title, l => l.Text = "Hello, world");
        });
        return (host, panel);
    }

    private static (int Passed, int Failed, string Output) Run(GameHost host, string script)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(host, output, "test.script");
        runner.Run(runner.Load(script));
        runner.PrintSummary();
        return (runner.Passed, runner.Failed, output.ToString());
    }

    [Fact]
    public void A_component_fault_the_host_contained_fails_the_run_though_every_expectation_passed_but_an_injected_one_does_not()
    {
        using var log = new LogCapture();
        using var host = TestHost.Containing(b =>
        {
            var button = b.Object("Broken");
            b.Add<Button>(button).OnClick.Bind(Binding.Named("onBrokenClick", () => throw new InvalidOperationException("a bug")));
            b.Add<Button>(b.Object("Injected")).OnClick.Bind(Binding.Named("onInjectedClick", () => throw new InjectedFault("made on purpose")));
        });

        var (passed, failed, output) = Run(host, "click Injected\nexpect.scene 0");
        Assert.Equal((1, 0), (passed, failed));

        (passed, failed, output) = Run(host, "click Broken\nexpect.scene 0");
        Assert.Equal((1, 1), (passed, failed));
        Assert.Contains("FAIL: a component failed: onBrokenClick binding (InvalidOperationException), first on (no object): 1 time (see the log)", output);
    }

    [Fact]
    public void Click_by_handler_and_argument_presses_the_button_bound_to_it()
    {
        var (host, panel) = Scene();
        using var _ = host;

        Run(host, "click @turnOnModule:2\nclick Canvas/Module1");

        Assert.Equal(1, panel.LastModule);
        var (_, _, output) = Run(host, "click @turnOnModule:2");
        Assert.Equal(2, panel.LastModule);
        Assert.Contains("0 passed, 0 failed", output);
    }

    [Fact]
    public void One_passing_and_one_failing_expectation_print_their_count_and_the_failure()
    {
        var (host, _) = Scene();
        using var __ = host;

        var (passed, failed, output) = Run(host, """
            # a comment line
            pref.int TotalCash 500
            expect.pref TotalCash 500
            expect.text Canvas/Title "Goodbye"
            """);

        Assert.Equal((1, 1), (passed, failed));
        Assert.Contains("FAIL line 4: expected \"Goodbye\" got \"Hello, world\"", output);
        Assert.EndsWith("1 passed, 1 failed" + Environment.NewLine, output);
    }

    [Theory]
    [InlineData("expect.pref Missing 0", true)]
    [InlineData("expect.pref Missing \"\"", true)]
    [InlineData("expect.pref Missing 1", false)]
    [InlineData("pref.float volume 0.5\nexpect.pref volume 0.50001", true)]
    [InlineData("pref.float volume 0.5\nexpect.pref volume 0.501", false)]
    [InlineData("pref.string NameAvatar \"A \\\"quoted\\\" name\"\nexpect.pref NameAvatar \"A \\\"quoted\\\" name\"", true)]
    [InlineData("expect.field Panel.speed 2.50001", true)]
    [InlineData("expect.field Panel.LastModule -1", true)]
    [InlineData("expect.active Canvas/Hidden false", true)]
    [InlineData("expect.active Canvas/Title false", false)]
    [InlineData("expect.scene 0", true)]
    public void Expectations_compare_as_the_value_kind(string script, bool passes)
    {
        var (host, _) = Scene();
        using var __ = host;

        var (passed, failed, _) = Run(host, script);

        Assert.Equal(passes ? (1, 0) : (0, 1), (passed, failed));
    }

    [Theory]
    [InlineData("frobnicate 3", "test.script:2: unknown command 'frobnicate'")]
    [InlineData("frames", "test.script:2: 'frames' is written: frames N")]
    [InlineData("pref.string Name \"open", "test.script:2: a quoted text is not closed")]
    [InlineData("seconds -0.5", "test.script:2: '-0.5' is not a number of seconds from 0 to 3600")]
    [InlineData("hold Canvas/Module1 3601", "test.script:2: '3601' is not a number of seconds from 0 to 3600")]
    [InlineData("frames -1", "test.script:2: '-1' is not a number of frames from 0 to 216000")]
    [InlineData("frames 1.5", "test.script:2: '1.5' is not a number of frames from 0 to 216000")]
    [InlineData("scene 3", "test.script:2: there is no scene 3 (scenes 0 to 0)")]
    [InlineData("key Hyperspace", "test.script:2: 'Hyperspace' is not a key name")]
    [InlineData("key 7", "test.script:2: '7' is not a key name")]
    [InlineData("pad Z", "test.script:2: 'Z' is not a gamepad button")]
    [InlineData("pref.int TotalCash lots", "test.script:2: 'lots' is not a whole number")]
    [InlineData("expect.active Canvas maybe", "test.script:2: 'maybe' is not true or false")]
    [InlineData("screenshot \"\"", "test.script:2: screenshot needs a file name")]
    [InlineData("\u001b[2J\u001b[31mkerbrunner:", "test.script:2: unknown command '\\x1B[2J\\x1B[31mkerbrunner:'")]
    public void A_bad_line_is_an_error_naming_the_line_and_nothing_runs(string bad, string message)
    {
        var (host, panel) = Scene();
        using var _ = host;
        var runner = new ScriptRunner(host, new StringWriter(), "test.script");

        var e = Assert.Throws<ScriptException>(() => runner.Load("click @turnOnModule:1\n" + bad));

        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        Assert.Equal(-1, panel.LastModule);
    }

    [Fact]
    public void Clicking_a_button_that_is_hidden_or_unbound_is_an_error_naming_the_line()
    {
        var (host, _) = Scene();
        using var __ = host;

        var e = Assert.Throws<ScriptException>(() => Run(host, "frames 1\nclick @open"));

        Assert.StartsWith("test.script:2: no active, interactable button calls @open", e.Message);
    }

    [Fact]
    public void Frames_and_seconds_advance_game_time()
    {
        var (host, _) = Scene();
        using var __ = host;
        var start = host.Clock.ScaledTime;

        Run(host, "frames 30\nseconds 2");

        Assert.Equal(2.5, host.Clock.ScaledTime - start, 3);
    }

    [Fact]
    public void Call_runs_a_public_method_of_the_first_live_component_with_its_argument()
    {
        var (host, panel) = Scene();
        using var _ = host;

        Run(host, "call Panel.turnOnModule 7\ncall Panel.open\nset Panel.speed 4.5");

        Assert.Equal(7, panel.LastModule);
        Assert.Equal(1, panel.Opened);
        Assert.Equal(4.5f, panel.speed);
        var e = Assert.Throws<ScriptException>(() => Run(host, "call Panel.missing"));
        Assert.Equal("test.script:1: Panel has no public method missing taking no argument", e.Message);
    }
}
