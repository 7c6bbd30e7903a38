namespace Tolvane.Engine;

/// <summary>
/// An ordered list that tolerates adds and removes while it is walked by index: a removal
/// leaves a hole (null) that <see cref="Compact"/> closes at the frame's one merge point.
/// Walking it allocates nothing.
/// </summary>
internal sealed class LiveList<T> where T : class
{
    private T?[] _items = new T?[16];
    private int _holes;

    public int Count { get; private set; }

    /// <summary>Changes whenever an item is added, removed or moves to another index.</summary>
    public long Version { get; private set; }

    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, Count * 2);
        _items[Count++] = item;
        Version++;
    }

    public void Remove(T item)
    {
        int index = Array.IndexOf(_items, item, 0, Count);
        if (index < 0)
            return;
        _items[index] = null;
        _holes++;
        Version++;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        _holes = 0;
        Version++;
    }

    public void Compact()
    {
        if (_holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            if (_items[read] is { } item)
                _items[write++] = item;
        }
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
        Version++;
    }
}
