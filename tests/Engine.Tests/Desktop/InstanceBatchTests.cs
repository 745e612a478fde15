using System.Numerics;
using Zephyrine.Engine.Desktop;
using RlColor = Raylib_cs.Color;

namespace Zephyrine.Engine.Tests.Desktop;

public class InstanceBatchTests
{
    /// <summary>
    /// A frame's adds as a script: each step is a shape ("Box", "Sphere" ...), optionally followed
    /// by "u" (unlit) and/or "f" (front faces culled), or "|" for a new pass. Every shape's world
    /// matrix carries its add order in its translation, so instances can be told apart.
    /// </summary>
    private static List<int> Play(InstanceBatch batch, string script)
    {
        var passes = new List<int>();
        int added = batch.Count;
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|")
            {
                passes.Add(batch.BeginPass());
                continue;
            }
            var parts = step.Split('.');
            var kind = Enum.Parse<ShapeKind>(parts[0]);
            bool unlit = parts.Contains("u"), cullFront = parts.Contains("f");
            batch.Add(kind, unlit, cullFront, Matrix4x4.CreateTranslation(added, 0f, 0f), new RlColor(added % 256, 0, 0, 255));
            added++;
        }
        return passes;
    }

    private static string Describe(ReadOnlySpan<InstanceRun> runs)
    {
        var parts = new List<string>();
        foreach (var r in runs)
            parts.Add($"{r.Kind}{(r.Unlit ? ".u" : "")}{(r.CullFront ? ".f" : "")}@{r.Start}x{r.Count}");
        return string.Join(" ", parts);
    }

    public static TheoryData<string, string> Scripts => new()
    {
        // script, expected runs (kind, flags, start x count)
        { "", "" },
        { "Box", "Box@0x1" },
        { "Box Box Box", "Box@0x3" },
        { "Box Sphere", "Box@0x1 Sphere@1x1" },
        { "Box Box.u", "Box@0x1 Box.u@1x1" },
        { "Box Box.f", "Box@0x1 Box.f@1x1" },
        { "Box.u.f Box.u.f Box.u Box.u.f", "Box.u.f@0x2 Box.u@2x1 Box.u.f@3x1" },
        // Only neighbours merge: a kind seen again later starts a run of its own.
        { "Box Sphere Box", "Box@0x1 Sphere@1x1 Box@2x1" },
        { "Cone Cone Capsule Capsule.f Capsule.f Plane.u Cylinder", "Cone@0x2 Capsule@2x1 Capsule.f@3x2 Plane.u@5x1 Cylinder@6x1" },
        // A pass boundary splits identical neighbours.
        { "| Box Box | Box Box", "Box@0x2 Box@2x2" },
        { "Box | Box | Box", "Box@0x1 Box@1x1 Box@2x1" },
        // Passes with nothing in them leave no run behind.
        { "| | Box | | Sphere Sphere |", "Box@0x1 Sphere@1x2" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Neighbours_with_the_same_kind_lighting_and_culling_share_a_run(string script, string expected)
    {
        var batch = new InstanceBatch();
        Play(batch, script);
        Assert.Equal(expected, Describe(batch.Runs));
        Assert.Equal(batch.Runs.Length, batch.RunCount);
        int shapes = script.Split(' ', StringSplitOptions.RemoveEmptyEntries).Count(s => s != "|");
        Assert.Equal(shapes, batch.Count);
        for (int i = 0; i < batch.Count; i++) Assert.Equal(i, batch.Instances[i].Model.M41);
    }

    [Fact]
    public void Each_pass_reports_where_its_runs_start()
    {
        var batch = new InstanceBatch();
        var passes = Play(batch, "| Box Box Sphere | Sphere | | Cone");
        // The renderer draws runs [passes[i], passes[i + 1]) for each pass.
        Assert.Equal(new[] { 0, 2, 3, 3 }, passes);
        Assert.Equal("Box@0x2 Sphere@2x1 Sphere@3x1 Cone@4x1", Describe(batch.Runs));
    }

    [Fact]
    public void Clear_starts_the_next_frame_from_nothing()
    {
        var batch = new InstanceBatch();
        Play(batch, "| Box Box | Sphere.u Sphere.u");
        batch.Clear();
        Assert.Equal(0, batch.Count);
        Assert.Equal(0, batch.RunCount);
        Assert.True(batch.Runs.IsEmpty && batch.Instances.IsEmpty);

        // The same key as the last run before Clear must not be merged into a run that is gone.
        var passes = Play(batch, "Sphere.u Sphere.u | Sphere.u");
        Assert.Equal(new[] { 1 }, passes);
        Assert.Equal("Sphere.u@0x2 Sphere.u@2x1", Describe(batch.Runs));
        for (int i = 0; i < batch.Count; i++) Assert.Equal(i, batch.Instances[i].Model.M41);
    }

    [Fact]
    public void Growing_past_the_first_arrays_keeps_every_instance_and_run()
    {
        var batch = new InstanceBatch();
        // Two frames: the second reuses the grown arrays after Clear.
        for (int frame = 0; frame < 2; frame++)
        {
            batch.Clear();
            var kinds = Enum.GetValues<ShapeKind>();
            var expected = new List<InstanceRun>();
            int count = 0;
            // 700 instances in 100 runs of 1 to 13 shapes, a pass every 9 runs.
            for (int run = 0; run < 100; run++)
            {
                if (run % 9 == 0) Assert.Equal(expected.Count, batch.BeginPass());
                // The kind changes from each run to the next, so every run stands alone.
                var kind = kinds[run % kinds.Length];
                bool unlit = run % 3 == 1, cullFront = run % 4 == 2;
                int length = run % 13 + 1;
                expected.Add(new InstanceRun(kind, unlit, cullFront, count, length));
                for (int i = 0; i < length; i++, count++)
                    batch.Add(kind, unlit, cullFront, Matrix4x4.CreateTranslation(count, frame, 0f), new RlColor(count % 256, count / 256, 0, 255));
            }

            Assert.True(count > 256 * 2 && expected.Count > 32 * 2, "the script must outgrow the arrays more than once");
            Assert.Equal(count, batch.Count);
            Assert.Equal(expected, batch.Runs.ToArray());
            for (int i = 0; i < count; i++)
            {
                var instance = batch.Instances[i];
                Assert.Equal(Matrix4x4.CreateTranslation(i, frame, 0f), instance.Model);
                Assert.Equal(new Vector4(i % 256 / 255f, i / 256 / 255f, 0f, 1f), instance.Color);
            }
        }
    }

    [Fact]
    public void Instances_are_built_with_the_camera_set_before_they_were_added()
    {
        var batch = new InstanceBatch();
        var world = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var view = Matrix4x4.CreateLookAt(new Vector3(0f, 5f, -8f), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        var projection = RlMath.DepthToGl(Matrix4x4.CreatePerspectiveFieldOfView(0.8f, 1.5f, 0.1f, 100f));

        batch.Add(ShapeKind.Box, false, false, world, new RlColor(255, 255, 255, 255));
        batch.SetCamera(view, projection);
        batch.Add(ShapeKind.Box, false, false, world, new RlColor(255, 255, 255, 255));

        // Before any camera, the view and projection are identities.
        Assert.Equal(world, batch.Instances[0].Mvp);
        var expected = ShapeInstance.Create(world, view, projection, new RlColor(255, 255, 255, 255));
        Assert.Equal(expected.Mvp, batch.Instances[1].Mvp);
        Assert.Equal(expected.Normal, batch.Instances[1].Normal);
        // A camera change within a frame does not split a run: only the key does.
        Assert.Equal("Box@0x2", Describe(batch.Runs));
    }
}
