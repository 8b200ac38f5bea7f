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
/// Copies of lists to walk while the callbacks they make change the lists, kept on one stack that nested walks share:
/// a level's unload walks thousands of child and behaviour lists, and a fresh array for each adds up.
/// </summary>
internal sealed class CopyStack<T> where T : class
{
    readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int i] => _items[i];

    /// <summary>Copies the list on top of the stack and returns where the copy begins.</summary>
    public int Push(List<T> list)
    {
        int start = _items.Count;
        _items.AddRange(list);
        return start;
    }

    /// <summary>Drops every copy from <paramref name="start"/> on; the references are cleared with them.</summary>
    public void PopTo(int start) => _items.RemoveRange(start, _items.Count - start);
}
