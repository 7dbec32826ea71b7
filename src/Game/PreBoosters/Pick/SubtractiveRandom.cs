namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The seeded generator of the target pick: Knuth's subtractive generator, step by step as the pick's targets depend
/// on it. The same seed gives the same sequence on every play and device, so the same level at the same streak step
/// picks the same targets.
/// </summary>
public sealed class SubtractiveRandom
{
    private const int Big = int.MaxValue; // 2147483647
    private const int SeedBase = 161803398;
    private const double ToUnit = 1.0 / Big;

    // positions 1 .. 55 are used
    private readonly int[] _table = new int[56];
    private int _a;
    private int _b = 21;

    public SubtractiveRandom(int seed)
    {
        int t = seed == int.MinValue ? Big : Math.Abs(seed);
        int mj = SeedBase - t;
        _table[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int p = 21 * i % 55;
            _table[p] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Big;
            mj = _table[p];
        }
        for (int pass = 0; pass < 4; pass++)
            for (int i = 1; i < 56; i++)
            {
                _table[i] -= _table[1 + (i + 30) % 55];
                if (_table[i] < 0) _table[i] += Big;
            }
    }

    /// <summary>The next value of the table, 0 .. 2147483646.</summary>
    public int NextValue()
    {
        if (++_a >= 56) _a = 1;
        if (++_b >= 56) _b = 1;
        int v = _table[_a] - _table[_b];
        if (v == Big) v--;
        if (v < 0) v += Big;
        _table[_a] = v;
        return v;
    }

    /// <summary>A sample in [0, 1).</summary>
    public double Sample() => NextValue() * ToUnit;

    /// <summary>A draw below <paramref name="exclusiveMax"/> (0 .. max - 1; 0 for a max of 0).</summary>
    public int Next(int exclusiveMax) => (int)(Sample() * exclusiveMax);

    /// <summary>A draw in lo .. hi - 1 (lo when the range is empty).</summary>
    public int Next(int lo, int exclusiveHi) => lo + (int)(Sample() * ((long)exclusiveHi - lo));
}
