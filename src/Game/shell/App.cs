using System.Globalization;
using Brindle.Utils;
using Zephyrine.Engine;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Config;
using Zephyrine.Game.Online;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Shell;

/// <summary>The root of the game: models, scene bookkeeping, the local user, statistics and services.</summary>
public sealed class App : Singleton<App>
{
    private App()
    {
        int seed = Clock.LocalNow.Millisecond;
        LDebug.Log(string.Format(CultureInfo.InvariantCulture, "App instantiate. seed:{0}", seed));
        Rand.InitState(seed);
        Brindle.SceneElementManager.Instance.Init();
        Application.TargetFrameRate = 60;
        SystemGroup = new SystemGroup();
        Model = new AppModel();
        CurrencyModel = new AppCurrencyModel();
        LevelModel = new AppLevelModel();
        SceneManager = new SceneManager(Scenes.ActiveScene.Name);
        LocalUser = new LocalUserData();
        GameStatic = new GameStatic();
        Totals = new PlayTotals();
        RemoteConfig = new AppRemoteConfig();
        SystemGroup.RegisterSystem(new LocalUserSystem());
        // Registered at start-up too, so its switches exist before the remote config overwrites them.
        SystemGroup.RegisterSystem(new RemoteControlSystem());
    }

    public AppModel Model { get; private set; }
    public AppLevelModel LevelModel { get; private set; }
    public AppCurrencyModel CurrencyModel { get; private set; }
    public SceneManager SceneManager { get; private set; }
    public SystemGroup SystemGroup { get; private set; }
    public LocalUserData LocalUser { get; private set; }
    public GameStatic GameStatic { get; private set; }
    /// <summary>The save's play totals and the recent register income.</summary>
    public PlayTotals Totals { get; private set; }
    public AppRemoteConfig RemoteConfig { get; private set; }
    public bool IsBasicComponentLoaded { get; set; }

    public T GetSystem<T>() where T : TuskSystem => SystemGroup.GetSystem<T>();

    /// <summary>Forces the root into existence.</summary>
    public void InitCreateInstance() { }

    /// <summary>
    /// Counts a play and enters the restaurant behind the iris: it closes over half a second, the
    /// scene loads at the closed moment, and the iris opens half a second later.
    /// </summary>
    public void EnterGame()
    {
        GameStatic.PlusPlayTime();
        var transition = TransitionManager.Instance;
        if (transition == null) LoadGameStage();
        else transition.SpecialTransition(0.5f, LoadGameStage, 0.5f);
    }

    private static void LoadGameStage() => SceneManager.LoadScene(SceneManager.GameStageScene, LoadSceneMode.Single);

    public void EnterDailyChallengeLevel()
    {
        StaticModule.EnterChallenge();
        EnterGame();
    }

    public void HomeEnterHandle()
    {
        AppSeams.CloseAllDialogs();
        Application.ReleaseUnusedMemory();
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        SystemGroup.UnregisterSystem<LocalUserSystem>();
        LDebug.Log("App destory.");
    }
}
