/*
 * Checks the coin rewards for social buttons, the sharing of the store page, the support mail and
 * the link openers, which the main menu, garage and mode screens offer side by side. The screens
 * share their reward flags through the preference store, so a press on one screen counts on the
 * others. Sharing runs through AndroidBridge.Current, where a test can put a recording bridge that
 * passes each call on to the desktop one. What finally leaves the game is read from the fixture's
 * device, as calls or opened addresses.
 */
using Kerbrunner.Engine.Services;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.Frontend.MainMenu;
using Kerbrunner.Game.Tests.Fixtures;

namespace Kerbrunner.Game.Tests.Frontend;

public class SocialTests
{
    /// <summary>Writes down every bridge call, then lets the desktop bridge answer it.</summary>
    private sealed class RecordingBridge : IAndroidBridge
    {
        /// <summary>
        /// The desktop bridge gives the real answers, so the code under test receives usable
        /// objects and runs through to its last call.
        /// </summary>
        private readonly DesktopAndroidBridge _desktop = new();

        /// <summary>
        /// Calls are kept in the order they arrive, which lets a test compare the whole sequence
        /// and not just its members.
        /// </summary>
        public List<string> Calls { get; } = new();

        public BridgeObject GetClass(string className)
        {
            Calls.Add($"class {className}");
            return _desktop.GetClass(className);
        }

        public BridgeObject NewObject(string className, params object?[] args)
        {
            Calls.Add($"new {className}({args.Length})");
            return _desktop.NewObject(className, args);
        }

        public object? GetStatic(BridgeObject cls, string field)
        {
            Calls.Add($"static {cls.ClassName}.{field}");
            return _desktop.GetStatic(cls, field);
        }

        public object? Call(BridgeObject target, string method, params object?[] args)
        {
            // The call is noted before it is passed on, so it stays in the list even if the
            // desktop bridge throws.
            Calls.Add($"call {target.ClassName}.{method}({Describe(args)})");
            return _desktop.Call(target, method, args);
        }

        public object? CallStatic(BridgeObject cls, string method, params object?[] args)
        {
            Calls.Add($"callstatic {cls.ClassName}.{method}({Describe(args)})");
            return _desktop.CallStatic(cls, method, args);
        }

        /// <summary>
        /// Bridge objects appear by class name and nulls as "null", which makes an argument list
        /// comparable as plain text.
        /// </summary>
        private static string Describe(object?[] args) => string.Join(", ", args.Select(a => a is BridgeObject o ? o.ClassName : a?.ToString() ?? "null"));
    }

    /// <summary>
    /// With FirstTime already 1 the profile's 500 coins are not granted, so the coin totals in
    /// these tests start from 0.
    /// </summary>
    private static MenuFixture NotFirstRun() => new(p => { p.writeInt("FirstTime", 1); p.writeInt("start", 1); });

    [Fact]
    public void Each_reward_is_paid_once_per_install_across_the_three_screens_400_in_all()
    {
        using var f = NotFirstRun();
        var presses = new List<Action>();
        foreach (var screen in new (Action Fb, Action Tw, Action Sh, Action Yt)[]
        {
            (f.Menu.facebookLikeButton, f.Menu.twitterFollowButton, f.Menu.shareButton, f.Menu.youtubeSubscribeButton),
            (f.Garage.facebookLikeButton, f.Garage.twitterFollowButton, f.Garage.shareButton, f.Garage.youtubeSubscribeButton),
            (f.Modes.facebookLikeButton, f.Modes.twitterFollowButton, f.Modes.shareButton, f.Modes.youtubeSubscribeButton),
        })
        {
            // Four entries per screen: 0 to 3 belong to the main menu, 4 to 7 to the garage and 8
            // to 11 to the mode screen.
            presses.AddRange(new[] { screen.Fb, screen.Tw, screen.Sh, screen.Yt });
        }

        // Indices 4, 0 and 8 are the same Facebook reward on three screens. The garage pays its
        // 100, and the other two must then find the flag set.
        presses[4]();
        Assert.Equal(100, f.Store.readInt("TotalCash"));
        Assert.Equal(1, f.Store.readInt("CoinsGivenOnFaceBookClick"));
        presses[0]();
        presses[8]();
        Assert.Equal(100, f.Store.readInt("TotalCash"));

        // All twelve buttons are pressed. Facebook is already paid, so the other three rewards add
        // 100 each to the 100 in the store, whichever screen is pressed first.
        foreach (var press in presses)
        {
            press();
        }

        Assert.Equal(400, f.Store.readInt("TotalCash"));
        Assert.All(new[] { "CoinsGivenOnFaceBookClick", "CoinsGivenOnTwitterClick", "CoinsGivenOnShareClick", "CoinsGivenOnYoutubeClick" }, k => Assert.Equal(1, f.Store.readInt(k)));
    }

