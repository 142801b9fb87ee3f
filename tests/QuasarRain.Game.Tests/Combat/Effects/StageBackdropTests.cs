/*
 * Checks that a stage's backdrop follows from its look alone, stays unlike bullets and leaves the
 * game's random numbers untouched. The component reads its look through the Source delegate, which
 * returns the _look field, so a test either changes that field and runs a frame or calls Rebuild
 * with a look directly. LayoutHash stands for the generated layout, so two backdrops can be
 * compared by one number.
 */
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Effects;

public sealed class StageBackdropTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly HeadlessHost _host;
    private readonly StageBackdrop _backdrop;
    private StageLook _look = new(0, new Color(0.4f, 0.8f, 0.9f), 0f, 0, 0);

    public StageBackdropTests()
    {
        _rt = new Runtime(seed: 9).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        _host = new HeadlessHost(_rt);
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        _rt.Scene.Add(cam);
        var o = new SceneObject("Backdrop");
        _backdrop = o.AddComponent(new StageBackdrop { Source = () => _look });
        _rt.Scene.Add(o);
        _host.Run(1);
    }

    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    [Fact]
    public void Each_stage_has_its_own_backdrop_and_the_same_stage_always_the_same_one()
    {
        _backdrop.Rebuild(_look);
        int first = _backdrop.LayoutHash;
        _look = _look with { Stage = 1, Tint = new Color(0.6f, 0.9f, 0.3f) };
        // Only the field has changed here; the backdrop has to notice the new stage by itself
        // within one frame.
        _host.Run(1);
        Assert.Equal(1, _backdrop.Look.Stage);
        _backdrop.Rebuild(_look);
        Assert.NotEqual(first, _backdrop.LayoutHash);
        // An equal look built anew, after another stage has been shown, must give the first hash
        // again, so nothing may carry over from earlier rebuilds.
        _backdrop.Rebuild(new StageLook(0, new Color(0.4f, 0.8f, 0.9f), 0f, 0, 0));
        Assert.Equal(first, _backdrop.LayoutHash);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 2, true)]
    public void Elite_and_abyssal_stages_sink_into_a_dark_wash_and_abyssal_stars_drift_up(int elite, int abyssal, bool washed)
    {
        _backdrop.Rebuild(new StageLook(12, Color.White, 1f, elite, abyssal));
        Assert.Equal(washed, _backdrop.Wash.A > 0f);
        Assert.True(_backdrop.Wash.R + _backdrop.Wash.G + _backdrop.Wash.B < 0.3f, "a wash darkens, it never lights the field");
        // In the row 1, 0 the stage is washed but its stars do not drift up: only an abyssal count
        // above zero turns the drift negative.
        Assert.Equal(abyssal > 0, _backdrop.StarDrift < 0f);
    }

    [Fact]
    public void Dust_speeds_up_with_the_difficulty_and_nothing_in_it_reads_as_a_bullet()
    {
        float calm = _backdrop.StreakSpeed;
        _look = _look with { Difficulty = 1f };
        _host.Run(1);
        Assert.True(_backdrop.StreakSpeed > calm * 2f);
        for (int stage = 0; stage < 30; stage++)
        {
            // Integer division takes the elite count up to 2 and the abyssal count up to 1 over
            // the 30 stages, so one loop holds plain, elite and abyssal looks to the same limits
            // at full difficulty.
            _backdrop.Rebuild(new StageLook(stage, Color.White, 1f, stage / 10, stage / 20));
            // Dim slow dots and long thin streaks: no small bright thing falling at bullet speed.
            Assert.True(_backdrop.BrightestStar <= 0.35f);
            Assert.True(MathF.Abs(_backdrop.StarDrift) <= 0.1f);
            Assert.True(_backdrop.ShortestStreakPixels >= 10f);
        }
    }

    [Fact]
    public void The_backdrop_leaves_the_games_random_sequence_alone()
    {
        ulong before = _rt.Random.Fingerprint;
        for (int stage = 0; stage < 10; stage++) _backdrop.Rebuild(new StageLook(stage, Color.White, 0.5f, 0, 0));
        _host.RunSeconds(2f);
        Assert.Equal(before, _rt.Random.Fingerprint);
    }
}
