/*
 * Shows the design tables as a recycling list and keeps three things in step with it: the progress
 * line, the row focus and a hand-placed scroll thumb. Build makes the scene tree and hands its
 * parts to the dialog's internal fields, which the instance methods then work on. Enabling the
 * dialog takes a new set of entries, gives it to the list and asks for the first row to be
 * focused. From then on Update runs each frame, reading the jump keys while this dialog is topmost
 * and moving the thumb to match the scroll position.
 */
using System.Numerics;
using Pellmar.Dialog;
using Pellmar.RecycleScroll;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Restaurant.Settings;

/// <summary>
/// Every station level, staff level and dish of the design tables in one recycling list, with its
/// icon, stage, price and whether it is unlocked yet. The wheel and a drag scroll it; the rows take
/// the focus, so the arrows, the D-pad and the stick go row by row (the first row has the focus when
/// it opens), and Page Up / Page Down (or the shoulder buttons) and Home / End jump.
/// </summary>
public sealed class RestaurantBookDialog : Dialog
{
    public const string TitleKey = "book_title";
    public const string ProgressKey = "book_progress";
    public const string StageColumnKey = "book_col_stage";
    public const string PriceColumnKey = "book_col_price";
    public const string StateColumnKey = "book_col_state";
    internal RecycleScrollRect? _list;
    internal ScrollRect? _scroll;
    internal Text? _progress;
    internal DialogTexts? _texts;
    internal RectTransform? _scrollThumb;
    private List<BookEntryData> _entries = new();
    private Action? _refresh;
    /// <summary>
    /// Set on enabling and used up by ReadKeys, so the first row is focused once per opening, on
    /// the first frame in which this dialog is topmost.
    /// </summary>
    private bool _focusFirst;

    public RecycleScrollRect? List => _list;
    public ScrollRect? Scroll => _scroll;
    public IReadOnlyList<BookEntryData> Entries => _entries;

    /// <summary>
    /// Has to run before OnEnable, which hands this delegate on as non-null; OnDisable takes the
    /// same one off again.
    /// </summary>
    public override void AwakeHandle() => _refresh = Refresh;

    protected override void OnEnable()
    {
        // The progress line holds counts and is not among the texts registered in Build, so it is
        // rewritten through this event instead.
        if (_texts != null) _texts.Refreshed += _refresh!;
        _entries = RestaurantBook.Entries();
        if (_scroll != null) _scroll.ContentPosition = Vector2.Zero;
        _list?.SetUIData(_entries);
        Refresh();
        _focusFirst = true;
    }

    protected override void OnDisable()
    {
        if (_texts != null) _texts.Refreshed -= _refresh!;
    }

    /// <summary>
    /// Redraws the rows and recounts from the entries taken at the last enabling. With 12 of 40
    /// entries unlocked, the text gets 12 and 40 as its arguments.
    /// </summary>
    private void Refresh()
    {
        _list?.UpdateUI();
        int unlocked = 0;
        for (int i = 0; i < _entries.Count; i++) if (_entries[i].Unlocked) unlocked++;
        if (_progress != null) _progress.Value = DialogTexts.Tr(ProgressKey, unlocked, _entries.Count);
    }

    protected override void Update()
    {
        // ReadKeys relies on this check, as it uses the list without testing it again.
        if (_scroll == null || _list == null) return;
        if (Topmost == this) ReadKeys();
        if (_scrollThumb != null)
        {
            var max = _scroll.MaxScroll.Y;
            // When the content fits the view there is nothing to scroll: t stays 0, which avoids a
            // division by zero and leaves the thumb at the top.
            float t = max <= 0f ? 0f : _scroll.ContentPosition.Y / max;
            // The thumb travels the view's height less its own. For a view 452 high and a thumb of
            // 90 that is 362, so halfway down (t = 0.5) it sits at -181; negative is downwards.
            _scrollThumb.AnchoredPosition = new Vector2(0f, -t * (_scroll.ViewSize.Y - _scrollThumb.SizeDelta.Y));
        }
    }

