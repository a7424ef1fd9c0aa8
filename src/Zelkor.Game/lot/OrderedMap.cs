using System.Collections;

namespace Zelkor.Game.Lot;

/// <summary>
/// A map that keeps its entries in a sequence the save text and the lot's choices depend on: a new entry
/// takes the place of the most recently removed entry whose place no later entry has taken, otherwise it
/// goes to the end. Changing the value of an existing key keeps its place. Enumeration follows the places.
/// </summary>
public sealed class OrderedMap<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>> where TKey : notnull
{
    private struct Place
    {
        public bool Used;
        public TKey Key;
        public TValue Value;
    }

    private readonly List<Place> _places = [];
    // Emptied places, the most recently emptied on top.
    private readonly Stack<int> _emptied = new();
    private readonly Dictionary<TKey, int> _placeOf = [];

    public int Count => _placeOf.Count;

    public bool ContainsKey(TKey key) => _placeOf.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value)
    {
        if (_placeOf.TryGetValue(key, out var at))
        {
            value = _places[at].Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Reads a value (missing key: <see cref="KeyNotFoundException"/>) or sets one (a new key is placed by the rule).</summary>
    public TValue this[TKey key]
    {
        get => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"No entry for {key}.");
        set
        {
            if (_placeOf.TryGetValue(key, out var at))
            {
                var p = _places[at];
                p.Value = value;
                _places[at] = p;
            }
            else Insert(key, value);
        }
    }

    /// <summary>Adds a new entry; false (and no change) when the key is present.</summary>
    public bool TryAdd(TKey key, TValue value)
    {
        if (_placeOf.ContainsKey(key)) return false;
        Insert(key, value);
        return true;
    }

    public bool Remove(TKey key)
    {
        if (!_placeOf.Remove(key, out var at)) return false;
        _places[at] = default;
        _emptied.Push(at);
        return true;
    }

    public void Clear()
    {
        _places.Clear();
        _emptied.Clear();
        _placeOf.Clear();
    }

    /// <summary>The entries in map order, copied (safe to change the map while walking it).</summary>
    public KeyValuePair<TKey, TValue>[] ToArray()
    {
        var result = new KeyValuePair<TKey, TValue>[Count];
        var i = 0;
        foreach (var entry in this) result[i++] = entry;
        return result;
    }

    public IEnumerable<TKey> Keys
    {
        get
        {
            foreach (var entry in this) yield return entry.Key;
        }
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator()
    {
        for (var i = 0; i < _places.Count; i++)
        {
            var p = _places[i];
            if (p.Used) yield return new KeyValuePair<TKey, TValue>(p.Key, p.Value);
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Insert(TKey key, TValue value)
    {
        var place = new Place { Used = true, Key = key, Value = value };
        int at;
        if (_emptied.Count > 0)
        {
            at = _emptied.Pop();
            _places[at] = place;
        }
        else
        {
            at = _places.Count;
            _places.Add(place);
        }
        _placeOf[key] = at;
    }
}
