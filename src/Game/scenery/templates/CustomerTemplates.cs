using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Scenery.Looks;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery.Templates;

/// <summary>
/// The ten customer templates, "Customer1" to "Customer10": the same walker (navigation agent,
/// carving obstacle, <see cref="Customer"/>) in ten looks, with the parts the customer shows: the
/// angry mark, the money effect, its meal on the table and the screen bubble with its text and icon.
/// </summary>
public static class CustomerTemplates
{
    /// <summary>Foods a customer can have on its table (the dishes of the catalogue).</summary>
    public static readonly string[] OrderFoods = { "Cola", "Salad", "Burger", "Fries" };

    /// <summary>Customer n (1 to 10) uses look n − 1.</summary>
    public static readonly PersonLook[] Looks =
    {
        new() { Shirt = Hex("E8483C"), Pants = Hex("2F4B7C"), Hair = Hex("3B2A1E"), HairStyle = HairStyle.Short, Hat = HatStyle.Cap, HatColor = Hex("2F80ED"), Size = 1.0f },
        new() { Shirt = Hex("F2C94C"), Pants = Hex("5A4636"), Skin = Hex("C98E66"), Hair = Hex("1E1410"), HairStyle = HairStyle.Long, Size = 0.95f, Width = 0.92f },
        new() { Shirt = Hex("3FA66B"), Pants = Hex("2E2F33"), Hair = Hex("D9A441"), HairStyle = HairStyle.Spiky, Size = 1.05f, Glasses = true },
        new() { Shirt = Hex("9B51E0"), Pants = Hex("3A3F4B"), Skin = Hex("8D5B3E"), Hair = Hex("1E1410"), HairStyle = HairStyle.Curly, Size = 1.1f, Width = 1.12f },
        new() { Shirt = Hex("F28AB2"), Pants = Hex("FFFFFF"), Hair = Hex("A0522D"), HairStyle = HairStyle.Pigtails, Hat = HatStyle.Bow, HatColor = Hex("E8483C"), Size = 0.82f, Width = 0.9f },
        new() { Shirt = Hex("2D9CDB"), Pants = Hex("6B4F3A"), Skin = Hex("E0B08A"), Hair = Hex("6B6B6B"), HairStyle = HairStyle.Short, Hat = HatStyle.TopHat, HatColor = Hex("2B2B2B"), Size = 1.12f, Glasses = true },
        new() { Shirt = Hex("F2994A"), Pants = Hex("27496D"), Hair = Hex("3B2A1E"), HairStyle = HairStyle.Bun, Size = 0.98f, Width = 0.95f },
        new() { Shirt = Hex("56CCF2"), Pants = Hex("4F4F4F"), Skin = Hex("A8704C"), HairStyle = HairStyle.None, Hat = HatStyle.Beanie, HatColor = Hex("EB5757"), Size = 1.02f, Width = 1.05f },
        new() { Shirt = Hex("6FCF97"), Pants = Hex("8B5E3C"), Hair = Hex("F2E3B0"), HairStyle = HairStyle.Long, Hat = HatStyle.Band, HatColor = Hex("F2C94C"), Size = 0.9f, Width = 0.92f },
        new() { Shirt = Hex("C0392B"), Pants = Hex("3B3B58"), Skin = Hex("F0C8A0"), Hair = Hex("7A4A2A"), HairStyle = HairStyle.Short, Hat = HatStyle.Cowboy, HatColor = Hex("A66A35"), Size = 1.15f, Width = 1.15f },
    };

    /// <summary>Walking speeds (m/s) of the ten looks: the small ones hurry, the tall ones stroll.</summary>
    private static readonly float[] Speeds = { 3.0f, 2.9f, 3.1f, 2.7f, 3.3f, 2.6f, 3.0f, 2.9f, 3.2f, 2.7f };

    public static string Id(int n) => GameManager.Customer + n;

