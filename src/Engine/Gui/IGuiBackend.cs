using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>What a text field did this pass.</summary>
public enum GuiTextResult { None, Changed, Submitted }

/// <summary>
/// The immediate-mode GUI of one backend: the desktop draws it through Dear ImGui, headless runs
/// lay it out and record it (<see cref="RecordingGui"/>). Positions and sizes are in GUI units,
/// which <see cref="Matrix"/> scales to screen pixels; a width or height of 0 takes the natural size.
/// Calls are valid only during the GUI pass (inside <see cref="BeginPass"/> and <see cref="EndPass"/>).
/// </summary>
public interface IGuiBackend
{
    /// <summary>The scale from GUI units to screen pixels (only the scale part is used).</summary>
    Matrix4x4 Matrix { get; set; }
    /// <summary>Font size in GUI units of the controls that follow.</summary>
    float FontSize { get; set; }
    /// <summary>Text colour of the controls that follow.</summary>
    Color ContentColor { get; set; }

    void BeginPass(int screenWidth, int screenHeight, float deltaTime);
    void EndPass();

    /// <summary>A window; false when it is collapsed (its content is then skipped, but <see cref="EndWindow"/> is still called). A draggable window writes its new position into <paramref name="rect"/>.</summary>
    bool BeginWindow(int id, string title, ref Rect rect, bool draggable);
    void EndWindow();

    void BeginHorizontal();
    void EndHorizontal();
    /// <summary>A column: its controls stack downwards, and it takes one place in the row it sits in.</summary>
    void BeginVertical();
    void EndVertical();
    void Space(float pixels);

    void Label(string text, float width, float height);
    bool Button(string text, float width, float height, bool wrap);
    GuiTextResult TextField(string name, ref string text, float width, float height);
    bool Toggle(string text, ref bool value, float width, float height);
    /// <summary>One row of buttons, the selected one highlighted; the index clicked (or the one given).</summary>
    int SelectionGrid(int selected, IReadOnlyList<string> items);
    void BeginScrollView(string id, ref Vector2 scroll, float width, float height);
    void EndScrollView();
    /// <summary>Gives the keyboard focus to the text field of that name on this pass.</summary>
    void FocusControl(string name);

    /// <summary>Outside any window: a button or a label at a rectangle, a filled box.</summary>
    bool ButtonAt(Rect rect, string text);
    void LabelAt(Rect rect, string text);
    void DrawRect(Rect rect, Color color);

    /// <summary>Makes these characters drawable (the font holds Latin text and the characters asked for).</summary>
    void RequestGlyphs(string text);
    void SetClipboardText(string text);
    /// <summary>True when the pointer is over a GUI window (the game should not also act on it).</summary>
    bool WantsPointer { get; }
    /// <summary>True while a GUI text field takes the typing (the game should not also read the keys).</summary>
    bool WantsKeyboard { get; }
}
