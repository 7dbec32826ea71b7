/*
 * Pins down the seeded draw by which a pre-booster chooses its target, so that the same level,
 * streak step and pick number give the same answer. The stages are tested one by one: the random
 * generator, the shift of intervals with the streak, the choice of an interval, and the slice cut
 * from the candidates sorted by weight. GetRandomData then runs them together and is compared with
 * the rule written out by hand. Tests that depend on the streak or on a type's intervals load the
 * static config managers first.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;
using GridAxis = Skelvane.Game.PreBoosters.GridAxis;

namespace Skelvane.Game.Tests.PreBoosters;

public sealed class PickTests : PreBoosterFixture
{
    private sealed class Candidate(string name, float weight) : IWeightData
    {
        public string Name { get; } = name;
        public float Weight { get; set; } = weight;
        public override string ToString() => Name;
    }

    // candidates listed lightest first, so the sorted order (heaviest first) differs from the list
    private static List<Candidate> Candidates(int count) => Enumerable.Range(0, count).Select(i => new Candidate("c" + i, i + 1)).ToList();

    private static ProbabilityInterval I(int min, int max) => new(min, max);

    private static (int, int)[] Pairs(IEnumerable<ProbabilityInterval> list) => list.Select(p => (p.Min, p.Max)).ToArray();

    /// <summary>
    /// Both managers are loaded because the shift depends on which streak bag first holds a pick
    /// prize. A firstPickStep of -1 gives bags without one.
    /// </summary>
    private static void Streak(int steps, int firstPickStep, int shiftPerStep)
    {
        var remote = new RemoteDefaultConfig
        {
            PreBoosterMainConfig = $"{{\"IsPreBoosterModuleActive\":true,\"StepIncreaseConstant\":{shiftPerStep}}}",
            ConsecutiveWinConfig = PreBoosterTexts.Streak(steps, firstPickStep: firstPickStep),
        };
        PreBoosterConfigManager.Initialize(remote);
        ConsecutiveWinConfigManager.Initialize(remote);
    }

    /// <summary>
    /// The extremes matter because int.MinValue has no positive counterpart in an int, so a
    /// generator that takes the seed's absolute value must treat it separately.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(42)]
    [InlineData(161803398)]
    [InlineData(-2147483647)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void TheGeneratorFollowsTheRuntimesSubtractiveGenerator(int seed)
    {
        var ours = new SubtractiveRandom(seed);
        var runtime = new Random(seed); // the same steps today; only this test uses it
        // The two generators advance in lockstep through all the loops, so one draw too many or
        // too few would throw off the comparisons after it. The bound of the next loop starts at
        // 1, where 0 is the sole result.
        for (int i = 0; i < 300; i++) Assert.Equal(runtime.Next(), ours.NextValue());
        for (int i = 1; i < 60; i++) Assert.Equal(runtime.Next(i), ours.Next(i));
        for (int i = 0; i < 60; i++) Assert.Equal(runtime.Next(i, 3 * i + 7), ours.Next(i, 3 * i + 7));
        Assert.Equal(runtime.NextDouble(), ours.Sample());
    }

    /// <summary>
    /// After the shift the end is capped at 100 and the start at one below the end. With a shift of
    /// 6, 98 to 100 becomes 99 to 100; without any shift, (0, 0) still becomes (-1, 0).
    /// </summary>
    [Theory]
    [InlineData(2, 1, 4, 90, 98, 96, 100)] // shift 2 × (2 + 1) = 6
    [InlineData(2, 1, 4, 98, 100, 99, 100)]
    [InlineData(2, 1, 0, 0, 20, 2, 22)] // steps up to b + 1 shift by k
    [InlineData(2, 1, 2, 0, 20, 2, 22)]
    [InlineData(2, 1, 3, 0, 20, 4, 24)]
    [InlineData(2, 1, 100, 0, 20, 14, 34)] // beyond the steps: 2 × (min(98, 5 + 1) + 1)
    [InlineData(2, -1, 4, 0, 0, -1, 0)] // no bag holds a pick prize: no shift, and (0, 0) keeps its start below its end
    [InlineData(30, 0, 9, 50, 80, 99, 100)] // clamped to 100
    public void IntervalsMoveUpWithTheStreakStep(int k, int firstPickStep, int step, int min, int max, int newMin, int newMax)
    {
        Streak(5, firstPickStep, k);
        var original = new List<ProbabilityInterval> { I(min, max) };

        var shifted = PreBoosterProbability.ShiftIntervals(original, step, k);

        Assert.Equal([(newMin, newMax)], Pairs(shifted));
        Assert.Equal([(min, max)], Pairs(original)); // a new list
    }

    [Fact]
    public void WithTheFirstTwentyPercentTheDrawIsAmongTheTwoHeaviest()
    {
        var candidates = Candidates(10);
        var seen = new HashSet<string>();
        for (int level = 1; level <= 60; level++)
            for (int step = 0; step <= 3; step++)
                seen.Add(PreBoosterProbability.GetRandomData(PreBoosterType.Shrink, candidates, [I(0, 20)], step, level, step, 1)!.Name);
        // Ten candidates cut at 0 to 20 percent leave sorted places 0 and 1, which are c9 and c8.
        // Comparing the whole set also proves that both turn up over the levels and steps tried.
        Assert.Equal(["c8", "c9"], seen.Order());
    }

    [Fact]
    public void AnIntervalOfNothingTakesTheHeaviestAndOneCandidateIsAlwaysTheAnswer()
    {
        var candidates = Candidates(10);
        var one = Candidates(1);
        for (int level = 1; level <= 20; level++)
        {
            // The end works out at place -1 and is clamped to 0, so the slice holds the heaviest
            // alone. With one candidate, the same clamp brings the places of both intervals to 0.
            Assert.Equal("c9", PreBoosterProbability.GetRandomData(PreBoosterType.ClearLine, candidates, [I(0, 0)], 0, level, 0, 1)!.Name);
            Assert.Same(one[0], PreBoosterProbability.GetRandomData(PreBoosterType.ClearLine, one, [I(40, 60), I(80, 100)], 0, level, 2, level));
        }
    }

    [Fact]
    public void CandidatesOfEqualWeightKeepTheirListOrder()
    {
        var first = new Candidate("first", 3);
        var second = new Candidate("second", 3);
        List<Candidate> list = [new Candidate("light", 1), first, second];

        Assert.Same(first, PreBoosterProbability.PickFromInterval(list.OrderByDescending(c => c.Weight).ToList(), I(0, 33), 7));
        Assert.Same(first, PreBoosterProbability.GetRandomData(PreBoosterType.Shrink, list, [I(0, 33)], 0, 3, 0, 1));
        // For three candidates, 34 percent gives place 1 while 66 percent ends at 1 - 1 = 0. The
        // draw then has equal bounds, Next(1, 1), which returns 1. An unstable sort could swap the
        // two equal weights and break this.
        Assert.Same(second, PreBoosterProbability.GetRandomData(PreBoosterType.Shrink, list, [I(34, 66)], 0, 3, 0, 1));
    }

    [Fact]
    public void LevelFiveShufflesWithTheNextSeedAndItsPicksWalkThatShuffle()
    {
        List<ProbabilityInterval> intervals = [I(0, 10), I(20, 30), I(40, 50)];
        int seed = PreBoosterProbability.Seed(5, 0);
        var shuffled = PreBoosterProbability.GetShuffledProbabilities(seed + 1, intervals);

        // Counted from zero, level 5 is 4. With three intervals, 4 / 3 = 1 is added to the seed
        // and 4 % 3 = 1 to the pick, so picks 1, 2 and 3 land on places 2, 0 and 1.
        Assert.Same(shuffled[2], Find(PreBoosterProbability.GetIntervalForLevel(PreBoosterType.Shrink, 5, seed, intervals, 1)));
        Assert.Same(shuffled[0], Find(PreBoosterProbability.GetIntervalForLevel(PreBoosterType.Shrink, 5, seed, intervals, 2)));
        Assert.Same(shuffled[1], Find(PreBoosterProbability.GetIntervalForLevel(PreBoosterType.Shrink, 5, seed, intervals, 3)));
        Assert.Equal(Pairs(intervals).Order(), Pairs(shuffled).Order());

        ProbabilityInterval Find(ProbabilityInterval i) => shuffled.Single(s => s.Min == i.Min);
    }

    [Fact]
    public void TheSliceIsCutInSinglePrecision()
    {
        var sorted = Candidates(50).OrderByDescending(c => c.Weight).ToList();
        // 58 % of 50: 29 in single precision (28.999999 rounds up), 28 in double; 60 % gives 30, so the slice is 29 alone
        for (int seed = -5; seed <= 5; seed++)
            Assert.Same(sorted[29], PreBoosterProbability.PickFromInterval(sorted, I(58, 60), seed));
    }

    [Theory]
    [InlineData(1, 0, 1, 10)]
    [InlineData(5, 0, 2, 10)]
    [InlineData(37, 3, 1, 17)]
    [InlineData(1000, 2, 3, 50)]
    [InlineData(29341, 5, 4, 7)]
    public void PicksFollowTheRuleWorkedOutByHand(int level, int step, int pick, int count)
    {
        List<ProbabilityInterval> intervals = [I(0, 20), I(30, 55), I(58, 90), I(90, 100)];
        var candidates = Candidates(count);

        // the rule, step by step, with the runtime's generator
        int seed = unchecked((level * 73856093) ^ (step * 19349663));
        // The seed wraps on overflow, which its level product first does at level 30, so unchecked
        // arithmetic is part of the rule. Levels count from zero here, for both the division and
        // the remainder below.
        int n = intervals.Count, l = level - 1;
        var order = new List<ProbabilityInterval>(intervals);
        var shuffle = new Random(unchecked(seed + l / n));
        // Swaps from the end down, one draw per place. The number and order of draws must stay the
        // same, or the same seed would give another shuffle.
        for (int i = n; i > 1; i--)
        {
            int j = shuffle.Next(i);
            (order[i - 1], order[j]) = (order[j], order[i - 1]);
        }
        var chosen = order[(pick + l % n) % n];
        int lo = Math.Clamp((int)(chosen.Min / 100f * count), 0, count - 1);
        // This end is inclusive, hence the + 1 in the draw. With 10 candidates, 30 to 55 percent
        // gives places 3 to 4. The draw uses a fresh generator on the plain seed, not the one
        // already advanced by the shuffle.
        int hi = Math.Clamp((int)(chosen.Max / 100f * count) - 1, 0, count - 1);
        var expected = candidates.OrderByDescending(c => c.Weight).ElementAt(new Random(seed).Next(lo, hi + 1));

        Assert.Same(expected, PreBoosterProbability.GetRandomData(PreBoosterType.ClearLine, candidates, intervals, step, level, step, pick));
    }

    [Fact]
    public void NoCandidatesGiveNothingAndNoIntervalsTheHeaviestWithAWarning()
    {
        Assert.Null(PreBoosterProbability.GetRandomData(PreBoosterType.Shrink, new List<Candidate>(), [I(0, 20)], 0, 1, 0, 1));
        // An empty interval list needs its own path, since the rule divides by the number of
        // intervals.
        Assert.Equal("c4", PreBoosterProbability.GetRandomData(PreBoosterType.Shrink, Candidates(5), [], 0, 1, 0, 1)!.Name);
        Assert.True(Logs.Has(LogLevel.Warning, "no probability intervals"));
    }

    [Fact]
    public void TheTypePicksReadTheirIntervalsLevelAndStep()
    {
        PreBoosterTexts.Configure(new RemoteDefaultConfig());
        PreBoosterUserDataManager.ConsecutiveWinStepId = 2;
        Level.selectedIndex = 14;
        var bricks = Candidates(12);

        // The expected pick is given level 14 and step 2 openly, while GetClearLineRandomData has
        // to find the same values in the static state set above. The two lists hold different
        // types with equal weights in equal order, so the weights can be compared.
        var expected = PreBoosterProbability.GetRandomData(PreBoosterType.ClearLine, bricks, PreBoosterConfigManager.ClearLine!.Probability, 2, 14, 2, 3);
        var lines = bricks.Select(b => new ClearLineWeightData(b.Weight, GridAxis.Row, (int)b.Weight, [])).ToList();

        Assert.Equal(expected!.Weight, PreBoosterProbability.GetClearLineRandomData(lines, 3)!.Weight);
        Assert.Equal("Row-4", lines[3].Name);
        Assert.Equal("Settler Count 0", lines[3].SettlerCount);
    }
}
