/*
 * Runs immediate-mode GUI calls through a simple layout and keeps the result for tests to query.
 * Between passes a test queues clicks and typed text; BeginPass resets the layout, controls in the
 * flow are sized by Place, stored by Record and move the cursor by Advance, and EndPass publishes
 * the list and drops any input nobody took. Begin calls for windows, rows, columns and scroll
 * views save the current frame on a stack and their End calls restore it, so they must nest
 * properly. Layout state is in screen pixels, while callers' sizes are multiplied by the scale
 * last read from Matrix.
 */
using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>
/// The kind decides what GuiControl.Name holds: the field's name for TextField, the id for
/// ScrollView, "on" or "off" for Toggle, "selected" or null for a SelectionGrid item, and null for
/// the rest.
/// </summary>
public enum GuiControlKind { Window, Label, Button, TextField, Toggle, SelectionGrid, ScrollView, Box }

/// <summary>One control of a pass as laid out (screen pixels) by <see cref="RecordingGui"/>.</summary>
public readonly record struct GuiControl(GuiControlKind Kind, string Text, string? Name, Rect Rect, Color Color, float FontSize, int Window);

/// <summary>
/// The GUI of headless runs: lays every control out in screen pixels and records it without
/// drawing. Tests drive it like a player: <see cref="Click"/> a button by its text, <see cref="Type"/>
/// into a field by its name, pick a grid item; the next pass delivers the action. Recording
/// reuses its buffers, so a pass of the same controls allocates nothing.
/// </summary>
public sealed class RecordingGui : IGuiBackend
{
    /// <summary>
    /// Padding is in screen pixels and is not scaled; TitleHeight is in GUI units and BeginWindow
    /// scales it.
    /// </summary>
    private const float Padding = 4f, TitleHeight = 24f;
    /// <summary>
    /// Filled during a pass and copied to _lastPass at its end, so queries between BeginPass and
    /// EndPass still see the previous finished pass.
    /// </summary>
    private readonly List<GuiControl> _controls = new();
    private readonly List<GuiControl> _lastPass = new();
    private readonly List<string> _clicks = new();
    /// <summary>
    /// Keyed by field name, so a second Type for the same field before the pass replaces the first,
    /// whereas clicks add up.
    /// </summary>
    private readonly Dictionary<string, (string Text, bool Submit)> _typing = new(StringComparer.Ordinal);
    private readonly Stack<Frame> _frames = new();
    private Frame _frame;
    /// <summary>
    /// Id of the window being drawn, or -1 outside any window; Record stamps it on each control.
    /// </summary>
    private int _window = -1;
    /// <summary>
    /// Read from Matrix only by BeginWindow, ButtonAt, LabelAt and DrawRect; setting Matrix between
    /// flowing controls changes nothing until one of those runs.
    /// </summary>
    private float _scale = 1f;

