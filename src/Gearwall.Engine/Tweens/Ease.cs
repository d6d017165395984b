/*
 * Turns a tween's linear progress into the fraction used to blend its start and end values.
 * Tween.Advance calls Evaluate once per step, after flipping s to 1 - s on a backwards loop, and
 * passes the result to Vector3.Lerp. Nothing is kept between calls, so a tween's easing can change
 * midway.
 */
namespace Gearwall.Engine;

/// <summary>How a tween's progress maps to its value. Quadratic ease-out comes first so that an easing left unset
/// (a zero value in content or code) is the same as giving none.</summary>
public enum Ease
{
    /// <summary>
    /// Later members are numbered by position, so inserting or reordering one shifts the values
    /// after it.
    /// </summary>
    OutQuad = 0,
    Linear,
    InQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
}

/// <summary>The easing curves: each maps progress s in [0, 1] to an eased fraction, 0 at s = 0 and 1 at s = 1
/// (the "back" curves overshoot in between).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves leave [0, 1]: InBack at s = 0.5 gives 2.70158 * 0.125 - 1.70158
    /// * 0.25, about -0.088. Vector3.Lerp does not clamp, so the tweened value really passes its
    /// endpoints.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    public static float Evaluate(Ease ease, float s)
    {
        // These two guards make the ends exact; the InExpo formula alone would give 2^-10 at s =
        // 0, not 0.
        if (!(s > 0f)) return 0f; // also NaN
        if (s >= 1f) return 1f;
        // In-out curves join two halves at 0.5: InOutQuad gives 0.125 at 0.25 and 1 - 0.25 / 2 =
        // 0.875 at 0.75. An undefined ease falls back to OutQuad's formula.
        return ease switch
        {
            Ease.Linear => s,
            Ease.InQuad => s * s,
            Ease.OutQuad => s * (2f - s),
            Ease.InOutQuad => s < 0.5f ? 2f * s * s : 1f - Pow(2f - 2f * s, 2) / 2f,
            Ease.InCubic => s * s * s,
            Ease.OutCubic => 1f - Pow(1f - s, 3),
            Ease.InOutCubic => s < 0.5f ? 4f * s * s * s : 1f - Pow(2f - 2f * s, 3) / 2f,
            Ease.InQuart => Pow(s, 4),
            Ease.OutQuart => 1f - Pow(1f - s, 4),
            Ease.InOutQuart => s < 0.5f ? 8f * Pow(s, 4) : 1f - Pow(2f - 2f * s, 4) / 2f,
            Ease.InQuint => Pow(s, 5),
            Ease.OutQuint => 1f - Pow(1f - s, 5),
            Ease.InOutQuint => s < 0.5f ? 16f * Pow(s, 5) : 1f - Pow(2f - 2f * s, 5) / 2f,
            Ease.InSine => 1f - MathF.Cos(s * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(s * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * s)) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * s - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * s),
            Ease.InOutExpo => s < 0.5f ? MathF.Pow(2f, 20f * s - 10f) / 2f : (2f - MathF.Pow(2f, -20f * s + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - s * s),
            Ease.OutCirc => MathF.Sqrt(1f - (s - 1f) * (s - 1f)),
            Ease.InOutCirc => s < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * s * s)) / 2f
                : (MathF.Sqrt(1f - Pow(2f - 2f * s, 2)) + 1f) / 2f,
            Ease.InBack => (BackOvershoot + 1f) * s * s * s - BackOvershoot * s * s,
            Ease.OutBack => 1f + (BackOvershoot + 1f) * Pow(s - 1f, 3) + BackOvershoot * Pow(s - 1f, 2),
            Ease.InOutBack => s < 0.5f
                ? Pow(2f * s, 2) * ((BackOvershootInOut + 1f) * 2f * s - BackOvershootInOut) / 2f
                : (Pow(2f * s - 2f, 2) * ((BackOvershootInOut + 1f) * (2f * s - 2f) + BackOvershootInOut) + 2f) / 2f,
            _ => s * (2f - s),
        };
    }

    /// <summary>
    /// Multiplies repeatedly, so n must be at least 1; a negative x keeps its sign for odd n, which
    /// OutBack's cube relies on.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }
}
