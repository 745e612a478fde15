/*
 * Checks three kinds of progress bar by stepping a test world in fixed frames and comparing fill,
 * value or width with numbers worked out by hand. A test creates its TestWorld first, because the
 * bars are built in the active scene. It then wires the fields and events, calls Reset to place
 * the bar at once, and calls UpdateProgress to give it a target to glide to. Calls collects the
 * raised events with their frame. The bars differ in their units and in what they do on arrival,
 * so the numbers of one test do not carry over to another.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Tests.UIToolkit;

public class ProgressBarTests
{
    /// <summary>
    /// One sixteenth of a second is an exact binary fraction, so adding up whole frames brings no
    /// rounding error at these speeds and positions can be compared with plain equality.
    /// </summary>
    private const float Frame = 0.0625f;

    private sealed class Calls
    {
        /// <summary>
        /// The frame is read when the event fires, not when the handler is hooked up, so an entry
        /// can be matched with the step that raised it.
        /// </summary>
        public readonly List<(string What, int Frame)> Seen = new();
        public Action Over => () => Seen.Add(("over", Time.FrameCount));
        public Action Stop => () => Seen.Add(("stop", Time.FrameCount));
    }

    private static ProgressBarFilled Filled(Calls calls, float speed = 1f)
    {
        var obj = Scenes.ActiveScene.Create("Bar");
        var bar = obj.AddComponent<ProgressBarFilled>();
        bar._rectBar = obj.AddComponent<Image>();
        bar._barMoveSpeed = speed;
        // Hooked up before the caller's Reset, so an event raised by Reset itself would show up in
        // Seen as an extra entry.
        bar.OnProgressOver += calls.Over;
        bar.OnProgressStop += calls.Stop;
        return bar;
    }

    [Fact]
    public void The_filled_bar_glides_at_its_speed_and_reports_full_and_stopped_in_the_frame_it_arrives()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var calls = new Calls();
        var bar = Filled(calls);
        bar.Reset(0.25f);
        Assert.Equal(0.25f, bar.CurrentPercentage);

        bar.UpdateProgress(1f);
        var fills = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            world.Step(1, Frame);
            fills.Add(bar.CurrentPercentage);
        }

        // 0.0625 a frame: twelve frames from a quarter to full, then it rests.
        Assert.Equal(0.3125f, fills[0], 5);
        Assert.Equal(1f, fills[11]);
        Assert.True(fills[10] < 1f);
        // The bar arrives in step 12 of 16, so its frame lies four before the current count. Over
        // must come before stop within that frame.
        int arrived = Time.FrameCount - 4;
        Assert.Equal(new[] { ("over", arrived), ("stop", arrived) }, calls.Seen);
        Assert.False(bar.Enabled);
    }

    [Fact]
    public void A_stopped_filled_bar_wakes_only_for_a_new_target()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var calls = new Calls();
        var bar = Filled(calls, speed: 2f);
        bar.Reset(0f);
        bar.UpdateProgress(0.5f);
        // At speed 2 a frame adds 0.125, so 0.5 is reached after four frames. The other six show
        // that stop is not raised again.
        world.Step(10, Frame);
        Assert.Single(calls.Seen, c => c.What == "stop");
        Assert.False(bar.Enabled);

        bar.UpdateProgress(0.5f);
        Assert.False(bar.Enabled);

        bar.UpdateProgress(0.75f);
        Assert.True(bar.Enabled);
        world.Step(10, Frame);
        Assert.Equal(0.75f, bar.CurrentPercentage);
        Assert.Equal(new[] { "stop", "stop" }, calls.Seen.Select(c => c.What));
    }

    [Fact]
    public void The_slider_bar_moves_the_slider_value_and_reports_full_at_the_slider_maximum()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var calls = new Calls();
        var obj = Scenes.ActiveScene.Create("Slider");
        var bar = obj.AddComponent<ProgressBarSlider>();
        bar._sliderBar = obj.AddComponent<Slider>();
        bar._sliderBar.MaxValue = 8f;
        bar._barMoveSpeed = 16f; // one unit a frame
        bar.OnProgressOver += calls.Over;
        bar.OnProgressStop += calls.Stop;

        bar.Reset(2f);
        Assert.Equal((2f, 0.25f), (bar.CurrentValue, bar.CurrentPercentage));
        // Targets here are slider values, not fractions. From 2 to 5 takes exactly three frames,
        // and 5 is below the maximum of 8, so only stop is due.
        bar.UpdateProgress(5f);
        world.Step(3, Frame);
        Assert.Equal(5f, bar.CurrentValue);
        Assert.Equal(new[] { "stop" }, calls.Seen.Select(c => c.What));

        bar.UpdateProgress(8f);
        world.Step(3, Frame);
        Assert.Equal(1f, bar.CurrentPercentage);
        Assert.Equal(new[] { "stop", "over", "stop" }, calls.Seen.Select(c => c.What));
        Assert.False(bar.Enabled);
    }

    [Fact]
    public void The_width_bar_glides_its_width_between_empty_and_full_and_only_reports_when_full()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var calls = new Calls();
        var obj = Scenes.ActiveScene.Create("Width");
        var bar = obj.AddComponent<ProgressBar>();
        bar._rectBar = obj.AddComponent<RectTransform>();
        bar._rectBar.SizeDelta = new Vector2(0, 12);
        bar._emptyWidthValue = 20f;
        bar._fullWidthValue = 220f;
        bar._barMoveSpeed = 160f; // 10 px a frame
        bar.OnProgressOver += calls.Over;

        bar.Reset(0.5f);
        // 20 + 0.5 * (220 - 20) = 120. The height of 12 must come through untouched.
        Assert.Equal((120f, 12f), (bar._rectBar.SizeDelta.X, bar._rectBar.SizeDelta.Y));
        Assert.Equal(0.5f, bar.CurrentPercentage);

        bar.UpdateProgress(0.75f);
        world.Step(1, Frame);
        Assert.Equal(130f, bar.Width);
        // Four of these frames reach 20 + 0.75 * 200 = 170 and the rest hold it. The bar stays
        // enabled there, while the filled and slider bars switch themselves off at a partial
        // target.
        world.Step(10, Frame);
        Assert.Equal(170f, bar.Width);
        Assert.Empty(calls.Seen);
        Assert.True(bar.Enabled);

        bar.UpdateProgress(1f);
        world.Step(5, Frame);
        Assert.Equal(new[] { "over" }, calls.Seen.Select(c => c.What));
        Assert.False(bar.Enabled);

        // Setting a target does not wake the width bar.
        bar.UpdateProgress(0.25f);
        world.Step(5, Frame);
        Assert.Equal(220f, bar.Width);
        // Reset places even a disabled bar: 20 + 0.25 * 200 = 70.
        bar.Reset(0.25f);
        Assert.Equal(70f, bar.Width);
    }
}
