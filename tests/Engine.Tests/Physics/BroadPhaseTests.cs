/*
 * Fills a scene with 160 seeded random colliders and advances it one fixed step at a time. After
 * each step BruteForce applies Counts to every pair, and the test turns the difference from the
 * previous step's pairs into the exact lines that SharedJournal should have logged. The walkers
 * move only after the comparison, so the engine and the prediction look at the same positions. The
 * shared log is emptied after each step and must be empty before the first.
 */
using System.Numerics;

namespace Zephyrine.Engine.Tests.PhysicsTests;

/// <summary>
/// The trigger-pair search against a brute-force one over random scenes: crowds strung out along
/// X, along Z and scattered, walking about for a few steps. Every step's notices must be exactly
/// those the brute force predicts, in the documented order: exits first, then enters and stays,
/// each pair by the colliders' registration order, the first-registered side told first.
/// </summary>
public class BroadPhaseTests
{
    /// <summary>
    /// AlongX and AlongZ stretch the crowd over about 72 m on one axis and 1.5 m on the other.
    /// Scattered fills an 8 by 8 m square around the origin, and Mixed deals objects to the three
    /// patterns in turn by index.
    /// </summary>
    public enum Layout { AlongX, AlongZ, Scattered, Mixed }

    /// <summary>Appends every notice any journal in the scene gets, in delivery order.</summary>
    private sealed class SharedJournal : Component
    {
        /// <summary>
        /// One static list for all journals, because the order of notices across different objects
        /// is what gets compared. It outlives a single theory case, so the test clears it before
        /// stepping.
        /// </summary>
        public static readonly List<string> Log = new();

        /// <summary>
        /// The receiver comes first, then the collider it was told about. Expect builds the same
        /// text, so the two formats must change together.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"Enter {Name}<-{other.SceneObject.Name}");
        protected internal override void OnTriggerStay(Collider other) => Log.Add($"Stay {Name}<-{other.SceneObject.Name}");
        protected internal override void OnTriggerExit(Collider other) => Log.Add($"Exit {Name}<-{other.SceneObject.Name}");
    }

    /// <summary>
    /// Order is the creation index. Each object gets one collider as it is created, so it matches
    /// registration order.
    /// </summary>
    private sealed record Item(Collider Collider, int Order);

    /// <summary>
    /// Draws all four random numbers whatever the layout, so a seed's later draws do not shift with
    /// the layout. Neighbours in a line are 0.25 to 0.65 m apart: index 10 lands between 4.5 and
    /// 4.7.
    /// </summary>
    private static Vector3 Place(Random random, Layout layout, int index)
    {
        float along = index * 0.45f + (float)random.NextDouble() * 0.2f;
        float across = (float)random.NextDouble() * 1.5f;
        var scattered = new Vector3((float)random.NextDouble() * 8f - 4f, 0, (float)random.NextDouble() * 8f - 4f);
        return layout switch
        {
            Layout.AlongX => new Vector3(along, 0, across),
            Layout.AlongZ => new Vector3(across, 0, along),
            Layout.Scattered => scattered,
            _ => index % 3 == 0 ? scattered : index % 3 == 1 ? new Vector3(along, 0, across) : new Vector3(across, 0, along),
        };
    }

