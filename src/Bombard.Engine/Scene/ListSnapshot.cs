using System.Buffers;

namespace Bombard.Engine.Scene;

/// <summary>
/// A copy of a list to walk while the walk may change the list (a destroy that removes, a callback that adds).
/// The copy is rented and given back on dispose, so destroying objects mid-play makes no garbage.
/// </summary>
internal readonly ref struct ListSnapshot<T> where T : class
{
    private readonly T[] _items;

    public ListSnapshot(IReadOnlyList<T> list)
    {
        Count = list.Count;
        _items = ArrayPool<T>.Shared.Rent(Count);
        for (int i = 0; i < Count; i++) _items[i] = list[i];
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose() => ArrayPool<T>.Shared.Return(_items, clearArray: true);
}
