using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Pools;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// Small helpers for the screen UI that follows the restaurant's stations and people: pinning a
/// UI node over a world point, fill and fade tweens, and cached counter texts.
/// </summary>
internal static class RestaurantUI
{
    private static readonly TweenAccessor<Image, float> ImageFill = new(static i => i.FillAmount, static (i, v) => i.FillAmount = v);
    private static readonly TweenAccessor<CanvasGroup, float> GroupAlpha = new(static g => g.Alpha, static (g, v) => g.Alpha = v);

    private const int CachedCounts = 64;
    private static readonly string?[] CountTexts = new string?[CachedCounts * CachedCounts];

    /// <summary>
    /// Pins a UI node over a world point, moved by <paramref name="offset"/> canvas units (x right,
    /// y up): the label layout places it each drawn frame with the other world labels (a node
    /// without a pin gets one, at the lowest priority). Does nothing without a node.
    /// </summary>
    public static void Follow(RectTransform? node, Vector3 world, Vector2 offset)
    {
        if (node == null || !Application.IsDrawing) return;
        var pin = node.SceneObject.GetComponent<WorldPin>() ?? WorldPin.On(node);
        pin.Pin(world, offset);
    }

    public static Tween FillTo(Image image, float end, float duration) => Tween.To(image, ImageFill, end, duration);

    public static Tween FadeTo(CanvasGroup group, float end, float duration) => Tween.To(group, GroupAlpha, end, duration);

    /// <summary>"{0}/{1}" of two counts, cached for small counts so stations write it without allocating.</summary>
    public static string Count(int have, int capacity)
    {
        if (have < 0 || capacity < 0 || have >= CachedCounts || capacity >= CachedCounts)
            return string.Format(CultureInfo.CurrentCulture, "{0}/{1}", have, capacity);
        int index = have * CachedCounts + capacity;
        return CountTexts[index] ??= string.Format(CultureInfo.CurrentCulture, "{0}/{1}", have, capacity);
    }

    /// <summary>Makes every count text of a station holding up to <paramref name="capacity"/>, so it is not made in play.</summary>
    public static void PrepareCounts(int capacity)
    {
        for (int have = 0; have <= capacity && have < CachedCounts; have++) Count(have, capacity);
    }

    /// <summary>Gives each slot room for the item put on it, so placing items in play grows no child list.</summary>
    public static void ReserveSlots(List<Transform> slots)
    {
        for (int i = 0; i < slots.Count; i++) slots[i]?.EnsureChildCapacity(1);
    }

    public static void SetActive(SceneObject? obj, bool value)
    {
        if (obj != null && obj.ActiveSelf != value) obj.SetActive(value);
    }

    public static void SetActive(Component? component, bool value)
    {
        if (component != null) SetActive(component.SceneObject, value);
    }
}

/// <summary>
/// Returns an item to its pool when its flight ends. Instances are recycled, so a flight's
/// completion callback costs no allocation once the restaurant has warmed up.
/// </summary>
internal sealed class FreeToPoolWhenDone
{
    private static readonly Stack<FreeToPoolWhenDone> Spare = new();

    static FreeToPoolWhenDone() => Runtime.RegisterPermanentStaticReset(static () => Spare.Clear());

    private string _poolId = "";
    private SceneObject? _obj;
    private readonly Action _run;

    private FreeToPoolWhenDone() => _run = Run;

    /// <summary>Makes callbacks for <paramref name="count"/> flights at once ahead of play.</summary>
    public static void Reserve(int count)
    {
        while (Spare.Count < count) Spare.Push(new FreeToPoolWhenDone());
    }

    public static Action For(string poolId, SceneObject obj)
    {
        var callback = Spare.Count > 0 ? Spare.Pop() : new FreeToPoolWhenDone();
        callback._poolId = poolId;
        callback._obj = obj;
        return callback._run;
    }

    private void Run()
    {
        var obj = _obj;
        var id = _poolId;
        _obj = null;
        _poolId = "";
        Spare.Push(this);
        if (obj != null && !obj.IsDestroyed) PoolManager.Instance?.FreeObject(id, obj);
    }
}

/// <summary>Where the restaurant finds the picture of a food's icon name (the catalogue's <c>Icon</c>).</summary>
public static class FoodIcons
{
    private static Func<string, Sprite?>? _source;

    /// <summary>Set by the scene that draws the icons; without one, icons stay as the scene made them.</summary>
    public static Func<string, Sprite?>? Source
    {
        get => _source;
        set
        {
            _source = value;
            Runtime.RegisterStaticReset(static () => _source = null);
        }
    }

    public static Sprite? Get(string icon) => _source?.Invoke(icon);
}
