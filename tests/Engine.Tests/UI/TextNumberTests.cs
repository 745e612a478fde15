/*
 * Checks a text element that can hold either a string or a whole number, where setting one
 * replaces the other. The first two tests use a bare Text with no world, and the last follows a
 * label through frames into the draw list. There the number travels as a number, which lets a
 * counter change each frame without allocating.
 */
using System.Numerics;
using Zephyrine.Engine.UI;

namespace Zephyrine.Engine.Tests.UI;

public class TextNumberTests
{
    /// <summary>
    /// The largest long has 19 digits, more than a double can hold exactly, so a detour through
    /// floating point would show up.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(4938L, "4938")]
    [InlineData(-25L, "-25")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    public void A_number_reads_back_as_its_invariant_digits(long number, string digits)
    {
        var text = new Text();
        text.SetNumber(number);
        Assert.True(text.ShowsNumber);
        Assert.Equal(number, text.Number);
        Assert.Equal(digits, text.Value);
        Assert.Equal(digits, text.DisplayedText(10f));
    }

    [Fact]
    public void Setting_a_string_ends_the_number_and_a_number_replaces_the_string()
    {
        var text = new Text { Value = "Tap" };
        text.SetNumber(12);
        Assert.Equal("12", text.Value);
        // The value was just read as "12", so this catches a string kept from the earlier number.
        text.SetNumber(13);
        Assert.Equal("13", text.Value);
        text.Value = "Done";
        Assert.False(text.ShowsNumber);
        Assert.Equal("Done", text.Value);
        text.Value = null!;
        Assert.Equal("", text.Value);
    }

    [Fact]
    public void The_draw_list_carries_the_number_itself_and_counting_makes_no_garbage()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Canvas"));
        var label = UIFactory.Text("Coins", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40), "", 28, Color.White);
        label.SetNumber(100);
        world.Step();
        var cmd = world.Runtime.UI.DrawList.Single(c => c.IsText);
        Assert.True(cmd.IsNumber);
        Assert.Equal(100, cmd.Number);
        Assert.Null(cmd.Text);

        // A counter stepping up every frame: after a few frames to warm up, no frame allocates.
        for (int i = 0; i < 30; i++) { label.SetNumber(101 + i); world.Step(); }
        // The counter is per thread and is read after the warm-up, so only the 200 measured frames
        // on this thread count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { label.SetNumber(200 + i); world.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last value set is 200 + 199 = 399.
        Assert.Equal(399, world.Runtime.UI.DrawList.Single(c => c.IsText).Number);

        label.Value = "Full";
        world.Step();
        cmd = world.Runtime.UI.DrawList.Single(c => c.IsText);
        Assert.False(cmd.IsNumber);
        Assert.Equal("Full", cmd.Text);
    }
}
