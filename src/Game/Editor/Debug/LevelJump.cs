namespace Skelvane.Game.Editor;

/// <summary>
/// Where a jump to level number N leaves the level flow: the base levels counted as played, and, past the base order,
/// the passes through the loop order and the loop levels played in the pass N falls in.
/// </summary>
internal readonly record struct LevelJump(IReadOnlyList<int> Played, int? LoopCount, IReadOnlyList<int> LoopPlayed)
{
    /// <summary>
    /// The jump to level number <paramref name="n"/> (1 or more) over these orders. Level b + k (k from 1) is the
    /// (k - 1)th loop level counted from the start of the loops, so a level at an exact multiple of the loop length
    /// is the last of its pass, not the first of the next. Within the base order the loop state is left alone (null).
    /// </summary>
    public static LevelJump To(int n, IReadOnlyList<int> baseLevels, IReadOnlyList<int> loopLevels)
    {
        int b = baseLevels.Count;
        var played = baseLevels.Take(Math.Min(n - 1, b)).ToList();
        if (n <= b) return new LevelJump(played, null, []);
        int loopLength = loopLevels.Count;
        if (loopLength == 0) return new LevelJump(played, 0, []);
        int past = n - b - 1;
        return new LevelJump(played, past / loopLength, loopLevels.Take(past % loopLength).ToList());
    }
}
