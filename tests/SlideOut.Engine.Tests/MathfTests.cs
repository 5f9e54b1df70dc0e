/*
 * Pins down the numeric behaviour of Mathf at the points where implementations tend to differ:
 * ties in rounding, clamped and empty ranges, the sign of zero, and smoothing over time. The
 * smoothing tests feed each result and its ref velocity back into the next call at 60 steps per
 * second, so they judge a whole motion and not one step. The vector forms are tested last, partly
 * against the scalar form.
 */
namespace SlideOut.Engine.Tests;

public class MathfTests
{
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(2.4f, 2f)]
    [InlineData(2.6f, 3f)]
    public void Round_sends_halves_to_even(float v, float expected)
    {
        Assert.Equal(expected, Mathf.Round(v));
        // Every expected value is a whole number, so the cast is exact and RoundToInt has to break
        // ties the same way as Round.
        Assert.Equal((int)expected, Mathf.RoundToInt(v));
    }

    [Fact]
    public void Interpolation_clamping_and_stepping()
    {
        Assert.Equal(10f, Mathf.Lerp(0, 10, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0, 10, 2f));
        Assert.Equal(0.25f, Mathf.InverseLerp(2, 6, 3));
        // An empty range would divide zero by zero and give NaN; the result must be 0 instead.
        Assert.Equal(0f, Mathf.InverseLerp(3, 3, 3));
        Assert.Equal(5, Mathf.Clamp(9, 0, 5));
        Assert.Equal(0f, Mathf.Clamp01(-3f));
        Assert.Equal(3f, Mathf.MoveTowards(1, 3, 5));
        Assert.Equal(2f, Mathf.MoveTowards(1, 3, 1));
        Assert.Equal(-1, Mathf.FloorToInt(-0.5f));
        Assert.Equal(0, Mathf.CeilToInt(-0.5f));
        // Zero counts as positive here, unlike Math.Sign, which returns 0.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-2f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
    }

    [Fact]
    public void SmoothDamp_converges_without_overshoot_and_respects_max_speed()
    {
        float x = 0, v = 0, prev = 0;
        for (int i = 0; i < 600; i++)
        {
            // 600 steps of 1/60 s make ten seconds, five smoothing times, enough to come within 1
            // of 380.
            x = Mathf.SmoothDamp(x, 380, ref v, 2f, float.PositiveInfinity, 1f / 60f);
            Assert.True(x <= 380f, "overshot the target");
            Assert.True(x >= prev, "moved backwards");
            prev = x;
        }
        Assert.InRange(x, 379f, 380f);

        // After one smoothing time, a critically damped approach covers most of the way (about 60%).
        x = 0; v = 0;
        for (int i = 0; i < 120; i++) x = Mathf.SmoothDamp(x, 1, ref v, 2f, float.PositiveInfinity, 1f / 60f);
        Assert.InRange(x, 0.55f, 0.65f);

        x = 0; v = 0;
        for (int i = 0; i < 60; i++) x = Mathf.SmoothDamp(x, 1000, ref v, 0.1f, 10f, 1f / 60f);
        Assert.InRange(x, 9f, 10.5f); // one second at 10 units/s

        // A step that would cross the target stops on it.
        v = 50;
        // At a velocity of 50, half a second would carry far past the 0.01 left to go, so the
        // result must be exactly the target and the velocity must drop to 0.
        Assert.Equal(1f, Mathf.SmoothDamp(0.99f, 1f, ref v, 0.5f, float.PositiveInfinity, 0.5f));
        Assert.Equal(0f, v);
    }

    [Fact]
    public void Vector_SmoothDamp_matches_the_scalar_form_per_axis_without_speed_cap()
    {
        var p = Vector3.Zero;
        var vel = Vector3.Zero;
        float x = 0, vx = 0;
        for (int i = 0; i < 90; i++)
        {
            p = Mathf.SmoothDamp(p, new Vector3(4, 0, 0), ref vel, 0.3f, float.PositiveInfinity, 1f / 60f);
            x = Mathf.SmoothDamp(x, 4, ref vx, 0.3f, float.PositiveInfinity, 1f / 60f);
        }
        Assert.Equal(x, p.X, 4);
        var q = Vector2.Zero;
        var qv = Vector2.Zero;
        // The distance is 5 (a 3-4-5 triangle) and the cap is 1 unit per second, so the ten
        // simulated seconds leave time to settle after the capped stretch.
        for (int i = 0; i < 600; i++) q = Mathf.SmoothDamp(q, new Vector2(3, -4), ref qv, 0.2f, 1f, 1f / 60f);
        Assert.Equal(3f, q.X, 3);
        Assert.Equal(-4f, q.Y, 3);
    }
}
