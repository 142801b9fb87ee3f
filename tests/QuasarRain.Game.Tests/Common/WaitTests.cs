/*
 * Checks the wait objects that Wait hands to routines: which are shared, which clock they follow,
 * and how long they last. The timing tests start routines on small Behaviours and let a
 * HeadlessHost run simulated frames, then look at what the routine recorded.
 */
using System.Collections;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Common;

public class WaitTests
{
    [Fact]
    public void Scaled_waits_are_shared_by_length_and_others_are_new()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        Assert.Same(Wait.Seconds(0.5f), Wait.Seconds(0.5f));
        Assert.NotSame(Wait.Seconds(0.5f), Wait.Seconds(0.25f));
        // One entry for 0.5 and one for 0.25; asking again for a length adds none. The count
        // relies on the cache being empty when the test starts.
        Assert.Equal(2, Wait.TimeIntervals.Count);
        Assert.NotSame(Wait.SecondsRealtime(1f), Wait.SecondsRealtime(1f));
        var r = Wait.SecondsRandom(1f, 2f);
        Assert.InRange(r.Seconds, 1f, 2f);
    }

    private sealed class Waiter : Behaviour
    {
        public bool Done;
        public IEnumerator Run(bool unscaled)
        {
            yield return Wait.SecondsGeneric(1f, unscaled);
            Done = true;
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SecondsGeneric_waits_on_unscaled_time_only_when_asked(bool unscaled, bool doneWhilePaused)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        var w = rt.Scene.Create("Waiter").AddComponent<Waiter>();
        // With a time scale of 0 scaled time stands still, so a scaled wait of 1 second is not
        // over after 1.5 seconds of frames, while an unscaled one is.
        rt.Time.TimeScale = 0f;
        w.StartRoutine(w.Run(unscaled));
        host.RunSeconds(1.5f);
        Assert.Equal(doneWhilePaused, w.Done);
    }

    private sealed class RandomWaiter : Behaviour
    {
        /// <summary>
        /// Stays at -1 if the routine never wakes, which falls outside both expected ranges.
        /// </summary>
        public double WokeAt = -1;
        public IEnumerator Run(float min, float max)
        {
            yield return Wait.SecondsRandom(min, max);
            WokeAt = Time.TimeSinceStart;
        }
    }

    [Fact]
    public void Random_waits_yielded_by_several_routines_each_keep_their_own_length()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        var shortWait = rt.Scene.Create("Short").AddComponent<RandomWaiter>();
        var longWait = rt.Scene.Create("Long").AddComponent<RandomWaiter>();
        host.Step();
        // The second start re-arms the shared wait object; the first routine has already read its length.
        shortWait.StartRoutine(shortWait.Run(0.5f, 0.5f));
        longWait.StartRoutine(longWait.Run(2f, 2f));
        host.RunSeconds(3f);
        // The range is open upwards by 0.1 because a routine wakes on a frame, at or after its
        // length has passed.
        Assert.InRange(shortWait.WokeAt, 0.5, 0.6);
        Assert.InRange(longWait.WokeAt, 2.0, 2.1);
    }
}
