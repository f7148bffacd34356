namespace HazardRide.Platform.Tween;

/// <summary>The easing curves of <see cref="Ease"/>.</summary>
public static class Easing
{
    /// <summary>How far Back curves pull away before (or past) the target: about 10 % of the way.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Strokes of the flash curves; odd, so they end on the end value.</summary>
    public const int FlashCount = 3;

    private const float HalfPi = MathF.PI / 2f;
    private const float ElasticStep = 2f * MathF.PI / 3f;     // period 0.3 of the unit time
    private const float ElasticStepInOut = 2f * MathF.PI / 4.5f; // period 0.45

    /// <summary>
    /// The eased value of progress <paramref name="t"/>, which is limited to 0..1. The result is
    /// exactly 0 at 0 and exactly 1 at 1 for every curve; in between Back and Elastic leave 0..1.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;   // NaN counts as the start
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => 0.5f * (1f - MathF.Cos(MathF.PI * t)),
            Ease.InQuad => InPower(t, 2),
            Ease.OutQuad => OutPower(t, 2),
            Ease.InOutQuad => InOutPower(t, 2),
            Ease.InCubic => InPower(t, 3),
            Ease.OutCubic => OutPower(t, 3),
            Ease.InOutCubic => InOutPower(t, 3),
            Ease.InQuart => InPower(t, 4),
            Ease.OutQuart => OutPower(t, 4),
            Ease.InOutQuart => InOutPower(t, 4),
            Ease.InQuint => InPower(t, 5),
            Ease.OutQuint => OutPower(t, 5),
            Ease.InOutQuint => InOutPower(t, 5),
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, 10f - 20f * t),
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (1f - t) * (1f - t)),
            Ease.InOutCirc => t < 0.5f
                ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                : 0.5f * (1f + MathF.Sqrt(1f - Square(2f - 2f * t))),
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticStep),
            Ease.OutElastic => 1f + MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticStep),
            Ease.InOutElastic => t < 0.5f
                ? -0.5f * MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticStepInOut)
                : 1f + 0.5f * MathF.Pow(2f, 10f - 20f * t) * MathF.Sin((20f * t - 11.125f) * ElasticStepInOut),
            Ease.InBack => InBack(t, BackOvershoot),
            Ease.OutBack => 1f - InBack(1f - t, BackOvershoot),
            Ease.InOutBack => t < 0.5f
                ? 0.5f * InBack(2f * t, BackOvershoot * 1.525f)
                : 1f - 0.5f * InBack(2f - 2f * t, BackOvershoot * 1.525f),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f)),
            Ease.Flash => Strokes(FlashCount * t),
            Ease.InFlash => Strokes(FlashCount * InPower(t, 2)),
            Ease.OutFlash => Strokes(FlashCount * OutPower(t, 2)),
            Ease.InOutFlash => Strokes(FlashCount * InOutPower(t, 2)),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown easing curve"),
        };
    }

    private static float Square(float v) => v * v;

    private static float InPower(float t, int n)
    {
        float r = t;
        for (int i = 1; i < n; i++) r *= t;
        return r;
    }

    private static float OutPower(float t, int n) => 1f - InPower(1f - t, n);

    private static float InOutPower(float t, int n) =>
        t < 0.5f ? 0.5f * InPower(2f * t, n) : 1f - 0.5f * InPower(2f - 2f * t, n);

    // (s + 1)t³ − s t²: dips below 0 before rising to 1.
    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    // Four parabolic arcs, each lower than the last, the final one landing on 1.
    private static float OutBounce(float t)
    {
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }

    // Triangle wave between 0 and 1: 0 at even phases, 1 at odd ones.
    private static float Strokes(float phase)
    {
        float p = phase % 2f;
        return p <= 1f ? p : 2f - p;
    }
}
