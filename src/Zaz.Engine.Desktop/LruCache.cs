namespace Zaz.Engine.Desktop;

/// <summary>
/// A least-recently-used cache of GPU-side things (textures): at most <c>capacity</c> entries and, when a
/// weight is given, at most <c>maxWeight</c> in total (bytes of texture memory); the oldest entries are
/// released when a new one would exceed either. The newest entry is always kept, however heavy.
/// <see cref="ReleaseUnusedSince"/> releases the entries no one asked for lately, on the cache's clock.
/// </summary>
public sealed class LruCache<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value, long Used)>> _map = new();
    private readonly LinkedList<(TKey Key, TValue Value, long Used)> _order = new();
    private readonly Action<TValue> _release;
    private readonly Func<TValue, long>? _weigh;
    private readonly Func<long> _clock;

    /// <param name="clock">Milliseconds from any start; the system's uptime when none is given.</param>
    public LruCache(int capacity, Action<TValue> release, Func<TValue, long>? weigh = null, long maxWeight = long.MaxValue,
        Func<long>? clock = null)
    {
        _clock = clock ?? (static () => Environment.TickCount64);
        Capacity = Math.Max(1, capacity);
        _release = release;
        _weigh = weigh;
        MaxWeight = Math.Max(0, maxWeight);
    }

    public int Count => _map.Count;
    public int Capacity { get; }
    public long MaxWeight { get; }
    public long Weight { get; private set; }

    public TValue GetOrAdd(TKey key, Func<TKey, TValue> create) => TryGet(key, out var found) ? found : Add(key, create(key));

    /// <summary>The entry under the key, now the most recently used; false when there is none.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        if (_map.TryGetValue(key, out var node))
        {
            node.ValueRef.Used = _clock();
            if (node != _order.First)
            {
                _order.Remove(node);
                _order.AddFirst(node);
            }
            value = node.Value.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Adds an entry for a key that has none, releasing the oldest ones when over the limits.</summary>
    public TValue Add(TKey key, TValue value)
    {
        long weight = _weigh?.Invoke(value) ?? 0;
        while (_map.Count > 0 && (_map.Count >= Capacity || Weight + weight > MaxWeight)) EvictOldest();
        _map[key] = _order.AddFirst((key, value, _clock()));
        Weight += weight;
        return value;
    }

    public bool Contains(TKey key) => _map.ContainsKey(key);

    public void Clear()
    {
        foreach (var (_, value, _) in _order) _release(value);
        _order.Clear();
        _map.Clear();
        Weight = 0;
    }

    /// <summary>Releases every entry last asked for more than <paramref name="idleMilliseconds"/> ago; true when there was one.</summary>
    public bool ReleaseUnusedSince(long idleMilliseconds)
    {
        long before = _clock() - idleMilliseconds;
        int count = _map.Count;
        while (_order.Last is { } last && last.Value.Used < before) EvictOldest();
        return _map.Count < count;
    }

    /// <summary>Releases every entry whose value matches.</summary>
    public void RemoveWhere(Func<TValue, bool> match)
    {
        for (var node = _order.First; node != null;)
        {
            var next = node.Next;
            if (match(node.Value.Value))
            {
                _order.Remove(node);
                _map.Remove(node.Value.Key);
                Weight -= _weigh?.Invoke(node.Value.Value) ?? 0;
                _release(node.Value.Value);
            }
            node = next;
        }
    }

    /// <summary>Releases the least recently used entry; false when there is none.</summary>
    public bool RemoveOldest()
    {
        if (_order.Last is null) return false;
        EvictOldest();
        return true;
    }

    private void EvictOldest()
    {
        var last = _order.Last!;
        _order.RemoveLast();
        _map.Remove(last.Value.Key);
        Weight -= _weigh?.Invoke(last.Value.Value) ?? 0;
        _release(last.Value.Value);
    }
}
