/*
 * Checks the easing curves through Easing.Evaluate, which maps a share of time from 0 to 1 to a
 * share of the way. One test runs over each value of the Ease enum and fixes the ends; the others
 * fix midpoints, the mirror relation of in and out pairs, and the default curve.
 */
using Covershot.Engine.Tweening;

namespace Covershot.Engine.Tests.Tweening;

[Collection("Animation")]
public sealed class EasingTests
{
    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so a newly added curve is tested at its ends without a change
        // here.
        foreach (Ease ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory, MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), precision: 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), precision: 5);
        // Just inside the ends the curves are continuous with them.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), precision: 2);
        // Looser than the exact ends, since steep curves already move a little within a millionth
        // of the time.
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), precision: 2);
    }

    /// <summary>
    /// The values follow from the formulas at 0.5: InQuad is 0.5² = 0.25 and OutQuad 1 - 0.25 =
    /// 0.75. Back and elastic curves leave the range 0 to 1 on purpose, so results must not be
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    [InlineData(Ease.InBack, -0.0877f)]
    [InlineData(Ease.OutBack, 1.0877f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Midpoint_lies_on_the_curve(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), precision: 4);

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void In_and_out_curves_mirror_each_other(Ease inCurve, Ease outCurve)
    {
        // Samples t near 0.1, 0.3, 0.5, 0.7 and 0.9. For the quad pair at 0.3, 1 - 0.7² = 0.51
        // must equal OutQuad(0.3).
        for (float t = 0.1f; t < 1f; t += 0.2f)
            Assert.Equal(1f - Easing.Evaluate(inCurve, 1f - t), Easing.Evaluate(outCurve, t), precision: 4);
    }

    [Fact]
    public void The_default_curve_is_out_quad() => Assert.Equal(Ease.OutQuad, Easing.Default);
}
