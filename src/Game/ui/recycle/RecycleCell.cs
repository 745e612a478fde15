using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Pellmar.RecycleScroll;

/// <summary>One item of a recycling list; <see cref="GetID"/> is its identity.</summary>
public abstract class RecycleCellData
{
    public abstract int GetID();
}

/// <summary>The root of a cell: shows one item. Cell types override <see cref="SetUIData"/> to fill their labels.</summary>
public class RecycleCell : Component
{
    private RectTransform? _rect;

    /// <summary>The item shown, or null.</summary>
    public RecycleCellData? Data { get; protected set; }

    public RectTransform RectTransform => _rect ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The list's row index of the item shown (set with the item).</summary>
    public int Index { get; internal set; } = -1;

    public virtual void SetUIData(RecycleCellData data, int index) => Data = data;
}

/// <summary>A sample item: just a number.</summary>
public sealed class SampleEntryData : RecycleCellData
{
    public int Index;

    public override int GetID() => Index;
}

/// <summary>A sample cell that shows its item's number (it does not keep the item).</summary>
public sealed class SampleEntry : RecycleCell
{
    internal Text? _text;

    public override void SetUIData(RecycleCellData data, int index)
    {
        if (_text != null && data is SampleEntryData sample) _text.Value = sample.Index.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Fills a list with ten sample items when its scene starts.</summary>
public sealed class Demo : Component
{
    public RecycleScrollRect? ScrollRect;

    protected override void Start()
    {
        if (ScrollRect == null) return;
        var items = new List<RecycleCellData>();
        for (int i = 0; i < 10; i++) items.Add(new SampleEntryData { Index = 999 });
        ScrollRect.SetUIData(items);
    }
}
