/*
 * Assembles the scene in code, object by object, into the Scene it is handed. The objects share no
 * state here; Loading and FirstSceneUI work as a pair because they sit on one object. The way out
 * of the scene is FirstSceneUI loading the game stage.
 */
using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game;

/// <summary>
/// The first scene: the bootstrap, the loading overlay and the start screen, in front of a
/// little diorama of the restaurant.
/// </summary>
public static class LaunchScene
{
    public const string Name = "Launch";

    public static void Build(Scene scene)
    {
        // BasicCheck instantiates the manager bundle only while App's loaded flag is unset, so
        // building this scene again later does not add a second one.
        scene.Add(new SceneObject("Bootstrap")).AddComponent<BasicCheck>();
        var pools = new SceneObject("Pools");
        pools.AddComponent<PoolManager>().PoolInfos.Add(SoundPoint.CreatePoolInfo());
        scene.Add(pools);
        var music = new SceneObject("Music");
        music.AddComponent<SceneBGM>().Clip = GameSounds.StartMusic;
        scene.Add(music);
        scene.Add(SceneLook.Sun(new Vector3(50, -30, 0)));
        scene.Add(SceneLook.CameraAt(new Vector3(0, 4.5f, -7.5f), new Vector3(0, 0.8f, 0), 38f));
        scene.Add(SceneLook.TiledFloor(8, 6));
        var stall = new SceneObject("Stall");
        SceneLook.Shape("Counter", ShapeKind.Box, SceneLook.Trim, new Vector3(0, 0.5f, 0.8f), new Vector3(3f, 1f, 1f), stall.Transform, true);
        SceneLook.Shape("Top", ShapeKind.Box, SceneLook.Wall, new Vector3(0, 1.05f, 0.8f), new Vector3(3.2f, 0.1f, 1.2f), stall.Transform);
        SceneLook.Shape("Burger Bun", ShapeKind.Cylinder, Color.FromHex("E8A84C"), new Vector3(-0.8f, 1.25f, 0.6f), new Vector3(0.5f, 0.18f, 0.5f), stall.Transform, true);
        SceneLook.Shape("Soda", ShapeKind.Cylinder, Color.FromHex("E8483C"), new Vector3(0.8f, 1.35f, 0.6f), new Vector3(0.25f, 0.5f, 0.25f), stall.Transform, true);
        SceneLook.Shape("Awning", ShapeKind.Box, Color.FromHex("E8483C"), new Vector3(0, 2.4f, 1.2f), new Vector3(3.4f, 0.15f, 1.4f), stall.Transform, true);
        scene.Add(stall);

        var ui = scene.Add(new SceneObject("Start Screen"));
        // Loading goes on before FirstSceneUI, whose Awake looks it up on this object; finding
        // none, it would treat loading as finished and accept a start at once.
        ui.AddComponent<Loading>();
        ui.AddComponent<FirstSceneUI>();
    }
}
