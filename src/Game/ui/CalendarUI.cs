using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Ui;

/// <summary>One cell of the calendar grid. Subclasses decide what a day looks like.</summary>
public class CalendarStrip : Component
{
    /// <summary>What is shown for a day; the strip's own object when not set.</summary>
    public SceneObject? _visibleObj;

    public bool IsShown => (_visibleObj ?? SceneObject).ActiveSelf;

    public void SetVisible(bool visible) => (_visibleObj ?? SceneObject).SetActiveIfChanged(visible);

    /// <summary>Receives the day of the month this strip stands for.</summary>
    public virtual void SetNumber(int number) { }
}

/// <summary>A calendar cell that writes its day number into a label.</summary>
public sealed class CalendarDayStrip : CalendarStrip
{
    public Text? _number;

    public int Day { get; private set; }

    public override void SetNumber(int number)
    {
        Day = number;
        if (_number != null) _number.Value = number.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A month grid: the children of <see cref="_dateContent"/> are the cells, week rows from Monday
/// to Sunday. <see cref="Set(DateTime)"/> shows the cells of the days of a month, the 1st under its weekday,
/// and hides the rest.
/// </summary>
public sealed class CalendarUI : Component
{
    public const int Columns = 7;
    public const int Rows = 6;

    public Transform? _dateContent;
    /// <summary>Shows the month and year, if set.</summary>
    public Text? _title;

    private List<CalendarStrip>? _allStrips;

    public IReadOnlyList<CalendarStrip> Strips => _allStrips ?? (IReadOnlyList<CalendarStrip>)Array.Empty<CalendarStrip>();

    /// <summary>Collects the cells from the children of the content, in child order; once only.</summary>
    public void InitAllStrips()
    {
        if (_allStrips != null) return;
        _allStrips = new List<CalendarStrip>();
        if (_dateContent == null)
        {
            LDebug.LogError(nameof(CalendarUI), "No date content is set on '" + Name + "'");
            return;
        }
        var children = _dateContent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var strip = children[i].SceneObject.GetComponent<CalendarStrip>();
            if (strip != null) _allStrips.Add(strip);
        }
    }

    /// <summary>Lays out the month of <paramref name="dateTime"/>.</summary>
    public void Set(DateTime dateTime)
    {
        InitAllStrips();
        int days = DateTime.DaysInMonth(dateTime.Year, dateTime.Month);
        int first = FirstWeekday(dateTime);
        var strips = _allStrips!;
        for (int i = 0; i < strips.Count; i++)
        {
            bool shown = i >= first && i < first + days;
            strips[i].SetVisible(shown);
            if (shown) strips[i].SetNumber(i - first + 1);
        }
        if (_title != null) _title.Value = dateTime.ToString("yyyy-MM", CultureInfo.InvariantCulture);
    }

    /// <summary>Lays out the month of a time stamp (seconds since 1970, shown in local time).</summary>
    public void Set(int timeStamp) => Set(DataFormater.ConvertTimeStampToDateTime(timeStamp));

    /// <summary>The weekday of the 1st of the month, Monday = 0 to Sunday = 6.</summary>
    public static int FirstWeekday(DateTime dateTime) =>
        ((int)new DateTime(dateTime.Year, dateTime.Month, 1).DayOfWeek + 6) % 7;

    /// <summary>
    /// Builds a calendar under <paramref name="parent"/>: a title and a 7 × 6 grid of day cells
    /// (a rounded tile with the day number) with the weekday initials above.
    /// </summary>
    public static CalendarUI Build(Transform parent, Vector2 anchor, Vector2 position, float cellSize = 56f)
    {
        var size = new Vector2(cellSize * Columns, cellSize * (Rows + 2));
        var root = UIFactory.Element("Calendar", parent, anchor, new Vector2(0.5f, 0.5f), position, size);
        var title = UIFactory.Text("Title", root.Transform, new Vector2(0.5f, 1f), new Vector2(0, -cellSize * 0.5f), new Vector2(size.X, cellSize), "", cellSize * 0.5f, Color.White);
        string[] weekdays = { "M", "T", "W", "T", "F", "S", "S" };
        for (int c = 0; c < Columns; c++)
            UIFactory.Text("Weekday " + c, root.Transform, new Vector2(0, 1), new Vector2(cellSize * (c + 0.5f), -cellSize * 1.5f), new Vector2(cellSize, cellSize), weekdays[c], cellSize * 0.4f, new Color(1, 1, 1, 0.7f));
        var content = UIFactory.Element("Dates", root.Transform, new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(size.X, cellSize * Rows));
        for (int i = 0; i < Columns * Rows; i++)
        {
            int row = i / Columns, column = i % Columns;
            var cell = UIFactory.Element("Day " + i, content.Transform, new Vector2(0, 1), new Vector2(0.5f, 0.5f),
                new Vector2(cellSize * (column + 0.5f), -cellSize * (row + 0.5f)), new Vector2(cellSize, cellSize));
            var tile = UIFactory.Image("Tile", cell.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cellSize - 6, cellSize - 6), new Color(1, 1, 1, 0.15f), roundness: 0.25f);
            var number = UIFactory.Text("Number", tile.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cellSize, cellSize), "", cellSize * 0.45f, Color.White);
            var strip = cell.SceneObject.AddComponent<CalendarDayStrip>();
            strip._visibleObj = tile.SceneObject;
            strip._number = number;
        }
        var calendar = root.SceneObject.AddComponent<CalendarUI>();
        calendar._dateContent = content.Transform;
        calendar._title = title;
        return calendar;
    }
}