    /// <summary>
    /// X and Y are where the area starts, and the cursor is where the next control goes. RowHeight
    /// grows only in rows and ColumnWidth only in columns; the matching End call reads them to size
    /// the whole group. Being a struct, a pushed frame is a copy that later cursor moves cannot
    /// touch.
    /// </summary>
    private struct Frame
    {
        public float X, Y, Width, CursorX, CursorY, RowHeight, ColumnWidth;
        public bool Horizontal;
    }

    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;
    public float FontSize { get; set; } = 16f;
    public Color ContentColor { get; set; } = Color.White;
    public bool WantsPointer { get; private set; }
    /// <summary>A text field was given the focus in a pass and is still drawn.</summary>
    public bool WantsKeyboard { get; private set; }
    /// <summary>
    /// Outlives the pass, unlike FocusedControl, which BeginPass clears: one FocusControl call
    /// keeps the keyboard until the field is no longer drawn.
    /// </summary>
    private string? _keyboardField;
    public string ClipboardText { get; private set; } = "";
    public string? FocusedControl { get; private set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    /// <summary>The controls of the last finished pass, in call order.</summary>
    public IReadOnlyList<GuiControl> Controls => _lastPass;
    public int Passes { get; private set; }

    /// <summary>The next pass reports a click on the first button (or toggle, or grid item) showing this text.</summary>
    public void Click(string text) => _clicks.Add(text);
    /// <summary>The next pass puts this text in the field of that name; <paramref name="submit"/> also presses Enter in it.</summary>
    public void Type(string fieldName, string text, bool submit = false) => _typing[fieldName] = (text, submit);

    public bool Has(GuiControlKind kind, string text) => Find(kind, text) != null;
    public GuiControl? Find(GuiControlKind kind, string text)
    {
        foreach (var c in _lastPass) if (c.Kind == kind && c.Text == text) return c;
        return null;
    }
    /// <summary>
    /// Evaluated lazily over the reused list: enumerate it before the next EndPass, or copy it to
    /// keep the results.
    /// </summary>
    public IEnumerable<GuiControl> All(GuiControlKind kind) => _lastPass.Where(c => c.Kind == kind);

    public void BeginPass(int screenWidth, int screenHeight, float deltaTime)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _controls.Clear();
        // Drops frames that an unfinished previous pass left open, so they cannot shift this
        // layout.
        _frames.Clear();
        _window = -1;
        Matrix = Matrix4x4.Identity;
        FontSize = 16f;
        ContentColor = Color.White;
        FocusedControl = null;
        _frame = new Frame { Width = screenWidth };
        _scale = 1f;
    }

    public void EndPass()
    {
        _lastPass.Clear();
        _lastPass.AddRange(_controls);
        // Input that matched no control is discarded here, so a click or text queued for an absent
        // control does not fire in a later pass.
        _clicks.Clear();
        _typing.Clear();
        Passes++;
        var mouse = Runtime.HasCurrent ? Runtime.Current.InputState.MousePosition : Vector2.Zero;
        WantsPointer = false;
        // A pass without a FocusControl call keeps the earlier field; focus ends when no text
        // field of that name was recorded in the pass.
        if (FocusedControl != null) _keyboardField = FocusedControl;
        WantsKeyboard = _keyboardField != null && _lastPass.Exists(c => c.Kind == GuiControlKind.TextField && c.Name == _keyboardField);
        if (!WantsKeyboard) _keyboardField = null;
        foreach (var c in _lastPass)
            if (c.Kind == GuiControlKind.Window && c.Rect.Contains(mouse.X, mouse.Y)) WantsPointer = true;
    }

    public bool BeginWindow(int id, string title, ref Rect rect, bool draggable)
    {
        // Only M11 is used, for both axes; zero or a negative value counts as 1.
        _scale = Matrix.M11 <= 0 ? 1f : Matrix.M11;
        var screen = ToScreen(rect);
        // Recorded before _window changes, so the window's own entry carries the enclosing value,
        // -1 at top level, and only its contents carry its id.
        Record(GuiControlKind.Window, title, null, screen);
        _frames.Push(_frame);
        _window = id;
        _frame = new Frame { X = screen.X + Padding, Y = screen.Y + TitleHeight * _scale, Width = screen.Width - 2 * Padding };
        _frame.CursorX = _frame.X;
        _frame.CursorY = _frame.Y;
        return true;
    }

    public void EndWindow()
    {
        // No Advance here: a window takes no room in the frame around it.
        _frame = _frames.Count > 0 ? _frames.Pop() : default;
        _window = -1;
    }

    public void BeginHorizontal()
    {
        _frames.Push(_frame);
        _frame.Horizontal = true;
        _frame.RowHeight = 0;
        // The row starts as a copy of its parent and keeps its Width; moving X to the cursor lets
        // a column inside measure how much of the row is used up.
        _frame.X = _frame.CursorX;
    }

    public void EndHorizontal()
    {
        var row = _frame;
        _frame = _frames.Pop();
        // The row becomes one item of its parent. Two controls 50 and 30 wide move the cursor by
        // 50 + 4 + 30 + 4, so the row counts as 88 wide, trailing padding included.
        Advance(row.CursorX - _frame.CursorX, row.RowHeight);
    }

