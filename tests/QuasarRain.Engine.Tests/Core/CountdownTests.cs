/*
 * Compares Countdown with float timers written out by hand in the tests, then pins its edge cases
 * with short fixed sequences. The comparisons feed both timers the same seeded frame times and
 * demand exactly equal floats, so Countdown has to add and subtract in the same order as the
 * manual version. The remaining tests cover retiming, overshoot, bad lengths, stopping and
 * restarting, and finally scaled against unscaled time inside a running scene.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Core;

public class CountdownTests
{
    /// <summary>
    /// Frame times stay between 0 and 0.05 s, about 0.025 on average, so 200 of them add up to
    /// roughly 5 s, well past the longest duration tested.
    /// </summary>
    private static float[] Deltas(ulong seed, int count)
    {
        var rng = new Rng(seed);
        var deltas = new float[count];
        for (int i = 0; i < count; i++) deltas[i] = rng.Range(0f, 0.05f);
        return deltas;
    }

    [Theory]
    [InlineData(1.7f, 1ul)]
    [InlineData(0.1f, 2ul)]
    [InlineData(1f / 3f, 3ul)]
    [InlineData(0f, 4ul)]
    public void ItEndsOnTheSameStepWithTheSameFiguresAsAHandRolledFloatTimer(float duration, ulong seed)
    {
        var countdown = new Countdown(duration);
        float t = 0f;
        // -1 means not ended yet. handEnd keeps the first hit, while countdownEnd takes the
        // latest, so a countdown that reported its end twice would fail the final comparison.
        int handEnd = -1, countdownEnd = -1;
        var deltas = Deltas(seed, 200);
        for (int i = 0; i < deltas.Length; i++)
        {
            t += deltas[i];
            if (t >= duration && handEnd < 0) handEnd = i;
            if (countdown.Step(deltas[i])) countdownEnd = i;
            // No tolerance: the same additions in the same order round the same way.
            Assert.Equal(t, countdown.Elapsed);
            Assert.Equal(duration > 0 ? Math.Clamp(t / duration, 0f, 1f) : 1f, countdown.Fraction);
        }
        // Guards against both staying at -1, which would make the comparison below pass without
        // testing anything.
        Assert.True(handEnd >= 0);
        Assert.Equal(handEnd, countdownEnd);
    }

    [Fact]
    public void ARepeatingClockKeepsTheOvershootLikeTheHandRolledOne()
    {
        var countdown = new Countdown(0.07f);
        float t = 0f;
        var deltas = Deltas(5, 300);
        int fired = 0;
        foreach (var d in deltas)
        {
            t += d;
            bool hand = false;
            if (t >= 0.07f)
            {
                // Subtracting the period instead of resetting to 0 carries the overshoot on: 0.08
                // becomes 0.01. A frame is at most 0.05 s, shorter than the period, so one
                // subtraction is enough.
                t -= 0.07f;
                hand = true;
            }
            bool ours = countdown.StepRepeating(d);
            Assert.Equal(hand, ours);
            Assert.Equal(t, countdown.Elapsed);
            if (ours) fired++;
        }
        // About 7.5 s in periods of 0.07 s gives some 107 firings; the wide range only shows that
        // the clock really ran.
        Assert.InRange(fired, 50, 150);
    }

    [Fact]
    public void ARetimedRepeatingClockKeepsItsOvershootLikeAHandRolledOneWithAChangingPeriod()
    {
        var countdown = new Countdown(0.3f);
        float t = 0f, period = 0.3f;
        int fired = 0;
        foreach (var d in Deltas(6, 400))
        {
            t += d;
            bool hand = false;
            if (t >= period)
            {
                // The old period is paid before the new one is set. Retime is likewise called only
                // after StepRepeating has subtracted the old length.
                t -= period;
                // Periods run 0.3, 0.255, 0.217 and so on, and stay at 0.07 from the ninth change.
                period = Math.Max(0.85f * period, 0.07f);
                hand = true;
            }
            bool ours = countdown.StepRepeating(d);
            if (ours) countdown.Retime(Math.Max(0.85f * countdown.Duration, 0.07f));
            Assert.Equal(hand, ours);
            Assert.Equal(t, countdown.Elapsed);
            Assert.Equal(period, countdown.Duration);
            if (ours) fired++;
        }
        Assert.InRange(fired, 20, 150);
    }

    [Fact]
    public void ARetimedCountdownReportsTheEndAgainAtTheNewLength()
    {
        var countdown = new Countdown(0.5f);
        Assert.True(countdown.Step(0.5f));
        // Retime keeps the elapsed 0.5 s, so the countdown is half way through the new length and
        // can end a second time.
        countdown.Retime(1f);
        Assert.False(countdown.IsFinished);
        Assert.Equal(0.5f, countdown.Elapsed);
        Assert.Equal(0.5f, countdown.Fraction);
        Assert.False(countdown.Step(0.25f));
        Assert.True(countdown.Step(0.25f));

        // Shortened below what has already elapsed: the very next step reports it.
        countdown.Start(1f);
        Assert.False(countdown.Step(0.6f));
        countdown.Retime(0.5f);
        Assert.True(countdown.Step(0f));

        // A length that is not a number is stored as 0.
        countdown.Retime(float.NaN);
        Assert.Equal(0f, countdown.Duration);
    }

    [Fact]
    public void AFrameThatOvershootsReportsTheEndOnceAndElapsedKeepsTheOvershoot()
    {
        var countdown = new Countdown(1f);
        Assert.False(countdown.Step(0.6f));
        Assert.Equal(0.6f, countdown.Fraction, 6);
        Assert.True(countdown.Step(0.6f));
        Assert.True(countdown.IsFinished);
        // Elapsed runs past the length, 0.6 + 0.6 = 1.2, while Fraction and Remaining stop at 1
        // and 0.
        Assert.Equal(1.2f, countdown.Elapsed, 6);
        Assert.Equal(1f, countdown.Fraction);
        Assert.Equal(0f, countdown.Remaining);
        // Step is true only on the step that reaches the end; IsFinished stays true afterwards.
        Assert.False(countdown.Step(0.6f));
        Assert.True(countdown.IsFinished);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void AZeroOrBadLengthEndsOnTheFirstStepEvenOfZeroSeconds(float duration)
    {
        var countdown = new Countdown(duration);
        Assert.Equal(0f, countdown.Duration);
        // With no length to divide by, the fraction is 1 even before the first step.
        Assert.Equal(1f, countdown.Fraction);
        Assert.True(countdown.Step(0f));
        Assert.False(countdown.Step(0f));
    }

    [Fact]
    public void RestartStartsOverAndStopFreezesTheFigures()
    {
        var countdown = new Countdown(0.5f);
        Assert.True(countdown.Step(0.5f));
        countdown.Restart();
        Assert.False(countdown.IsFinished);
        Assert.Equal(0f, countdown.Elapsed);
        Assert.False(countdown.Step(0.25f));

        countdown.Stop();
        // A stopped countdown ignores the time it is given, so Elapsed stays at 0.25.
        Assert.False(countdown.Step(1f));
        Assert.Equal(0.25f, countdown.Elapsed);
        Assert.Equal(0.5f, countdown.Fraction);

        // Start sets a new length and also brings a stopped countdown back to life.
        countdown.Start(0.2f);
        Assert.True(countdown.Step(0.2f));
        Assert.Equal(0.2f, countdown.Duration);

        // A default value was never started, so it does not end and its fraction is 0, unlike one
        // created with length 0.
        var never = default(Countdown);
        Assert.False(never.Step(1f));
        Assert.Equal(0f, never.Fraction);
        Assert.False(never.IsFinished);
    }

    private sealed class Clocks : Behaviour
    {
        /// <summary>
        /// Countdown is a struct that changes itself in Step, so these are plain fields: stepping
        /// through a property would change only a copy.
        /// </summary>
        public Countdown Scaled = new(1f);
        public Countdown Unscaled = new(1f);
        public int ScaledAt = -1, UnscaledAt = -1;

        protected override void OnFrame()
        {
            var time = SceneObject.Runtime!.Time;
            if (Scaled.Step(time)) ScaledAt = time.FrameCount;
            if (Unscaled.StepUnscaled(time)) UnscaledAt = time.FrameCount;
        }
    }

    /// <summary>
    /// Each frame adds 1/64 s times the scale, so at 0.5 the one-second clock needs 128 frames and
    /// at 2 it needs 32. At 0 it does not end and keeps -1.
    /// </summary>
    [Theory]
    [InlineData(0f, -1)]
    [InlineData(0.5f, 128)]
    [InlineData(1f, 64)]
    [InlineData(2f, 32)]
    public void UnscaledStepsRunAtTimeScaleZeroAndScaledOnesFollowTheScale(float scale, int scaledAt)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        rt.Time.TimeScale = scale;
        var o = new SceneObject("Clocks");
        var clocks = o.AddComponent<Clocks>();
        rt.Scene.Add(o);
        new HeadlessHost(rt, 1f / 64f).Run(200);
        Assert.Equal(64, clocks.UnscaledAt);
        // 1/64 is exact in binary, so the frame of the end is exact too.
        Assert.Equal(scaledAt, clocks.ScaledAt);
    }
}
