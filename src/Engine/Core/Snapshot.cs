using System.Buffers;

namespace Engine;

/// <summary>
/// A copy of a list to walk while the calls made on the way may change the list (a contact call
/// that adds a component, an OnEnable that adds a child). Borrowed from a pool instead of a fresh
/// array each time: these walks happen for every contact of every step.
/// </summary>
internal ref struct Snapshot<T> where T : class
{
    private T[]? _array;
    private readonly int _count;

    public Snapshot(List<T> list)
    {
        _count = list.Count;
        if (_count == 0)
        {
            _array = null;
            return;
        }
        _array = ArrayPool<T>.Shared.Rent(_count);
        list.CopyTo(_array);
    }

    public readonly ReadOnlySpan<T> Items => _array is null ? default : _array.AsSpan(0, _count);

    public void Dispose()
    {
        if (_array is not null)
        {
            // Cleared so that the pool keeps no object alive.
            Array.Clear(_array, 0, _count);
            ArrayPool<T>.Shared.Return(_array);
            _array = null;
        }
    }
}