    public void BeginVertical()
    {
        _frames.Push(_frame);
        float left = _frame.Horizontal ? _frame.CursorX : _frame.X;
        // The column gets what is left of its parent: with X 10, Width 300 and the row cursor at
        // 110, it is 300 - 100 = 200 wide, never below 0.
        _frame = new Frame { X = left, Y = _frame.CursorY, Width = Math.Max(0, _frame.Width - (left - _frame.X)), CursorX = left, CursorY = _frame.CursorY };
    }

    public void EndVertical()
    {
        var column = _frame;
        _frame = _frames.Pop();
        Advance(column.ColumnWidth, column.CursorY - column.Y);
    }

    public void Space(float pixels)
    {
        if (_frame.Horizontal) _frame.CursorX += pixels * _scale;
        else _frame.CursorY += pixels * _scale;
    }

    /// <summary>A label given a width wraps its words in it, as the desktop's does.</summary>
    public void Label(string text, float width, float height) => Place(GuiControlKind.Label, text, null, width, height, wrap: width > 0);

    public bool Button(string text, float width, float height, bool wrap)
    {
        Place(GuiControlKind.Button, text, null, width, height, wrap);
        return TakeClick(text);
    }

    public GuiTextResult TextField(string name, ref string text, float width, float height)
    {
        var result = GuiTextResult.None;
        // Removing the entry means that only the first field drawn with this name takes the text.
        if (_typing.Remove(name, out var typed))
        {
            if (typed.Text != text) result = GuiTextResult.Changed;
            text = typed.Text;
            // Submitted wins over Changed, so a caller that gets Submitted must read the text too,
            // as it may be new.
            if (typed.Submit) result = GuiTextResult.Submitted;
        }
        Place(GuiControlKind.TextField, text, name, width, height);
        return result;
    }

    public bool Toggle(string text, ref bool value, float width, float height)
    {
        // Taken before Place so that the recorded "on" or "off" already shows the new state.
        bool clicked = TakeClick(text);
        if (clicked) value = !value;
        Place(GuiControlKind.Toggle, text, value ? "on" : "off", width, height);
        return clicked;
    }

    public int SelectionGrid(int selected, IReadOnlyList<string> items)
    {
        _frames.Push(_frame);
        _frame.Horizontal = true;
        _frame.RowHeight = 0;
        // Divided by the scale because Place multiplies by it again: 400 pixels for 4 items at
        // scale 2 gives 50 units, placed as 100 pixels each.
        float itemWidth = items.Count == 0 ? 0 : _frame.Width / items.Count / _scale;
        int result = selected;
        for (int i = 0; i < items.Count; i++)
        {
            // Marks the selection passed in, so a click shows as selected only once the caller
            // passes the returned index back. The loop runs on after a click to record the
            // remaining items.
            Place(GuiControlKind.SelectionGrid, items[i], i == selected ? "selected" : null, itemWidth, 0);
            if (TakeClick(items[i])) result = i;
        }
        var row = _frame;
        _frame = _frames.Pop();
        Advance(_frame.Width, row.RowHeight);
        return result;
    }

    public void BeginScrollView(string id, ref Vector2 scroll, float width, float height)
    {
        // Place has already advanced the parent by the view's size, so EndScrollView only pops;
        // the height of the content has no effect on the parent.
        var rect = Place(GuiControlKind.ScrollView, id, id, width, height);
        _frames.Push(_frame);
        // Scrolling moves the content's start up. Nothing is clipped, so controls scrolled out of
        // view are still recorded and can be clicked.
        _frame = new Frame { X = rect.X, Y = rect.Y - scroll.Y * _scale, Width = rect.Width };
        _frame.CursorX = _frame.X;
        _frame.CursorY = _frame.Y;
    }

    public void EndScrollView() => _frame = _frames.Count > 0 ? _frames.Pop() : default;

    public void FocusControl(string name) => FocusedControl = name;

