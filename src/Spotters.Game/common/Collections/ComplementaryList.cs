namespace Spotters.Game.Common;

/// <summary>
/// Two lists: A holds the items still available, B the items taken out of A, in the order taken.
/// Not thread-safe.
/// </summary>
public sealed class ComplementaryList<T>
{
    private readonly List<T> _listA;
    private readonly List<T> _listB;

    public ComplementaryList(int capacity)
    {
        Capacity = capacity;
        _listA = new List<T>(capacity);
        _listB = new List<T>(capacity);
    }

    /// <summary>The initial capacity of both lists; not a limit.</summary>
    public int Capacity { get; }

    /// <summary>The live list A, not a copy.</summary>
    public List<T> ListA => _listA;

    /// <summary>The live list B, not a copy.</summary>
    public List<T> ListB => _listB;

    public int ListACount => _listA.Count;

    public int ListBCount => _listB.Count;

    public bool IsEmptyListA => _listA.Count == 0;

    /// <summary>A's item at <paramref name="index"/>.</summary>
    public T this[int index] => _listA[index];

    /// <summary>Appends to A; duplicates are allowed.</summary>
    public void AddItemToA(T item) => _listA.Add(item);

    /// <summary>Moves the first occurrence of <paramref name="item"/> from A to the end of B; false when A lacks it.</summary>
    public bool RemoveItemFromA(T item)
    {
        if (!_listA.Remove(item))
            return false;

        _listB.Add(item);
        return true;
    }

    public void Clear()
    {
        _listA.Clear();
        _listB.Clear();
    }
}
