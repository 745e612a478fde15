namespace Zephyrine.Engine.Tests.Rendering;

public class ShapeListTests
{
    [Fact]
    public void Shapes_keep_their_enabling_order_through_removals_and_a_run_that_never_reads_the_list_stays_small()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var shapes = new List<ShapeRenderer>();
        for (int i = 0; i < 10; i++) shapes.Add(Scenes.ActiveScene.Create("S" + i).AddComponent<ShapeRenderer>());
        var list = world.Runtime.Rendering.Shapes;
        int capacity = list.Capacity;

        // A pooled object put away and taken out again, over and over, as a headless run does
        // without ever reading the list.
        for (int round = 0; round < 5000; round++)
        {
            shapes[3].SceneObject.SetActive(false);
            shapes[3].SceneObject.SetActive(true);
        }
        // Each round removes and adds one entry, so a list that left removed slots behind would
        // have outgrown its first capacity.
        Assert.Equal(capacity, list.Capacity);

        shapes[5].Enabled = false;
        // Shape 3 was enabled last, so it moves to the end: 0, 1, 2, 4, 6, 7, 8, 9, 3.
        var expected = shapes.Where(s => s != shapes[3] && s != shapes[5]).Append(shapes[3]).ToList();
        Assert.Equal(expected.Count, list.Count);
        for (int i = 0; i < expected.Count; i++) Assert.Same(expected[i], list[i]);
        Assert.False(list.Contains(shapes[5]));
    }
}
