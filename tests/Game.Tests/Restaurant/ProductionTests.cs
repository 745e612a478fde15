/*
 * Checks how machines turn time and ingredients into items. Each test builds a machine in
 * RestaurantFixture, starts the restaurant, feeds in raw materials where there is a recipe, and
 * steps the world by exact fractions of a second before reading the counts. Speeds, capacities and
 * recipes come from the fixture's station rows, so the expected numbers change with those rows.
 * Optional parts such as the text, animator and progress bar are assigned to the machine before
 * Start.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Shell.Persistence;
using static Zephyrine.Game.Tests.Restaurant.RestaurantFixture;

namespace Zephyrine.Game.Tests.Restaurant;

/// <summary>Machines: timed production, the output cap, recipes and what is shown on the machine.</summary>
public sealed class ProductionTests
{
    // 1/64 s is exact in binary, so timer sums land on whole seconds.
    private const float Dt = 1f / 64f;

    [Fact]
    public void A_raw_material_machine_fills_its_output_and_stops_then_resumes_from_zero_when_an_item_is_taken()
    {
        using var f = new RestaurantFixture();
        var machine = f.Machine(ColaMachine);
        f.Start();
        Assert.Equal(5, machine.MaxFoodPutNumber);
        Assert.Equal(2f, machine.ProductSpeed);
        Assert.Equal(Cola, machine.FoodID);

        // Five items at 2 seconds each take 10 seconds; the extra frame keeps the check clear of
        // the exact boundary.
        f.World.StepSeconds(10f + Dt, Dt);
        Assert.Equal(5, machine.ProductNumber);
        // Each finished item is an active object from the Cola pool, so the pool agrees with the
        // machine's own count.
        Assert.Equal(5, f.InUse("Cola"));
        f.World.StepSeconds(5f, Dt);
        Assert.Equal(5, machine.ProductNumber);
        // A full machine holds its timer at zero, so the 5 idle seconds do not count towards the
        // next item.
        Assert.Equal(0f, machine.ProductionTimer);

        var taken = machine.TakeFood();
        Assert.NotNull(taken);
        Assert.Equal(4, machine.ProductNumber);
        // Two frames short of the 2 second production time there is still nothing new; the next
        // two frames complete it. Had idle time been saved up, the item would have appeared
        // earlier.
        f.World.StepSeconds(2f - 2 * Dt, Dt);
        Assert.Equal(4, machine.ProductNumber);
        f.World.StepSeconds(2 * Dt, Dt);
        Assert.Equal(5, machine.ProductNumber);
    }

    [Fact]
    public void Items_carry_their_price_and_eating_time_and_the_last_made_is_taken_first()
    {
        using var f = new RestaurantFixture();
        var machine = f.Machine(ColaMachine);
        var text = Zephyrine.Engine.UI.UIFactory.Text("Counter", new SceneObject("UI").Transform, default, default, default, "scene", 10, Color.White);
        // The text is set before Start so that the opening count is written to it.
        machine._text = text;
        f.Start();
        // The count shows from the start, and an empty take leaves it.
        Assert.Equal("0/" + machine.MaxFoodPutNumber, text.Value);
        Assert.Null(machine.TakeFood());
        Assert.Equal("0/" + machine.MaxFoodPutNumber, text.Value);

        f.World.StepSeconds(4f + Dt, Dt);
        Assert.Equal("2/5", text.Value);
        // Items fill the output slots from index 0 up and leave from the top, so the first take
        // returns the item made second.
        var second = machine.TakeFood()!;
        var first = machine.TakeFood()!;
        Assert.Equal("0/5", text.Value);
        Assert.Equal((Cola, 5, 3), (first.ID, first.Price, first.SpendTime));
        Assert.NotSame(first, second);
        // A taken item is still parented to its slot; TakeFood leaves it to the caller to move it.
        Assert.Same(machine._foodNode[1], second.Transform.Parent);
        Assert.Same(machine._foodNode[0], first.Transform.Parent);
        Assert.Null(machine.TakeFood());
    }

    [Fact]
    public void A_food_machine_waits_for_every_ingredient_and_consumes_one_product_worth()
    {
        using var f = new RestaurantFixture();
        var salad = f.Machine(SaladMachine);
        var animator = salad.SceneObject.AddComponent<Animator>();
        animator.AddState("Idle");
        animator.AddState("Production");
        // The state changes are triggers, and GetBool is used below to see which one has been set.
        animator.AddParameter("Idle", AnimatorParameterType.Trigger);
        animator.AddParameter("Production", AnimatorParameterType.Trigger);
        salad._animator = animator;
        f.Start();

        Assert.True(salad.IsNeedRawMaterials);
        Assert.Equal(new Dictionary<int, int> { [Tomato] = 1, [Lettuce] = 1 }, salad.NeedRawMaterials);
        // Three tomatoes without a lettuce are not enough for the recipe, so the machine stays
        // idle however long it waits.
        for (int i = 0; i < 3; i++) Assert.True(salad.AddRawMaterials(f.Item(Tomato)));
        Assert.True(salad.IsIdle());
        Assert.True(animator.GetBool("Idle"));
        f.World.StepSeconds(6f, Dt);
        Assert.Equal(0, salad.ProductNumber);

        Assert.True(salad.AddRawMaterials(f.Item(Lettuce)));
        Assert.False(salad.IsIdle());
        Assert.True(animator.GetBool("Production"));
        f.World.StepSeconds(3f + Dt, Dt);
        Assert.Equal(1, salad.ProductNumber);
        // One of the three tomatoes and the only lettuce went into the salad. With no lettuce left
        // the machine is idle again, and 6 more seconds add nothing.
        Assert.Equal(2, salad.RawMaterials[Tomato]);
        Assert.Equal(0, salad.RawMaterials[Lettuce]);
        Assert.True(salad.IsIdle());
        f.World.StepSeconds(6f, Dt);
        Assert.Equal(1, salad.ProductNumber);
    }

    [Fact]
    public void Consuming_removes_exactly_the_used_objects_of_each_kind_oldest_first()
    {
        using var f = new RestaurantFixture();
        var salad = f.Machine(SaladMachine);
        f.Start();
        var tomatoes = new[] { f.Item(Tomato), f.Item(Tomato), f.Item(Tomato), f.Item(Tomato) };
        var lettuce = f.Item(Lettuce);
        foreach (var t in tomatoes) salad.AddRawMaterials(t);
        salad.AddRawMaterials(lettuce);
        // Five objects are shown although the fixture gives the machine four raw material nodes,
        // so the shown count is not limited by the nodes.
        Assert.Equal(5, salad.ShownRawMaterialCount);
        Assert.True(salad.IsFull());

        f.World.StepSeconds(3f + Dt, Dt);
        Assert.Equal(1, salad.ProductNumber);
        Assert.Equal(3, salad.RawMaterials[Tomato]);
        Assert.Equal(3, salad.ShownRawMaterialCount);
        Assert.False(salad.IsFull());
        // The tomato delivered first is the one used up. It is switched off, which is also how
        // InUse recognises an object given back to its pool.
        Assert.False(tomatoes[0].SceneObject.ActiveSelf);
        Assert.False(lettuce.SceneObject.ActiveSelf);
        Assert.All(tomatoes.Skip(1), t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.Equal(3, f.InUse("Tomato"));
    }

    [Fact]
    public void A_single_kind_recipe_of_two_takes_both_objects_off_the_display()
    {
        using var f = new RestaurantFixture();
        var fries = f.Machine(FriesMachine);
        f.Start();
        // The recipe takes two potatoes per portion, so four are enough for exactly two portions,
        // 2 seconds apart.
        for (int i = 0; i < 4; i++) Assert.True(fries.AddRawMaterials(f.Item(Potato)));
        f.World.StepSeconds(2f + Dt, Dt);
        Assert.Equal(1, fries.ProductNumber);
        Assert.Equal(2, fries.RawMaterials[Potato]);
        Assert.Equal(2, fries.ShownRawMaterialCount);
        f.World.StepSeconds(2f, Dt);
        Assert.Equal(2, fries.ProductNumber);
        Assert.Equal(0, fries.ShownRawMaterialCount);
        Assert.Equal(0, f.InUse("Potato"));
    }

    [Fact]
    public void A_delivery_restarts_the_current_product_and_a_fifth_of_a_kind_or_a_foreign_kind_is_refused()
    {
        using var f = new RestaurantFixture();
        var salad = f.Machine(SaladMachine);
        f.Start();
        salad.AddRawMaterials(f.Item(Tomato));
        salad.AddRawMaterials(f.Item(Lettuce));
        f.World.StepSeconds(2f, Dt);
        // Two of the three seconds have passed when the extra tomato arrives, and that progress is
        // lost: the salad now needs a full 3 seconds from the delivery.
        Assert.Equal(2f, salad.ProductionTimer);
        Assert.True(salad.AddRawMaterials(f.Item(Tomato)));
        Assert.Equal(0f, salad.ProductionTimer);
        f.World.StepSeconds(3f - Dt, Dt);
        Assert.Equal(0, salad.ProductNumber);
        f.World.StepSeconds(2 * Dt, Dt);
        Assert.Equal(1, salad.ProductNumber);

        // Two tomatoes were delivered and one was used, so three more bring the count to the limit
        // of four.
        for (int i = 0; i < 3; i++) Assert.True(salad.AddRawMaterials(f.Item(Tomato)));
        Assert.Equal(4, salad.RawMaterials[Tomato]);
        var fifth = f.Item(Tomato);
        Assert.False(salad.AddRawMaterials(fifth));
        Assert.False(salad.AddRawMaterials(f.Item(Cola)));
        Assert.Equal(4, salad.RawMaterials[Tomato]);
        // A refused item must not end up under the machine, because it still belongs to whoever
        // offered it.
        Assert.Null(fifth.Transform.Parent?.SceneObject.GetComponentInParent<FoodProductPoint>());
    }

    [Fact]
    public void A_level_up_changes_capacity_and_speed_but_not_the_product()
    {
        using var f = new RestaurantFixture();
        var machine = f.Machine(ColaMachine);
        f.Start();
        // Level 2 is the machine's second row: capacity 6 at 1 second per item, so 6 seconds fill
        // it.
        machine.SetLevelUpData(2);
        Assert.Equal((6, 1f, Cola), (machine.MaxFoodPutNumber, machine.ProductSpeed, machine.FoodID));
        f.World.StepSeconds(6f + Dt, Dt);
        Assert.Equal(6, machine.ProductNumber);
    }

    [Fact]
    public void A_stored_level_picks_the_row_of_that_level()
    {
        using var f = new RestaurantFixture();
        var machine = f.Machine(ColaMachine, "Fridge");
        // The stored level must exist before Start, and its key contains the object name, which is
        // why the machine is named Fridge here. Level 3 selects the third row, with capacity 8.
        new PersistenceData<int>("FoodProductPointFridge1", 3);
        f.Start();
        Assert.Equal(3, machine.Level);
        Assert.Equal((8, 1f), (machine.MaxFoodPutNumber, machine.ProductSpeed));
    }

    [Fact]
    public void The_progress_bar_and_counter_follow_the_machine_on_screen()
    {
        using var f = new RestaurantFixture();
        // Drawing is switched on for this test because it looks at on-screen positions.
        f.World.Draws = true;
        var machine = f.Machine(ColaMachine);
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new System.Numerics.Vector3(0, 8, -8);
        camera.Transform.LookAt(System.Numerics.Vector3.Zero);
        camera.AddComponent<Camera>();
        Scenes.ActiveScene.Add(camera);
        var canvas = Zephyrine.Engine.UI.UIFactory.Canvas("Station UI");
        var node = Zephyrine.Engine.UI.UIFactory.Element("Node", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), default, new(120, 40));
        machine._uiNode = node;
        machine._modelNode = machine.Transform;
        // A positive Y offset moves the node up. Screen Y grows downwards, so the check below
        // subtracts the 50.
        machine._uiPos = new System.Numerics.Vector2(0, 50);
        machine._progress = Zephyrine.Engine.UI.UIFactory.Image("Bar", node.Transform, new(0.5f, 0.5f), default, new(120, 10), Color.White);
        Scenes.ActiveScene.Add(canvas);
        f.Start();

        f.World.StepSeconds(1f, Dt);
        var screen = camera.GetComponent<Camera>()!.WorldToScreenPoint(machine.Transform.Position);
        Assert.Equal(screen.X, node.ScreenCenter.X, 0.5f);
        Assert.Equal(screen.Y - 50, node.ScreenCenter.Y, 0.5f);
        // One second into a 2 second item the bar is half full.
        Assert.Equal(0.5f, machine._progress.FillAmount, 0.01f);
    }
}
