/*
 * Fills a scene with fixed shapes at hand-set coordinates and gives it a small display of money
 * and stage. RestaurantPlaceholder.Build adds the camera, light, floor, walls, furniture and one
 * character, grouping shapes under parent objects. It ends by adding an object with a
 * PlaceholderHud, which makes its two texts in Awake and rewrites them from the app's model in
 * Update. The two classes share no other state.
 */
using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game;

/// <summary>The restaurant as it stands before its stations are built: a room, a counter and a few props.</summary>
public static class RestaurantPlaceholder
{
    public static void Build(Scene scene)
    {
        scene.Add(new SceneObject("Bootstrap")).AddComponent<BasicCheck>();
        scene.Add(SceneLook.Sun(new Vector3(55, -35, 0)));
        // Eleven metres up and eleven back from the point it looks at, the camera tilts 45 degrees
        // down. It looks in from the -Z side, where no wall is built.
        scene.Add(SceneLook.CameraAt(new Vector3(0, 11f, -10f), new Vector3(0, 0, 1f), 42f));
        // The size fits the walls below: with centres at ±6.1 and a thickness of 0.2, their inner
        // faces stand at X ±6, 12 m apart. Change them together.
        scene.Add(SceneLook.TiledFloor(12, 10));

        var room = scene.Add(new SceneObject("Room"));
        SceneLook.Shape("Back Wall", ShapeKind.Box, SceneLook.Wall, new Vector3(0, 1.2f, 5.1f), new Vector3(12.2f, 2.4f, 0.2f), room.Transform);
        SceneLook.Shape("Left Wall", ShapeKind.Box, SceneLook.Wall, new Vector3(-6.1f, 1.2f, 0), new Vector3(0.2f, 2.4f, 10.2f), room.Transform);
        SceneLook.Shape("Right Wall", ShapeKind.Box, SceneLook.Wall, new Vector3(6.1f, 1.2f, 0), new Vector3(0.2f, 2.4f, 10.2f), room.Transform);
        // Reaches from Z 4.95 to 5.01, a centimetre into the back wall, whose face is at 5.0, so
        // the two surfaces do not lie in one plane.
        SceneLook.Shape("Skirting", ShapeKind.Box, SceneLook.Trim, new Vector3(0, 0.15f, 4.98f), new Vector3(12f, 0.3f, 0.06f), room.Transform);

        var kitchen = scene.Add(new SceneObject("Kitchen"));
        SceneLook.Shape("Grill", ShapeKind.Box, Color.FromHex("6B6F7A"), new Vector3(-3.5f, 0.5f, 3.8f), new Vector3(1.6f, 1f, 1f), kitchen.Transform, true);
        // The plate's underside is at 0.995, just inside the grill, whose top is at 1.0, so no gap
        // shows between them.
        SceneLook.Shape("Grill Plate", ShapeKind.Box, Color.FromHex("2E2F33"), new Vector3(-3.5f, 1.02f, 3.8f), new Vector3(1.4f, 0.05f, 0.8f), kitchen.Transform);
        SceneLook.Shape("Fridge", ShapeKind.Box, Color.FromHex("DDE7EE"), new Vector3(-5.2f, 1f, 3.9f), new Vector3(1f, 2f, 0.9f), kitchen.Transform, true);
        SceneLook.Shape("Counter", ShapeKind.Box, SceneLook.Trim, new Vector3(0.5f, 0.5f, 2.2f), new Vector3(3.5f, 1f, 0.9f), kitchen.Transform, true);
        SceneLook.Shape("Tray", ShapeKind.Cylinder, Color.FromHex("F4F4F4"), new Vector3(0.5f, 1.04f, 2.2f), new Vector3(0.7f, 0.05f, 0.7f), kitchen.Transform);
        SceneLook.Shape("Burger", ShapeKind.Cylinder, Color.FromHex("E8A84C"), new Vector3(0.5f, 1.15f, 2.2f), new Vector3(0.45f, 0.16f, 0.45f), kitchen.Transform, true);

        var dining = scene.Add(new SceneObject("Dining"));
        for (int i = 0; i < 2; i++)
        {
            // The tables stand at X 2.5 and 4.8. The second one's outer chair ends at 4.8 + 0.95 +
            // 0.25 = 6.0, exactly at the right wall's inner face, so a wider step would push it
            // into the wall.
            float x = 2.5f + i * 2.3f;
            SceneLook.Shape($"Table {i + 1}", ShapeKind.Cylinder, Color.FromHex("B86B3C"), new Vector3(x, 0.75f, -1.5f), new Vector3(1.3f, 0.08f, 1.3f), dining.Transform, true);
            // The leg stands from the floor to 0.74, which ends inside the table top (0.71 to
            // 0.79).
            SceneLook.Shape($"Table Leg {i + 1}", ShapeKind.Cylinder, Color.FromHex("7A4526"), new Vector3(x, 0.37f, -1.5f), new Vector3(0.15f, 0.74f, 0.15f), dining.Transform);
            SceneLook.Shape($"Chair {i + 1}a", ShapeKind.Box, Color.FromHex("3FA66B"), new Vector3(x - 0.95f, 0.25f, -1.5f), new Vector3(0.5f, 0.5f, 0.5f), dining.Transform, true);
            SceneLook.Shape($"Chair {i + 1}b", ShapeKind.Box, Color.FromHex("3FA66B"), new Vector3(x + 0.95f, 0.25f, -1.5f), new Vector3(0.5f, 0.5f, 0.5f), dining.Transform, true);
        }
        SceneLook.Shape("Plant Pot", ShapeKind.Cylinder, Color.FromHex("C8794B"), new Vector3(-5.3f, 0.3f, -4.2f), new Vector3(0.6f, 0.6f, 0.6f), dining.Transform, true);
        SceneLook.Shape("Plant", ShapeKind.Sphere, Color.FromHex("4FB25F"), new Vector3(-5.3f, 0.95f, -4.2f), new Vector3(0.9f, 0.9f, 0.9f), dining.Transform, true);

        var character = scene.Add(new SceneObject("Character") { Tag = "Waiter", Layer = 3 });
        // The body, head, cap and name tag are children with positions relative to this point, so
        // moving the character moves them all.
        character.Transform.Position = new Vector3(-1f, 0, 0.5f);
        SceneLook.Shape("Body", ShapeKind.Capsule, Color.FromHex("3D7BD9"), new Vector3(0, 0.6f, 0), new Vector3(0.6f, 0.45f, 0.6f), character.Transform, true);
        SceneLook.Shape("Head", ShapeKind.Sphere, Color.FromHex("F5CDA7"), new Vector3(0, 1.35f, 0), new Vector3(0.45f, 0.45f, 0.45f), character.Transform);
        SceneLook.Shape("Cap", ShapeKind.Cylinder, Color.White, new Vector3(0, 1.62f, 0), new Vector3(0.4f, 0.14f, 0.4f), character.Transform);
        var tag = new SceneObject("Name Tag");
        tag.Transform.SetParent(character.Transform, false);
        // The cap ends near 1.69, so the label floats clear above it.
        tag.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
        var label = tag.AddComponent<WorldLabel>();
        label.Text = "You · 你";
        label.FontSize = 22;

        var hud = scene.Add(new SceneObject("HUD"));
        hud.AddComponent<PlaceholderHud>();
    }
}

