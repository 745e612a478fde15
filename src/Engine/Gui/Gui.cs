using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>
/// The immediate-mode GUI of the developer tools, called from <c>OnGUI</c>. Resolves to the
/// current runtime's backend. Nothing is drawn, and nothing costs, on a pass where no control is called.
/// </summary>
public static class Gui
{
    /// <summary>
    /// Looked up on each access rather than cached, so a change of runtime takes effect at the next
    /// call. Needs a current runtime.
    /// </summary>
    private static IGuiBackend B => Runtime.Current.GuiBackend;

    public static Matrix4x4 Matrix { get => B.Matrix; set => B.Matrix = value; }
    public static float FontSize { get => B.FontSize; set => B.FontSize = value; }
    public static Color ContentColor { get => B.ContentColor; set => B.ContentColor = value; }
    /// <summary>
    /// The HasCurrent test comes first, so input code may ask this with no runtime and get false.
    /// </summary>
    public static bool WantsPointer => Runtime.HasCurrent && Runtime.Current.GuiBackend.WantsPointer;
    public static bool WantsKeyboard => Runtime.HasCurrent && Runtime.Current.GuiBackend.WantsKeyboard;

    /// <summary>
    /// The caller has to keep the rect between passes: passing a fresh one each time would undo a
    /// drag.
    /// </summary>
    public static bool BeginWindow(int id, string title, ref Rect rect, bool draggable = false) => B.BeginWindow(id, title, ref rect, draggable);
    public static void EndWindow() => B.EndWindow();
    public static void BeginHorizontal() => B.BeginHorizontal();
    public static void EndHorizontal() => B.EndHorizontal();
    public static void BeginVertical() => B.BeginVertical();
    public static void EndVertical() => B.EndVertical();
    public static void Space(float pixels) => B.Space(pixels);
    public static void Label(string text, float width = 0, float height = 0) => B.Label(text, width, height);
    public static bool Button(string text, float width = 0, float height = 0, bool wrap = false) => B.Button(text, width, height, wrap);
    public static GuiTextResult TextField(string name, ref string text, float width = 0, float height = 0) => B.TextField(name, ref text, width, height);
    public static bool Toggle(string text, ref bool value, float width = 0, float height = 0) => B.Toggle(text, ref value, width, height);
    /// <summary>
    /// The selected index goes in by value, so a click is lost unless the caller stores the
    /// returned index.
    /// </summary>
    public static int SelectionGrid(int selected, IReadOnlyList<string> items) => B.SelectionGrid(selected, items);
    public static void BeginScrollView(string id, ref Vector2 scroll, float width = 0, float height = 0) => B.BeginScrollView(id, ref scroll, width, height);
    public static void EndScrollView() => B.EndScrollView();
    public static void FocusControl(string name) => B.FocusControl(name);
    public static bool ButtonAt(Rect rect, string text) => B.ButtonAt(rect, text);
    public static void LabelAt(Rect rect, string text) => B.LabelAt(rect, text);
    public static void DrawRect(Rect rect, Color color) => B.DrawRect(rect, color);
    /// <summary>
    /// Does nothing without a runtime, unlike the drawing calls around it.
    /// </summary>
    public static void RequestGlyphs(string text) { if (Runtime.HasCurrent) B.RequestGlyphs(text); }
    public static void SetClipboardText(string text) => B.SetClipboardText(text);

    /// <summary>
    /// The matrix, font size and text colour now in force. A tool takes it before it draws and
    /// gives it back with <see cref="Restore"/>, so its own settings never reach the tools drawn after it.
    /// </summary>
    public static GuiStyle Save() => new(B.Matrix, B.FontSize, B.ContentColor);

    public static void Restore(in GuiStyle style)
    {
        var b = B;
        b.Matrix = style.Matrix;
        b.FontSize = style.FontSize;
        b.ContentColor = style.ContentColor;
    }

    /// <summary>A scale by (<paramref name="ratio"/>, <paramref name="ratio"/>, 1).</summary>
    public static Matrix4x4 Scale(float ratio) => Matrix4x4.CreateScale(ratio, ratio, 1f);
}

/// <summary>The GUI settings a tool changes while it draws (see <see cref="Gui.Save"/>).</summary>
public readonly record struct GuiStyle(Matrix4x4 Matrix, float FontSize, Color ContentColor);
