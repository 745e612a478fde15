/*
 * Checks that DesktopMotion.Parse inverts the animation setting after trimming: "false" gives
 * true, "true" gives false, and null, empty or unknown text gives null.
 */
using Zephyrine.Engine.Desktop;

namespace Zephyrine.Tests;

public sealed class DesktopMotionTests
{
    [Theory]
    [InlineData("false\n", true)]
    [InlineData("true\n", false)]
    [InlineData("  false  ", true)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("No such key “enable-animations”", null)]
    public void The_desktops_animation_switch_reads_as_a_wish_for_less_motion_or_no_answer(string? output, bool? lessMotion) =>
        Assert.Equal(lessMotion, DesktopMotion.Parse(output));
}
