/*
 * Turns the rows of design tables into JSON text or workbook cell values and back. TableFormat
 * reflects over a record type, wraps its public instance fields as TableField objects, and is
 * cached for later callers; each field's Kind then picks how a value is read, checked and written.
 * On reading, ReadJson parses the text and hands each entry to ReadRow, which needs a readable id
 * before it fills the other fields. Bad data is added to the caller's list of TableProblem and
 * reading goes on, whereas a record type that cannot be mapped throws. Workbook cells go through
 * ToCell and TryReadCell, one value at a time.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zephyrine.Game.Config;

/// <summary>What a table found wrong: where (file, row, id, field), which rule, and what.</summary>
public sealed record TableProblem(string File, int Row, int? Id, string? Field, string Rule, string Message, bool IsError = true)
{
    /// <summary>How the row is named in the text: "Rows[3]" in a table file, "row 6" in a workbook sheet.</summary>
    public string RowLabel { get; init; } = Row >= 0 ? "Rows[" + Row + "]" : "";

    /// <summary>
    /// Leaves out the parts that are not set. File "Foods", row 3, id 12, field "Price", rule
    /// "field" and message "is missing" give "Foods Rows[3] (id 12) field 'Price': is missing
    /// [field]"; a row of -1 gives no label. IsError does not show in the text.
    /// </summary>
    public override string ToString()
    {
        var sb = new StringBuilder(File);
        if (RowLabel.Length > 0) sb.Append(' ').Append(RowLabel);
        if (Id != null) sb.Append(" (id ").Append(Id.Value.ToString(CultureInfo.InvariantCulture)).Append(')');
        if (Field != null) sb.Append(" field '").Append(Field).Append('\'');
        sb.Append(": ").Append(Message).Append(" [").Append(Rule).Append(']');
        return sb.ToString();
    }
}

/// <summary>
/// A new kind needs a branch in KindOf, Hint, TryReadJson, WriteJson, ToCell and TryReadCell. The
/// compiler does not enforce this: without a case, the readers return false with an empty message
/// and WriteJson adds nothing after the field's name.
/// </summary>
public enum TableFieldKind
{
    Int,
    Float,
    Bool,
    Text,
    IntList,
    /// <summary>A recipe: foods by catalogue id, each with a quantity.</summary>
    FoodList,
}

/// <summary>One column of a design table: a public field of the record type.</summary>
public sealed class TableField
{
    private readonly FieldInfo _info;

    internal TableField(FieldInfo info)
    {
        _info = info;
        Name = info.Name;
        // One public field of an unsupported type stops the whole record type from getting a
        // TableFormat, so the mistake shows when the format is first asked for and not when a row
        // is read.
        Kind = KindOf(info.FieldType) ?? throw new NotSupportedException($"{info.DeclaringType?.Name}.{info.Name}: a table field cannot be of type {info.FieldType.Name}");
    }

    public string Name { get; }
    public TableFieldKind Kind { get; }

    /// <summary>List fields may be left out of a row and then start empty.</summary>
    public bool IsList => Kind is TableFieldKind.IntList or TableFieldKind.FoodList;

    public object? Get(object row) => _info.GetValue(row);

    /// <summary>
    /// The value must be boxed as the field's own type, which is how TryReadJson and TryReadCell
    /// return it. A boxed double for a float field makes reflection throw.
    /// </summary>
    public void Set(object row, object? value) => _info.SetValue(row, value);

    /// <summary>A line for the top row of a workbook sheet, saying what the column holds.</summary>
    public string Hint => Kind switch
    {
        TableFieldKind.Int => "whole number",
        TableFieldKind.Float => "number",
        TableFieldKind.Bool => "TRUE or FALSE",
        TableFieldKind.Text => "text",
        TableFieldKind.IntList => "ids, comma separated",
        TableFieldKind.FoodList => "food:quantity, comma separated",
        _ => "",
    };

    /// <summary>
    /// Types are matched exactly: long, double, enums and int? give null, which the constructor
    /// turns into an exception.
    /// </summary>
    private static TableFieldKind? KindOf(Type type)
    {
        if (type == typeof(int)) return TableFieldKind.Int;
        if (type == typeof(float)) return TableFieldKind.Float;
        if (type == typeof(bool)) return TableFieldKind.Bool;
        if (type == typeof(string)) return TableFieldKind.Text;
        if (type == typeof(List<int>)) return TableFieldKind.IntList;
        if (type == typeof(List<FoodItem>)) return TableFieldKind.FoodList;
        return null;
    }

    // ---- JSON ----

    /// <summary>Reads the field from a JSON value; false with a message when the value is of the wrong kind.</summary>
    internal bool TryReadJson(JsonElement value, out object? result, out string message)
    {
        result = null;
        message = "";
        switch (Kind)
        {
            case TableFieldKind.Int:
                // ValueKind is tested first because TryGetInt32 throws on anything but a number. A
                // number written as 30.0 is refused here, though a workbook cell with that text is
                // accepted.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) { result = i; return true; }
                message = "expects a whole number, found " + Describe(value);
                return false;
            case TableFieldKind.Float:
                // A number too large for a float, such as 1e39, can come back as infinity with a
                // true result, so IsFinite is what refuses it.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f)) { result = f; return true; }
                message = "expects a number, found " + Describe(value);
                return false;
            case TableFieldKind.Bool:
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) { result = value.GetBoolean(); return true; }
                message = "expects true or false, found " + Describe(value);
                return false;
            case TableFieldKind.Text:
                if (value.ValueKind == JsonValueKind.String) { result = value.GetString() ?? ""; return true; }
                message = "expects a text in quotes, found " + Describe(value);
                return false;
            case TableFieldKind.IntList:
                {
                    if (value.ValueKind != JsonValueKind.Array) { message = "expects a list of whole numbers, found " + Describe(value); return false; }
                    var list = new List<int>();
                    int n = 0;
                    foreach (var item in value.EnumerateArray())
                    {
                        // One bad entry rejects the whole list, so a field never holds part of
                        // one. Entries are counted from 0: in [3, "x"] the message names entry 1.
                        if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var v))
                        {
                            message = $"entry {n} expects a whole number, found {Describe(item)}";
                            return false;
                        }
                        list.Add(v);
                        n++;
                    }
                    result = list;
                    return true;
                }
            case TableFieldKind.FoodList:
                {
                    if (value.ValueKind != JsonValueKind.Array) { message = "expects a list of {\"FoodID\": id, \"Number\": quantity}, found " + Describe(value); return false; }
                    var list = new List<FoodItem>();
                    int n = 0;
                    foreach (var item in value.EnumerateArray())
                    {
                        // The object test must come first, since TryGetProperty throws on other
                        // kinds. Further properties of an entry are ignored without a report, and
                        // neither the id nor the quantity is checked for range here.
                        if (item.ValueKind != JsonValueKind.Object
                            || !item.TryGetProperty("FoodID", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var foodId)
                            || !item.TryGetProperty("Number", out var number) || number.ValueKind != JsonValueKind.Number || !number.TryGetInt32(out var quantity))
                        {
                            message = $"entry {n} expects {{\"FoodID\": id, \"Number\": quantity}}, found {Describe(item)}";
                            return false;
                        }
                        list.Add(NewFoodItem(foodId, quantity));
                        n++;
                    }
                    result = list;
                    return true;
                }
        }
        return false;
    }

    /// <summary>
    /// The value must be boxed as the field's own type. A null text is written as "" and a null
    /// list as [], so after a round trip they come back empty instead of null.
    /// </summary>
    internal void WriteJson(StringBuilder sb, object? value)
    {
        switch (Kind)
        {
            case TableFieldKind.Int: sb.Append(((int)value!).ToString(CultureInfo.InvariantCulture)); break;
            case TableFieldKind.Float: sb.Append(FormatFloat((float)value!)); break;
            case TableFieldKind.Bool: sb.Append((bool)value! ? "true" : "false"); break;
            case TableFieldKind.Text: sb.Append(JsonSerializer.Serialize((string?)value ?? "", TextOptions)); break;
            case TableFieldKind.IntList:
                sb.Append('[');
                sb.AppendJoin(", ", ((List<int>?)value ?? new()).Select(static v => v.ToString(CultureInfo.InvariantCulture)));
                sb.Append(']');
                break;
            case TableFieldKind.FoodList:
                sb.Append('[');
                // Writes the same two property names that TryReadJson looks for; they must change
                // together. Each item needs its FoodsData set, as NewFoodItem does.
                sb.AppendJoin(", ", ((List<FoodItem>?)value ?? new()).Select(static v =>
                    "{\"FoodID\": " + v.FoodsData.IntID.ToString(CultureInfo.InvariantCulture) + ", \"Number\": " + v.Number.ToString(CultureInfo.InvariantCulture) + "}"));
                sb.Append(']');
                break;
        }
    }

    // ---- workbook cells ----

    /// <summary>The value as a workbook cell: numbers stay numbers, lists become text.</summary>
    internal object? ToCell(object? value) => Kind switch
    {
        TableFieldKind.Int => (int)value!,
        TableFieldKind.Float => double.Parse(FormatFloat((float)value!), CultureInfo.InvariantCulture),
        TableFieldKind.Bool => (bool)value!,
        TableFieldKind.Text => (string?)value ?? "",
        TableFieldKind.IntList => string.Join(",", ((List<int>?)value ?? new()).Select(static v => v.ToString(CultureInfo.InvariantCulture))),
        TableFieldKind.FoodList => string.Join(",", ((List<FoodItem>?)value ?? new()).Select(static v =>
            v.FoodsData.IntID.ToString(CultureInfo.InvariantCulture) + ":" + v.Number.ToString(CultureInfo.InvariantCulture))),
        _ => null,
    };

    /// <summary>Reads the field from a cell's text; false with a message when it does not read as the field's kind.</summary>
    internal bool TryReadCell(string text, out object? result, out string message)
    {
        result = null;
        message = "";
        var t = text.Trim();
        switch (Kind)
        {
            case TableFieldKind.Int:
                if (TryParseWhole(t, out var i)) { result = i; return true; }
                message = t.Length == 0 ? "is empty; a whole number is expected" : $"'{t}' is not a whole number";
                return false;
            case TableFieldKind.Float:
                // This number style allows no thousands separator, so "1,5" is refused instead of
                // being read as 15. IsFinite keeps out "NaN" and "Infinity", which do parse.
                if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) { result = f; return true; }
                message = t.Length == 0 ? "is empty; a number is expected" : $"'{t}' is not a number";
                return false;
            case TableFieldKind.Bool:
                // TryParse takes true and false in any case; 1 and 0 are accepted by the next
                // test.
                if (bool.TryParse(t, out var b)) { result = b; return true; }
                if (t == "1" || t == "0") { result = t == "1"; return true; }
                message = t.Length == 0 ? "is empty; TRUE or FALSE is expected" : $"'{t}' is not TRUE or FALSE";
                return false;
            case TableFieldKind.Text:
                // Takes the untrimmed text, so leading and trailing spaces of a text cell survive,
                // and an empty cell is a valid empty text.
                result = text;
                return true;
            case TableFieldKind.IntList:
                {
                    var list = new List<int>();
                    foreach (var piece in SplitList(t))
                    {
                        if (!TryParseWhole(piece, out var v)) { message = $"'{piece}' in '{t}' is not a whole number"; return false; }
                        list.Add(v);
                    }
                    result = list;
                    return true;
                }
            case TableFieldKind.FoodList:
                {
                    var list = new List<FoodItem>();
                    foreach (var piece in SplitList(t))
                    {
                        // Exactly one colon is required: "12:3" is food 12 with quantity 3, and
                        // "12 : 3" reads the same after trimming, while "12" and "12:3:4" reject
                        // the whole cell.
                        var parts = piece.Split(':');
                        if (parts.Length != 2 || !TryParseWhole(parts[0].Trim(), out var id) || !TryParseWhole(parts[1].Trim(), out var n))
                        {
                            message = $"'{piece}' in '{t}' is not food:quantity";
                            return false;
                        }
                        list.Add(NewFoodItem(id, n));
                    }
                    result = list;
                    return true;
                }
        }
        return false;
    }

    /// <summary>
    /// Makes a new GoodsData with just its id set, not the catalogue's entry. Code that needs the
    /// food's price or other data must look it up by IntID.
    /// </summary>
    internal static FoodItem NewFoodItem(int foodId, int number) => new() { FoodsData = new GoodsData { IntID = foodId }, Number = number };

    /// <summary>
    /// "R" gives text that parses back to the same float. ToCell parses this text as a double, so
    /// 0.1f becomes the cell value 0.1; a direct cast would give 0.10000000149011612.
    /// </summary>
    internal static string FormatFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static bool TryParseWhole(string text, out int value)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        // A spreadsheet may hand a whole number over as "30.0".
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            // The cast is exact because the test above lets through just whole values within int's
            // range: "30.0" and "3e1" give 30, while "30.5", "3000000000" and "NaN" fail.
            value = (int)d;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Commas and semicolons both separate, and blank pieces are dropped: "3, 5;;7" gives 3, 5 and
    /// 7. An empty cell gives no pieces, so list fields read it as an empty list where a number
    /// field reports an error.
    /// </summary>
    private static IEnumerable<string> SplitList(string text) =>
        text.Length == 0 ? Array.Empty<string>() : text.Split(',', ';').Select(static p => p.Trim()).Where(static p => p.Length > 0);

    /// <summary>
    /// Raw text shows a value as the file spells it, quotes included; lists and objects are named
    /// without their content to keep the message short.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "the text " + value.GetRawText(),
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => value.ValueKind.ToString(),
    };

    private static readonly JsonSerializerOptions TextOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}

/// <summary>
/// How the rows of one record type are written down: a JSON file <c>{"Rows": [ {...}, ... ]}</c>
/// with one row per line, or a workbook sheet with one column per field.
/// </summary>
public sealed class TableFormat
{
    /// <summary>
    /// Shared by all threads. Two threads asking at once may both build a format, but both receive
    /// the one that was stored. A constructor that throws stores nothing, so the next request
    /// throws again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TableFormat> Formats = new();
    private readonly Func<IConfig> _create;

    private TableFormat(Type recordType)
    {
        RecordType = recordType;
        // Reflection promises no order of fields, so they are sorted by metadata token, which
        // follows declaration order. WriteJson relies on this for a steady order of fields.
        Fields = recordType.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(static f => f.MetadataToken)
            .Select(static f => new TableField(f))
            .ToList();
        // The first int field in declaration order with either name becomes the id. It must be an
        // int because ReadRow casts the value it reads to int.
        IdField = Fields.FirstOrDefault(static f => f.Name is "InitID" or "IntID" && f.Kind == TableFieldKind.Int)
                  ?? throw new NotSupportedException(recordType.Name + " has no id field");
        // Needs a public parameterless constructor and a type that implements IConfig. Of<T> has
        // the compiler check both; through Of(Type), a type without them fails at the first
        // NewRow.
        _create = () => (IConfig)Activator.CreateInstance(recordType)!;
    }

    public Type RecordType { get; }
    public IReadOnlyList<TableField> Fields { get; }
    public TableField IdField { get; }

    public static TableFormat Of<T>() where T : class, IConfig, new() => Of(typeof(T));

    public static TableFormat Of(Type recordType) => Formats.GetOrAdd(recordType, static t => new TableFormat(t));

    /// <summary>
    /// The defaults that the problem messages speak of are the values a row has after its
    /// constructor and field initializers have run.
    /// </summary>
    public IConfig NewRow() => _create();

    /// <summary>
    /// The comparison is case-sensitive, as is the property lookup in ReadRow. Null means the
    /// record has no such field.
    /// </summary>
    public TableField? Field(string name) => Fields.FirstOrDefault(f => f.Name == name);

    /// <summary>
    /// Reads a table file. A row with a field of the wrong kind, or without a field, is kept with that
    /// field at its default and reported; a row without a readable id is left out; an entry that is not
    /// an object is kept as an empty slot. Returns null when the file as a whole cannot be read.
    /// </summary>
    public List<IConfig?>? ReadJson(string text, string file, List<TableProblem> problems)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted on reading, but WriteJson writes neither,
            // so a file that is read and written again loses its comments.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // Row -1 leaves the row label out, as the problem concerns the whole file. The parser
            // counts lines and positions from 0, hence the + 1; the position counts bytes, so it
            // runs ahead of the character column after non-ASCII text.
            problems.Add(new TableProblem(file, -1, null, null, "file",
                $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}); nothing of it is used"));
            return null;
        }
        // The elements read from the memory of the document, so it must stay open until the last
        // row is read. The finished rows hold their own values and outlive it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("Rows", out var rowsElement) || rowsElement.ValueKind != JsonValueKind.Array)
            {
                problems.Add(new TableProblem(file, -1, null, null, "file", "expects {\"Rows\": [ ... ]}; nothing of it is used"));
                return null;
            }
            var rows = new List<IConfig?>();
            int index = 0;
            foreach (var element in rowsElement.EnumerateArray())
            {
                ReadRow(element, index, file, problems, rows);
                // Counts left-out entries too, so problems name the place in the file, not in the
                // returned list. If entry 1 has no id, entry 2 is still reported as Rows[2] but
                // sits at position 1 of the list.
                index++;
            }
            return rows;
        }
    }

    /// <summary>
    /// Adds a row, adds null for an empty slot, or adds nothing when the id cannot be read.
    /// </summary>
    private void ReadRow(JsonElement element, int index, string file, List<TableProblem> problems, List<IConfig?> rows)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            // A literal null is accepted without a report because WriteJson writes empty slots
            // that way.
            if (element.ValueKind != JsonValueKind.Null)
                problems.Add(new TableProblem(file, index, null, null, "row", "is not an object {...}; it is kept as an empty slot"));
            rows.Add(null);
            return;
        }
        // The id is read ahead of the other fields so that every later problem of the row can name
        // it, wherever it stands in the object.
        int? id = null;
        if (element.TryGetProperty(IdField.Name, out var idElement) && IdField.TryReadJson(idElement, out var idValue, out _)) id = (int)idValue!;
        if (id == null)
        {
            var why = element.TryGetProperty(IdField.Name, out _) ? "is not a whole number" : "is missing";
            problems.Add(new TableProblem(file, index, null, IdField.Name, "field", $"the id {why}; the row is left out"));
            return;
        }
        var row = NewRow();
        foreach (var field in Fields)
        {
            if (!element.TryGetProperty(field.Name, out var value))
            {
                // A missing list is not reported; the field keeps what the record's constructor
                // gave it.
                if (!field.IsList)
                    problems.Add(new TableProblem(file, index, id, field.Name, "field", "is missing; its default is used"));
                continue;
            }
            // Set runs only after a successful read, so a bad value leaves the default of the new
            // row untouched.
            if (field.TryReadJson(value, out var result, out var message)) field.Set(row, result);
            else problems.Add(new TableProblem(file, index, id, field.Name, "field", message + "; its default is used"));
        }
        // Catches misspelled names. With a field Price, a property "price" leads to two reports:
        // Price is missing, an error, and "price" is ignored, which is not one.
        foreach (var property in element.EnumerateObject())
        {
            if (Field(property.Name) == null)
                problems.Add(new TableProblem(file, index, id, property.Name, "field", "is not a field of " + RecordType.Name + " and is ignored", IsError: false));
        }
        rows.Add(row);
    }

    /// <summary>Writes rows as a table file, one row per line, fields in declaration order.</summary>
    public string WriteJson(IEnumerable<IConfig?> rows)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"Rows\": [");
        bool first = true;
        foreach (var row in rows)
        {
            sb.Append(first ? "\n    " : ",\n    ");
            first = false;
            if (row == null) { sb.Append("null"); continue; }
            sb.Append('{');
            for (int i = 0; i < Fields.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                // The name needs no escaping, since a C# field name holds neither quotes nor
                // backslashes.
                sb.Append('"').Append(Fields[i].Name).Append("\": ");
                // Rows must be of RecordType, or reading the field by reflection throws.
                Fields[i].WriteJson(sb, Fields[i].Get(row));
            }
            sb.Append('}');
        }
        // If first is still true there were no rows, and the brackets close at once as "Rows": [].
        sb.Append(first ? "]\n}\n" : "\n  ]\n}\n");
        return sb.ToString();
    }
}
