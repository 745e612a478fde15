/*
 * Tests a scrolling list that shows many items with a few reused cells. List builds the canvas,
 * view, content and cell prefab, and the tests then hand over items, set the scroll position and
 * step the world so the list can move its cells. NumberCell writes the number of its item into its
 * text, which lets a test compare the row a cell claims with the item it really shows. The helpers
 * use the active scene, so a TestWorld must exist before List is called.
 */
using System.Globalization;
using System.Numerics;
using Pellmar.RecycleScroll;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Tests.UIToolkit;

public class RecycleScrollTests
{
    /// <summary>Keeps its item (unlike the sample cell) and shows its number.</summary>
    private sealed class NumberCell : RecycleCell
    {
        public override void SetUIData(RecycleCellData data, int index)
        {
            base.SetUIData(data, index);
            // Shows the number stored in the item, not the index argument, so a cell that moved to
            // a new row but kept its old item is caught. It needs SampleEntryData items and a Text
            // on the same object.
            GetComponent<Text>()!.Value = ((SampleEntryData)data).Index.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A visible area of <paramref name="height"/> with sample cells <paramref name="cell"/> high and no gap.</summary>
    private static (RecycleScrollRect List, ScrollRect Scroll) List(float height = 500f, float cell = 100f, float spacing = 0f)
    {
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Canvas"));
        var view = UIFactory.Element("View", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, height));
        var content = UIFactory.Element("Content", view.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300, 0));
        // Added to an inactive object so the list wakes with its settings in place.
        view.SceneObject.SetActive(false);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        var list = view.SceneObject.AddComponent<RecycleScrollRect>();
        list.CellSpacing = spacing;
        list.ContentRect = content;
        list.CellPrefab = new Template("Sample", () =>
        {
            var obj = new SceneObject("Sample");
            // The prefab's height sets the row height: the tests count on rows of cell plus
            // spacing, for example 100 + 5 = 105.
            obj.AddComponent<RectTransform>().SizeDelta = new Vector2(300, cell);
            var text = obj.AddComponent<Text>();
            obj.AddComponent<NumberCell>();
            return obj;
        });
        view.SceneObject.SetActive(true);
        return (list, scroll);
    }

    /// <summary>
    /// Each item's number equals its position in the new list, so row and shown text agree until an
    /// item is removed.
    /// </summary>
    private static List<RecycleCellData> Items(int count) =>
        Enumerable.Range(0, count).Select(i => (RecycleCellData)new SampleEntryData { Index = i }).ToList();

    private static string Shown(RecycleCell cell) => cell.GetComponent<Text>()!.Value;

    /// <summary>Rows shown by active cells, in cell order.</summary>
    private static List<int> ActiveRows(RecycleScrollRect list) =>
        list.AllCaches.Where(c => c.SceneObject.ActiveSelf).Select(list.RowOf).ToList();

