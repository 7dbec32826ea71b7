namespace Skelvane.Engine;

/// <summary>
/// Values built once per key and shared for the whole run (process-wide, never cleared: what it holds is immutable
/// content, such as primitive shapes, that no scene owns). Safe to use from the threads that prepare content while the
/// window opens.
/// </summary>
public sealed class BuiltOnce<T>
{
    private readonly Dictionary<string, T> _built = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>The value under <paramref name="key"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T Get(string key, Func<T> make)
    {
        lock (_gate)
        {
            if (!_built.TryGetValue(key, out var value)) _built[key] = value = make();
            return value;
        }
    }
}
