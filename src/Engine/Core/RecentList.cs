using System.Collections;

namespace Engine;

/// <summary>
/// The newest items up to a limit, oldest first. Once full it is a ring: a new item writes over the
/// oldest and nothing moves, so a long session's records cost the same per item as its first.
/// </summary>
public sealed class RecentList<T> : IReadOnlyList<T>
{
    readonly List<T> _items = new();
    int _first; // the oldest, once the ring has closed

    /// <param name="room">Items the list has room for at once (up to the limit), for records added all through play.</param>
    public RecentList(int limit, int room = 0)
    {
        Limit = limit;
        if (room > 0) _items.Capacity = Math.Min(room, limit);
    }

    /// <summary>Most items kept; lowering it drops the oldest at the next add.</summary>
    public int Limit { get; set; }

    public int Count => _items.Count;

    public T this[int index] => _items[(_first + index) % _items.Count];

    public void Add(T item)
    {
        int max = Limit;
        if (max <= 0) { Clear(); return; }
        // the limit changed since the ring closed: in order again first
        if (_items.Count > max || (_first != 0 && _items.Count < max)) Unwind(Math.Min(max, _items.Count));
        if (_items.Count < max)
        {
            if (_items.Count == _items.Capacity) _items.Capacity = Math.Min(max, Math.Max(16, _items.Count * 2)); // no room past the limit
            _items.Add(item);
            return;
        }
        _items[_first] = item;
        _first = (_first + 1) % _items.Count;
    }

    public void Clear() { _items.Clear(); _first = 0; }

    /// <summary>The items in order again, the newest <paramref name="keep"/> of them.</summary>
    void Unwind(int keep)
    {
        var ordered = new T[_items.Count];
        for (int i = 0; i < ordered.Length; i++) ordered[i] = this[i];
        Clear();
        for (int i = ordered.Length - keep; i < ordered.Length; i++) _items.Add(ordered[i]);
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