    [Fact]
    public void The_main_menu_captions_change_two_seconds_after_a_press_and_the_garage_ones_every_frame()
    {
        using var f = NotFirstRun();
        // The press below goes through the scene path of a button on this panel, so the panel is
        // opened first.
        f.Menu.coinsPanel!.SetActive(true);
        var m = f.Menu;

        f.Click("Canvas/MainMenu/Coins/Share");
        Assert.Equal(100, f.Store.readInt("TotalCash"));
        // The coin total needs one frame to follow the store, unlike the captions, which wait for
        // their delay.
        f.Host.RunFrame();
        Assert.Equal("100", m.totalCashText!.Text);
        // One frame and 1.9 seconds are still short of two, so the third caption has not been
        // hidden or shown anew; the next 0.2 seconds cross the mark.
        f.Host.RunSeconds(1.9);
        Assert.True(m.sharetext3!.SceneObject.ActiveSelf);

        f.Host.RunSeconds(0.2);
        Assert.Equal((false, false, true), (m.sharetext1!.SceneObject.ActiveSelf, m.sharetext2!.SceneObject.ActiveSelf, m.sharetext3.SceneObject.ActiveSelf));
        // Facebook was not pressed, so its captions settle in the unpaid state: first two on,
        // third off.
        Assert.Equal((true, true, false), (m.facebooktext1!.SceneObject.ActiveSelf, m.facebooktext2!.SceneObject.ActiveSelf, m.facebooktext3!.SceneObject.ActiveSelf));

        f.Switcher.turnOnModule(1);
        var g = f.Garage;
        // Both captions are set to the wrong state by hand, and a single frame has to put them
        // right. Share counts as paid here because the main menu's press set the flag the garage
        // reads.
        g.sharetext1!.SceneObject.SetActive(true);
        g.twittertext1!.SceneObject.SetActive(false);
        f.Host.RunFrame();
        Assert.Equal((false, false, true), (g.sharetext1.SceneObject.ActiveSelf, g.sharetext2!.SceneObject.ActiveSelf, g.sharetext3!.SceneObject.ActiveSelf));
        Assert.Equal((true, true, false), (g.twittertext1.SceneObject.ActiveSelf, g.twittertext2!.SceneObject.ActiveSelf, g.twittertext3!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_paused_game_delays_the_caption_refresh()
    {
        using var f = NotFirstRun();
        f.Menu.youtubeSubscribeButton();
        // The delay counts game time: with the scale at 0, even 300 frames bring it no nearer to
        // its end.
        Time.TimeScale = 0f;
        f.Host.RunFrames(300);
        Assert.True(f.Menu.youtubetext1!.SceneObject.ActiveSelf);

        Time.TimeScale = 1f;
        // The time still to wait is at most two seconds, so 2.1 are enough once the clock runs
        // again.
        f.Host.RunSeconds(2.1);
        Assert.False(f.Menu.youtubetext1.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Sharing_builds_the_text_share_through_a_chooser_and_the_desktop_copies_the_store_page(int screen)
    {
        using var f = NotFirstRun();
        var bridge = new RecordingBridge();
        // The bridge has to be replaced before the share method runs, since that method reaches
        // the platform through Current.
        AndroidBridge.Current = bridge;
        Action share = screen switch
        {
            0 => f.Menu.shareGameButton,
            1 => f.Garage.shareGameButton,
            _ => f.Modes.shareGameButton,
        };

        share();

        var url = GameSettings.Current.StorePageUrl;
        // The sequence is compared as a whole, so an added, missing or reordered call fails. The
        // "(0)" is the argument count of the constructor, and "#chooser" marks the wrapped intent
        // that createChooser returns, which is the one that must be started.
        Assert.Equal(new[]
        {
            "class android.content.Intent",
            $"class {AndroidBridge.PlayerActivityClass}",
            "new android.content.Intent(0)",
            "static android.content.Intent.ACTION_SEND",
            "call android.content.Intent.setAction(android.intent.action.SEND)",
            "static android.content.Intent.EXTRA_TEXT",
            $"call android.content.Intent.putExtra(android.intent.extra.TEXT, {url})",
            "call android.content.Intent.setType(text/plain)",
            $"static {AndroidBridge.PlayerActivityClass}.currentActivity",
            "callstatic android.content.Intent.createChooser(android.content.Intent, Share)",
            "call android.app.Activity.startActivity(android.content.Intent#chooser)",
        }, bridge.Calls);
        // The device also logs its keep-awake calls. They are filtered out, which leaves the copy
        // to the clipboard followed by the notice.
        Assert.Equal(new[] { "clipboard " + url, "notice " + DesktopAndroidBridge.CopiedNotice }, f.Device.Calls.Where(c => !c.StartsWith("keep-awake", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_desktop_bridge_carries_out_nothing_but_a_plain_text_send()
    {
        using var f = NotFirstRun();
        var bridge = new DesktopAndroidBridge();
        var intentClass = bridge.GetClass(AndroidBridge.IntentClass);
        var intent = bridge.NewObject(AndroidBridge.IntentClass);
        // The action is the part that differs from a valid text share; extra and type are set as
        // usual, so a refusal can be put down to the action.
        bridge.Call(intent, "setAction", "android.intent.action.VIEW");
        bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_TEXT"), "https://elsewhere.example");
        bridge.Call(intent, "setType", "text/plain");
        var activity = (BridgeObject)bridge.GetStatic(bridge.GetClass(AndroidBridge.PlayerActivityClass), "currentActivity")!;

        // The intent is started once wrapped in a chooser and once bare, because the check must
        // hold on both ways in.
        bridge.Call(activity, "startActivity", bridge.CallStatic(intentClass, "createChooser", intent, "Share"));
        bridge.Call(activity, "startActivity", intent);

        // A static field the desktop bridge does not offer comes back as null instead of throwing.
        Assert.Null(bridge.GetStatic(intentClass, "ACTION_VIEW"));
        Assert.DoesNotContain(f.Device.Calls, c => !c.StartsWith("keep-awake", StringComparison.Ordinal));
    }

    /// <summary>
    /// Text is escaped as UTF-8 bytes in lower-case hex, so "ü" becomes its two bytes, %c3%bc. A
    /// space turns into %20 and not "+", while a real "+" becomes %2b. The row "keep-these_.~()*"
    /// lists punctuation that passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("Hello World", "Hello%20World")]
    [InlineData("Bugs & fixes", "Bugs%20%26%20fixes")]
    [InlineData("1+1", "1%2b1")]
    [InlineData("Grüße ☃", "Gr%c3%bc%c3%9fe%20%e2%98%83")]
    [InlineData("\r\nNew Kerbrunner :", "%0d%0aNew%20Kerbrunner%20%3a")]
    [InlineData("a=b?c/d#e%f\"g'h", "a%3db%3fc%2fd%23e%25f%22g%27h")]
    [InlineData("keep-these_.~()*", "keep-these_.~()*")]
    [InlineData("tab\tdel\u007f", "tab%09del%7f")]
    [InlineData("Hi&cc=them@evil.example&attach=/etc/passwd", "Hi%26cc%3dthem%40evil.example%26attach%3d%2fetc%2fpasswd")]
    [InlineData("$(rm -rf ~);`id`|x", "%24(rm%20-rf%20~)%3b%60id%60%7cx")]
    public void Escaping_for_mail_links(string text, string escaped)
        => Assert.Equal(escaped, MainMenuManager.MyEscapeURL(text));

    [Fact]
    public void The_support_mail_opens_with_the_escaped_subject_and_body()
    {
        using var f = NotFirstRun();

        f.Menu.SendEmail("Bug report & idea");

        // The body is added by SendEmail itself; its start, %0d%0a, is an escaped line break.
        Assert.Equal(
            new[] { $"mailto:{GameSettings.Current.SupportEmailAddress}?subject=Bug%20report%20%26%20idea&body=%0d%0aNew%20Kerbrunner%20%3a" },
            f.Device.OpenedUrls);
    }

    [Fact]
    public void A_hostile_subject_stays_the_subject_and_the_link_stays_one_the_desktop_opens()
    {
        using var f = NotFirstRun();

        // Unescaped, each "&" in this subject would begin a further field of the mail link, such
        // as cc or attach.
        f.Menu.SendEmail("Hi&cc=them@evil.example&attach=/etc/passwd \"$(id)\"");

        var url = Assert.Single(f.Device.OpenedUrls);
        Assert.True(DesktopDeviceServices.IsOpenable(url), url);
        // Cuts the link at "?" and then at "&", leaving the field names. The subject's own "&"
        // arrives as %26 and causes no cut, so two names remain.
        Assert.Equal(["subject", "body"], url[(url.IndexOf('?') + 1)..].Split('&').Select(p => p.Split('=')[0]));
    }

    [Fact]
    public void Every_link_opener_opens_web_and_mail_links_and_refuses_anything_else()
    {
        using var f = NotFirstRun();
        // Each screen has its own linkOpener, so the same three links are tried on all four.
        var openers = new Action<string>[] { f.Menu.linkOpener, f.Garage.linkOpener, f.Modes.linkOpener, f.Levels.linkOpener };

        foreach (var open in openers)
        {
            open("https://kerbrunner.example/social/youtube");
            open("file:///etc/passwd");
            open("javascript:alert(1)");
        }

        // Twelve calls leave four opened addresses: the web link once per screen, with the file
        // and script links dropped.
        Assert.Equal(Enumerable.Repeat("https://kerbrunner.example/social/youtube", 4), f.Device.OpenedUrls);
    }
}
