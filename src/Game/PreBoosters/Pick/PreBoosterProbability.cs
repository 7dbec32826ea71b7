using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The seeded target pick of the shrink and clear-line pre-boosters: the candidates sorted heaviest first, a percent
/// interval of the type's list chosen by level and pick number and shifted up by the streak step, and a candidate
/// drawn from that slice. The seed is made of the level number and the streak step, so the same level at the same
/// step with the same effects gives the same targets. No state is kept between calls.
/// </summary>
public static class PreBoosterProbability
{
    private const string Tag = PreBoosterConfigManager.Tag;

    /// <summary>The seeded pick over the bricks, for the shrink effect's pick number <paramref name="pickIndex"/>.</summary>
    public static ShrinkWeightData? GetShrinkRandomData(IReadOnlyList<ShrinkWeightData> candidates, int pickIndex) =>
        PickFor(PreBoosterType.Shrink, candidates, pickIndex);

    /// <summary>The seeded pick over the lines, for the clear-line effect's pick number <paramref name="pickIndex"/>.</summary>
    public static ClearLineWeightData? GetClearLineRandomData(IReadOnlyList<ClearLineWeightData> candidates, int pickIndex) =>
        PickFor(PreBoosterType.ClearLine, candidates, pickIndex);

    private static T? PickFor<T>(PreBoosterType type, IReadOnlyList<T> candidates, int pickIndex) where T : class, IWeightData
    {
        var intervals = PreBoosterConfigManager.GetConfigData(type)?.Probability ?? [];
        int step = PreBoosterUserDataManager.ConsecutiveWinStepId;
        return GetRandomData(type, candidates, intervals, step, Level.selectedIndex, step, pickIndex);
    }

    /// <summary>
    /// The pick over any weighted list; null for no candidates. An empty interval list takes the heaviest candidate.
    /// <paramref name="boosterCount"/> is not read.
    /// </summary>
    public static T? GetRandomData<T>(PreBoosterType type, IReadOnlyList<T> candidates, IReadOnlyList<ProbabilityInterval> intervals,
        int boosterCount, int level, int step, int pickIndex) where T : class, IWeightData
    {
        if (candidates == null || candidates.Count == 0) return null;
        // OrderByDescending is stable: equal weights keep their list order
        var sorted = candidates.OrderByDescending(c => c.Weight).ToList();
        if (intervals == null || intervals.Count == 0)
        {
            Log.Warning($"{Tag} {type} has no probability intervals; the heaviest candidate is taken.");
            return sorted[0];
        }
        int shift = PreBoosterConfigManager.MainConfig?.StepIncreaseConstant ?? 0;
        var shifted = ShiftIntervals(intervals, step, shift);
        int seed = Seed(level, step);
        var interval = GetIntervalForLevel(type, level, seed, shifted, pickIndex);
        return PickFromInterval(sorted, interval, seed);
    }

    /// <summary>(L × 73856093) XOR (S × 19349663) in wrapping 32-bit arithmetic.</summary>
    public static int Seed(int level, int step) => unchecked((level * 73856093) ^ (step * 19349663));

    /// <summary>
    /// A new list of the intervals moved up by the streak step <paramref name="step"/>: by k up to one step past the
    /// first step whose bag holds a shrink or clear line, then by k more for each further step (nothing when no step's
    /// bag holds one). Each end is clamped to 0 .. 100, and the start stays below the end.
    /// </summary>
    public static List<ProbabilityInterval> ShiftIntervals(IReadOnlyList<ProbabilityInterval> intervals, int step, int shiftPerStep)
    {
        var steps = ConsecutiveWinConfigManager.Steps;
        int b = -1;
        for (int i = 0; i < steps.Count; i++)
            if (steps[i].Items?.Exists(p => p != null && p.Type is PreBoosterType.Shrink or PreBoosterType.ClearLine) == true)
            {
                b = i;
                break;
            }
        long shift = 0;
        if (b >= 0)
        {
            long c = (long)step - b - 1;
            shift = c < 0 ? shiftPerStep : (long)shiftPerStep * (Math.Min(c, steps.Count + 1) + 1);
        }
        var result = new List<ProbabilityInterval>(intervals.Count);
        foreach (var interval in intervals)
        {
            int m = (int)Math.Clamp(interval.Min + shift, 0, 100);
            int max = (int)Math.Clamp(interval.Max + shift, 0, 100);
            result.Add(new ProbabilityInterval(m < max ? m : max - 1, max));
        }
        return result;
    }

    /// <summary>
    /// The interval of this level and pick: entry (P + (L - 1) mod n) mod n of the list shuffled with
    /// seed + (L - 1) / n, so each further pick of a level takes the next entry of the same shuffle.
    /// </summary>
    public static ProbabilityInterval GetIntervalForLevel(PreBoosterType type, int level, int seed, IReadOnlyList<ProbabilityInterval> intervals, int pickIndex)
    {
        int n = intervals.Count;
        int l = level - 1;
        var shuffled = GetShuffledProbabilities(unchecked(seed + l / n), intervals);
        int index = (pickIndex + l % n) % n;
        if (index < 0) index += n; // only for a level number or pick below 1, which the game never passes
        return shuffled[index];
    }

    /// <summary>A shuffled copy: for i from n down to 2, swap entry i - 1 with a draw below i.</summary>
    public static List<ProbabilityInterval> GetShuffledProbabilities(int seed, IReadOnlyList<ProbabilityInterval> intervals)
    {
        var list = new List<ProbabilityInterval>(intervals);
        var random = new SubtractiveRandom(seed);
        for (int i = list.Count; i > 1; i--)
        {
            int j = random.Next(i);
            (list[i - 1], list[j]) = (list[j], list[i - 1]);
        }
        return list;
    }

    /// <summary>
    /// The candidate drawn from the interval's slice of the sorted list: lo := ⌊Min / 100 × m⌋,
    /// hi := ⌊Max / 100 × m⌋ - 1, in single precision and clamped to the list, then a draw in lo .. hi.
    /// </summary>
    public static T PickFromInterval<T>(IReadOnlyList<T> sorted, ProbabilityInterval interval, int seed)
    {
        int m = sorted.Count;
        int lo = Math.Clamp(SliceEnd(interval.Min, m), 0, m - 1);
        int hi = Math.Clamp(SliceEnd(interval.Max, m) - 1, 0, m - 1);
        var random = new SubtractiveRandom(seed);
        return sorted[random.Next(lo, hi + 1)];
    }

    // kept in single precision on purpose: 58 % of 50 is 29 here and 28 in double precision
    private static int SliceEnd(int percent, int count)
    {
        float fraction = percent / 100f;
        float end = fraction * count;
        return (int)end;
    }
}
