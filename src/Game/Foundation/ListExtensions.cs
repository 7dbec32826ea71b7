using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

public static class ListExtensions
{
    // One shared generator for the whole run; a new host reseeds it from the engine's random source.
    private static Random _rng = new();

    /// <summary>The shared generator (tests put a counting one in).</summary>
    internal static Random Rng
    {
        get => _rng;
        set => _rng = value ?? new Random();
    }

    static ListExtensions()
    {
        GameHost.Resetting += () => _rng = new Random(GameRandom.Range(0, int.MaxValue));
    }

    /// <summary>Fisher-Yates in place; lists of 0 or 1 items draw nothing.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = _rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Count items in random order (lazily); asking for more than the list holds is an argument error.</summary>
    public static IEnumerable<T> GetNRandomItems<T>(this IList<T> list, int count)
    {
        if (count > list.Count) throw new ArgumentException("Count cannot be greater than the number of items in the list.");
        return list.OrderBy(_ => _rng.Next()).Take(count);
    }

    public static void AddNTimes<T>(this List<T> list, T item, int n)
    {
        for (int i = 0; i < n; i++) list.Add(item);
    }

    public static T? Peek<T>(this List<T> list) => list.Count > 0 ? list[^1] : default;

    public static void RemoveLast<T>(this List<T> list)
    {
        if (list.Count > 0) list.RemoveAt(list.Count - 1);
    }
}
