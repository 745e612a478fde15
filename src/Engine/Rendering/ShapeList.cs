namespace Zephyrine.Engine;

/// <summary>
/// The enabled shapes in the order they were enabled. A shape knows its slot, so taking one out
/// (a pooled object put away) costs the same however many there are: the slot is left empty and
/// the list is closed up, in order, the next time it is read, or when it runs out of room (a run
/// that never draws never reads it, and must not grow it for ever).
/// </summary>
public sealed class ShapeList
{
    private ShapeRenderer?[] _items = new ShapeRenderer?[256];
    private int _count;
    private int _holes;

    /// <summary>Number of shapes (reading it closes up the gaps).</summary>
    public int Count
    {
        get
        {
            if (_holes > 0) Compact();
            return _count;
        }
    }

    public ShapeRenderer this[int index]
    {
        get
        {
            if (_holes > 0) Compact();
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index]!;
        }
    }

    /// <summary>Slots the list holds now, empty or not (tests).</summary>
    internal int Capacity => _items.Length;

    public bool Contains(ShapeRenderer shape) =>
        shape.RegistrySlot >= 0 && shape.RegistrySlot < _count && ReferenceEquals(_items[shape.RegistrySlot], shape);

    public void Add(ShapeRenderer shape)
    {
        if (Contains(shape)) return;
        if (_count == _items.Length && _holes > 0) Compact();
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        shape.RegistrySlot = _count;
        _items[_count++] = shape;
    }

    public void Remove(ShapeRenderer shape)
    {
        if (!Contains(shape)) return;
        _items[shape.RegistrySlot] = null;
        shape.RegistrySlot = -1;
        _holes++;
    }

    private void Compact()
    {
        int to = 0;
        for (int from = 0; from < _count; from++)
        {
            var shape = _items[from];
            if (shape == null) continue;
            shape.RegistrySlot = to;
            _items[to++] = shape;
        }
        Array.Clear(_items, to, _count - to);
        _count = to;
        _holes = 0;
    }
}
