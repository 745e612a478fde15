using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zephyrine.Engine;
using Zephyrine.Game.Scenery.Templates;

namespace Zephyrine.Game.Scenery;

/// <summary>
/// Where everything of the restaurant stands: the room, the camera, every station with its
/// service points, the chairs, the table line, the pads, the spawn point, the carriers and the
/// slot grids items stack on. Read from <c>Resources/Scenes/Restaurant.json</c>; moving a station
/// is an edit of that file. Station points (serve point, wait point, chairs, ...) are in the
/// station's own space, so they move and turn with it; a station's local +Z faces the side where
/// carriers serve it.
/// </summary>
public sealed class RestaurantLayout
{
    public const string FilePath = "Scenes/Restaurant.json";

    public RoomLayout Room = new();
    public CameraLayout Camera = new();

    /// <summary>Euler angles (degrees) of the sun.</summary>
    public Vector3 Sun = new(50f, 20f, 0f);

    public Vector3? SpawnPoint;
    public Vector3? Character;
    public List<StationLayout> Machines = new();
    public List<StationLayout> Counters = new();
    public List<StationLayout> Tables = new();
    public List<StationLayout> Washers = new();
    public List<StationLayout> Staff = new();
    public PlacedLayout? TrashCan;
    public RegisterLayout? CashRegister;
    public PlacedLayout? SafeBox;

    /// <summary>Where customers queue for a free table, head first.</summary>
    public List<Vector3> LinePoints = new();

    /// <summary>Where the unlock pads wait while no stage item uses them.</summary>
    public List<Vector3> Pads = new();

    /// <summary>Where staff-level pads stand.</summary>
    public Vector3? LevelPadPoint;