/// <summary>The wallet and the stage, shown until the real HUD arrives.</summary>
public sealed class PlaceholderHud : Component
{
    /// <summary>
    /// Both texts are null until Awake has run, which is why Update tests them.
    /// </summary>
    private ScreenText? _money;
    private ScreenText? _stage;

    protected override void Awake()
    {
        var money = new SceneObject("Money");
        money.Transform.SetParent(Transform, false);
        // Starts empty because Update writes the wording.
        _money = SceneLook.Text(money, "", 36, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 18), Color.FromHex("FFE066"));
        var stage = new SceneObject("Stage");
        stage.Transform.SetParent(Transform, false);
        _stage = SceneLook.Text(stage, "", 24, new Vector2(0f, 0f), Vector2.Zero, new Vector2(20, 20), Color.White);
    }

    protected override void Update()
    {
        // The model is read afresh in every update instead of being listened to, so a change shows
        // without any notice being sent.
        var model = App.Instance.Model;
        if (_money != null) _money.Text = "$ " + model.MoneyNumber.Value;
        // One number fills both halves: for 3 the text reads "Stage 3  ·  第3关".
        if (_stage != null) _stage.Text = "Stage " + model.UnlockModuleID.Value + "  ·  第" + model.UnlockModuleID.Value + "关";
    }
}
