using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Diagnostics.DebugWindow;

/// <summary>
/// The debug window: a tab per page, the current page in a scroll view, scaled to the screen. It
/// opens under the tools' bar and draws all its text at <see cref="FontSize"/>, whatever the tools
/// drawn before it left set.
/// </summary>
public sealed class DebugConsole : Component
{
    /// <summary>The size of every text in the window, in its reference units (scaled with it).</summary>
    public const float FontSize = 16f;
    private readonly IDebugPage[] _debugPages = { new DebugLevel(), new DebugPlayer(), new DebugAD(), new DebugGoldenKey() };
    private string[] _debugPageDescriptors = Array.Empty<string>();
    private int _currentPageSelectedIdx;
    private IDebugPage _currentPageSelected = null!;
    private Vector2 _scrollDebug;
#pragma warning disable IDE1006 // established field names, kept as they are
    private int WIDTH, HEIGHT;
#pragma warning restore IDE1006
    private Rect _windowRect;
    private float _ratio;
    private Matrix4x4 _guiMatrix = Matrix4x4.Identity;
    private static readonly Color CoverColor = new(0.5f, 0.5f, 0.5f, 0.5f);

    public DebugConsoleControl? Control { get; set; }
    public IReadOnlyList<IDebugPage> Pages => _debugPages;
    public IDebugPage CurrentPage => _currentPageSelected;
    public float Ratio => _ratio;

    protected override void Awake()
    {
        _debugPageDescriptors = _debugPages.Select(static p => p.Title).ToArray();
        _currentPageSelectedIdx = 0;
        _currentPageSelected = _debugPages[0];
        WIDTH = Screen.Width / 2;
        HEIGHT = Screen.Height / 2;
        _windowRect = ToolBar.WindowRect(Screen.Width, Screen.Height, Screen.SafeArea, WIDTH, HEIGHT);
    }

    protected override void OnGUI()
    {
        float ratio = GUIMatrixProvider.RatioFor(Screen.Width, Screen.Height, WIDTH, HEIGHT);
        if (ratio != _ratio)
        {
            _ratio = ratio;
            _guiMatrix = Gui.Scale(ratio);
        }
        var style = Gui.Save();
        Gui.Matrix = _guiMatrix;
        Gui.FontSize = FontSize;
        Gui.ContentColor = Color.White;
        if (Gui.BeginWindow(0, "Debug Console", ref _windowRect, draggable: true))
        {
            int selected = Gui.SelectionGrid(_currentPageSelectedIdx, _debugPageDescriptors);
            if (selected != _currentPageSelectedIdx)
            {
                _currentPageSelectedIdx = Math.Clamp(selected, 0, _debugPages.Length - 1);
                _currentPageSelected = _debugPages[_currentPageSelectedIdx];
            }
            Gui.Space(5);
            Gui.BeginScrollView("DebugPage", ref _scrollDebug);
            _currentPageSelected.Draw();
            Gui.EndScrollView();
        }
        Gui.EndWindow();
        Gui.Restore(style);
    }

    /// <summary>A grey box over the whole screen.</summary>
    public static void DrawCover()
    {
        var m = Gui.Matrix;
        Gui.Matrix = Matrix4x4.Identity;
        Gui.DrawRect(new Rect(0, 0, Screen.Width, Screen.Height), CoverColor);
        Gui.Matrix = m;
    }

    /// <summary>A filled box at a rectangle, for developer overlays.</summary>
    public static void GUIDrawRect(Rect position, Color color) => Gui.DrawRect(position, color);
}