    public List<PlacedLayout> Props = new();
    public SlotLayouts Slots = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
        Converters = { new Vector3ArrayConverter() },
    };

    /// <summary>
    /// The shipped layout. A missing file is a warning, an unreadable or broken one is logged (file and
    /// field) as an error, and the built-in layout is used, so the restaurant always opens.
    /// </summary>
    public static RestaurantLayout Load()
    {
        var text = Resources.LoadText(FilePath);
        if (text == null)
        {
            Log.Warning(MissingFileProblem.ToString());
            return CreateDefault();
        }
        var layout = Parse(text, FilePath, out var problems);
        foreach (var problem in problems)
        {
            if (problem.IsError) Log.Error(problem.ToString());
            else Log.Warning(problem.ToString());
        }
        if (layout != null) return layout;
        Log.Error($"Layout {FilePath} cannot be used; the built-in restaurant layout is used");
        return CreateDefault();
    }

    /// <summary>What the game and the table check say of a missing layout file.</summary>
    public static LayoutProblem MissingFileProblem => new(FilePath, "", "is missing; the built-in restaurant layout is used");

    /// <summary>
    /// Reads a layout file's text. Returns null when it is not valid JSON, a field has the wrong
    /// kind or an error is found; <paramref name="problems"/> says what and where.
    /// </summary>
    public static RestaurantLayout? Parse(string text, string file, out List<LayoutProblem> problems)
    {
        problems = new List<LayoutProblem>();
        RestaurantLayout? layout;
        try { layout = JsonSerializer.Deserialize<RestaurantLayout>(text, Options); }
        catch (JsonException e)
        {
            problems.Add(new LayoutProblem(file, FieldOf(e.Path), Reason(e)));
            return null;
        }
        if (layout == null)
        {
            problems.Add(new LayoutProblem(file, "", "the file holds no layout"));
            return null;
        }
        // Left out, the room would silently take the built-in one's size, whatever the stations assume.
        if (!HasTopField(text, nameof(Room))) problems.Add(new LayoutProblem(file, nameof(Room), "is missing"));
        layout.Validate(file, problems);
        foreach (var p in problems)
            if (p.IsError) return null;
        return layout;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    private static bool HasTopField(string text, string name)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;
    }

    /// <summary>Every station's module id, in the order the scene builds them.</summary>
    public IEnumerable<int> ModuleIds()
    {
        foreach (var list in new[] { Machines, Counters, Tables, Washers, Staff })
            foreach (var s in list) yield return s.ModuleID;
    }

    private static string FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "";
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    private static string Reason(JsonException e)
    {
        var message = e.Message;
        // The serializer's own text ends with its path and position; the field is named separately.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        if (e.LineNumber is long line) message += $" (line {line + 1})";
        return message;
    }

    private void Validate(string file, List<LayoutProblem> problems)
    {
        void Error(string field, string message) => problems.Add(new LayoutProblem(file, field, message));
        void Warn(string field, string message) => problems.Add(new LayoutProblem(file, field, message, IsError: false));

        if (Room == null) Error("Room", "is missing");
        else
        {
            if (!(Room.MaxX > Room.MinX) || !(Room.MaxZ > Room.MinZ)) Error("Room", "MaxX and MaxZ must be greater than MinX and MinZ");
            if (!(Room.WallHeight > 0)) Error("Room.WallHeight", "must be positive");
            if (!(Room.TileSize > 0)) Error("Room.TileSize", "must be positive");
        }
        if (Camera == null) Error("Camera", "is missing");
        else if (!(Camera.FieldOfView is > 1f and < 170f)) Error("Camera.FieldOfView", "must be between 1 and 170 degrees");
        else if (!(Camera.Distance >= 0f && Camera.Distance < 500f)) Error("Camera.Distance", "must be between 0 and 500");
        else if (Camera.FollowMin.X > Camera.FollowMax.X || Camera.FollowMin.Z > Camera.FollowMax.Z) Error("Camera.FollowMin", "must not be beyond FollowMax");
        if (SpawnPoint == null) Error("SpawnPoint", "is missing: customers need a place to come from");
        if (Character == null) Error("Character", "is missing");
        if (CashRegister == null) Error("CashRegister", "is missing: customers need somewhere to pay");
        if (TrashCan == null) Error("TrashCan", "is missing");
        if (LevelPadPoint == null) Error("LevelPadPoint", "is missing");
        if (LinePoints == null || LinePoints.Count == 0) Error("LinePoints", "needs at least one point");
        if (Pads == null || Pads.Count == 0) Error("Pads", "needs at least one pad");

        var seen = new Dictionary<int, string>();
        CheckStations(nameof(Machines), Machines, needTemplate: true);
        CheckStations(nameof(Counters), Counters, needTemplate: false);
        CheckStations(nameof(Tables), Tables, needTemplate: false);
        CheckStations(nameof(Washers), Washers, needTemplate: false);
        CheckStations(nameof(Staff), Staff, needTemplate: false);
        if (Machines is { Count: 0 }) Warn(nameof(Machines), "no machine is placed");

        if (Props != null)
            for (int i = 0; i < Props.Count; i++)
            {
                var prop = Props[i];
                if (prop == null || !PropTemplates.Has(prop.Template)) Error($"Props[{i}].Template", $"'{prop?.Template}' is not a prop template ({PropTemplates.Names})");
            }

        if (Slots == null) Error("Slots", "is missing");
        else
        {
            foreach (var (name, grid) in Slots.All())
            {
                if (grid == null) Error("Slots." + name, "is missing");
                else if (grid.Columns < 1 || grid.Rows < 1) Error("Slots." + name, "Columns and Rows must be at least 1");
                else if (grid.Count < 0) Error("Slots." + name + ".Count", "must not be negative");
            }
        }

        if (Room != null && problems.All(static p => !p.IsError))
        {
            RestaurantLayoutCheck.CheckGeometry(this, Error);
            if (problems.All(static p => !p.IsError)) RestaurantLayoutCheck.CheckReachable(this, Error);
        }

        void CheckStations(string listName, List<StationLayout>? list, bool needTemplate)
        {
            if (list == null)
            {
                Error(listName, "is missing");
                return;
            }
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                string at = $"{listName}[{i}]";
                if (s == null)
                {
                    Error(at, "is empty");
                    continue;
                }
                if (s.ModuleID <= 0) Error(at + ".ModuleID", "must be a positive station id");
                else if (seen.TryGetValue(s.ModuleID, out var other)) Error(at + ".ModuleID", $"{s.ModuleID} is also used by {other}");
                else seen[s.ModuleID] = at;
                if (s.Position == null) Error(at + ".Position", "is missing");
                if (needTemplate && !StationTemplates.IsMachineTemplate(s.Template))
                    Error(at + ".Template", $"'{s.Template}' is not a machine template ({StationTemplates.MachineTemplateNames})");
                if (s.Chairs != null && listName == nameof(Tables) && s.Chairs.Count < 2)
                    Error(at + ".Chairs", "a table needs at least two chairs");
            }
        }
    }

    /// <summary>The built-in restaurant: used when the shipped file is missing or broken.</summary>
    public static RestaurantLayout CreateDefault()
    {
        var layout = new RestaurantLayout
        {
            Room = new RoomLayout(),
            Camera = new CameraLayout(),
            SpawnPoint = new Vector3(-16.4f, 0f, -7.9f),
            Character = new Vector3(-4.0f, 0f, 1.4f),
            TrashCan = new PlacedLayout { Position = new Vector3(-2.4f, 0f, 3.5f) },
            CashRegister = new RegisterLayout { Position = new Vector3(-10.6f, 0f, -2.8f), Yaw = -90f },
            SafeBox = new PlacedLayout { Position = new Vector3(13.2f, 0f, -1.6f), Yaw = -90f },
            LevelPadPoint = new Vector3(11.6f, 0f, 3.4f),
        };
        (string Template, int Id, float X)[] machines =
        {
            ("ColaMachine", 1, -11.4f), ("TomatoCrate", 4, -8.8f), ("SaladBar", 19, -6.3f), ("LettuceCrate", 7, -3.8f),
            ("BunOven", 10, -1.0f), ("BurgerStation", 22, 1.5f), ("PattyGrill", 13, 4.0f), ("PotatoSacks", 16, 6.8f), ("Fryer", 25, 9.3f),
        };
        foreach (var (template, id, x) in machines)
            layout.Machines.Add(new StationLayout { Template = template, ModuleID = id, Position = new Vector3(x, 0f, 7.9f), Yaw = 180f });
        (int Id, float X)[] counters = { (100, -10.8f), (103, -6.3f), (106, 1.5f), (109, 9.3f) };
        foreach (var (id, x) in counters)
            layout.Counters.Add(new StationLayout { Template = "Counter", ModuleID = id, Position = new Vector3(x, 0f, 3.4f) });
        (int Id, float X, float Z, int Chairs)[] tables =
        {
            (200, -4.0f, -1.7f, 2), (201, 1.5f, -1.7f, 3), (202, 7.0f, -1.7f, 4),
            (203, -4.0f, -6.1f, 4), (204, 1.5f, -6.1f, 3), (205, 7.0f, -6.1f, 4),
        };
        foreach (var (id, x, z, chairs) in tables)
            layout.Tables.Add(new StationLayout { Template = "Table", ModuleID = id, Position = new Vector3(x, 0f, z), Chairs = StationTemplates.DefaultChairs(chairs) });
        layout.Washers.Add(new StationLayout { Template = "Washer", ModuleID = 300, Position = new Vector3(13.3f, 0f, 7.4f), Yaw = -90f });
        layout.Washers.Add(new StationLayout { Template = "Washer", ModuleID = 301, Position = new Vector3(13.3f, 0f, 5.0f), Yaw = -90f });
        layout.Staff.Add(new StationLayout { Template = "Staff", ModuleID = 400, Position = new Vector3(-7.0f, 0f, 5.6f) });
        layout.Staff.Add(new StationLayout { Template = "Staff", ModuleID = 401, Position = new Vector3(0.2f, 0f, 5.6f) });
        layout.Staff.Add(new StationLayout { Template = "Staff", ModuleID = 402, Position = new Vector3(6.0f, 0f, 5.6f) });
        for (int i = 0; i < 12; i++) layout.LinePoints.Add(new Vector3(12.4f - i * 1.0f, 0f, -9.8f));
        for (int i = 0; i < 7; i++) layout.Pads.Add(new Vector3(-7.5f + i * 1.8f, 0f, -3.9f));
        layout.Props.Add(new PlacedLayout { Template = "Plant", Position = new Vector3(-13.3f, 0f, -0.2f) });
        layout.Props.Add(new PlacedLayout { Template = "Plant", Position = new Vector3(13.3f, 0f, -9.8f) });
        layout.Props.Add(new PlacedLayout { Template = "Plant", Position = new Vector3(-13.3f, 0f, -10.0f) });
        layout.Props.Add(new PlacedLayout { Template = "Plant", Position = new Vector3(13.3f, 0f, 2.2f) });
        layout.Props.Add(new PlacedLayout { Template = "Bench", Position = new Vector3(-15.6f, 0f, -4.6f) });
        layout.Props.Add(new PlacedLayout { Template = "StreetLamp", Position = new Vector3(-16.8f, 0f, -10.6f) });
        layout.Props.Add(new PlacedLayout { Template = "Bush", Position = new Vector3(-16.6f, 0f, -3.4f) });
        layout.Props.Add(new PlacedLayout { Template = "Bush", Position = new Vector3(-15.0f, 0f, -11.4f) });
        return layout;
    }
}

