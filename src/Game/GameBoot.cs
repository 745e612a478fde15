using Zephyrine.Engine;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Diagnostics.Logs;
using Zephyrine.Game.Online;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Scenery;
using Zephyrine.Game.Scenery.Templates;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Reports;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game;

/// <summary>
/// The game put together: registers its scenes, templates and dialogs with the engine and builds
/// the managers that live for the whole process, developer tools included. The only piece that may
/// use every folder; call once after the runtime starts.
/// </summary>
public static class GameBoot
{
    public const string FirstScene = LaunchScene.Name;

    public static void Register()
    {
        DeploymentSettings.Load();   // every bad setting is named at start, not when it is first used
        ProblemReport.Mailer = static path => LogEmailSender.SendEmail(LogSetting.Instance, path);
        Resources.RegisterTemplate(BasicCheck.BasicComponentPath, BuildBasicComponent);
        RestaurantTemplates.Register();
        RestaurantDialogs.Register();
        Scenes.Register(LaunchScene.Name, LaunchScene.Build);
        Scenes.Register(SceneManager.GameStageScene, RestaurantScene.Build);
    }

    /// <summary>The managers that live for the whole process.</summary>
    private static SceneObject BuildBasicComponent()
    {
        var root = new SceneObject(BasicCheck.BasicComponentPath);
        root.AddComponent<BasicComponent>();
        root.AddComponent<GameHeartBeat>();
        root.AddComponent<AudioManager>();
        root.AddComponent<AudioClipHelper>();
        root.AddComponent<VibrationManager>();
        root.AddComponent<FloatingWindow>();
        root.AddComponent<NetworkManager>();
        root.AddComponent<LocalNotificationManager>();
        root.AddComponent<RemoteServicesStarter>();
        root.AddComponent<OfflineTimeManager>();
        root.AddComponent<TransitionManager>();
        root.AddComponent<LoadingScenePage>();
        DeveloperTools.Build().Transform.SetParent(root.Transform, false);
        return root;
    }
}
