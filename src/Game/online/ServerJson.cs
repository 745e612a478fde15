using System.Text.Json;

namespace Zephyrine.Game.Online;

/// <summary>The JSON of the server's records: public fields, compact, case-sensitive names.</summary>
public static class ServerJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The record in <paramref name="json"/>, or null when the text is empty or not that record (logged with <paramref name="what"/>).</summary>
    public static T? Read<T>(string? json, string what) where T : class
    {
        if (string.IsNullOrEmpty(json))
        {
            Zephyrine.Engine.Log.Warning(what + ": the answer is empty");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            Zephyrine.Engine.Log.Warning(what + ": the answer is not a " + typeof(T).Name + " (" + Zephyrine.Engine.Log.Outside(e.Message) + ")");
            return null;
        }
    }

    /// <summary>The record in <paramref name="json"/>, or null when the text is empty or not that record; logs nothing.</summary>
    public static T? TryRead<T>(string? json) where T : class
    {
        if (string.IsNullOrEmpty(json)) return null;
        try { return JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException) { return null; }
    }

    /// <summary>Whether <paramref name="json"/> is an object with a member <paramref name="name"/> of the kind <paramref name="kind"/>.</summary>
    public static bool HasMember(string? json, string name, params JsonValueKind[] kind)
    {
        if (string.IsNullOrEmpty(json)) return false;
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(name, out var member)
                && (kind.Length == 0 || kind.Contains(member.ValueKind));
        }
        catch (JsonException) { return false; }
    }

    /// <summary>A compact JSON object of text members, each escaped by the writer.</summary>
    public static string Object(params (string Name, string? Value)[] members)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in members) writer.WriteString(name, value);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
