/*
 * Checks the easing curves as plain functions of progress, at their ends, at known points and
 * outside the range from 0 to 1, and then once through a running tween.
 */
namespace Gearwall.Engine.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Listing the enum's values puts a newly added easing under the end point test without any
        // change here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just inside the ends only two decimals are compared, which leaves room for steep curves
        // but still catches a jump.
        Assert.Equal(1f, Easing.Evaluate(ease, 0.99999f), 2);
        Assert.Equal(0f, Easing.Evaluate(ease, 0.00001f), 2);
    }

    [Theory]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InCubic, 0.2f, 0.008f)]
    [InlineData(Ease.InCubic, 0.9f, 0.729f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    public void Easing_values(Ease ease, float s, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, s), 5);

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Progress_outside_0_to_1_is_clamped(float s, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(Ease.InCubic, s));

    [Fact]
    public void A_cubic_ease_in_tween_follows_s_cubed()
    {
        using var host = TweenHosts.QuarterSecondFrames();
        var panel = new FakePanel();
        host.Tweens.Scale(panel, new System.Numerics.Vector3(9, 1, 1), 1f).SetEase(Ease.InCubic);
        // Two frames of 0.25 s bring a 1 s tween to s = 0.5, and 0.5 cubed is 0.125, so X goes
        // from 1 to 2.
        host.Step(2);
        Assert.Equal(1f + 8f * 0.125f, panel.LocalScale.X, 5);
    }
}