    /// <summary>
    /// A pair counts when at least one side is a trigger, at least one has a body, the bodies
    /// differ, the layers interact and the shapes overlap. Two pads without bodies therefore never
    /// count, even when they overlap.
    /// </summary>
    private static bool Counts(Collider a, Collider b, LayerCollisionMatrix layers)
    {
        if (!(a.IsTrigger || b.IsTrigger)) return false;
        var ba = a.AttachedRigidbody;
        var bb = b.AttachedRigidbody;
        if (ba == null && bb == null) return false;
        if (ba == bb) return false;
        if (!layers.Interact(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        return ShapeTests.Overlap(a.Shape, b.Shape);
    }

    /// <summary>Every counting pair by brute force, first-registered collider first, sorted as notices are delivered.</summary>
    private static List<(Item A, Item B)> BruteForce(List<Item> items, LayerCollisionMatrix layers)
    {
        var pairs = new List<(Item, Item)>();
        // Starting j after i visits each pair once, 160 × 159 / 2 = 12,720 in all, and puts the
        // earlier-registered collider in A.
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
                if (Counts(items[i].Collider, items[j].Collider, layers)) pairs.Add((items[i], items[j]));
        return pairs.OrderBy(p => p.Item1.Order).ThenBy(p => p.Item2.Order).ToList();
    }

    /// <summary>
    /// Both sides are told, so one pair yields two lines: for o3 and o7, "Enter o3&lt;-o7" and then
    /// "Enter o7&lt;-o3".
    /// </summary>
    private static void Expect(List<string> into, string notice, Item a, Item b)
    {
        into.Add($"{notice} {a.Collider.SceneObject.Name}<-{b.Collider.SceneObject.Name}");
        into.Add($"{notice} {b.Collider.SceneObject.Name}<-{a.Collider.SceneObject.Name}");
    }

    [Theory]
    [InlineData(Layout.AlongX, 1)]
    [InlineData(Layout.AlongZ, 2)]
    [InlineData(Layout.Scattered, 3)]
    [InlineData(Layout.Mixed, 4)]
    [InlineData(Layout.Mixed, 5)]
    public void Every_step_reports_the_pairs_a_brute_force_search_finds_in_registration_order(Layout layout, int seed)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // About a quarter of the objects go on layer 3, so many overlapping pairs must be left
        // out, while pairs within layer 3 still count.
        world.Runtime.Physics.IgnoreLayerCollision(0, 3);
        var random = new Random(seed);
        var items = new List<Item>();
        var walkers = new List<Transform>();
        for (int i = 0; i < 160; i++)
        {
            var obj = Scenes.ActiveScene.Create("o" + i);
            obj.Layer = random.Next(4) == 0 ? 3 : 0;
            obj.Transform.Position = Place(random, layout, i);
            Collider collider;
            // A quarter become turned trigger boxes without a body, which stay put; a quarter
            // become spheres and half capsules, both with kinematic bodies. BruteForce reads the
            // shapes after the step, so the comparison relies on the step leaving these bodies
            // where the test put them.
            switch (random.Next(4))
            {
                case 0:
                    {
                        var box = obj.AddComponent<BoxCollider>();
                        box.Size = new Vector3(0.4f + (float)random.NextDouble(), 1, 0.4f + (float)random.NextDouble());
                        box.Center = new Vector3(0, 0.5f, 0);
                        box.IsTrigger = true;
                        obj.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(0, random.Next(90), 0));
                        collider = box;
                        break;
                    }
                case 1:
                    {
                        var sphere = obj.AddComponent<SphereCollider>();
                        sphere.Radius = 0.2f + (float)random.NextDouble() * 0.4f;
                        sphere.IsTrigger = random.Next(2) == 0;
                        obj.AddComponent<Rigidbody>().IsKinematic = true;
                        walkers.Add(obj.Transform);
                        collider = sphere;
                        break;
                    }
                default:
                    {
                        var capsule = obj.AddComponent<CapsuleCollider>();
                        capsule.Radius = 0.3f;
                        capsule.Height = 1.8f;
                        capsule.Center = new Vector3(0, 0.9f, 0);
                        capsule.IsTrigger = random.Next(3) == 0;
                        obj.AddComponent<Rigidbody>().IsKinematic = true;
                        walkers.Add(obj.Transform);
                        collider = capsule;
                        break;
                    }
            }
            obj.AddComponent<SharedJournal>();
            items.Add(new Item(collider, i));
        }

        SharedJournal.Log.Clear();
        var before = new List<(Item A, Item B)>();
        int seen = 0;
        for (int step = 0; step < 12; step++)
        {
            world.Step(1, Time.FixedDeltaTime);
            // Two fixed steps in one frame would log every lasting pair twice and break the
            // comparison below.
            Assert.Equal(1, world.Runtime.LastFrame.FixedSteps);
            var now = BruteForce(items, world.Runtime.Physics.Layers);
            var expected = new List<string>();
            // Pairs are compared by their two Order values, since the lists are rebuilt each step.
            var nowKeys = now.Select(p => (p.A.Order, p.B.Order)).ToHashSet();
            var beforeKeys = before.Select(p => (p.A.Order, p.B.Order)).ToHashSet();
            // Exits follow the previous step's pair order. Enters and stays then share one pass
            // over the current pairs, so they interleave by registration and are not grouped by
            // kind. In the first step nothing came before, so every pair is an Enter.
            foreach (var p in before)
                if (!nowKeys.Contains((p.A.Order, p.B.Order))) Expect(expected, "Exit", p.A, p.B);
            foreach (var p in now) Expect(expected, beforeKeys.Contains((p.A.Order, p.B.Order)) ? "Stay" : "Enter", p.A, p.B);
            seen += now.Count;
            Assert.Equal(expected, SharedJournal.Log);
            // Counts pairs, not notices: each current pair adds one here but two lines to the log,
            // and exits add nothing.
            Assert.Equal(now.Count, world.Runtime.Physics.TriggerPairCount);
            SharedJournal.Log.Clear();
            before = now;

            // Walkers take a step in a random direction; a few cross the whole scene.
            foreach (var t in walkers)
            {
                // Moves up to 0.3 m on each axis. One time in 40 the walker jumps into the central
                // square instead, which from the far end of a line is tens of metres; index 0 has
                // no effect on a Scattered place.
                var d = new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f) * 0.6f;
                t.Position = random.Next(40) == 0 ? Place(random, Layout.Scattered, 0) : t.Position + d;
            }
        }
        // Two empty lists would also match, so this demands more than 20 pairs per step on
        // average.
        Assert.True(seen > 12 * 20, $"the scene should be crowded: {seen} pairs over 12 steps");
    }
}