    /// <summary>Customer template <paramref name="n"/> (1 to 10).</summary>
    public static SceneObject Build(int n)
    {
        int index = Math.Clamp(n, 1, Looks.Length) - 1;
        var look = Looks[index];
        var obj = new SceneObject(Id(n));
        var agent = obj.AddComponent<NavMeshAgent>();
        agent.Speed = Speeds[index];
        agent.Acceleration = 12f;
        agent.AngularSpeed = 720f;
        agent.Enabled = false;
        var obstacle = obj.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(0.5f, 2f, 0.5f);
        obstacle.Center = new Vector3(0f, 1f, 0f);
        obstacle.Enabled = false;

        var animator = obj.AddComponent<Animator>();
        animator.AddState("Idle");
        animator.AddState("Walk");

        var facing = Node(obj.Transform, "Facing", Vector3.Zero);
        var pose = PersonModel.Build(facing.Transform, look);

        var customer = obj.AddComponent<Customer>();
        // The screen bubble sits just over the head at the follow camera's distance.
        customer._textHight = 100f;
        customer._agent = agent;
        customer._obstacle = obstacle;
        customer._animator = animator;
        float top = 1.75f * look.Size;
        customer._angryNode = BuildAngryMark(obj.Transform, top + 0.25f);
        customer._moneyParticle = ItemTemplates.BuildMoneyEffect(obj.Transform, top + 0.2f, coinScale: 1.4f, burst: 12, ratePerSecond: 0f, spreadAngle: 50f, minSpeed: 1.5f, maxParticles: 16);

        // What the customer eats: the foods it ordered, on the table in front of its chair.
        var meal = Node(obj.Transform, "Meal", Vector3.Zero);
        var meals = new SceneObject[OrderFoods.Length];
        for (int i = 0; i < OrderFoods.Length; i++)
        {
            meals[i] = ItemTemplates.AddLook(meal.Transform, OrderFoods[i], 1f, local: new Vector3((i - 1.5f) * 0.2f, 0f, (i % 2) * 0.12f));
            meals[i].SetActive(false);
        }
        meal.SetActive(false);

        BuildScreenParts(obj, customer);

        var lookComponent = obj.AddComponent<CustomerLook>();
        lookComponent._customer = customer;
        lookComponent._pose = pose;
        lookComponent._facing = facing.Transform;
        lookComponent._animator = animator;
        lookComponent._meal = meal.Transform;
        lookComponent._mealLooks = meals;
        return obj;
    }

    /// <summary>A red burst of little bars over the head, shown when the customer gives up.</summary>
    private static SceneObject BuildAngryMark(Transform parent, float height)
    {
        var mark = Node(parent, "Angry", new Vector3(0f, height, 0f));
        var red = Hex("E8322A");
        for (int i = 0; i < 4; i++)
        {
            float a = 45f + i * 90f;
            var arm = Node(mark.Transform, "Arm", Vector3.Zero, a);
            Shape(arm.Transform, ShapeKind.Box, red, new Vector3(0f, 0f, 0.16f), new Vector3(0.08f, 0.08f, 0.2f), euler: new Vector3(-90, 0, 0), unlit: true);
        }
        Sphere(mark.Transform, Hex("FF6B5B"), Vector3.Zero, 0.14f).Unlit = true;
        mark.AddComponent<Spin>().DegreesPerSecond = 90f;
        mark.SetActive(false);
        return mark;
    }

    /// <summary>The screen bubble (talk text and food icon) and the eating bar, pinned over the customer.</summary>
    private static void BuildScreenParts(SceneObject obj, Customer customer)
    {
        var canvas = UIFactory.Canvas("Customer UI", sortingOrder: 5);
        canvas.Transform.SetParent(obj.Transform, false);
        var center = new Vector2(0.5f, 0.5f);
        // The talk bubble: the food's icon on the left, the line beside it.
        var (bubble, text, icon) = SpeechBubble.Build(canvas.Transform);
        customer._needFoodTip = bubble;
        customer.NeedFoodNumber = text;
        customer._foodIcon = icon;
        customer._eatingNode = UIFactory.Element("Eating", canvas.Transform, center, center, Vector2.Zero, new Vector2(110, 18));
        var barBack = customer._eatingNode.SceneObject.AddComponent<Image>();
        barBack.Color = Color.FromHex("3A2A1Ecc");
        barBack.Roundness = 0.5f;
        barBack.RaycastTarget = false;
        customer._waitSlider = UIFactory.Image("Bar", customer._eatingNode.Transform, center, Vector2.Zero, new Vector2(104, 12), Color.FromHex("7CD14E"), roundness: 0.5f);
        customer._waitSlider.Type = ImageType.Filled;
        customer._waitSlider.FillAmount = 0f;
        // Both stay on their customer: where they meet a label ranked higher they fade rather than drift off.
        WorldPin.On(bubble, LabelRanks.Bubble, LabelMove.Attached);
        WorldPin.On(customer._eatingNode, LabelRanks.Bubble, LabelMove.Attached);
        customer._eatingNode.SceneObject.SetActive(false);
        customer._needFoodTip.SceneObject.SetActive(false);
    }
}
