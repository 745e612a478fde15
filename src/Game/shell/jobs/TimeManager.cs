using Zephyrine.Game.Shell.Core;
using EngineTime = Zephyrine.Engine.Time;

namespace Pellmar.Time;

/// <summary>Ticks the running countdowns once per whole second of scaled game time.</summary>
public sealed class TimeManager : ComponentSingleton<TimeManager>
{
    private List<TimeItem>? _items;
    private float _tick;

    public IReadOnlyList<TimeItem> Items => _items ??= new List<TimeItem>();

    public void Add(TimeItem item) => (_items ??= new List<TimeItem>()).Add(item);

    protected override void HandleAwake()
    {
        _items ??= new List<TimeItem>();
        _tick = 0;
    }

    protected override void Update()
    {
        _tick += EngineTime.DeltaTime;
        if (_tick < 1f) return;
        // A fraction above the second is dropped on purpose: ticks never come faster than one a frame.
        _tick = 0;
        var items = _items;
        if (items == null) return;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.RemainTime <= 0) continue;
            item.RemainTime--;
            if (item.RemainTime >= 1) continue;
            try { item.OnExpire(); }
            catch (Exception e) { LDebug.LogError("TimeManager", "Expiry of countdown " + item.ID + " failed: " + e.Message); }
        }
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].RemainTime <= 0) items.RemoveAt(i);
    }
}
