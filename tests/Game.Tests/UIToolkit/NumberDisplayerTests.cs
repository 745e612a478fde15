/*
 * Tests the number labels that count up to a new value, the pulse they trigger, a coroutine that
 * counts a text by itself, and the label of a progress bar. Most tests build a label with Label
 * and a speed table, set Number, and let Watch collect the texts that appear while the world is
 * stepped in fixed frames. An increase runs in a fast leg and then a slow one, and the speed of
 * the fast leg depends on the distance. The expected lists therefore depend on the table's steps,
 * on the frame length and on the first step being shown as soon as Number is set.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Tests.UIToolkit;

public class NumberDisplayerTests
{
    /// <summary>Frames and waits that add up exactly in binary, so each step lands on a known frame.</summary>
    private const float Frame = 0.0625f;
    /// <summary>
    /// The pulse is sampled at this interval, and its extremes are checked to three decimals, so a
    /// sample has to land on the peak. Another value could step over it.
    /// </summary>
    private const float PulseFrame = 0.05f;

    /// <summary>
    /// An empty component, needed only because a routine has to be started on one.
    /// </summary>
    private sealed class Host : Component { }

    /// <summary>Steps of 1, 5 and 20 every two frames, with no time cap worth speaking of.</summary>
    private static NumberDisplayerConfig Table(float mediumCap = 10f, int slowStep = 1) => new()
    {
        IntSpeedDatas = new()
        {
            new() { Type = DisplaySpeedType.Slow, Duration = 10f, Step = slowStep, StepDuration = 0.125f },
            new() { Type = DisplaySpeedType.Medium1, Duration = mediumCap, Step = 5, StepDuration = 0.125f },
            new() { Type = DisplaySpeedType.Medium2, Duration = 10f, Step = 20, StepDuration = 0.125f },
        },
        FloatSpeedDatas = new()
        {
            new() { Type = DisplaySpeedType.Slow, Duration = 10f, Step = 0.01f, StepDuration = 0.125f },
            new() { Type = DisplaySpeedType.Medium1, Duration = 10f, Step = 0.1f, StepDuration = 0.125f },
            new() { Type = DisplaySpeedType.Medium2, Duration = 10f, Step = 0.5f, StepDuration = 0.125f },
        },
    };

    /// <summary>
    /// Config and pulse are assigned before the object joins the scene, so the label has them when
    /// it is first enabled. The switch is needed because the fields are set on each concrete type;
    /// a new label type needs its own case, or it would run without the table.
    /// </summary>
    private static (T Displayer, Text Text) Label<T>(NumberDisplayerConfig config, NumberScaleAnim? anim = null) where T : Component, new()
    {
        var obj = new SceneObject("Coins");
        var text = obj.AddComponent<Text>();
        var displayer = obj.AddComponent<T>();
        switch (displayer)
        {
            case IntNumberDisplayer i: i._config = config; i._anim = anim; break;
            case FloatNumberDisplayer f: f._config = config; f._anim = anim; break;
        }
        Scenes.ActiveScene.Add(obj);
        return (displayer, text);
    }

    /// <summary>Every text the label shows from now until it has been still for a while.</summary>
    private static List<string> Watch(TestWorld world, Text text, int frames = 80)
    {
        // Starts with the text already on screen, since setting Number shows the first step before
        // any frame has run.
        var seen = new List<string> { text.Value };
        for (int i = 0; i < frames; i++)
        {
            world.Step(1, Frame);
            // Only changes are recorded, once per frame, so a value replaced within the same frame
            // is never seen. The default 80 frames cover 5 seconds.
            if (text.Value != seen[^1]) seen.Add(text.Value);
        }
        return seen;
    }

    /// <summary>
    /// From 0 to 41 the distance is above 40, so the first leg uses Medium2 and aims at 38. It
    /// shows 20, then is cut to 38 because 40 would pass it, and the slow leg moves on to 39 in
    /// that frame, so 38 never appears. From 0 to 4 the split is at 1 and the first text seen is
    /// already 2.
    /// </summary>
    [Theory]
    // One slow count up to 3; two legs split 3 below the target, Medium1 up to 40, Medium2 above.
    // The first leg ends on the split and the slow leg steps on from it in the same frame.
    [InlineData(10, 13, "11,12,13")]
    [InlineData(0, 4, "2,3,4")]
    [InlineData(0, 20, "5,10,15,18,19,20")]
    [InlineData(0, 40, "5,10,15,20,25,30,35,38,39,40")]
    [InlineData(0, 41, "20,39,40,41")]
    public void An_increase_counts_up_in_steps_fast_while_far_and_slowly_over_the_last_three(int from, int to, string shown)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (label, text) = Label<IntNumberDisplayer>(Table());
        label.ResetNumber(from);

        label.Number = to;

        Assert.Equal(shown.Split(','), Watch(world, text));
        Assert.False(label.IsCounting);
    }

    [Fact]
    public void A_decrease_while_counting_shows_the_lower_value_at_once_and_stays_there()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (label, text) = Label<IntNumberDisplayer>(Table());
        label.Number = 20;
        world.Step(2, Frame);
        // The first step, 5, came with the assignment and the second after two frames of 0.0625
        // seconds, which make up one StepDuration.
        Assert.Equal("10", text.Value);

        label.Number = 3;

        Assert.Equal("3", text.Value);
        // Watching on proves that the old count was stopped: if it were still running, it would
        // overwrite the 3 with its next step.
        Assert.Equal(new[] { "3" }, Watch(world, text));
    }

    [Fact]
    public void A_second_increase_counts_from_the_stored_value_not_from_the_text_on_screen()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (label, text) = Label<IntNumberDisplayer>(Table());
        label.Number = 20;
        world.Step(1, Frame);
        Assert.Equal("5", text.Value);

        label.Number = 24; // +4 from 20: Medium1 to 21 (a step of 5 would pass it), then slowly from there

        // The stored value was 20 from the moment it was set, although the screen still showed 5.
        // A count from the text would have shown 10 next.
        Assert.Equal(new[] { "22", "23", "24" }, Watch(world, text));
    }

    [Fact]
    public void Hiding_the_label_mid_count_stops_it_and_showing_it_again_shows_the_value()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (label, text) = Label<IntNumberDisplayer>(Table());
        label.Number = 20;
        world.Step(2, Frame);
        Assert.Equal("10", text.Value);

        label.SceneObject.SetActive(false);
        world.Step(10, Frame);
        Assert.False(label.IsCounting);
        // Hiding leaves the half-counted text as it is; the true value is written only when the
        // label is shown again.
        Assert.Equal("10", text.Value);

        label.SceneObject.SetActive(true);
        // Checked without a frame in between, so the value must be written during activation
        // itself, and the count does not resume.
        Assert.Equal("20", text.Value);
        Assert.Equal(new[] { "20" }, Watch(world, text));
    }

    [Fact]
    public void Setting_the_current_value_again_neither_restarts_nor_stops_the_count()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (label, text) = Label<IntNumberDisplayer>(Table());
        label.Number = 20;
        world.Step(2, Frame);

        label.Number = 20;

        Assert.True(label.IsCounting);
        // The list goes on from 10 in the usual rhythm, so the repeated assignment left the
        // running count alone.
        Assert.Equal(new[] { "10", "15", "18", "19", "20" }, Watch(world, text));
    }

    [Fact]
    public void A_count_whose_time_runs_out_jumps_to_the_target_of_its_leg()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Going to 30 makes the first leg end at 27. It shows 5 at once and 10 after 0.125
        // seconds, but the next step would fall at 0.25, past the cap of 0.2. The leg then jumps
        // to 27, and the slow leg shows 28 in the same frame. The cap ends one leg, not the whole
        // count.
        var (label, text) = Label<IntNumberDisplayer>(Table(mediumCap: 0.2f));
        label.Number = 30;
        Assert.Equal(new[] { "5", "10", "28", "29", "30" }, Watch(world, text));
    }

    [Fact]
    public void A_step_larger_than_the_difference_shows_the_target_at_once()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // A slow step of 5 would pass the target 3, so the value is cut to the target and the
        // count is over before any frame.
        var (label, text) = Label<IntNumberDisplayer>(Table(slowStep: 5));
        label.Number = 3;
        Assert.Equal("3", text.Value);
        Assert.False(label.IsCounting);
    }

    [Fact]
    public void A_disabled_label_shows_changes_at_once_and_shows_its_number_when_enabled()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (label, text) = Label<IntNumberDisplayer>(Table());
        label.Enabled = false;
        label.Number = 500;
        Assert.Equal("500", text.Value);
        Assert.False(label.IsCounting);

        // Overwriting the text by hand shows that enabling the label writes its number again, even
        // though the number has not changed.
        text.Value = "stale";
        label.Enabled = true;
        Assert.Equal("500", text.Value);
    }

    /// <summary>
    /// The decimal thresholds are a hundredth of the whole-number ones: the slow leg covers the
    /// last 0.03, and Medium1 serves distances up to 0.4.
    /// </summary>
    [Fact]
    public void The_decimal_label_counts_with_its_own_thresholds_and_two_places()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (label, text) = Label<FloatNumberDisplayer>(Table());
        label.ResetNumber(1f);
        Assert.Equal("1.00", text.Value);

        label.Number = 1.03f; // within 0.03: slowly all the way
        Assert.Equal(new[] { "1.01", "1.02", "1.03" }, Watch(world, text));

        label.Number = 1.33f; // up to 0.4: Medium1 to 1.30, then slowly
        Assert.Equal(new[] { "1.13", "1.23", "1.31", "1.32", "1.33" }, Watch(world, text));

        label.Number = 2.33f; // above 0.4: Medium2
        // A distance of 1 splits at 2.30. The first step shows 1.83, the next would reach 2.33 and
        // is cut to 2.30, and the slow leg shows 2.31 in the same frame.
        Assert.Equal(new[] { "1.83", "2.31", "2.32", "2.33" }, Watch(world, text));

        label.Number = 0.5f;
        Assert.Equal("0.50", text.Value);
    }

    [Fact]
    public void A_table_without_a_needed_speed_logs_it_and_shows_the_target_at_once()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("IntSpeedDatas has no usable row for Medium2");
        var table = Table();
        // Index 2 is the Medium2 row in Table, the one a distance of 100 needs.
        table.IntSpeedDatas.RemoveAt(2);
        var (label, text) = Label<IntNumberDisplayer>(table);

        label.Number = 100;

        // Only the leg without a speed is skipped: it jumps to its own end, 97, and the slow leg
        // still counts the last three.
        Assert.Equal(new[] { "98", "99", "100" }, Watch(world, text));
    }

    [Fact]
    public void The_speed_asset_falls_back_to_built_in_rows_for_every_speed_the_labels_use()
    {
        // The random folder name makes sure that no resources are found, so the asset has to
        // supply its own rows.
        using var world = new TestWorld(inMemoryPrefs: true, resourcesPath: Path.Combine(Path.GetTempPath(), "no-such-resources-" + Guid.NewGuid().ToString("N")));
        var asset = NumberDisplayerConfig.Instance;
        foreach (var type in new[] { DisplaySpeedType.Slow, DisplaySpeedType.Medium1, DisplaySpeedType.Medium2 })
        {
            Assert.NotNull(asset.GetIntSpeedData(type));
            Assert.NotNull(asset.GetFloatSpeedData(type));
        }
        var obj = new SceneObject("Coins");
        var text = obj.AddComponent<Text>();
        // This label is given no _config, unlike those made by Label, and must still arrive at its
        // number within 5 seconds.
        var label = obj.AddComponent<IntNumberDisplayer>();
        Scenes.ActiveScene.Add(obj);
        label.Number = 1000;
        world.StepSeconds(5f, Frame);
        Assert.Equal("1000", text.Value);
    }

    [Fact]
    public void A_duplicate_speed_row_is_reported_and_the_first_one_is_used()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("IntSpeedDatas has Slow twice");
        var table = Table();
        table.IntSpeedDatas.Add(new IntDisplaySpeed { Type = DisplaySpeedType.Slow, Duration = 1, Step = 9, StepDuration = 1 });
        // The added row has a step of 9, so a result of 1 shows that the earlier row wins.
        Assert.Equal(1, table.GetIntSpeedData(DisplaySpeedType.Slow)!.Step);
    }

    // ---- The pulse -----------------------------------------------------------------------

    private static (NumberScaleAnim Anim, List<Vector3> Scales) PulseWatch(TestWorld world)
    {
        var anim = Scenes.ActiveScene.Create("Label").AddComponent<NumberScaleAnim>();
        return (anim, new List<Vector3>());
    }

    /// <summary>
    /// Samples the scale after each frame. Values are appended, so the checks at the end of a test
    /// cover all its calls.
    /// </summary>
    private static void Record(TestWorld world, NumberScaleAnim anim, List<Vector3> scales, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(1, PulseFrame);
            scales.Add(anim.Transform.LocalScale);
        }
    }

    [Fact]
    public void The_pulse_starts_from_the_second_call_squashes_and_returns_and_ignores_calls_while_it_runs()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (anim, scales) = PulseWatch(world);

        anim.FuncScale();
        Record(world, anim, scales, 6);
        // The first call is only counted, so the scale must not move for six frames.
        Assert.All(scales, s => Assert.Equal(Vector3.One, s));

        anim.FuncScale();
        Assert.True(anim.IsPlaying);
        Record(world, anim, scales, 2);
        anim.FuncScale(); // ignored: the pulse has not finished
        Record(world, anim, scales, 6);

        Assert.Equal(0.9f, scales.Min(s => s.X), 3);
        Assert.Equal(1.1f, scales.Max(s => s.Y), 3);
        Assert.Equal(1f, scales.Max(s => s.X), 3);
        // Eight frames after the start, 0.4 seconds in all, the scale must be back at exactly one.
        Assert.Equal(Vector3.One, scales[^1]);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1, scales.Count(s => s.Y > 1.099f)); // one peak: the third call did not restart it
    }

    [Fact]
    public void Enabling_the_pulse_again_starts_its_count_afresh()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (anim, scales) = PulseWatch(world);
        anim.FuncScale();
        anim.Enabled = false;
        anim.Enabled = true;
        anim.FuncScale();
        Assert.False(anim.IsPlaying);
        // Without the reset this would be the second call, which starts the pulse. The counter at
        // 1 shows that disabling or enabling cleared the first.
        Assert.Equal(1, anim.FuncTimer);
    }

    [Fact]
    public void A_counting_label_calls_its_pulse_after_every_step()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var anim = new SceneObject("Pulse").AddComponent<NumberScaleAnim>();
        Scenes.ActiveScene.Add(anim.SceneObject);
        var (label, text) = Label<IntNumberDisplayer>(Table(), anim);
        label.Number = 20; // steps 5, 10, 15, then 18, 19, 20
        Watch(world, text);
        // FuncTimer counts calls and not pulses, as the first call plays nothing. The end of the
        // fast leg at 17 adds no call of its own, because 18 follows in the same frame.
        Assert.Equal(6, anim.FuncTimer);
    }

    // ---- The stand-alone count -----------------------------------------------------------

    [Theory]
    [InlineData(0, 100, 0.1f, "0,50,100")]
    [InlineData(0, 3, 0.25f, "0,1,2,3")]
    [InlineData(10, 40, 0.15f, "10,20,30,40")]
    [InlineData(0, 5, 0f, "0,1,2,3,4,5")]
    [InlineData(10, 5, 0.1f, "5")]
    [InlineData(7, 7, 0.1f, "7")]
    public void PlayNumberChangeAnim_counts_a_text_in_steps_of_a_twentieth_of_a_second(int current, int end, float duration, string shown)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var host = Scenes.ActiveScene.Create("Host").AddComponent<Host>();
        var text = host.SceneObject.AddComponent<Text>();
        // Cleared so that the first entry in the list can only come from the routine, which has to
        // write its starting value before the first frame.
        text.Value = "";
        int completed = 0;

        host.StartRoutine(TextNumberAnimHelper.PlayNumberChangeAnim(text, current, end, duration, () => completed++));

        // The number of steps is the duration divided by 0.05: 0 to 100 in 0.1 seconds gives two
        // steps of 50. A step is never below 1, so 0 to 3 in 0.25 seconds takes three steps
        // instead of five, and a duration of zero counts by ones. When the end is not above the
        // start, it is shown at once.
        Assert.Equal(shown.Split(','), Watch(world, text, 40));
        // The callback comes exactly once, also in the cases where nothing is counted.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void PlayNumberChangeAnim_for_decimals_shows_two_places()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var host = Scenes.ActiveScene.Create("Host").AddComponent<Host>();
        var text = host.SceneObject.AddComponent<Text>();
        text.Value = "";
        host.StartRoutine(TextNumberAnimHelper.PlayNumberChangeAnim(text, 0.5f, 2f, 0.15f, null));
        // Three steps of 0.05 seconds divide the distance of 1.5 into 0.5 each. The callback is
        // null here, which the routine must accept.
        Assert.Equal(new[] { "0.50", "1.00", "1.50", "2.00" }, Watch(world, text, 40));
    }

    // ---- The value label of a bar --------------------------------------------------------

    [Theory]
    [InlineData(DisplayType.NumToNum, 0.25f, 10, "2/10")]
    [InlineData(DisplayType.NumToNum, 0.75f, 10, "8/10")]
    [InlineData(DisplayType.NumToNum, 1f, 7, "7/7")]
    [InlineData(DisplayType.Percentage, 0.456f, 10, "46")]
    [InlineData(DisplayType.Percentage, 0.125f, 10, "12")]
    public void The_value_label_shows_a_bar_as_a_count_out_of_its_maximum_or_in_hundredths(DisplayType type, float p, int max, string expected)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var obj = Scenes.ActiveScene.Create("Bar");
        var image = obj.AddComponent<Image>();
        var bar = obj.AddComponent<ProgressBarFilled>();
        bar._rectBar = image;
        // The bar gets its fill before the label is reset, because the label reads it from the bar
        // at that moment.
        bar.Reset(p);
        var label = obj.AddComponent<NumberProgress>();
        label._progressInterface = bar;
        label._textDisplay = obj.AddComponent<Text>();
        label._type = type;

        label.Reset(max);

        // Halves go to the even neighbour: 2.5 shows as 2 but 7.5 as 8, and 12.5 hundredths as 12.
        // The percentage carries no sign, and the maximum plays no part in it.
        Assert.Equal(expected, label._textDisplay.Value);
    }
}
