/*
 * Checks the easing curves of Interpolator, each of which maps a progress t to an eased value,
 * without a host or a clock. Make turns a name into an interpolator so that the theories can list
 * their cases as plain constants. One theory checks the two ends, another checks sample points,
 * and the remaining tests cover the cosine's remainder at zero, the bounce thresholds and custom
 * functions.
 */
using Tavrik.Modules;

namespace Tavrik.Tests.Modules;

public class InterpolatorTests
{
    static Interpolator Make(string name) => name switch
    {
        "Linear" => Interpolator.Linear(),
        "Accelerate1" => Interpolator.Accelerate(1),
        "Accelerate0.5" => Interpolator.Accelerate(0.5f),
        "Accelerate2" => Interpolator.Accelerate(2),
        "Decelerate1" => Interpolator.Decelerate(1),
        "SmoothCos" => Interpolator.SmoothCos(),
        "Smooth" => Interpolator.Smooth(),
        "Bounce" => Interpolator.Bounce(),
        "Hesitate" => Interpolator.Hesitate(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Bounce is left out because it ends at about 1.00005, outside the 1e-6 tolerance used here.
    /// </summary>
    [Theory]
    [InlineData("Linear")]
    [InlineData("Accelerate1")]
    [InlineData("Accelerate0.5")]
    [InlineData("Accelerate2")]
    [InlineData("Decelerate1")]
    [InlineData("SmoothCos")]
    [InlineData("Smooth")]
    [InlineData("Hesitate")]
    public void EveryEasingButBounce_RunsFromZeroToOne(string name)
    {
        var i = Make(name);
        Assert.Equal(0f, i.Interpolate(0f), 1e-6f);
        Assert.Equal(1f, i.Interpolate(1f), 1e-6f);
    }

    /// <summary>
    /// The Accelerate rows fit t to the power of twice the factor: 0.3^2 = 0.09 for 1 and 0.5^4 =
    /// 0.0625 for 2. Decelerate mirrors that, 1 - 0.7^2 = 0.51. Smooth fits t * t * (3 - 2t), which
    /// falls back to 0 at 1.5.
    /// </summary>
    [Theory]
    [InlineData("Bounce", 0.31489f, 1.00014f)]
    [InlineData("Bounce", 0.3f, 0.9074f)]
    [InlineData("Bounce", 0.5f, 0.7016f)]
    [InlineData("Bounce", 1f, 1.00005f)]
    [InlineData("Bounce", 0f, 0f)]
    [InlineData("Bounce", 0.75f, 0.9009f)]
    [InlineData("Hesitate", 0.5f, 0.5f)]
    [InlineData("Hesitate", 0.25f, 0.4375f)]
    [InlineData("Smooth", 0.25f, 0.15625f)]
    [InlineData("Smooth", 0.5f, 0.5f)]
    [InlineData("Accelerate1", 0.3f, 0.09f)]
    [InlineData("Accelerate0.5", 0.3f, 0.3f)]
    [InlineData("Accelerate2", 0.5f, 0.0625f)]
    [InlineData("Decelerate1", 0.3f, 0.51f)]
    [InlineData("SmoothCos", 0.5f, 0.5f)]
    [InlineData("SmoothCos", 0.25f, 0.1464466f)]
    [InlineData("Linear", 1.5f, 1.5f)]   // nothing is clamped
    [InlineData("Linear", -0.25f, -0.25f)]
    [InlineData("Smooth", 1.5f, 0f)]
    public void Values(string name, float t, float expected) =>
        Assert.Equal(expected, Make(name).Interpolate(t), 1e-4f);

    [Fact]
    public void SmoothCos_AtZero_IsTheTinyRemainderOfAFloatPi()
    {
        float v = Interpolator.SmoothCos().Interpolate(0f);
        // The lower bound shuts out an exact zero, so code that compares an eased start value with
        // 0 would not match.
        Assert.InRange(v, 1e-16f, 1e-14f);
    }

    [Fact]
    public void Bounce_ReachesOneAtEachThreshold()
    {
        var b = Interpolator.Bounce();
        // The curve is close to 1 on both sides of each threshold, so its pieces meet there
        // without a jump.
        foreach (float t in new[] { 0.31489f, 0.6599f, 0.85908f })
        {
            Assert.Equal(1f, b.Interpolate(t), 1e-3f);
            Assert.True(b.Interpolate(t - 0.001f) > 0.99f, $"just below {t}");
        }
    }

    [Fact]
    public void FunctionInterpolator_ReturnsWhateverTheFunctionGives()
    {
        var overshoot = new Interpolator(t => t * 2f - 0.5f);
        Assert.Equal(-0.5f, overshoot.Interpolate(0f));
        Assert.Equal(1.5f, overshoot.Interpolate(1f));
    }
}
