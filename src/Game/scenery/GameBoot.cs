/*
 * Ties string keys to builder methods: Register hands the engine the methods themselves, so
 * registering a template or scene here constructs none of its objects. The launch and stage scenes
 * come from their own classes, while the manager object is assembled below.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Online;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Scenery;

/// <summary>Registers the game's scenes and templates with the engine; call once after the runtime starts.</summary>
public static class GameBoot
{
    /// <summary>
    /// Aliases the key that Register gives the launch scene, so the two cannot drift apart.
    /// </summary>
    public const string FirstScene = LaunchScene.Name;

    public static void Register()
    {
        Resources.RegisterTemplate(BasicCheck.BasicComponentPath, BuildBasicComponent);
        RestaurantTemplates.Register();
        Scenes.Register(LaunchScene.Name, LaunchScene.Build);
        Scenes.Register(SceneManager.GameStageScene, RestaurantScene.Build);
    }

    /// <summary>The managers that live for the whole process.</summary>
    private static SceneObject BuildBasicComponent()
    {
        // Named with the same constant that keys the template, so changing that path changes both.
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
        // Passing false keeps the tools' local transform as built, now relative to this root.
        Zephyrine.Game.Diagnostics.DeveloperTools.Build().Transform.SetParent(root.Transform, false);
        return root;
    }
}
