using System.Buffers;

namespace Kerbrunner.Engine.UI;

/// <summary>
/// A copy of a list to walk while the walk may change the list. The copy is rented from a
/// shared pool and handed back when the walk ends, so a pedal pressed every frame allocates
/// nothing; a handler that fires the same event again gets a copy of its own.
/// </summary>
internal ref struct Snapshot<T>
{
    private readonly T[]? _items;
    private readonly int _count;
    private int _index;

    public Snapshot(List<T> list)
    {
        _count = list.Count;
        _index = -1;
        if (_count > 0)
        {
            _items = ArrayPool<T>.Shared.Rent(_count);
            list.CopyTo(_items);
        }
    }

    public readonly T Current => _items![_index];

    public readonly Snapshot<T> GetEnumerator() => this;

    public bool MoveNext() => ++_index < _count;

    /// <summary>Called by <c>foreach</c> when the walk ends, also when a handler throws.</summary>
    public readonly void Dispose()
    {
        if (_items is not null)
        {
            // Cleared so that a handed-back copy holds no handlers alive.
            ArrayPool<T>.Shared.Return(_items, clearArray: true);
        }
    }
}