public sealed class RoomLayout
{
    public float MinX = -14f;
    public float MaxX = 14f;
    public float MinZ = -10.5f;
    public float MaxZ = 9.6f;
    public float WallHeight = 2.6f;

    /// <summary>The wall nearest the camera is kept low so it hides nothing.</summary>
    public float FrontWallHeight = 0.6f;

    public float TileSize = 2f;

    /// <summary>Where the kitchen floor begins (towards +Z).</summary>
    public float KitchenFromZ = 2.6f;

    public DoorLayout Door = new();

    /// <summary>The pavement outside the door, where customers come from.</summary>
    public float OutsideWidth = 4f;
}

public sealed class DoorLayout
{
    /// <summary>"Left" or "Right" wall.</summary>
    public string Wall = "Left";
    public float From = -9.3f;
    public float To = -6.5f;
}

public sealed class CameraLayout
{
    public Vector3 Position = new(-1.2f, 27.0f, -19.4f);
    public Vector3 LookAt = new(-1.2f, 0f, -0.5f);
    public float FieldOfView = 36f;
    /// <summary>How far behind the character the camera follows, along its view; 0 keeps the depth it starts at.</summary>
    public float Distance = 23f;
    /// <summary>Corners of the floor rectangle (X and Z; Y is not used) the followed point stays in; equal corners follow everywhere.</summary>
    /// <summary>Where the camera looks relative to the character (before the rectangle below).</summary>
    public Vector3 FollowOffset = new(0f, 0f, 2f);
    public Vector3 FollowMin = new(-3.5f, 0f, -1.5f);
    public Vector3 FollowMax = new(3.5f, 0f, 4f);
}

