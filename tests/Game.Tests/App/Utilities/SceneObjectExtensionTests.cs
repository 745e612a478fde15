/*
 * Builds small trees of scene objects and asserts how the extension helpers search, relayer,
 * destroy, activate, move, recolour and log them. Tests that use the active scene first open a
 * TestWorld, which they dispose on leaving, and which also supplies the frame steps and the
 * captured warnings. The test for the case without a game calls Runtime.Reset instead, and the
 * collision flags need neither. Child hangs objects under a parent, and the order of its calls is
 * the sibling order that the search and log tests expect.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Tests.AppShell.Utilities;

public class SceneObjectExtensionTests
{
    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    [Fact]
    public void Descendants_are_found_by_trimmed_name_children_before_grandchildren()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var root = Scenes.ActiveScene.Create("Root");
        var a = Child(root, "A");
        var deepSeat = Child(a, "Seat 1");
        var seat2 = Child(root, " Seat 2 ");
        var b = Child(root, "B");
        var seat = Child(b, "Seat");

        Assert.Same(seat2, root.FindChildTrimmed("Seat 2"));
        Assert.Null(root.FindChildTrimmed("Seat"));
        // deepSeat was created first and sits under the first child, yet it comes after seat2: a
        // depth-first walk would list it first. The two grandchildren then follow in the order of
        // their parents, A before B.
        Assert.Equal(new[] { seat2, deepSeat, seat }, root.FindAllDescendants("Seat", contains: true));
        Assert.Equal(new[] { seat }, root.FindAllDescendants("Seat"));
        Assert.Same(seat2, root.FindFirstDescendant("Seat", contains: true));
        // Here the padding is in the searched name, while for seat2 it is in the object's own
        // name, so both sides have to be trimmed.
        Assert.Same(deepSeat, root.FindFirstDescendant(" Seat 1"));
        Assert.Null(root.FindFirstDescendant("Table"));
        Assert.Equal("Root/B/Seat", seat.GetPath());
    }

    [Fact]
    public void The_layer_is_set_down_the_tree_except_on_the_excluded_layers()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var root = Scenes.ActiveScene.Create("Root");
        var ui = Child(root, "UI");
        ui.Layer = 5;
        var underUi = Child(ui, "Icon");
        var fx = Child(root, "Fx");
        fx.Layer = 9;

        root.SetLayerRecursively(3, 5, 9);

        // The icon sits under the excluded UI object and still changes to 3: an excluded layer
        // spares the object itself, not the objects below it.
        Assert.Equal(new[] { 3, 5, 3, 9 }, new[] { root.Layer, ui.Layer, underUi.Layer, fx.Layer });
    }

    [Fact]
    public void Destroying_is_deferred_to_the_end_of_the_frame_while_the_game_runs()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var obj = Scenes.ActiveScene.Create("Crate");
        obj.DestroyAuto();
        Assert.False(obj.IsDestroyed);
        world.Step();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Without_a_running_game_an_object_is_destroyed_at_once()
    {
        // Drops any runtime an earlier test left behind, since DestroyAuto would otherwise wait
        // for the end of a frame that nobody steps.
        Runtime.Reset();
        var obj = new SceneObject("Loose");
        obj.DestroyAuto();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Guarded_activation_and_single_coordinates()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        SceneObject? missing = null;
        // Both helpers are called on null, and the test passes this point only if neither throws.
        missing.SetActiveIfChanged(false);
        missing.SetActiveAvoidNullError(false);
        var obj = Scenes.ActiveScene.Create("Crate");
        obj.SetActiveIfChanged(false);
        Assert.False(obj.ActiveSelf);
        obj.SetActiveAvoidNullError(true);
        Assert.True(obj.ActiveSelf);
        Assert.True(obj.IsInScene(Scenes.ActiveScene.Name));
        Assert.False(obj.IsInScene("Restaurant"));

        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.SetPositionY(9);
        obj.SetLocalPositionZ(-4);
        // The crate has no parent, so its local and world coordinates agree: (1, 2, 3) becomes (1,
        // 9, 3), then (1, 9, -4).
        Assert.Equal(new Vector3(1, 9, -4), obj.Transform.Position);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        obj.ResetExceptScale();
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
    }

    [Fact]
    public void Colours_are_read_and_written_on_the_shape_renderers()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var root = Scenes.ActiveScene.Create("Stove");
        root.AddComponent<ShapeRenderer>().Color = Color.Red;
        var knob = Child(root, "Knob");
        knob.AddComponent<ShapeRenderer>();
        // The knob is switched off so that the two blues below prove that inactive descendants are
        // written and read as well.
        knob.SetActive(false);
        Assert.Equal(Color.Red, root.GetSharedColor());
        Assert.Null(Child(root, "Empty").GetSharedColor());

        root.SetSharedColors(Color.Blue);
        Assert.Equal(new[] { Color.Blue, Color.Blue }, root.GetSharedColors());
        knob.SetSharedColor(Color.Green);
        Assert.Equal(Color.Green, knob.GetSharedColor());
        Assert.Equal(new Color(0, 0, 1, 0), Color.Blue.Alpha0());
        Assert.Equal(new Color(0, 0, 1, 0.5f), Color.Blue.SetAlpha(0.5f));
    }

    [Fact]
    public void The_tree_is_logged_as_warnings_with_a_line_after_each_object()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var root = Scenes.ActiveScene.Create("Root");
        Child(Child(root, "A"), "A1");
        Child(root, "B");
        root.LogTree();
        // Cuts the coloured prefix from each message; 9 is the length of the closing tag with its
        // space. A message without that tag would lose its first 8 characters instead.
        var lines = world.Warnings.Select(w => w.Message[(w.Message.IndexOf("</color> ", StringComparison.Ordinal) + 9)..]).ToArray();
        // An object's dashes come after its whole subtree: the first pair closes A1 and A, the
        // last pair B and Root.
        Assert.Equal(new[] { "Root", "A", "A1", "-----------", "-----------", "B", "-----------", "-----------" }, lines);
    }

    [Fact]
    public void Collision_bits_read_sides_above_and_below()
    {
        // 5 sets bits 1 and 4 and leaves 2 clear, so two of the three checks find their bit.
        var flags = (CollisionFlags)5;
        Assert.True(flags.CollidedSides());
        Assert.False(flags.CollidedAbove());
        Assert.True(flags.CollidedBelow());
    }
}
