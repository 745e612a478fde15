using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Shell;

/// <summary>Placed in scenes: loads the basic-component bundle once per process.</summary>
public sealed class BasicCheck : Component
{
    public const string BasicComponentPath = "BasicComponent";

    protected override void Awake()
    {
        if (App.Instance.IsBasicComponentLoaded) return;
        var template = Resources.LoadTemplate(BasicComponentPath);
        if (template == null)
        {
            LDebug.LogError("BasicCheck", "Template '" + BasicComponentPath + "' is missing");
            return;
        }
        var bundle = SceneObject.Instantiate(template);
        bundle.Transform.Position = System.Numerics.Vector3.Zero;
    }
}

/// <summary>Root of the basic-component bundle: the managers that live for the whole process.</summary>
public sealed class BasicComponent : Component
{
    protected override void Start()
    {
        App.Instance.InitCreateInstance();
        // A run that starts straight in the restaurant skips the launch scene, which starts the SDKs.
        if (SDKManager.AutoInit) SDKManager.InitSDK();
        // The wallet's counting table is read on the first payment; load it with the rest, not mid-game.
        NumberDisplayerConfig.Instance.GetIntSpeedData(DisplaySpeedType.Slow);
        Scenes.DontDestroyOnLoad(SceneObject);
        App.Instance.IsBasicComponentLoaded = true;
    }

    /// <summary>Analytics still queued reach their files while the game shuts down.</summary>
    protected override void OnApplicationQuit() => AnalyticsWriter.FlushAll();
}

/// <summary>A marker some scenes carry; it does nothing.</summary>
public sealed class AppStarter : Component { }

/// <summary>A table of named method calls authored with a scene; nothing reads it.</summary>
public sealed class FunctionCallers : Component
{
    public sealed class CallerInfo
    {
        public int Key = 32;
        public string ComponentName = "";
        public string MethodName = "";
    }

    public List<CallerInfo> All = new();
}

/// <summary>Reports the heartbeat analytics event at a fixed interval of play time.</summary>
public sealed class GameHeartBeat : ComponentSingleton<GameHeartBeat>
{
    public int _frequency = 60;
    public float _timer;

    protected override void Start() => AnalyticsWriter.Prepare();

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_frequency <= 0 || _timer < _frequency) return;
        _timer -= _frequency;
        StaticModule.GameHeartBeat();
    }
}
