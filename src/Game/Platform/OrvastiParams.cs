namespace Skelvane.Game.Platform;

/// <summary>An analytics parameter bag: text, integer and double values under string keys, in the order added.</summary>
public sealed class OrvastiParams
{
    private readonly List<KeyValuePair<string, object>> _items = [];

    public int Count => _items.Count;

    public IReadOnlyList<KeyValuePair<string, object>> Items => _items;

    public OrvastiParams Add(string key, string value) => Put(key, value ?? "");
    public OrvastiParams Add(string key, int value) => Put(key, (long)value);
    public OrvastiParams Add(string key, long value) => Put(key, value);
    public OrvastiParams Add(string key, double value) => Put(key, value);

    /// <summary>The value under a key (text, long or double), or null.</summary>
    public object? Get(string key)
    {
        foreach (var kv in _items)
            if (kv.Key == key) return kv.Value;
        return null;
    }

    private OrvastiParams Put(string key, object value)
    {
        if (string.IsNullOrEmpty(key)) return this;
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Key != key) continue;
            _items[i] = new(key, value);
            return this;
        }
        _items.Add(new(key, value));
        return this;
    }
}
