using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Launch;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Pools;

namespace Zephyrine.Game.Scenery;

/// <summary>
/// The first scene: the bootstrap, the loading overlay and the start screen, in front of a
/// little diorama of the restaurant.
/// </summary>
public static class LaunchScene
{
    public const string Name = "Launch";

    public static void Build(Scene scene)
    {
        scene.Add(new SceneObject("Bootstrap")).AddComponent<BasicCheck>();
        var pools = new SceneObject("Pools");
        pools.AddComponent<PoolManager>().PoolInfos.Add(SoundPoint.CreatePoolInfo());
        scene.Add(pools);
        var music = new SceneObject("Music");
        music.AddComponent<SceneBGM>().Clip = GameSounds.StartMusic;
        scene.Add(music);
        scene.Add(SceneLook.Sun(new Vector3(50, -30, 0)));
        scene.Add(SceneLook.CameraAt(new Vector3(0, 3.6f, -7.2f), new Vector3(0, 1.75f, 0.8f), 38f));
        scene.Add(SceneLook.TiledFloor(8, 6));
        scene.Add(BuildStall());

        var overlay = scene.Add(new SceneObject("Loading Overlay"));
        var loading = overlay.AddComponent<Loading>();
        var ui = scene.Add(new SceneObject("Start Screen"));
        ui.AddComponent<FirstSceneUI>()._loading = loading;
    }

    /// <summary>A little food stall: a striped awning over the counter, the menu on it, the waiter cheering behind it and two plants.</summary>
    private static SceneObject BuildStall()
    {
        var stall = new SceneObject("Stall");
        var t = stall.Transform;
        SceneLook.Shape("Counter", ShapeKind.Box, SceneLook.Trim, new Vector3(0, 0.5f, 0.8f), new Vector3(3f, 1f, 1f), t, true);
        SceneLook.Shape("Top", ShapeKind.Box, SceneLook.Wall, new Vector3(0, 1.05f, 0.8f), new Vector3(3.2f, 0.1f, 1.2f), t);
        SceneLook.Shape("Stripe", ShapeKind.Box, Color.FromHex("F5C542"), new Vector3(0, 0.72f, 0.29f), new Vector3(3.02f, 0.12f, 0.02f), t);

        // Awning: red and white stripes on two posts.
        for (int i = 0; i < 7; i++)
        {
            var color = i % 2 == 0 ? Color.FromHex("E8483C") : Color.FromHex("FFF4DC");
            SceneLook.Shape("Awning " + i, ShapeKind.Box, color, new Vector3(-1.5f + i * 0.5f, 2.5f, 1.0f), new Vector3(0.5f, 0.12f, 1.5f), t, i == 3);
        }
        SceneLook.Shape("Post L", ShapeKind.Box, Color.FromHex("8A5230"), new Vector3(-1.6f, 1.25f, 1.6f), new Vector3(0.12f, 2.5f, 0.12f), t);
        SceneLook.Shape("Post R", ShapeKind.Box, Color.FromHex("8A5230"), new Vector3(1.6f, 1.25f, 1.6f), new Vector3(0.12f, 2.5f, 0.12f), t);

        // The menu on the counter, each dish slowly turning.
        string[] menu = { "Burger", "Cola", "Fries", "Salad" };
        for (int i = 0; i < menu.Length; i++)
        {
            var dish = new SceneObject(menu[i]);
            dish.Transform.SetParent(t, false);
            dish.Transform.LocalPosition = new Vector3(-1.1f + i * 0.73f, 1.1f, 0.55f);
            ItemTemplates.AddLook(dish.Transform, menu[i], 2.4f, shadow: true);
            dish.AddComponent<Hover>().Height = 0.04f;
        }

        // The waiter behind the counter, cheering.
        var waiter = new SceneObject("Waiter");
        waiter.Transform.SetParent(t, false);
        waiter.Transform.LocalPosition = new Vector3(0.2f, 0f, 1.9f);
        waiter.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        PersonModel.Build(waiter.Transform, CarrierTemplates.PlayerLook).Cheering = true;

        foreach (var x in new[] { -2.6f, 2.6f })
        {
            var plant = PropTemplates.Build("Plant");
            plant.Transform.SetParent(t, false);
            plant.Transform.LocalPosition = new Vector3(x, 0f, 1.2f);
        }
        return stall;
    }
}
