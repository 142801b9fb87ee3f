/*
 * Checks how frame time turns into physics steps. A StepCounter component counts the steps it
 * receives while a host or a direct Step call drives the runtime, and the tests compare that count
 * with scaled game time divided by the fixed step.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Core;

public class FrameTimeTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        /// <summary>
        /// Null leaves the step length alone.
        /// </summary>
        public float? SwitchTo;
        public int SwitchAt;
        public double DeltaSum;

        protected override void OnPhysicsStep()
        {
            Steps++;
            // Added before the switch below, so the step that changes the length still counts with
            // its old one.
            DeltaSum += Time.DeltaTime;
            if (Steps == SwitchAt && SwitchTo is float s) Time.FixedDeltaTime = s;
        }
    }

    /// <summary>
    /// Sixty frames make one second, so the count is scale / step: 3 / 0.06 = 50. A step of 0 turns
    /// physics off.
    /// </summary>
    [Theory]
    // fixed step, time scale, frames of 1/60 s, physics steps expected
    [InlineData(0.02f, 1f, 60, 50)]
    [InlineData(0.02f, 0.5f, 60, 25)]
    [InlineData(0.02f, 3f, 60, 150)]
    [InlineData(0.06f, 3f, 60, 50)]
    [InlineData(0.02f, 0f, 60, 0)]
    [InlineData(0f, 1f, 60, 0)]
    public void PhysicsStepsFollowScaledTime(float fixedStep, float scale, int frames, int expected)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        rt.Time.FixedDeltaTime = fixedStep;
        rt.Time.TimeScale = scale;
        var counter = rt.Scene.Create("C").AddComponent<StepCounter>();
        new HeadlessHost(rt).Run(frames);
        Assert.Equal(expected, counter.Steps);
    }

    [Fact]
    public void ChangingTheStepInsideAStepIsPaidInTheNewLength()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        rt.Time.FixedDeltaTime = 0.02f;
        var counter = rt.Scene.Create("C").AddComponent<StepCounter>();
        counter.SwitchAt = 10;
        counter.SwitchTo = 0.01f;
        new HeadlessHost(rt).Run(120);
        // 2 s of game time: 10 steps of 0.02 then 0.01 steps for the rest.
        Assert.InRange(counter.Steps, 189, 191);
        // Ten steps of 0.02 and 180 of 0.01 make 2 s, 190 steps; the ranges allow one step either
        // way for rounding.
        Assert.Equal(rt.Time.FixedTime, counter.DeltaSum, 3);
        Assert.InRange(rt.Time.FixedTime, 1.98, 2.0001);
    }

    [Fact]
    public void AStalledFrameIsClampedSoItCannotSpiral()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        rt.Time.FixedDeltaTime = 0.02f;
        var counter = rt.Scene.Create("C").AddComponent<StepCounter>();
        // The 5 s frame is cut to 0.1 s, which pays for 5 steps of 0.02 instead of 250.
        rt.Step(5f);
        Assert.Equal(0.1f, rt.Time.UnscaledDeltaTime);
        Assert.Equal(5, counter.Steps);
        // A frame time that is not a number counts as 0.
        rt.Step(float.NaN);
        Assert.Equal(0f, rt.Time.UnscaledDeltaTime);
    }
}