    private void ReadKeys()
    {
        var list = _list!;
        if (_focusFirst)
        {
            _focusFirst = false;
            list.FocusRow(0);
        }
        int last = list.Datas.Count - 1;
        // An empty list gives last = -1, and there is no row to jump to.
        if (last < 0) return;
        // A page is one row less than the list displays, so a row of the old page stays in sight,
        // and at least 1 so that the keys still move. With 7 displayed, Page Down goes from row 10
        // to 16, or to the last row if that comes sooner.
        int rows = Math.Max(1, list.DisplayContentCount - 1);
        int row = list.FocusedRow;
        // With no row focused (a negative index), the jump is measured from the list's current
        // index.
        int from = row < 0 ? list.CurrentIndex : row;
        // -1 means that no jump key went down. The tests below run in order and a later one
        // overrides, so End wins over Home in the same frame.
        int target = -1;
        if (Input.GetKeyDown(Key.PageDown) || Input.GetButtonDown(GamepadButton.RightShoulder)) target = Math.Min(last, from + rows);
        if (Input.GetKeyDown(Key.PageUp) || Input.GetButtonDown(GamepadButton.LeftShoulder)) target = Math.Max(0, from - rows);
        if (Input.GetKeyDown(Key.Home)) target = 0;
        if (Input.GetKeyDown(Key.End)) target = last;
        if (target >= 0) list.FocusRow(target);
    }

    public static SceneObject Build()
    {
        var frame = DialogLook.Frame(nameof(RestaurantBookDialog), new Vector2(900, 660));
        var panel = frame.Panel.Transform;
        var texts = frame.Root.AddComponent<DialogTexts>();
        texts.Add(frame.Title, TitleKey);

        var header = UIFactory.Element("Header", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -104), new Vector2(BookEntry.Width, 36));
        var mid = new Vector2(0f, 0.5f);
        texts.Add(DialogLook.Label("Stage", header.Transform, mid, new Vector2(510, 0), new Vector2(150, 34), 22, TextAnchor.MiddleCenter, DialogLook.Muted), StageColumnKey);
        texts.Add(DialogLook.Label("Price", header.Transform, mid, new Vector2(640, 0), new Vector2(140, 34), 22, TextAnchor.MiddleCenter, DialogLook.Muted), PriceColumnKey);
        texts.Add(DialogLook.Label("State", header.Transform, mid, new Vector2(760, 0), new Vector2(120, 34), 22, TextAnchor.MiddleCenter, DialogLook.Muted), StateColumnKey);

        // The visible area: catches drags and the wheel, and clips the rows scrolled out.
        var view = UIFactory.Image("List", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -28), new Vector2(BookEntry.Width + 10, 452), Color.Clear);
        view.RaycastTarget = true;
        view.SceneObject.AddComponent<RectMask>();
        var content = UIFactory.Element("Content", view.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(BookEntry.Width, 0));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.ScrollSensitivity = BookEntry.Height;
        var list = view.SceneObject.AddComponent<RecycleScrollRect>();
        list.CellPrefab = BookEntry.Template();
        list.ContentRect = content;
        list.CellSpacing = 6f;

        var track = UIFactory.Image("Scroll Track", panel, new Vector2(0.5f, 0.5f), new Vector2(BookEntry.Width / 2 + 22, -28), new Vector2(8, 452), DialogLook.Row, roundness: 0.5f);
        var thumb = UIFactory.Image("Scroll Thumb", track.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(8, 90), DialogLook.Accent, roundness: 0.5f);
        // The pivot is on the top edge, like the anchor, so position 0 puts the thumb flush with
        // the track's top, as Update's arithmetic expects.
        thumb.RectTransform.Pivot = new Vector2(0.5f, 1f);

        var progress = DialogLook.Label("Progress", panel, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(700, 40), 24, TextAnchor.MiddleCenter, DialogLook.Muted);

        var dialog = frame.AddDialog<RestaurantBookDialog>();
        dialog._texts = texts;
        dialog._list = list;
        dialog._scroll = scroll;
        dialog._progress = progress;
        dialog._scrollThumb = thumb.RectTransform;
        return frame.Root;
    }
}
