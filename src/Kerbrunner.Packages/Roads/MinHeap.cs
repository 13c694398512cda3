namespace Kerbrunner.Packages.Roads;

/// <summary>
/// A binary min-heap of (key, item) pairs sized once for a graph. Searches push an item again
/// when they find it cheaper and skip the stale copies as they pop, so no decrease-key is needed.
/// </summary>
internal sealed class MinHeap
{
    private float[] _keys;
    private int[] _items;

    public MinHeap(int capacity)
    {
        _keys = new float[Math.Max(capacity, 4)];
        _items = new int[_keys.Length];
    }

    public int Count { get; private set; }

    public float TopKey => _keys[0];

    public void Clear() => Count = 0;

    public void Push(float key, int item)
    {
        if (Count == _keys.Length)
        {
            // Lazy insertion can exceed the planned size on dense graphs; growing is rare and kept.
            Array.Resize(ref _keys, _keys.Length * 2);
            Array.Resize(ref _items, _items.Length * 2);
        }

        var i = Count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_keys[parent] <= key)
            {
                break;
            }

            _keys[i] = _keys[parent];
            _items[i] = _items[parent];
            i = parent;
        }

        _keys[i] = key;
        _items[i] = item;
    }

    public int Pop(out float key)
    {
        key = _keys[0];
        var top = _items[0];
        var n = --Count;
        if (n == 0)
        {
            return top;
        }

        var lastKey = _keys[n];
        var lastItem = _items[n];
        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= n)
            {
                break;
            }

            if (child + 1 < n && _keys[child + 1] < _keys[child])
            {
                child++;
            }

            if (_keys[child] >= lastKey)
            {
                break;
            }

            _keys[i] = _keys[child];
            _items[i] = _items[child];
            i = child;
        }

        _keys[i] = lastKey;
        _items[i] = lastItem;
        return top;
    }
}
