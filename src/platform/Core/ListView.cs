using System.Collections;

namespace Platform;

/// <summary>
/// A read-only view of a list whose foreach uses the list's own struct enumerator: walking children and behaviours
/// every frame through an IReadOnlyList would box an enumerator each time.
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}

/// <summary>
/// A copy of a list to walk while the callbacks it makes change the list, in an array borrowed from the shared pool:
/// a level's unload walks thousands of child and behaviour lists, and a fresh array for each adds up.
/// </summary>
internal readonly struct PooledCopy<T> : IDisposable where T : class
{
    readonly T[] _items;

    public PooledCopy(List<T> list)
    {
        Count = list.Count;
        _items = Count == 0 ? [] : System.Buffers.ArrayPool<T>.Shared.Rent(Count);
        list.CopyTo(_items);
    }

    public int Count { get; }
    public T this[int i] => _items[i];

    public void Dispose()
    {
        if (Count == 0) return;
        Array.Clear(_items, 0, Count);
        System.Buffers.ArrayPool<T>.Shared.Return(_items);
    }
}
