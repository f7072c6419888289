namespace Engine;

/// <summary>
/// Distinct items in the order they were added, with adding, removing and looking up in constant
/// time: a removal leaves a hole in the list, and the holes are closed up (keeping the order) in
/// one pass when the list is next read in order, or when they come to outnumber the items.
/// </summary>
internal sealed class InsertionOrderSet<T> where T : class
{
    // The items in order, with null where one was removed; each live item's place in it.
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _places = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    public int Count => _places.Count;

    /// <summary>The items in order (closed up first); valid until the set next changes.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            CloseHoles();
            return _items;
        }
    }

    public bool Contains(T item) => _places.ContainsKey(item);

    /// <summary>Add at the end; false (and no move) when it is already in.</summary>
    public bool Add(T item)
    {
        if (!_places.TryAdd(item, _items.Count))
        {
            return false;
        }
        _items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!_places.Remove(item, out var place))
        {
            return false;
        }
        _items[place] = null!;
        _holes++;
        if (_holes > _places.Count)
        {
            CloseHoles();
        }
        return true;
    }

    /// <summary>The item's place among the items in order, or -1.</summary>
    public int IndexOf(T item)
    {
        CloseHoles();
        return _places.TryGetValue(item, out var place) ? place : -1;
    }

    /// <summary>Take the item out and add it again at the end; false when it is not in.</summary>
    public bool MoveToEnd(T item)
    {
        if (!Remove(item))
        {
            return false;
        }
        Add(item);
        return true;
    }

    public T[] ToArray()
    {
        CloseHoles();
        return _items.ToArray();
    }

    public void Clear()
    {
        _items.Clear();
        _places.Clear();
        _holes = 0;
    }

    private void CloseHoles()
    {
        if (_holes == 0)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item is null)
            {
                continue;
            }
            if (kept != i)
            {
                _items[kept] = item;
                _places[item] = kept;
            }
            kept++;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        _holes = 0;
    }
}
