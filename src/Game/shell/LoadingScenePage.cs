using System.Collections;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Jobs;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Shell;

/// <summary>
/// A full-screen loading page: <see cref="Show"/> loads a scene with its activation held back,
/// shows the load's progress on a filled bar (1 once the load is ready at 0.9), lets the scene
/// activate 0.2 s after that and hides with <see cref="ExitPage"/>. Lives in the persistent bundle.
/// </summary>
public sealed class LoadingScenePage : ComponentSingleton<LoadingScenePage>
{
    public const int CanvasSortingOrder = 4000;
    /// <summary>Progress at which a held-back load stops until it may activate.</summary>
    public const float ReadyProgress = 0.9f;

    public ProgressBarFilled? _progress;
    public SceneObject? _mainPage;
    public float _progressValue;
    public SceneLoadOperation? async;
    private Text? _label;
    private Routine? _routine;

    protected override void OnAwake() => Build();

    private void Build()
    {
        if (_mainPage != null) return;
        var canvas = UIFactory.Canvas("Loading Page Canvas", CanvasSortingOrder);
        canvas.Transform.SetParent(Transform, false);
        var page = UIFactory.Element("Page", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
        var back = page.SceneObject.AddComponent<Image>();
        back.Color = Color.FromHex("2A1B14");
        _mainPage = page.SceneObject;
        _label = UIFactory.Text("Label", page.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(600, 50), "", 34, Color.FromHex("FFF4DC"));
        UIFactory.Image("Track", page.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(520, 28), Color.FromHex("1E120C"), roundness: 0.5f);
        var fill = UIFactory.Image("Fill", page.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(512, 20), Color.FromHex("F5C542"), roundness: 0.5f);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        _progress = fill.SceneObject.AddComponent<ProgressBarFilled>();
        _progress._rectBar = fill;
        _progress._barMoveSpeed = 3f;
        _mainPage.SetActive(false);
    }

    /// <summary>Resets the bar, starts loading <paramref name="sceneName"/> and shows the page.</summary>
    public void Show(string sceneName)
    {
        Build();
        _progress!.Reset(0f);
        _progressValue = 0f;
        if (_label != null) _label.Value = LocalizationManager.Instance.GetTextByTag("loading");
        _routine?.Stop();
        _routine = StartRoutine(LoadRoutine(sceneName));
        _mainPage!.SetActive(true);
    }

    public void ExitPage() => _mainPage?.SetActive(false);

    private IEnumerator LoadRoutine(string sceneName)
    {
        async = SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
        async.AllowSceneActivation = false;
        while (!async.IsDone)
        {
            float p = async.Progress;
            _progressValue = p < ReadyProgress ? p : 1f;
            _progress!.UpdateProgress(_progressValue);
            if (_progressValue >= 1f)
            {
                yield return Yielders.Get(0.2f);
                async.AllowSceneActivation = true;
            }
            yield return Yielders.Get(0.1f);
        }
    }
}
