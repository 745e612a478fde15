using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Pellmar.RecycleScroll;

/// <summary>
/// A vertical list of any number of items drawn with only the cells that fit in its visible area
/// plus two: cells scrolled out at one end move to the other and show the next items. Its own
/// rectangle is the visible area; <see cref="ContentRect"/> (hanging from the top, its anchored y
/// the distance scrolled) holds the cells, row r at y = −r × (cell height + <see cref="CellSpacing"/>).
/// Scrolling itself (drag, wheel) comes from a <see cref="ScrollRect"/> on the same object.
/// Cells with a focusable control on their root join the focus order: moving the focus up or down
/// goes row by row through every item, scrolling so the focused row stays in view.
/// </summary>
public sealed class RecycleScrollRect : Component, IMoveHandler
{
    public Template? CellPrefab;
    public RectTransform? ContentRect;
    public float CellSpacing = 5f;

    private Vector2 _layoutSize;
    private Vector2 _cellSize;
    private int _displayContentCount;
    private readonly List<RecycleCellData> _datas = new();
    private readonly List<RecycleCell> _cellCaches = new();
    private readonly List<RecycleCell> _tmpRemoveds = new();
    private int _currentIndex;

    public bool IsInit { get; private set; }

    /// <summary>The cells, in the order of the rows they show.</summary>
    public IReadOnlyList<RecycleCell> AllCaches => _cellCaches;

    public IReadOnlyList<RecycleCellData> Datas => _datas;

    /// <summary>Rows that fit in the visible area (rounded up).</summary>
    public int DisplayContentCount => _displayContentCount;

    public int CurrentIndex => _currentIndex;

    /// <summary>Distance from one row to the next.</summary>
    public float RowPitch => _cellSize.Y + CellSpacing;

    protected override void Awake()
    {
        if (CellPrefab == null || ContentRect == null)
        {
            Log.Error($"Recycling list '{SceneObject.Name}' needs a cell template and a content rectangle");
            return;
        }
        _layoutSize = ScrollRect.SizeOf(SceneObject.GetComponent<RectTransform>());
        var first = MakeCell();
        if (first == null) return;
        _cellSize = ScrollRect.SizeOf(first.RectTransform);
        if (_cellSize.Y <= 0f)
        {
            Log.Error($"Recycling list '{SceneObject.Name}': its cells have no height");
            return;
        }
        _displayContentCount = (int)MathF.Ceiling(_layoutSize.Y / _cellSize.Y);
        int cells = (int)(_layoutSize.Y / _cellSize.Y + 2);
        _cellCaches.Add(first);
        for (int i = 1; i < cells; i++)
        {
            var cell = MakeCell();
            if (cell == null) return;
            _cellCaches.Add(cell);
        }
        for (int r = 0; r < _cellCaches.Count; r++)
        {
            Place(_cellCaches[r], r);
            _cellCaches[r].SceneObject.SetActive(true);
        }
        IsInit = true;
        // Items handed over before the cells existed.
        if (_datas.Count > 0) UpdateUI();
    }

    private RecycleCell? MakeCell()
    {
        var obj = SceneObject.Instantiate(CellPrefab!, ContentRect!.Transform);
        var cell = obj.GetComponent<RecycleCell>();
        if (cell == null)
        {
            Log.Error($"Recycling list '{SceneObject.Name}': template '{CellPrefab!.Name}' has no cell on its root");
            SceneObject.Destroy(obj);
            return null;
        }
        var rt = cell.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        return cell;
    }

    public void SetUIData(IEnumerable<RecycleCellData> newDatas)
    {
        _datas.Clear();
        _datas.AddRange(newDatas);
        UpdateUI();
    }

    public void AddUIData(RecycleCellData newData)
    {
        _datas.Add(newData);
        UpdateUI();
    }

    public void RemoveUIData(RecycleCellData data)
    {
        _datas.Remove(data);
        UpdateUI();
    }

    public void CleanUIDatas()
    {
        _datas.Clear();
        UpdateUI();
    }

    public bool HasUIDatas() => _datas.Count > 0;

    /// <summary>The first cell showing an item of that identity; false when none on screen does.</summary>
    public bool TryGetCell(int id, out RecycleCell? cell)
    {
        for (int i = 0; i < _cellCaches.Count; i++)
        {
            var c = _cellCaches[i];
            if (c.Data != null && c.Data.GetID() == id && c.SceneObject.ActiveSelf)
            {
                cell = c;
                return true;
            }
        }
        cell = null;
        return false;
    }

    /// <summary>Lays the content out for the items and fills the cells from the first row shown.</summary>
    public void UpdateUI()
    {
        if (!IsInit || ContentRect == null) return;
        for (int i = 0; i < _cellCaches.Count; i++) _cellCaches[i].SceneObject.SetActive(false);
        int count = _datas.Count;
        ContentRect.SizeDelta = new Vector2(ContentRect.SizeDelta.X, RowPitch * count);
        // A list that got shorter may leave the content scrolled past its new end.
        GetComponent<ScrollRect>()?.Clamp();
        int first = Math.Min((int)(ContentRect.AnchoredPosition.Y / RowPitch), count - 1);
        // Everything fits: the list shows from its first item, whatever the scroll said.
        if (count < _displayContentCount || first < 0) first = 0;
        for (int i = 0; i < _cellCaches.Count && first + i < count; i++) Fill(_cellCaches[i], first + i, activate: true);
        _currentIndex = first;
    }