    [Fact]
    public void A_500_high_area_with_100_high_cells_makes_7_cells_and_shows_5_rows()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (list, _) = List();
        Assert.True(list.IsInit);
        // Five rows of 100 fill the 500 high area, and two more cells are kept beyond them.
        Assert.Equal(7, list.AllCaches.Count);
        Assert.Equal(5, list.DisplayContentCount);
    }

    [Fact]
    public void Scrolling_through_200_items_keeps_7_cells_each_row_of_the_window_shown_once_with_its_item()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (list, scroll) = List(spacing: 5f);
        list.SetUIData(Items(200));
        // Each row counts with its gap, the last one too: 200 * 105 = 21000.
        Assert.Equal(200 * 105f, scroll.ContentSize.Y);
        // Down in uneven steps, then back up, checking every frame.
        var positions = Enumerable.Range(0, 80).Select(i => i * 263f).Concat(Enumerable.Range(0, 80).Select(i => 21000f - i * 317f));
        foreach (var y in positions)
        {
            // Some of these positions lie outside the range: the way down ends at 79 * 263 =
            // 20777, past the last valid 21000 - 500 = 20500, and the way up ends below zero. The
            // expected row is therefore worked out from the position read back after the step, not
            // from y.
            scroll.ContentPosition = new Vector2(0, y);
            world.Step();
            int first = list.CurrentIndex;
            Assert.Equal(Math.Clamp((int)(scroll.ContentPosition.Y / 105f), 0, 195), first);
            Assert.Equal(7, list.AllCaches.Count);
            var rows = ActiveRows(list);
            Assert.Equal(rows.Count, rows.Distinct().Count());
            // A 500 high area can touch six rows of 105 when the first is partly scrolled away, so
            // rows first to first + 5 must be there, cut off at the end of the list.
            for (int r = first; r < Math.Min(200, first + 6); r++) Assert.Contains(r, rows);
            foreach (var cell in list.AllCaches.Where(c => c.SceneObject.ActiveSelf))
                Assert.Equal(list.RowOf(cell).ToString(CultureInfo.InvariantCulture), Shown(cell));
        }
    }

    [Fact]
    public void One_row_down_moves_the_top_cell_to_the_bottom_and_one_row_back_moves_it_to_the_top_again()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (list, scroll) = List();
        list.SetUIData(Items(50));
        world.Step();
        var top = list.AllCaches[0];
        Assert.Equal("0", Shown(top));

        // Exactly one row of 100 with no gap. The cells held rows 0 to 6, so the cell of row 0 is
        // the one free to take row 7, and AllCaches is reordered to stay in row order.
        scroll.ContentPosition = new Vector2(0, 100);
        world.Step();
        Assert.Same(top, list.AllCaches[^1]);
        Assert.Equal("7", Shown(top));
        Assert.Equal(7, list.RowOf(top));

        scroll.ContentPosition = Vector2.Zero;
        world.Step();
        Assert.Same(top, list.AllCaches[0]);
        Assert.Equal("0", Shown(top));
        Assert.Equal(Enumerable.Range(0, 7), ActiveRows(list));
    }

    [Fact]
    public void The_scroll_stops_at_the_end_so_the_last_items_stay_at_the_bottom()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (list, scroll) = List();
        list.SetUIData(Items(20));
        scroll.ContentPosition = new Vector2(0, 99999);
        world.Step();
        // 20 rows of 100 less the visible 500 leave 1500, so the first row is 15 and rows 15 to 19
        // fill the area. Row 3 is far outside the window and has no cell.
        Assert.Equal(1500f, scroll.ContentPosition.Y);
        Assert.Equal(15, list.CurrentIndex);
        Assert.True(list.TryGetCell(19, out var last));
        Assert.Equal(19, list.RowOf(last!));
        Assert.False(list.TryGetCell(3, out _));
    }

    [Fact]
    public void An_empty_list_hides_every_cell_and_has_no_height_and_a_short_list_shows_from_its_start()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (list, scroll) = List();
        list.SetUIData(Items(30));
        // Scrolled well down first, so that the short list later has an old position to get rid
        // of.
        scroll.ContentPosition = new Vector2(0, 1200);
        world.Step();
        list.CleanUIDatas();
        Assert.All(list.AllCaches, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal(0f, scroll.ContentSize.Y);
        Assert.False(list.HasUIDatas());
        world.Step();

        list.SetUIData(Items(3));
        // No step comes between SetUIData and this check: the rows must be right as soon as the
        // call returns.
        Assert.Equal(new[] { 0, 1, 2 }, ActiveRows(list));
        Assert.Equal(0f, scroll.ContentPosition.Y);
        list.RemoveUIData(list.Datas[1]);
        // Removing the middle item closes the gap: the item numbered 2 now sits in row 1, but its
        // text still shows its own number.
        Assert.Equal(new[] { "0", "2" }, list.AllCaches.Where(c => c.SceneObject.ActiveSelf).Select(Shown));
    }
}
