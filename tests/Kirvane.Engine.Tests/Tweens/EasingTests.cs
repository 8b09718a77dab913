/*
 * Checks the easing functions and the key-based EaseCurve as pure functions, with no engine
 * running. Known values pin the shape of single eases, while the two loops test properties: fixed
 * end points and point symmetry.
 */
using Kirvane.Engine.Tweens;
using Xunit;

namespace Kirvane.Engine.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// The values follow from the formulas: OutQuint at 0.5 is 1 - 0.5^5 = 0.96875, and InOutQuad
    /// at 0.25 is 2 * 0.0625 = 0.125. The Back rows leave the 0..1 range, so results must not be
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]
    public void EasesHitKnownValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne()
    {
        // Reading the enum itself means a newly added ease is tested without touching this loop.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
            Assert.Equal(0f, Easing.Evaluate(ease, float.NaN), 5); // bad input lands on the start, not NaN
        }
    }

    [Fact]
    public void InOutEasesAreSymmetricAroundTheMiddle()
    {
        foreach (var ease in new[] { Ease.InOutSine, Ease.InOutQuad, Ease.InOutCubic, Ease.InOutQuart, Ease.InOutQuint, Ease.InOutExpo, Ease.InOutCirc, Ease.InOutBack, Ease.InOutBounce, Ease.InOutElastic })
        {
            // Samples five points from 0.05 to 0.45; the mirrored point 1 - t covers the upper
            // half.
            for (var t = 0.05f; t < 0.5f; t += 0.1f)
            {
                Assert.InRange(Easing.Evaluate(ease, t) - (1f - Easing.Evaluate(ease, 1f - t)), -1e-4f, 1e-4f);
            }
        }
    }

    [Fact]
    public void CurveInterpolatesKeysAndHoldsOutsideThem()
    {
        // The keys are passed out of order on purpose. Halfway between the keys at 0 and 0.5 the
        // smooth step gives 0.5 of the rise from 0 to 1, and times outside 0..1 return the value
        // of the nearest end key.
        var curve = new EaseCurve(new EaseKey(1f, 2f), new EaseKey(0f, 0f, 0f, 0f), new EaseKey(0.5f, 1f, 0f, 0f));
        Assert.Equal(0f, curve.Keys[0].Time); // sorted on the way in
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(1f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.25f), 5); // flat tangents: smooth step between keys
        Assert.Equal(2f, curve.Evaluate(3f));
        Assert.Equal(0.3f, EaseCurve.Linear().Evaluate(0.3f), 5);
    }
}
