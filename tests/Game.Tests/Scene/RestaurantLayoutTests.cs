/*
 * Exercises the layout parser on its own and through a started restaurant. Most broken cases are
 * the shipped JSON with one edit, and Parse must answer each with a null layout and one error
 * naming the expected field. The shipped file must parse with no problems and agree with
 * CreateDefault on module ids and on how many line points and pads there are. The last test breaks
 * or deletes the file in a ResourceCopy before RealRestaurant loads the scene, then checks that
 * the running restaurant matches CreateDefault.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Zephyrine.Game.Scenery;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>The layout file: what a broken one reports, and that the restaurant still opens with the built-in layout.</summary>
public sealed class RestaurantLayoutTests
{
    /// <summary>
    /// Read from disk on each access, so one case's edit cannot leak into the next.
    /// </summary>
    private static string Shipped => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Scenes", "Restaurant.json"));

    /// <summary>The shipped layout with one change made to its JSON.</summary>
    private static string Edit(Action<JsonObject> change)
    {
        // System.Text.Json throws on comments by default, so they are skipped here; the edited
        // text therefore carries none.
        var root = JsonNode.Parse(Shipped, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Each row is a label, the layout text and the field path the error must name. Indexes count
    /// from zero, so Machines[2] is the third machine. The misspelt case adds a key and leaves
    /// Position in place, so the unknown key is the only thing to report. For Columns and the
    /// door's To, the expected path is the enclosing object, not the number that was changed.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "not JSON", "{ \"Room\": ", "Room" },
        { "a point that is text", Edit(j => j["SpawnPoint"] = "by the door"), "SpawnPoint" },
        { "a point of two numbers", Edit(j => j["Machines"]![2]!["Position"] = new JsonArray(1, 2)), "Machines[2].Position" },
        { "a misspelt field", Edit(j => j["Machines"]![0]!["Positon"] = new JsonArray(1, 0, 2)), "Machines[0].Positon" },
        { "no spawn point", Edit(j => j.Remove("SpawnPoint")), "SpawnPoint" },
        { "no register", Edit(j => j.Remove("CashRegister")), "CashRegister" },
        { "two stations with one id", Edit(j => j["Counters"]![1]!["ModuleID"] = 100), "Counters[1].ModuleID" },
        { "a machine nobody can build", Edit(j => j["Machines"]![3]!["Template"] = "Teleporter"), "Machines[3].Template" },
        { "a table with one chair", Edit(j => j["Tables"]![0]!["Chairs"] = new JsonArray(new JsonArray(1, 0, 0))), "Tables[0].Chairs" },
        { "no line points", Edit(j => j["LinePoints"] = new JsonArray()), "LinePoints" },
        { "an empty slot grid", Edit(j => j["Slots"]!["CounterFood"]!["Columns"] = 0), "Slots.CounterFood" },
        { "no room", Edit(j => j.Remove("Room")), "Room" },
        { "a station a world away", Edit(j => j["Machines"]![0]!["Position"] = new JsonArray(1e30, 0, 7.9)), "Machines[0].Position" },
        { "a station outside the room", Edit(j => j["Washers"]![0]!["Position"] = new JsonArray(20, 0, 7.4)), "Washers[0].Position" },
        { "a room of endless size", Edit(j => j["Room"]!["MaxX"] = 1e30), "Room.MaxX" },
        { "a pad outside the room", Edit(j => j["Pads"]![0] = new JsonArray(-7.5, 0, -30)), "Pads[0]" },
        { "a serve point into the wall", Edit(j => j["Counters"]![0]!["ServePoint"] = new JsonArray(0, 0, 9)), "Counters[0].ServePoint" },
        { "a door nobody fits through", Edit(j => j["Room"]!["Door"]!["To"] = -9.2), "Room.Door" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_layout_is_refused_naming_the_file_and_the_field(string what, string text, string field)
    {
        var layout = RestaurantLayout.Parse(text, RestaurantLayout.FilePath, out var problems);
        Assert.Null(layout);
        // Single with a predicate demands exactly one error and ignores problems that are not
        // errors. An edit that also upset a second field would fail here.
        var problem = Assert.Single(problems, p => p.IsError);
        Assert.Equal(field, problem.Field);
        Assert.Contains(RestaurantLayout.FilePath, problem.ToString());
        Assert.False(string.IsNullOrWhiteSpace(problem.Message), what);
    }

    [Fact]
    public void The_shipped_layout_reads_cleanly_and_places_what_the_built_in_one_places()
    {
        var layout = RestaurantLayout.Parse(Shipped, RestaurantLayout.FilePath, out var problems);
        Assert.NotNull(layout);
        // Stricter than the broken cases: here even a problem that is not an error fails the test.
        Assert.Empty(problems);
        var builtIn = RestaurantLayout.CreateDefault();
        Assert.Equal(builtIn.ModuleIds(), layout!.ModuleIds());
        // Only the counts are compared, so points may be moved in the file without touching the
        // built-in layout.
        Assert.Equal(builtIn.LinePoints.Count, layout.LinePoints.Count);
        Assert.Equal(builtIn.Pads.Count, layout.Pads.Count);
        // The built-in layout survives a round trip through its own file format.
        var again = RestaurantLayout.Parse(builtIn.ToJson(), "built-in", out var roundTrip);
        Assert.Empty(roundTrip);
        // Machines are compared in order and without tolerance, so ToJson must write positions
        // that Parse reads back exactly.
        Assert.Equal(builtIn.Machines.Select(m => (m.Template, m.ModuleID, m.At)), again!.Machines.Select(m => (m.Template, m.ModuleID, m.At)));
    }

    [Fact]
    public void Points_between_customers_and_stations_leave_room_to_walk()
    {
        // Neighbours must be more than 0.25 + 0.3 = 0.55 m apart: 0.6 m passes, exactly 0.55 m
        // does not. Only consecutive points are checked.
        var layout = RestaurantLayout.Parse(Shipped, RestaurantLayout.FilePath, out _)!;
        // Customers standing in line carve their footprint (0.25 m) grown by the walker radius (0.3 m).
        for (int i = 1; i < layout.LinePoints.Count; i++)
            Assert.True(Vector3.Distance(layout.LinePoints[i], layout.LinePoints[i - 1]) > 0.25f + 0.3f, $"line points {i - 1} and {i}");
    }

    [Theory]
    [InlineData("{ \"Room\": ")]
    [InlineData(null)]
    public void A_broken_or_missing_layout_file_is_logged_and_the_built_in_restaurant_opens(string? text)
    {
        // Works on a copy because other tests read the shipped folder. Declared before the
        // restaurant, it is disposed after it, so the folder outlives the running scene.
        using var resources = new ResourceCopy();
        if (text == null) File.Delete(resources.LayoutPath);
        else resources.WriteLayout(text);
        // The expected error is registered in beforeLoad because the constructor itself loads the
        // scene, and with it the layout.
        using var r = new RealRestaurant(stage: 2, unlocked: new[] { 1, 100, 200 }, resourcesPath: resources.Root, beforeLoad: w => w.ExpectError("Layout " + RestaurantLayout.FilePath));

        // A broken file is an error; a missing one a warning (the table check names it as an error).
        var said = (text == null ? r.World.Warnings : r.World.Errors).Select(e => e.Message).ToList();
        Assert.Contains(said, e => e.Contains(RestaurantLayout.FilePath, StringComparison.Ordinal) && e.Contains("built-in", StringComparison.Ordinal));
        var builtIn = RestaurantLayout.CreateDefault();
        // The manager keeps machines in two lists, so their sum is what must match the layout's
        // single list.
        Assert.Equal(builtIn.Machines.Count, r.Manager.RowMatFactory.Count + r.Manager.FoodFactory.Count);
        Assert.Equal(builtIn.SpawnPoint, r.Manager._bornPoint[0].Position);
        // The restaurant runs: a customer comes in.
        r.StepUntil(() => r.Manager.CurrentCustomerNumber > 0, 1f, "a customer spawns");
        // Another 100 steps of 0.02 s, so the restaurant runs 2 s beyond the first customer.
        r.Step(100);
    }
}
