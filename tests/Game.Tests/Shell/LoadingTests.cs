/*
 * Drives the two loading displays through simulated frames and compares what they show with the
 * work behind them. In the first test the overlay's bar runs on elapsed time while the start-up
 * steps wait for a login answer that the test holds back. In the second the loading page follows
 * the progress of a scene load and activates the scene a short hold after the bar is full.
 * GameBoot.Register and the BasicCheck object come first in both, because the loading code is used
 * only after that boot.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Launch;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Tests.Shell;

public class LoadingTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void The_overlay_hides_on_time_while_the_guest_login_is_still_pending_and_the_steps_finish_later()
    {
        using var world = new TestWorld();
        LogSwitcher.Instance.Open = true;
        GameBoot.Register();
        Scenes.ActiveScene.Create("Bootstrap").AddComponent<BasicCheck>();
        world.Step();
        var loading = Scenes.ActiveScene.Create("Overlay").AddComponent<Loading>();
        Action? answer = null;
        // The callback is kept instead of being called, which leaves the login pending until the
        // test chooses to answer.
        loading.GuestLogin = done => answer = done;
        world.Step();
        Assert.True(SDKManager.IsInited);
        var steps = loading.StartUp!;
        Assert.True(steps.IsWorking);
        Assert.Equal(0.2f, steps.CompletionPercentage, 3);

        // The bar needs about one second: 0.5 s puts it near one half, and 1.05 s in total
        // completes and hides the overlay although the login is still open.
        world.StepSeconds(0.5f);
        Assert.InRange(loading._slider!.CurrentPercentage, 0.4f, 0.6f);
        world.StepSeconds(0.55f);
        Assert.True(loading.IsCompleted);
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.Equal(1f, loading._slider.CurrentPercentage, 2);
        Assert.Equal(0, world.CountLogs("GuestLogin completed"));

        // No frame is stepped after this call, so the remaining steps must finish inside the
        // callback itself.
        answer!();
        Assert.Equal(1, world.CountLogs("GuestLogin completed"));
        // Each of the two IP services answers on its own, so the completion runs once for each.
        Assert.Equal(2, world.CountLogs(" Fetch ip completed"));
        Assert.Equal(1, world.CountLogs("FetchGameConfig  completed"));
        Assert.False(steps.IsWorking);
        Assert.Equal(1f, steps.CompletionPercentage);
        Assert.Equal(1, world.CountLogs("InitSDK"));
    }

    [Fact]
    public void The_loading_page_shows_the_load_progress_and_activates_the_scene_after_it_is_ready()
    {
        using var world = new TestWorld();
        GameBoot.Register();
        // A slow scene: its progress rises evenly to 0.9 over a second.
        Scenes.Register("Slow", static s => s.Create("Slow Root"), 1f);
        Scenes.ActiveScene.Create("Bootstrap").AddComponent<BasicCheck>();
        world.Step(2);
        var page = LoadingScenePage.Instance!;
        page.Show("Slow");
        Assert.True(page._mainPage!.ActiveSelf);

        float readyAt = -1, activatedAt = -1;
        var polled = new List<(float Reported, float Shown)>();
        // Starting at -1 makes the first shown value count as a change even when it is 0.
        float lastShown = -1;
        // At 60 frames a second, 120 frames give two seconds, enough for the one-second load and
        // the hold. The loop ends as soon as the scene is active.
        for (int frame = 1; frame <= 120 && activatedAt < 0; frame++)
        {
            world.Step();
            // Loads advance at the start of a frame, so this is what the routine saw if it polled in it.
            float reported = page.async!.Progress;
            float t = frame * Dt;
            if (page._progressValue != lastShown)
            {
                lastShown = page._progressValue;
                polled.Add((reported, lastShown));
            }
            if (readyAt < 0 && page._progressValue >= 1f) readyAt = t;
            if (activatedAt < 0 && Scenes.ActiveScene.Name == "Slow") activatedAt = t;
        }

        // Below 0.9 the bar shows what the load reports; at 0.9 it shows 1.
        Assert.Contains(polled, p => p.Reported is > 0.4f and < 0.6f && MathF.Abs(p.Shown - p.Reported) < 1e-4f);
        Assert.All(polled, p => Assert.Equal(p.Reported < 0.9f ? p.Reported : 1f, p.Shown, 4));
        // The hold is 0.2 s, and up to two and a half frames of delay are accepted, which gives
        // about 0.242 s at most. If the scene never activates, activatedAt stays at -1 and the
        // difference falls outside the range.
        Assert.InRange(activatedAt - readyAt, 0.2f - 1e-3f, 0.2f + 2.5f * Dt);
        Assert.Equal("Slow", SceneManager.CurrentScene);
    }
}
