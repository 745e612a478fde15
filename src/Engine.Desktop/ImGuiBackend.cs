using System.Numerics;
using ImGuiNET;
using Raylib_cs;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// The engine's immediate-mode GUI drawn through Dear ImGui over the game's frame. An ImGui
/// frame starts only when a control is called during the pass, so a pass with nothing open
/// costs a flag test. Input comes from the engine's input state (mouse, wheel, keys, typed text);
/// the font is DejaVu Sans Bold with the CJK characters the tools asked for merged in from Noto
/// Sans CJK SC Bold. Sizes scale by the GUI matrix; font sizes by the matrix and <see cref="FontSize"/>.
/// </summary>
public sealed unsafe class ImGuiBackend : IGuiBackend, IDisposable
{
    /// <summary>The size the atlas is rasterised at; controls scale it (best near this size).</summary>
    private const float AtlasSize = 30f;
    /// <summary>
    /// NoBackground and NoDecoration leave just the control visible; the focus flags keep these
    /// helper windows from taking focus or covering other windows when they appear.
    /// </summary>
    private const ImGuiWindowFlags AtFlags = ImGuiWindowFlags.NoDecoration | ImGuiWindowFlags.NoBackground | ImGuiWindowFlags.NoSavedSettings |
        ImGuiWindowFlags.NoFocusOnAppearing | ImGuiWindowFlags.NoBringToFrontOnFocus | ImGuiWindowFlags.NoScrollbar;

    private readonly string _fontFolder;
    private readonly bool _draw;
    private readonly ImGuiRenderer _renderer = new();
    private readonly HashSet<int> _glyphs = new();
    // A window is known by its id and its title: two tools that both number their window 0 still get two windows.
    private readonly Dictionary<(int, string), string> _windowLabels = new();
    private readonly Dictionary<string, string> _fieldLabels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scrolls = new(StringComparer.Ordinal);
    private readonly Dictionary<(int, string), Rect> _placedWindows = new();
    private readonly Stack<string> _scrollIds = new();
    private IntPtr _context;
    private bool _glyphsChanged = true;
    private bool _inPass, _frameStarted, _wantsPointer;
    private int _screenWidth, _screenHeight, _itemId, _atCount;
    private float _deltaTime;
    private string? _focus, _refocus;
    // A field asked to take the focus: ImGui activates it a frame or two later, and until then the
    // keys must already be the field's. Given up when the field is not drawn or never takes it.
    private const int FocusPasses = 3;
    private string? _focusing;
    private bool _focusingDrawn;
    private int _focusingPasses;
    private IntPtr _glyphRanges;

    public ImGuiBackend(string fontFolder) : this(fontFolder, draw: true) { }

