namespace Zephyrine.Game.Restaurant;

/// <summary>
/// The formatted texts of customer bubbles, kept so that a repeat of the same line, number and
/// food reuses its string instead of formatting a new one every visit. The cache holds at most
/// <see cref="Capacity"/> texts; when a new one would not fit it starts over, so odd numbers or
/// food names from data can never make it grow without bound.
/// </summary>
public sealed class OrderTexts
{
    public const int DefaultCapacity = 256;

    /// <summary>The texts of the running game's customers.</summary>
    public static readonly OrderTexts Shared = new();

    private readonly Dictionary<(string Line, int Number, string Name), string> _texts;

    public OrderTexts(int capacity = DefaultCapacity)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        Capacity = capacity;
        _texts = new Dictionary<(string, int, string), string>(capacity);
    }

    public int Capacity { get; }

    /// <summary>Texts held now.</summary>
    public int Count => _texts.Count;

    /// <summary>Forgets every text (the language changed).</summary>
    public void Clear() => _texts.Clear();

    /// <summary><c>string.Format(line, number, name)</c>, from the cache when it was made before.</summary>
    public string Format(string line, int number, string name)
    {
        var key = (line, number, name);
        if (_texts.TryGetValue(key, out var text)) return text;
        text = string.Format(System.Globalization.CultureInfo.InvariantCulture, line, number, name);
        if (_texts.Count >= Capacity) _texts.Clear();
        _texts.Add(key, text);
        return text;
    }
}
