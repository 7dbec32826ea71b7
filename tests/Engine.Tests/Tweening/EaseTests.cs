/*
 * Checks the easing functions as plain calculations, with no host or tween involved. Named eases
 * are tested at both ends and halfway, the back eases are sampled for their overshoot, and curves
 * are tested for how progress maps onto key times.
 */
using Skelvane.Engine;

namespace Skelvane.Engine.Tests.Tweening;

public class EaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    public void Eases_start_at_0_end_at_1_and_pass_known_midpoints(Ease ease, float half)
    {
        // The ends are compared exactly. A bare 2^(10(t - 1)) would give about 0.001 at 0, so the
        // expo eases have to hit their ends precisely.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
    }

    [Theory]
    [InlineData(Ease.InBack, -0.1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 1.1f)]
    [InlineData(Ease.InOutBack, -0.1f, 1.1f)]
    public void Back_eases_overshoot_by_ten_percent(Ease ease, float low, float high)
    {
        float min = float.MaxValue, max = float.MinValue;
        // The peak lies at no round progress value, so a fine sweep finds it to within the two
        // decimals compared below.
        for (int i = 0; i <= 10000; i++)
        {
            float v = Easing.Evaluate(ease, i / 10000f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.Equal(low, min, 2);
        Assert.Equal(high, max, 2);
    }

    [Fact]
    public void A_curve_ease_spans_its_keys_over_the_tween()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 2f, 10f);
        // The keys run from time 0 to 2, so progress 0.5 reads the curve at time 1. Values are not
        // normalised: the end gives 10.
        Assert.Equal(curve.Evaluate(1f), Easing.Evaluate(curve, 0.5f));
        Assert.Equal(10f, Easing.Evaluate(curve, 1f));
        Assert.Equal(0.3f, Easing.Evaluate(new AnimationCurve(), 0.3f)); // no keys: linear
    }
}
