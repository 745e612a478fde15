/*
 * Drives the floating message line, the month calendar and the image group inside a TestWorld that
 * each test creates first and disposes at its end. The widgets live in Scenes.ActiveScene, so the
 * world has to exist before one is built. Waits of the message line pass through
 * world.StepSeconds, not by sleeping. The calendar tests share the Calendar() builder and then
 * read the strips and title back, partly through underscore fields of the widgets.
 */
using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell.Utilities;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Tests.UIToolkit;

public class WidgetTests
{
    [Fact]
    public void The_message_line_shows_a_text_for_its_wait_and_a_new_message_restarts_the_wait()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var window = Scenes.ActiveScene.Create("Floating").AddComponent<FloatingWindow>();
        Assert.Same(window, FloatingWindow.Instance);

        // No wait is given here, so the default applies. The checks below hold it between 0.375 s
        // and 0.625 s. Steps of 0.0625 s are 1/16, which a float holds exactly, so the sums carry
        // no rounding error.
        window.Show("No video is ready");
        Assert.Equal("No video is ready", window.CurrentText);
        Assert.True(window.IsShowing);
        Assert.Equal(1f, window._group!.Alpha);
        world.StepSeconds(0.375f, 0.0625f);
        window.Test();
        Assert.Equal(LocalizationManager.Instance.GetTextByTag(FloatingWindow.NotOpenYet), window.CurrentText);
        world.StepSeconds(0.375f, 0.0625f);
        Assert.True(window.IsShowing); // 0.75 s since the first message, but only 0.375 s since the second

        world.StepSeconds(0.25f, 0.0625f);
        Assert.False(window.IsShowing);
        // Alpha is read after a further 0.5 s, which leaves room for a fade once IsShowing has
        // turned false.
        world.StepSeconds(0.5f, 0.0625f);
        Assert.Equal(0f, window._group.Alpha);

        // With a wait of 2 s the line must still show at 1.5 s and be gone at 2.25 s. The short
        // message after it proves that this wait does not carry over.
        window.Show("Saved", 2f);
        world.StepSeconds(1.5f, 0.0625f);
        Assert.True(window.IsShowing);
        world.StepSeconds(0.75f, 0.0625f);
        Assert.False(window.IsShowing);
        window.Show("Short again");
        world.StepSeconds(0.625f, 0.0625f);
        Assert.False(window.IsShowing);
    }

    [Fact]
    public void A_message_line_placed_in_the_scene_uses_its_own_label()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var obj = new SceneObject("Floating");
        var label = obj.AddComponent<Text>();
        var window = obj.AddComponent<FloatingWindow>();
        // The label is set before the object joins the scene, so the window already has it when it
        // starts there. The empty child list below proves that no second label was made.
        window._text = label;
        Scenes.ActiveScene.Add(obj);
        window.Show("Hello");
        Assert.Equal("Hello", label.Value);
        Assert.Empty(obj.Transform.Children);
    }

    private static CalendarUI Calendar()
    {
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Canvas"));
        return CalendarUI.Build(canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
    }

    /// <summary>
    /// The third value is the zero-based cell of the 1st, with Monday as column 0.
    /// </summary>
    [Theory]
    [InlineData(2023, 10, 6, 31)] // starts on a Sunday: the 1st is the seventh cell
    [InlineData(2021, 2, 0, 28)] // starts on a Monday and fills exactly four rows
    [InlineData(2024, 2, 3, 29)] // leap February, starting on a Thursday
    [InlineData(2020, 8, 5, 31)] // Saturday start: the month runs into the sixth row
    public void The_calendar_puts_the_first_under_its_weekday_and_numbers_the_days_of_the_month(int year, int month, int first, int days)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var calendar = Calendar();

        calendar.Set(new DateTime(year, month, 15, 12, 0, 0, DateTimeKind.Local));

        var strips = calendar.Strips.Cast<CalendarDayStrip>().ToList();
        Assert.Equal(42, strips.Count);
        for (int i = 0; i < strips.Count; i++)
        {
            // For August 2020, first is 5 and days is 31, so cells 5 to 35 show. Cell 35 gives 35
            // - 5 + 1 = 31 and opens the sixth row.
            bool inMonth = i >= first && i < first + days;
            Assert.Equal(inMonth, strips[i].IsShown);
            if (inMonth) Assert.Equal((i - first + 1).ToString(CultureInfo.InvariantCulture), strips[i]._number!.Value);
        }
        Assert.Equal($"{year:0000}-{month:00}", calendar._title!.Value);
    }

    [Fact]
    public void Switching_months_hides_the_days_the_new_month_lacks_and_a_time_stamp_picks_its_local_month()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var calendar = Calendar();
        calendar.Set(new DateTime(2020, 8, 1)); // 31 days from cell 5
        calendar.Set(DataFormater.ConvertDateTimeToTimeStamp(new DateTime(2021, 2, 10, 9, 30, 0, DateTimeKind.Local)));

        // August filled cells 5 to 35 and February needs 0 to 27, so cells 28 to 35 must have been
        // hidden again.
        var shown = calendar.Strips.Select((s, i) => (s, i)).Where(x => x.s.IsShown).Select(x => x.i).ToList();
        Assert.Equal(Enumerable.Range(0, 28), shown);
        Assert.Equal(28, ((CalendarDayStrip)calendar.Strips[27]).Day);
    }

    [Fact]
    public void The_calendar_collects_its_cells_once()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var calendar = Calendar();
        calendar.InitAllStrips();
        var extra = new SceneObject("Extra");
        extra.AddComponent<CalendarDayStrip>();
        extra.Transform.SetParent(calendar._dateContent!);
        // A 43rd strip now sits under the content. The count stays at 42 only if this call neither
        // scans again nor adds the cells twice.
        calendar.InitAllStrips();
        Assert.Equal(42, calendar.Strips.Count);
    }

    [Fact]
    public void An_image_group_gives_every_image_the_same_look()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var group = Scenes.ActiveScene.Create("Icons").AddComponent<ImageGroup>();
        for (int i = 0; i < 3; i++) group.All.Add(Scenes.ActiveScene.Create("Icon" + i).AddComponent<Image>());
        var grey = new Color(0.5f, 0.5f, 0.5f, 1f);
        // SetMaterials is judged by the Color of the images, alpha included.
        group.SetMaterials(grey);
        Assert.All(group.All, image => Assert.Equal(grey, image.Color));
    }
}