    /// <summary>With <paramref name="draw"/> false nothing reaches the GPU: ImGui lays the controls out and no window is needed (tests).</summary>
    internal ImGuiBackend(string fontFolder, bool draw)
    {
        _fontFolder = fontFolder;
        _draw = draw;
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.NativePtr->IniFilename = null;
        io.NativePtr->LogFilename = null;
        io.ConfigFlags |= ImGuiConfigFlags.NavEnableKeyboard;
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        style.WindowRounding = 4f;
        style.Colors[(int)ImGuiCol.WindowBg] = new Vector4(0.08f, 0.08f, 0.1f, 0.92f);
    }

    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            if (_frameStarted && _windowScales.Count > 0) ApplyFontScale();
        }
    }
    private float _fontSize = 18f;
    // The scale each open window was given, innermost last, and whether it is a child (a scroll view):
    // ImGui multiplies a child's scale by its parent's, so a child is given the ratio to its parent.
    private readonly List<(float Scale, bool Child)> _windowScales = new();
    public Color ContentColor { get; set; } = Color.White;
    public bool WantsPointer => _wantsPointer;
    public bool WantsKeyboard => _wantsKeyboard;
    private bool _wantsKeyboard;

    /// <summary>
    /// A zero or negative M11 counts as 1, which also keeps the division by the scale in
    /// BeginWindow valid.
    /// </summary>
    private float Scale => Matrix.M11 <= 0 ? 1f : Matrix.M11;
    /// <summary>
    /// Ratio of the wanted pixel size to the atlas size: font size 18 at scale 1 gives 18 / 30 =
    /// 0.6, at scale 2 it gives 1.2. The floor of 0.2 keeps text at 6 pixels or more.
    /// </summary>
    private float FontScale => Math.Max(0.2f, _fontSize * Scale / AtlasSize);

    public void BeginPass(int screenWidth, int screenHeight, float deltaTime)
    {
        _inPass = true;
        _frameStarted = false;
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _deltaTime = deltaTime;
        Matrix = Matrix4x4.Identity;
        _fontSize = 18f;
        ContentColor = Color.White;
        _itemId = 0;
        _atCount = 0;
        _windowScales.Clear();
    }

    /// <summary>Makes the text of the current window <see cref="FontSize"/> × the matrix's scale, a child's too.</summary>
    private void ApplyFontScale()
    {
        int top = _windowScales.Count - 1;
        float wanted = FontScale;
        bool child = _windowScales[top].Child;
        float scale = child && top > 0 ? wanted / _windowScales[top - 1].Scale : wanted;
        _windowScales[top] = (scale, child);
        ImGui.SetWindowFontScale(scale);
    }

    private void OpenedWindow(bool child)
    {
        _windowScales.Add((1f, child));
        ApplyFontScale();
    }

    private void ClosedWindow()
    {
        if (_windowScales.Count > 0) _windowScales.RemoveAt(_windowScales.Count - 1);
    }

    /// <summary>The height in pixels of the text the next control of the current window draws (for tests of the desktop's layout).</summary>
    internal float CurrentFontPixels => ImGui.GetFontSize();

    /// <summary>The draw lists (one per window drawn) of the last pass that drew anything.</summary>
    internal int LastDrawLists { get; private set; }

    public void EndPass()
    {
        _inPass = false;
        if (!_frameStarted)
        {
            _wantsPointer = false;
            _wantsKeyboard = false;
            _focusing = null;
            return;
        }
        _frameStarted = false;
        ImGui.Render();
        LastDrawLists = ImGui.GetDrawData().CmdListsCount;
        if (_draw) _renderer.Render(ImGui.GetDrawData(), _screenHeight);
        _wantsPointer = ImGui.GetIO().WantCaptureMouse;
        if (_focusing != null && (!_focusingDrawn || ++_focusingPasses > FocusPasses)) _focusing = null;
        _focusingDrawn = false;
        // A field being typed in, one given the focus and not yet active, or one that keeps it after Enter.
        _wantsKeyboard = ImGui.GetIO().WantTextInput || _focusing != null || _refocus != null;
        _focus = _refocus;
        _refocus = null;
    }

    /// <summary>Starts the ImGui frame on the first control of a pass: the atlas, the display, this frame's input.</summary>
    private void Frame()
    {
        if (_frameStarted) return;
        if (!_inPass) throw new InvalidOperationException("GUI controls are drawn only during the GUI pass (OnGUI)");
        ImGui.SetCurrentContext(_context);
        // Must happen before NewFrame, because ImGui locks the atlas during a frame. Glyphs
        // requested after this point therefore appear in the next frame.
        if (_glyphsChanged) BuildFontAtlas();
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Math.Max(1, _screenWidth), Math.Max(1, _screenHeight));
        // ImGui asserts on a time step that is not positive, so a zero step, as when paused,
        // becomes 0.0001 seconds.
        io.DeltaTime = Math.Max(_deltaTime, 1e-4f);
        FeedInput(io);
        ImGui.NewFrame();
        _frameStarted = true;
    }

    /// <summary>
    /// The keys ImGui uses for navigation and text editing; the letters serve the shortcuts for
    /// select all, copy, paste, cut, redo and undo.
    /// </summary>
    private static readonly (Key Key, ImGuiKey ImKey)[] Keys =
    {
        (Key.Tab, ImGuiKey.Tab), (Key.Left, ImGuiKey.LeftArrow), (Key.Right, ImGuiKey.RightArrow), (Key.Up, ImGuiKey.UpArrow),
        (Key.Down, ImGuiKey.DownArrow), (Key.PageUp, ImGuiKey.PageUp), (Key.PageDown, ImGuiKey.PageDown), (Key.Home, ImGuiKey.Home),
        (Key.End, ImGuiKey.End), (Key.Insert, ImGuiKey.Insert), (Key.Delete, ImGuiKey.Delete), (Key.Backspace, ImGuiKey.Backspace),
        (Key.Space, ImGuiKey.Space), (Key.Enter, ImGuiKey.Enter), (Key.Escape, ImGuiKey.Escape),
        (Key.LeftControl, ImGuiKey.LeftCtrl), (Key.RightControl, ImGuiKey.RightCtrl), (Key.LeftShift, ImGuiKey.LeftShift),
        (Key.RightShift, ImGuiKey.RightShift), (Key.LeftAlt, ImGuiKey.LeftAlt), (Key.RightAlt, ImGuiKey.RightAlt),
        (Key.A, ImGuiKey.A), (Key.C, ImGuiKey.C), (Key.V, ImGuiKey.V), (Key.X, ImGuiKey.X), (Key.Y, ImGuiKey.Y), (Key.Z, ImGuiKey.Z),
    };

    /// <summary>The GUI reads the keys as the keyboard gives them: the game's view hides those its text fields take.</summary>
    private static void FeedInput(ImGuiIOPtr io)
    {
        var input = Runtime.Current.InputState;
        var mouse = input.MousePosition;
        io.AddMousePosEvent(mouse.X, mouse.Y);
        for (int b = 0; b < 3; b++) io.AddMouseButtonEvent(b, input.GetMouseButton(b) || input.GetMouseButtonDown(b));
        if (input.MouseWheel != 0) io.AddMouseWheelEvent(0, input.MouseWheel);
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Alt, input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt));
        foreach (var (key, imKey) in Keys) io.AddKeyEvent(imKey, input.GetKey(key) || input.GetKeyDown(key));
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            if (char.IsHighSurrogate(typed[i]) && i + 1 < typed.Length) { io.AddInputCharacter((uint)char.ConvertToUtf32(typed[i], typed[i + 1])); i++; }
            else io.AddInputCharacter(typed[i]);
        }
    }

    private void BuildFontAtlas()
    {
        _glyphsChanged = false;
        var atlas = ImGui.GetIO().Fonts;
        atlas.Clear();
        var latin = Path.Combine(_fontFolder, "DejaVuSans-Bold.ttf");
        var cjk = Path.Combine(_fontFolder, TextRenderer.CjkFontFile);
        if (!File.Exists(latin))
        {
            Log.Warning($"GUI font '{latin}' is missing: the developer tools use ImGui's own font (Latin only)");
            atlas.AddFontDefault();
        }
        else
        {
            var config = new ImFontConfigPtr(ImGuiNative.ImFontConfig_ImFontConfig());
            config.OversampleH = 2;
            atlas.AddFontFromFileTTF(latin, AtlasSize, config, atlas.GetGlyphRangesDefault());
            if (File.Exists(cjk) && _glyphs.Count > 0)
            {
                config.MergeMode = true;
                config.OversampleH = 1;
                atlas.AddFontFromFileTTF(cjk, AtlasSize, config, BuildRanges());
            }
            config.Destroy();
        }
        atlas.Build();
        if (_draw) _renderer.UploadFontAtlas(atlas);
    }

    /// <summary>The ranges of the characters asked for, kept alive while the atlas uses them.</summary>
    private IntPtr BuildRanges()
    {
        var builder = new ImFontGlyphRangesBuilderPtr(ImGuiNative.ImFontGlyphRangesBuilder_ImFontGlyphRangesBuilder());
        // Codepoints above 0xFFFF are left out, because the range table holds 16-bit values.
        foreach (var g in _glyphs) if (g <= 0xFFFF) builder.AddChar((ushort)g);
        builder.BuildRanges(out ImVector ranges);
        // Counts 16-bit entries, the terminator included: a single character 0x4E00 gives 4E00,
        // 4E00, 0, so 3 entries, and 3 * 2 + 2 = 8 bytes are allocated below.
        int count = ranges.Size;
        if (_glyphRanges != IntPtr.Zero) System.Runtime.InteropServices.Marshal.FreeHGlobal(_glyphRanges);
        _glyphRanges = System.Runtime.InteropServices.Marshal.AllocHGlobal(count * sizeof(ushort) + sizeof(ushort));
        Buffer.MemoryCopy((void*)ranges.Data, (void*)_glyphRanges, count * sizeof(ushort), count * sizeof(ushort));
        ((ushort*)_glyphRanges)[count] = 0;
        builder.Destroy();
        return _glyphRanges;
    }

    /// <summary>
    /// Collects characters from 0x2000 up; lower ones are not recorded. Add returns true only for a
    /// new character, so passing the same text again does not trigger another costly atlas rebuild.
    /// </summary>
    public void RequestGlyphs(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x2000 && _glyphs.Add(rune.Value)) _glyphsChanged = true;
    }

    public bool BeginWindow(int id, string title, ref Rect rect, bool draggable)
    {
        Frame();
        float s = Scale;
        var screen = new Rect(rect.X * s, rect.Y * s, rect.Width * s, rect.Height * s);
        var key = (id, title);
        bool known = _placedWindows.TryGetValue(key, out var placed);
        if (!draggable || !known || placed != rect) ImGui.SetNextWindowPos(new Vector2(screen.X, screen.Y), ImGuiCond.Always);
        ImGui.SetNextWindowSize(new Vector2(screen.Width, screen.Height), ImGuiCond.Always);
        if (!_windowLabels.TryGetValue(key, out var label))
            _windowLabels[key] = label = title + "###window" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + title;
        var flags = ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse | ImGuiWindowFlags.NoSavedSettings | ImGuiWindowFlags.NoScrollbar;
        if (!draggable) flags |= ImGuiWindowFlags.NoMove;
        ImGui.SetNextWindowBgAlpha(0.92f);
        bool open = ImGui.Begin(label, flags);
        OpenedWindow(child: false);
        if (draggable)
        {
            var pos = ImGui.GetWindowPos();
            rect = rect with { X = pos.X / s, Y = pos.Y / s };
        }
        _placedWindows[key] = rect;
        return open;
    }

    public void EndWindow()
    {
        if (!_frameStarted) return;
        ImGui.End();
        ClosedWindow();
    }

    // Rows: items after the first of a horizontal group stay on the same line.
    private readonly Stack<bool> _rows = new();
    /// <summary>
    /// True until the current row has received its first item.
    /// </summary>
    private bool _rowFirst = true;

    public void BeginHorizontal()
    {
        Frame();
        // Called before the state is saved, so that a nested group counts as one item of the row
        // around it.
        Item();
        _rows.Push(_rowFirst);
        _rowFirst = true;
        _inRow++;
        ImGui.BeginGroup();
    }

    /// <summary>
    /// Number of horizontal groups open around the next item; a column or scroll view sets it to 0
    /// for its contents.
    /// </summary>
    private int _inRow;

    public void EndHorizontal()
    {
        ImGui.EndGroup();
        _inRow--;
        _rowFirst = _rows.Count > 0 ? _rows.Pop() : true;
    }

    private readonly Stack<int> _columns = new();

    public void BeginVertical()
    {
        Frame();
        Item();
        _rows.Push(_rowFirst);
        // Inside the column items stack again, even within a row, so the row depth is put aside
        // and EndVertical restores it.
        _columns.Push(_inRow);
        _inRow = 0;
        _rowFirst = true;
        ImGui.BeginGroup();
    }

    public void EndVertical()
    {
        if (_columns.Count == 0) return;
        ImGui.EndGroup();
        _inRow = _columns.Pop();
        _rowFirst = _rows.Count > 0 ? _rows.Pop() : true;
    }

    /// <summary>Puts the next item beside the last one inside a horizontal group.</summary>
    private void Item()
    {
        if (_inRow > 0)
        {
            if (!_rowFirst) ImGui.SameLine();
            _rowFirst = false;
        }
    }

    public void Space(float pixels)
    {
        Frame();
        float p = pixels * Scale;
        // In a row the gap is horizontal and counts as an item; elsewhere it is vertical. The
        // other side is 1 pixel.
        if (_inRow > 0) { Item(); ImGui.Dummy(new Vector2(p, 1)); }
        else ImGui.Dummy(new Vector2(1, p));
    }

    private Vector2 Size(float width, float height) => new(width * Scale, height * Scale);

    private void PushColor() => ImGui.PushStyleColor(ImGuiCol.Text, new Vector4(ContentColor.R, ContentColor.G, ContentColor.B, ContentColor.A));

    public void Label(string text, float width, float height)
    {
        Frame();
        Item();
        PushColor();
        // The wrap position is measured from the window's left edge, not from the cursor, so the
        // cursor's X is added. Without a positive width the text does not wrap.
        if (width > 0) ImGui.PushTextWrapPos(ImGui.GetCursorPosX() + width * Scale);
        ImGui.TextUnformatted(text);
        if (width > 0) ImGui.PopTextWrapPos();
        ImGui.PopStyleColor();
    }

    public bool Button(string text, float width, float height, bool wrap)
    {
        Frame();
        Item();
        ImGui.PushID(++_itemId);
        bool clicked;
        PushColor();
        if (wrap)
        {
            // A word-wrapping button: the text laid out in the width, the whole block clickable. Its
            // height is the wrapped text's, so the next control starts under its last line; a block
            // scrolled out of view takes no click.
            float w = width > 0 ? width * Scale : ImGui.GetContentRegionAvail().X;
            var start = ImGui.GetCursorScreenPos();
            float h = ImGui.CalcTextSize(text, w).Y;
            ImGui.PushTextWrapPos(ImGui.GetCursorPosX() + w);
            ImGui.TextUnformatted(text);
            ImGui.PopTextWrapPos();
            bool visible = ImGui.IsItemVisible();
            clicked = visible && ImGui.IsItemClicked();
            if (visible && ImGui.IsItemHovered())
                ImGui.GetWindowDrawList().AddRectFilled(start, start + new Vector2(w, h), 0x30FFFFFFu);
        }
        else clicked = ImGui.Button(text, Size(width, height));
        ImGui.PopStyleColor();
        ImGui.PopID();
        return clicked;
    }

    public GuiTextResult TextField(string name, ref string text, float width, float height)
    {
        Frame();
        Item();
        if (!_fieldLabels.TryGetValue(name, out var label)) _fieldLabels[name] = label = "##" + name;
        if (_focus == name)
        {
            ImGui.SetKeyboardFocusHere();
            _focus = null;
            _focusing = name;
            _focusingPasses = 0;
        }
        if (width > 0) ImGui.SetNextItemWidth(width * Scale);
        float lineHeight = ImGui.GetFontSize();
        float padY = height > 0 ? Math.Max(2f, (height * Scale - lineHeight) / 2f) : 4f;
        ImGui.PushStyleVar(ImGuiStyleVar.FramePadding, new Vector2(6f, padY));
        var before = text;
        bool entered = ImGui.InputText(label, ref text, 4096, ImGuiInputTextFlags.EnterReturnsTrue);
        if (_focusing == name)
        {
            if (ImGui.IsItemActive()) _focusing = null;
            else _focusingDrawn = true;
        }
        ImGui.PopStyleVar();
        if (entered)
        {
            _refocus = name;
            return GuiTextResult.Submitted;
        }
        // Escape leaves an ImGui field, and the keys after it would go to the game: the field keeps
        // the keyboard until the pointer clicks elsewhere.
        if (ImGui.IsItemDeactivated() && ImGui.IsKeyPressed(ImGuiKey.Escape)) _refocus = name;
        return before != text ? GuiTextResult.Changed : GuiTextResult.None;
    }

    public bool Toggle(string text, ref bool value, float width, float height)
    {
        Frame();
        Item();
        ImGui.PushID(++_itemId);
        if (value) ImGui.PushStyleColor(ImGuiCol.Button, ImGui.GetStyle().Colors[(int)ImGuiCol.ButtonActive]);
        bool clicked = ImGui.Button(text, Size(width, height));
        if (value) ImGui.PopStyleColor();
        ImGui.PopID();
        // Flipped only after the style pop, because both tests of value above must agree to keep
        // ImGui's colour stack balanced.
        if (clicked) value = !value;
        return clicked;
    }

    public int SelectionGrid(int selected, IReadOnlyList<string> items)
    {
        Frame();
        Item();
        int result = selected;
        // Equal widths after the gaps are taken off: 316 pixels, 3 items and a spacing of 8 give
        // (316 - 16) / 3 = 100. The empty case avoids a division by zero.
        float w = items.Count == 0 ? 0 : (ImGui.GetContentRegionAvail().X - ImGui.GetStyle().ItemSpacing.X * (items.Count - 1)) / items.Count;
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0) ImGui.SameLine();
            ImGui.PushID(++_itemId);
            bool on = i == selected;
            if (on) ImGui.PushStyleColor(ImGuiCol.Button, ImGui.GetStyle().Colors[(int)ImGuiCol.ButtonActive]);
            if (ImGui.Button(items[i], new Vector2(w, 0))) result = i;
            if (on) ImGui.PopStyleColor();
            ImGui.PopID();
        }
        return result;
    }

    public void BeginScrollView(string id, ref Vector2 scroll, float width, float height)
    {
        Frame();
        Item();
        ImGui.BeginChild(id, Size(width, height), false, ImGuiWindowFlags.HorizontalScrollbar);
        OpenedWindow(child: true);
        // The caller's value wins when it changed since it was last read (scroll to the end, a drag).
        if (_scrolls.TryGetValue(id, out var last) && (last - scroll).LengthSquared() > 0.25f)
        {
            ImGui.SetScrollX(scroll.X);
            ImGui.SetScrollY(Math.Min(scroll.Y, 1e7f));
        }
        scroll = new Vector2(ImGui.GetScrollX(), ImGui.GetScrollY());
        _scrolls[id] = scroll;
        _scrollIds.Push(id);
        _rows.Push(_rowFirst);
        _rowFirst = true;
        _rowsOuter.Push(_inRow);
        _inRow = 0;
    }

    private readonly Stack<int> _rowsOuter = new();

    public void EndScrollView()
    {
        if (_scrollIds.Count == 0) return;
        _scrollIds.Pop();
        ImGui.EndChild();
        ClosedWindow();
        _inRow = _rowsOuter.Pop();
        _rowFirst = _rows.Pop();
    }

    /// <summary>
    /// Takes effect when a TextField of this name is drawn. EndPass overwrites the request once a
    /// frame was drawn, so within a pass call this before the field.
    /// </summary>
    public void FocusControl(string name) => _focus = name;

    public bool ButtonAt(Rect rect, string text)
    {
        var screen = BeginAt(rect);
        ImGui.PushID(++_itemId);
        bool clicked = ImGui.Button(text, new Vector2(screen.Width, screen.Height));
        ImGui.PopID();
        EndAt();
        return clicked;
    }

    public void LabelAt(Rect rect, string text)
    {
        BeginAt(rect);
        PushColor();
        ImGui.TextUnformatted(text);
        ImGui.PopStyleColor();
        EndAt();
    }

    /// <summary>
    /// Built once to avoid new strings each pass; BeginAt picks them in call order and starts over
    /// after 64.
    /// </summary>
    private static readonly string[] AtLabels = Enumerable.Range(0, 64).Select(i => "##at" + i).ToArray();

    private Rect BeginAt(Rect rect)
    {
        Frame();
        float s = Scale;
        var screen = new Rect(rect.X * s, rect.Y * s, rect.Width * s, rect.Height * s);
        ImGui.SetNextWindowPos(new Vector2(screen.X, screen.Y), ImGuiCond.Always);
        ImGui.SetNextWindowSize(new Vector2(screen.Width + 16, screen.Height + 16), ImGuiCond.Always);
        ImGui.PushStyleVar(ImGuiStyleVar.WindowPadding, Vector2.Zero);
        ImGui.Begin(AtLabels[_atCount++ % AtLabels.Length], AtFlags);
        OpenedWindow(child: false);
        return screen;
    }

    private void EndAt()
    {
        ImGui.End();
        ClosedWindow();
        ImGui.PopStyleVar();
    }

    public void DrawRect(Rect rect, Color color)
    {
        Frame();
        float s = Scale;
        // Packs the colour with red in the lowest byte and alpha in the highest, as ImGui expects:
        // opaque red becomes 0xFF0000FF. Clamping keeps a channel from spilling into its
        // neighbour.
        uint col = (uint)(Math.Clamp(color.R, 0, 1) * 255) | (uint)(Math.Clamp(color.G, 0, 1) * 255) << 8 |
                   (uint)(Math.Clamp(color.B, 0, 1) * 255) << 16 | (uint)(Math.Clamp(color.A, 0, 1) * 255) << 24;
        // The background list is drawn beneath all ImGui windows, whatever the order of the calls.
        ImGui.GetBackgroundDrawList().AddRectFilled(new Vector2(rect.X * s, rect.Y * s), new Vector2(rect.XMax * s, rect.YMax * s), col);
    }

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    /// <summary>
    /// Needs the raylib window still open, since the font texture is unloaded. The context goes
    /// before the range table because its atlas points into that memory; zeroing the handles makes
    /// a second call harmless for both.
    /// </summary>
    public void Dispose()
    {
        _renderer.Dispose();
        if (_context != IntPtr.Zero) ImGui.DestroyContext(_context);
        _context = IntPtr.Zero;
        if (_glyphRanges != IntPtr.Zero) System.Runtime.InteropServices.Marshal.FreeHGlobal(_glyphRanges);
        _glyphRanges = IntPtr.Zero;
    }
}