/// <summary>A thing placed in the room: a template name, a position on the floor and a turn about the vertical axis.</summary>
public class PlacedLayout
{
    [JsonPropertyOrder(-10)]
    public string Template = "";

    [JsonPropertyOrder(-8)]
    public Vector3? Position;

    /// <summary>Degrees about the vertical axis; 0 keeps the template's +Z (its service side) towards +Z.</summary>
    [JsonPropertyOrder(-7)]
    public float Yaw;

    [JsonIgnore]
    public Vector3 At => Position ?? Vector3.Zero;
}

/// <summary>A station. Points are in the station's own space; null points take the template's defaults.</summary>
public sealed class StationLayout : PlacedLayout
{
    [JsonPropertyOrder(-9)]
    public int ModuleID;

    /// <summary>The station's scene-object name (its persisted level is keyed by it); the template's name when empty.</summary>
    public string Name = "";

    public Vector3? ServePoint;
    public Vector3? UnlockPoint;

    /// <summary>Counters: where customers stand to wait.</summary>
    public Vector3? WaitPoint;

    /// <summary>Tables: the chairs.</summary>
    public List<Vector3>? Chairs;
}

public sealed class RegisterLayout : PlacedLayout
{
    /// <summary>Where paying customers stand (register space).</summary>
    public Vector3 CheckoutPoint = new(0f, 0f, -1.5f);

    /// <summary>Behind the register, where a carrier stands to take payments (register space).</summary>
    public Vector3 StaffPoint = new(0f, 0f, 1.25f);
}