    public bool ButtonAt(Rect rect, string text)
    {
        _scale = Matrix.M11 <= 0 ? 1f : Matrix.M11;
        Record(GuiControlKind.Button, text, null, ToScreen(rect));
        return TakeClick(text);
    }

    public void LabelAt(Rect rect, string text)
    {
        _scale = Matrix.M11 <= 0 ? 1f : Matrix.M11;
        Record(GuiControlKind.Label, text, null, ToScreen(rect));
    }

    public void DrawRect(Rect rect, Color color)
    {
        _scale = Matrix.M11 <= 0 ? 1f : Matrix.M11;
        _controls.Add(new GuiControl(GuiControlKind.Box, "", null, ToScreen(rect), color, 0, _window));
    }

    public void RequestGlyphs(string text) { }
    public void SetClipboardText(string text) => ClipboardText = text;

    private Rect ToScreen(Rect r) => new(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);

    /// <summary>The width of a character in this layout, as a share of the font size.</summary>
    public const float CharacterWidth = 0.6f;

    private Rect Place(GuiControlKind kind, string text, string? name, float width, float height, bool wrap = false)
    {
        // Without a width, a row sizes the control by its text and a column gives it the remaining
        // width. In a row, 5 characters at font size 16 and scale 1 take (5 * 0.6 + 1) * 16 = 64
        // pixels.
        float w = width > 0 ? width * _scale : _frame.Horizontal ? (text.Length * CharacterWidth + 1f) * FontSize * _scale : Math.Max(0, _frame.Width - (_frame.CursorX - _frame.X));
        int lines = wrap ? WrappedLines(text, w, CharacterWidth * FontSize * _scale) : 1;
        float h = height > 0 ? height * _scale : (lines * FontSize + 8f) * _scale;
        var rect = new Rect(_frame.CursorX, _frame.CursorY, w, h);
        Record(kind, text, name, rect);
        Advance(w, h);
        return rect;
    }

    /// <summary>
    /// The lines <paramref name="text"/> takes when its words wrap in <paramref name="width"/> pixels
    /// at <paramref name="characterWidth"/> pixels a character: a word longer than a line is cut, a
    /// line break starts a new line. At least 1.
    /// </summary>
    public static int WrappedLines(string text, float width, float characterWidth)
    {
        // At least one character a line, otherwise the loop that cuts long words would never end.
        int perLine = Math.Max(1, (int)(width / Math.Max(1e-3f, characterWidth)));
        int lines = 1, column = 0, i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n') { lines++; column = 0; i++; continue; }
            if (c == ' ') { i++; continue; }
            int start = i;
            while (i < text.Length && text[i] != ' ' && text[i] != '\n') i++;
            int word = i - start;
            if (column > 0 && column + 1 + word > perLine) { lines++; column = 0; }
            else if (column > 0) column++;
            // Reached only at column 0, since a word that fits is not cut: 25 characters at 10 a
            // line leave 15, then 5, adding two lines.
            while (word > perLine - column)
            {
                word -= perLine - column;
                lines++;
                column = 0;
            }
            column += word;
        }
        return lines;
    }

    /// <summary>
    /// Padding follows every item, the last one included, so group sizes contain it.
    /// </summary>
    private void Advance(float w, float h)
    {
        if (_frame.Horizontal)
        {
            _frame.CursorX += w + Padding;
            _frame.RowHeight = Math.Max(_frame.RowHeight, h);
        }
        else
        {
            _frame.CursorY += h + Padding;
            _frame.ColumnWidth = Math.Max(_frame.ColumnWidth, w);
        }
    }

    private void Record(GuiControlKind kind, string text, string? name, Rect rect) =>
        _controls.Add(new GuiControl(kind, text, name, rect, ContentColor, FontSize * _scale, _window));

    private bool TakeClick(string text)
    {
        if (_clicks.Count == 0) return false;
        int i = _clicks.IndexOf(text);
        if (i < 0) return false;
        // One queued click serves one control: the first in call order with exactly this text, be
        // it a button, toggle or grid item. Queue the text twice to reach a second one in the same
        // pass.
        _clicks.RemoveAt(i);
        return true;
    }
}
