using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Launch;
using Zephyrine.Game.Scenery.Looks;
using Zephyrine.Game.Scenery.Templates;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Pools;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery;

/// <summary>
/// The first scene: the bootstrap, the loading overlay and the start screen, in front of a
/// little diorama of the restaurant.
/// </summary>
public static class LaunchScene
{
    public const string Name = "Launch";

    private static readonly Color Floor = Hex("F2D7A6");
    private static readonly Color FloorDark = Hex("E6C48E");
    private static readonly Color Wall = Hex("F6EBDD");
    private static readonly Color Trim = Hex("C8794B");

    public static void Build(Scene scene)
    {
        scene.Add(new SceneObject("Bootstrap")).AddComponent<BasicCheck>();
        var pools = new SceneObject("Pools");
        pools.AddComponent<PoolManager>().PoolInfos.Add(SoundPoint.CreatePoolInfo());
        scene.Add(pools);
        var music = new SceneObject("Music");
        music.AddComponent<SceneBGM>().Clip = GameSounds.StartMusic;
        scene.Add(music);
        scene.Add(Sun(new Vector3(50, -30, 0)));
        scene.Add(CameraAt(new Vector3(0, 3.6f, -7.2f), new Vector3(0, 1.75f, 0.8f), 38f));
        scene.Add(TiledFloor(8, 6));
        scene.Add(BuildStall());

        var overlay = scene.Add(new SceneObject("Loading Overlay"));
        var loading = overlay.AddComponent<Loading>();
        var ui = scene.Add(new SceneObject("Start Screen"));
        ui.AddComponent<FirstSceneUI>()._loading = loading;
    }

    /// <summary>The scene the game's icon is drawn from (<c>render-icon</c>): the start screen's stall alone, framed square.</summary>
    public const string IconName = "Icon";

    public static void BuildIcon(Scene scene)
    {
        scene.Add(Sun(new Vector3(50, -30, 0)));
        scene.Add(CameraAt(new Vector3(0, 3.4f, -6.9f), new Vector3(0, 1.35f, 0.9f), 40f));
        scene.Add(TiledFloor(8, 6));
        scene.Add(BuildStall());
    }

    /// <summary>A checker-tiled floor of <paramref name="tilesX"/> by <paramref name="tilesZ"/> squares of one unit.</summary>
    private static SceneObject TiledFloor(int tilesX, int tilesZ)
    {
        var floor = new SceneObject("Floor");
        for (int x = 0; x < tilesX; x++)
            for (int z = 0; z < tilesZ; z++)
            {
                var color = (x + z) % 2 == 0 ? Floor : FloorDark;
                Box(floor.Transform, color, new Vector3(x - (tilesX - 1) / 2f, -0.05f, z - (tilesZ - 1) / 2f), new Vector3(1f, 0.1f, 1f), name: $"Tile {x},{z}");
            }
        return floor;
    }

    /// <summary>A little food stall: a striped awning over the counter, the menu on it, the waiter cheering behind it and two plants.</summary>
    private static SceneObject BuildStall()
    {
        var stall = new SceneObject("Stall");
        var t = stall.Transform;
        Box(t, Trim, new Vector3(0, 0.5f, 0.8f), new Vector3(3f, 1f, 1f), shadow: true, name: "Counter");
        Box(t, Wall, new Vector3(0, 1.05f, 0.8f), new Vector3(3.2f, 0.1f, 1.2f), name: "Top");
        Box(t, Hex("F5C542"), new Vector3(0, 0.72f, 0.29f), new Vector3(3.02f, 0.12f, 0.02f), name: "Stripe");

        // Awning: red and white stripes on two posts.
        for (int i = 0; i < 7; i++)
        {
            var color = i % 2 == 0 ? Color.FromHex("E8483C") : Color.FromHex("FFF4DC");
            Box(t, color, new Vector3(-1.5f + i * 0.5f, 2.5f, 1.0f), new Vector3(0.5f, 0.12f, 1.5f), shadow: i == 3, name: "Awning " + i);
        }
        Box(t, Hex("8A5230"), new Vector3(-1.6f, 1.25f, 1.6f), new Vector3(0.12f, 2.5f, 0.12f), name: "Post L");
        Box(t, Hex("8A5230"), new Vector3(1.6f, 1.25f, 1.6f), new Vector3(0.12f, 2.5f, 0.12f), name: "Post R");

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
