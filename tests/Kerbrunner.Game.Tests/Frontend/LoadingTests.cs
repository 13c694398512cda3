/*
 * Drives the splash screen and the level-selection loader, stepping the host frame by frame and
 * reading the current scene index between steps. In the fixture's scenes index 0 is the splash, 1
 * the menu and 2 gameplay. A requested scene takes over on a later frame, so the number of
 * RunFrame calls before each assertion is part of what is tested.
 */
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.Tests.Fixtures;

namespace Kerbrunner.Game.Tests.Frontend;

public class LoadingTests
{
    [Fact]
    public void A_level_button_records_the_level_and_the_gameplay_scene_takes_over_once_held_at_0_9()
    {
        using var f = new MenuFixture(p => { p.writeInt("FirstTime", 1); p.writeInt("DayLevelsCompleted", 3); });
        f.Switcher.turnOnModule(3);

        f.Click("Canvas/LevelSelection/Panel0/Level2");
        Assert.Equal(2, f.Store.readInt("LevelToPlay"));
        Assert.True(f.Loader.load!.ActiveSelf);
        Assert.Equal(0f, f.Loader.slider!.Value);
        Assert.Equal("Loading", f.Loader.Loadingtext!.Text);
        Assert.False(f.Loader.asyn!.AllowSceneActivation);

        // This frame brings the load to its held progress, which the bar shows as full, and
        // permits activation; scene 2 only takes over on the frame after.
        f.Host.RunFrame();
        Assert.Equal(1, f.Host.Scenes.CurrentIndex);
        Assert.Equal(SceneLoadOperation.HeldProgress, f.Loader.asyn.Progress);
        Assert.Equal(1f, f.Loader.slider.Value);
        Assert.Equal("100%", f.Loader.Loadingtext.Text);
        Assert.True(f.Loader.asyn.AllowSceneActivation);

        var load = f.Loader.asyn;
        f.Host.RunFrame();
        Assert.Equal(2, f.Host.Scenes.CurrentIndex);
        Assert.True(load.IsDone);
    }

    [Fact]
    public void A_scene_index_outside_the_build_loads_nothing()
    {
        using var f = new MenuFixture();
        f.Switcher.turnOnModule(3);

        // Index 9 is past the last scene, so no operation may be created; the extra frames would
        // reveal a late scene change.
        f.Loader.load_screen(9);
        f.Host.RunFrames(3);

        Assert.Null(f.Loader.asyn);
        Assert.Equal(1, f.Host.Scenes.CurrentIndex);
    }

    [Fact]
    public void The_splash_bar_passes_100_on_a_long_frame_shows_full_and_the_menu_is_asked_for_on_the_next_frame()
    {
        using var f = new MenuFixture(startScene: 0, splashSpeed: 50f, splashStart: 98f);
        var bar = f.Splash.loadingbar!.GetComponent<Image>()!;

        // 98 + 50 × 0.1 = 103: the amount is not capped at 100, and the fill is the amount divided
        // by 100.
        f.Host.RunFrame(0.1);
        Assert.Equal(103f, f.Splash.currentamount, 3);
        Assert.Equal(1.03f, bar.FillAmount, 3);

        f.Host.RunFrame(0.1);
        Assert.Equal(0, f.Host.Scenes.CurrentIndex);
        f.Host.RunFrame();
        Assert.Equal(1, f.Host.Scenes.CurrentIndex);
    }

    [Fact]
    public void The_splash_fills_at_its_speed_and_a_speed_of_0_never_leaves()
    {
        using (var f = new MenuFixture(startScene: 0, splashSpeed: 50f))
        {
            // One second at speed 50 gives 50, a fill of 0.5. Another 1.1 seconds passes 100 and
            // leaves time for the request and the switch.
            f.Host.RunSeconds(1.0);
            Assert.Equal(0.5f, f.Splash.loadingbar!.GetComponent<Image>()!.FillAmount, 2);
            f.Host.RunSeconds(1.1);
            Assert.Equal(1, f.Host.Scenes.CurrentIndex);
        }

        using var still = new MenuFixture(startScene: 0, splashSpeed: 0f);
        still.Host.RunSeconds(30);
        Assert.Equal(0, still.Host.Scenes.CurrentIndex);
    }

    [Fact]
    public void A_splash_at_the_end_of_the_build_stays_instead_of_asking_for_a_missing_scene()
    {
        // Already at 100, so the splash is due to leave at once, but index 0 is the only scene.
        void Splash(SceneBuilder b) => b.Add<SplashLoading>(b.Object("Splash"), s => { s.speed = 100f; s.currentamount = 100f; });
        using var host = new GameHost(new HostOptions { Scenes = new ISceneSource[] { new SceneSource("splash", Splash) } });
        host.Start(0);

        host.RunFrames(3);

        Assert.Equal(0, host.Scenes.CurrentIndex);
    }
}