    /// <summary>
    /// Scrolls just enough to show the row whole, shows its cell at once and puts the focus on it
    /// (when the cell has a focusable control). False when there is no such row.
    /// </summary>
    public bool FocusRow(int row)
    {
        if (!IsInit || ContentRect == null || row < 0 || row >= _datas.Count) return false;
        var scroll = GetComponent<ScrollRect>();
        if (scroll != null)
        {
            float top = row * RowPitch, bottom = top + _cellSize.Y, view = scroll.ViewSize.Y;
            float at = scroll.ContentPosition.Y;
            if (top < at) at = top;
            else if (bottom > at + view) at = bottom - view;
            scroll.ContentPosition = new Vector2(scroll.ContentPosition.X, at);
        }
        Sync();
        for (int i = 0; i < _cellCaches.Count; i++)
        {
            var cell = _cellCaches[i];
            if (cell.Index != row || !cell.SceneObject.ActiveSelf) continue;
            var selectable = cell.GetComponent<Selectable>();
            if (selectable != null && selectable.CanFocus) Runtime.Current.UI.Focus.Focus(selectable);
            return true;
        }
        return false;
    }

    /// <summary>The row of the focused cell of this list, or −1 when the focus is elsewhere.</summary>
    public int FocusedRow
    {
        get
        {
            var focused = Runtime.Current.UI.Focus.Current;
            if (focused == null) return -1;
            for (int i = 0; i < _cellCaches.Count; i++)
                if (_cellCaches[i].SceneObject == focused.SceneObject) return _cellCaches[i].Index;
            return -1;
        }
    }

    /// <summary>Up and down from a focused cell go to the row before or after; past either end the focus may leave the list.</summary>
    public bool OnMove(MoveDirection direction)
    {
        if (direction is not (MoveDirection.Up or MoveDirection.Down)) return false;
        int row = FocusedRow;
        if (row < 0) return false;
        int next = row + (direction == MoveDirection.Down ? 1 : -1);
        if (next < 0 || next >= _datas.Count) return false;
        return FocusRow(next);
    }

    protected override void Update() => Sync();

    /// <summary>Brings the cells in line with the scroll position.</summary>
    private void Sync()
    {
        if (!IsInit || ContentRect == null) return;
        int idx = Math.Clamp((int)(ContentRect.AnchoredPosition.Y / RowPitch), 0, Math.Max(0, _datas.Count - _displayContentCount));
        if (idx == _currentIndex) return;
        Recycle(idx);
        _currentIndex = idx;
    }

    /// <summary>
    /// Moves the cells scrolled out to the other end so the cells cover rows idx .. idx + cells − 1.
    /// Scrolling on, the cells above idx go to the end of the list; scrolling back, the cells below
    /// that window go to the front, keeping their order. A cell left without an item is hidden.
    /// </summary>
    private void Recycle(int idx)
    {
        int n = _cellCaches.Count;
        if (n == 0) return;
        _tmpRemoveds.Clear();
        if (idx > RowOf(_cellCaches[0]))
        {
            for (int i = 0; i < n; i++)
                if (RowOf(_cellCaches[i]) < idx) _tmpRemoveds.Add(_cellCaches[i]);
            for (int i = 0; i < _tmpRemoveds.Count; i++)
            {
                _cellCaches.Remove(_tmpRemoveds[i]);
                _cellCaches.Add(_tmpRemoveds[i]);
            }
            for (int k = n - _tmpRemoveds.Count; k < n; k++) FillOrHide(_cellCaches[k], idx + k, k);
        }
        else
        {
            for (int i = n - 1; i >= 0; i--)
                if (RowOf(_cellCaches[i]) > idx + n - 1) _tmpRemoveds.Add(_cellCaches[i]);
            for (int i = 0; i < _tmpRemoveds.Count; i++)
            {
                _cellCaches.Remove(_tmpRemoveds[i]);
                _cellCaches.Insert(0, _tmpRemoveds[i]);
            }
            for (int k = 0; k < _tmpRemoveds.Count; k++) FillOrHide(_cellCaches[k], idx + k, k);
        }
        _tmpRemoveds.Clear();
    }

    private void FillOrHide(RecycleCell cell, int row, int sibling)
    {
        if (row < _datas.Count)
        {
            Fill(cell, row, activate: true, sibling);
            return;
        }
        Place(cell, row);
        cell.SceneObject.SetActive(false);
    }

    /// <summary>The row a cell stands at, from its position.</summary>
    public int RowOf(RecycleCell cell) => (int)(MathF.Abs(cell.RectTransform.AnchoredPosition.Y) / RowPitch + 0.001f);

    private void Fill(RecycleCell cell, int row, bool activate, int sibling = -1)
    {
        Place(cell, row);
        cell.Index = row;
        cell.SetUIData(_datas[row], row);
        if (activate) cell.SceneObject.SetActive(true);
        if (sibling >= 0) cell.Transform.SetSiblingIndex(sibling);
    }

    private void Place(RecycleCell cell, int row) => cell.RectTransform.AnchoredPosition = new Vector2(0f, -row * RowPitch);
}
