namespace HazardRide.Platform.Tests.Tween;

using HazardRide.Platform.Tests;
using HazardRide.Platform.Tween;

public class EasingTests
{
    // Value at t = 0.5, worked out by hand from each curve's formula.
    public static TheoryData<Ease, float> Halfway => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 0.29289322f },   // 1 − cos 45°
        { Ease.OutSine, 0.70710678f },  // sin 45°
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f }, { Ease.OutQuart, 0.9375f }, { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f }, { Ease.OutQuint, 0.96875f }, { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f },      // 2^(5 − 10)
        { Ease.OutExpo, 0.96875f },
        { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 0.13397460f },   // 1 − √0.75
        { Ease.OutCirc, 0.86602540f },
        { Ease.InOutCirc, 0.5f },
        { Ease.InElastic, -0.015625f }, // −2^−5 · sin(−5.75 · 2π/3) = −2^−5 · ½
        { Ease.OutElastic, 1.015625f },
        { Ease.InOutElastic, 0.5f },
        { Ease.InBack, -0.0876975f },   // 2.70158 / 8 − 1.70158 / 4
        { Ease.OutBack, 1.0876975f },
        { Ease.InOutBack, 0.5f },
        { Ease.InBounce, 0.234375f },   // 1 − (7.5625 · (0.5 − 1.5/2.75)² + 0.75)
        { Ease.OutBounce, 0.765625f },
        { Ease.InOutBounce, 0.5f },
        { Ease.Flash, 0.5f },           // three strokes: phase 1.5, coming back down
        { Ease.InFlash, 0.75f },        // phase 3 · 0.25
        { Ease.OutFlash, 0.25f },       // phase 3 · 0.75 = 2.25
        { Ease.InOutFlash, 0.5f },
    };

    [Theory, MemberData(nameof(Halfway))]
    public void Every_curve_starts_at_0_ends_at_1_and_passes_its_halfway_value(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Near.Equal(half, Easing.Evaluate(ease, 0.5f), 1e-6f);
        // The ends are reached by the formula itself, not only by the clamp at 0 and 1.
        Near.Equal(0f, Easing.Evaluate(ease, 1e-6f), 2e-3f);
        Near.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), 2e-3f);
        // Outside 0..1 the progress is held at the ends.
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 4f));
    }

    [Fact]
    public void The_table_names_every_curve()
    {
        var named = Halfway.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), named);
    }

    [Fact]
    public void Flash_curves_blink_back_to_the_start_before_ending()
    {
        Near.Equal(1f, Easing.Evaluate(Ease.Flash, 1f / 3f), 1e-5f);
        Near.Equal(0f, Easing.Evaluate(Ease.Flash, 2f / 3f), 1e-5f);
        // InFlash is slow at first: its first stroke ends at √(1/3).
        Near.Equal(1f, Easing.Evaluate(Ease.InFlash, MathF.Sqrt(1f / 3f)), 1e-5f);
    }
}
