using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// Instance batches kept by a key from frame to frame, so that a steady scene allocates nothing
/// once they have grown. A batch left empty for two seconds is dropped, letting go of an
/// unloaded scene's meshes and materials.
/// </summary>
internal sealed class BatchShelf<TKey>
    where TKey : notnull
{
    private const int KeepEmptyFrames = 120;

    private readonly Dictionary<TKey, InstanceBatch> _batches = new();
    private readonly List<(TKey Key, InstanceBatch Batch)> _order = new();
    private long _frame;

    /// <summary>The batches that got something this frame, in the order they got it.</summary>
    public List<InstanceBatch> Live { get; } = new();

    /// <summary>Empties every batch for a new frame.</summary>
    public void Begin()
    {
        _frame++;
        foreach (var (_, b) in _order)
        {
            b.Clear();
        }

        Live.Clear();
    }

    /// <summary>The batch of <paramref name="key"/>, made the first time; the caller adds to it at once.</summary>
    public InstanceBatch For(TKey key, Mesh mesh, Material material)
    {
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new InstanceBatch(mesh, material);
            _batches.Add(key, batch);
            _order.Add((key, batch));
        }

        if (batch.Count == 0)
        {
            Live.Add(batch);
        }

        batch.LastUsed = _frame;
        return batch;
    }

    /// <summary>Drops, now and then, the batches that have stood empty too long.</summary>
    public void End()
    {
        if (_frame % KeepEmptyFrames != 0)
        {
            return;
        }

        for (var i = _order.Count - 1; i >= 0; i--)
        {
            var (key, b) = _order[i];
            if (_frame - b.LastUsed > KeepEmptyFrames)
            {
                _order.RemoveAt(i);
                _batches.Remove(key);
            }
        }
    }
}