/// <summary>
/// A grid of slots in a station's space: slot i sits in column i % Columns and row
/// (i / Columns) % Rows of layer i / (Columns × Rows). Columns run along X, rows along Z and
/// layers up Y, by <see cref="Step"/>; the grid is centred on <see cref="Origin"/> in X and Z.
/// </summary>
public sealed class SlotGrid
{
    public Vector3 Origin;
    public int Columns = 1;
    public int Rows = 1;
    public Vector3 Step = new(0.3f, 0.3f, 0.3f);

    /// <summary>Slots to make at least (the game makes more when its data needs more).</summary>
    public int Count;

    public Vector3 Position(int index)
    {
        int columns = Math.Max(1, Columns), rows = Math.Max(1, Rows);
        int column = index % columns, row = index / columns % rows, layer = index / (columns * rows);
        return Origin + new Vector3((column - (columns - 1) * 0.5f) * Step.X, layer * Step.Y, (row - (rows - 1) * 0.5f) * Step.Z);
    }
}

public sealed class SlotLayouts
{
    public SlotGrid MachineOutput = new() { Origin = new(0f, 0.9f, 0.8f), Columns = 2, Rows = 1, Step = new(0.34f, 0.27f, 0f) };
    public SlotGrid MachineRaw = new() { Origin = new(0f, 1.45f, 0.12f), Columns = 4, Rows = 2, Step = new(0.34f, 0.26f, 0.34f) };
    public SlotGrid CounterFood = new() { Origin = new(0f, 1.03f, 0f), Columns = 4, Rows = 1, Step = new(0.44f, 0.3f, 0f) };
    public SlotGrid TablePlates = new() { Origin = new(0.28f, 0.8f, 0.18f), Columns = 1, Rows = 1, Step = new(0f, 0.05f, 0f) };
    public SlotGrid WasherPlates = new() { Origin = new(0.5f, 0.96f, 0f), Columns = 1, Rows = 1, Step = new(0f, 0.05f, 0f) };
    public SlotGrid CarrierHold = new() { Origin = new(0f, 0.98f, 0.5f), Columns = 1, Rows = 1, Step = new(0f, 0.27f, 0f) };
    public SlotGrid CarrierPlates = new() { Origin = new(0f, 0.98f, 0.5f), Columns = 1, Rows = 1, Step = new(0f, 0.055f, 0f) };
    public SlotGrid RegisterMoney = new() { Origin = new(-0.3f, 1.03f, 0f), Columns = 3, Rows = 2, Step = new(0.2f, 0.09f, 0.26f), Count = 18 };

    public IEnumerable<(string Name, SlotGrid? Grid)> All()
    {
        yield return (nameof(MachineOutput), MachineOutput);
        yield return (nameof(MachineRaw), MachineRaw);
        yield return (nameof(CounterFood), CounterFood);
        yield return (nameof(TablePlates), TablePlates);
        yield return (nameof(WasherPlates), WasherPlates);
        yield return (nameof(CarrierHold), CarrierHold);
        yield return (nameof(CarrierPlates), CarrierPlates);
        yield return (nameof(RegisterMoney), RegisterMoney);
    }
}

/// <summary>One finding in a layout file: the file, the field (such as <c>Machines[2].Position</c>) and what is wrong.</summary>
public sealed record LayoutProblem(string File, string Field, string Message, bool IsError = true)
{
    public override string ToString() =>
        Field.Length == 0 ? $"Layout {File}: {Message}" : $"Layout {File}, field {Field}: {Message}";
}

/// <summary>Reads and writes a <see cref="Vector3"/> as <c>[x, y, z]</c>.</summary>
internal sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a point [x, y, z]");
        Span<float> v = stackalloc float[3];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || n >= 3) throw new JsonException("expected a point of three numbers [x, y, z]");
            v[n++] = reader.GetSingle();
        }
        if (n != 3) throw new JsonException("expected a point of three numbers [x, y, z]");
        if (!float.IsFinite(v[0]) || !float.IsFinite(v[1]) || !float.IsFinite(v[2])) throw new JsonException("a point must hold finite numbers");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(MathF.Round(value.X, 3));
        writer.WriteNumberValue(MathF.Round(value.Y, 3));
        writer.WriteNumberValue(MathF.Round(value.Z, 3));
        writer.WriteEndArray();
    }
}
