namespace Zaz.Engine.Desktop;

/// <summary>
/// A least-recently-used cache of GPU-side things (textures): at most <c>capacity</c> entries;
/// the oldest is released when a new one would exceed it.
/// </summary>
public sealed class LruCache<TKey, TValue>(int capacity, Action<TValue> release) where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> _map = new();
    private readonly LinkedList<(TKey Key, TValue Value)> _order = new();

    public int Count => _map.Count;
    public int Capacity { get; } = Math.Max(1, capacity);

    public TValue GetOrAdd(TKey key, Func<TKey, TValue> create)
    {
        if (_map.TryGetValue(key, out var node))
        {
            _order.Remove(node);
            _order.AddFirst(node);
            return node.Value.Value;
        }
        var value = create(key);
        while (_map.Count >= Capacity) EvictOldest();
        _map[key] = _order.AddFirst((key, value));
        return value;
    }

    public bool Contains(TKey key) => _map.ContainsKey(key);

    public void Clear()
    {
        foreach (var (_, value) in _order) release(value);
        _order.Clear();
        _map.Clear();
    }

    private void EvictOldest()
    {
        var last = _order.Last!;
        _order.RemoveLast();
        _map.Remove(last.Value.Key);
        release(last.Value.Value);
    }
}
