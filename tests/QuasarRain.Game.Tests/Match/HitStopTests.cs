/*
 * Drives GameManager.HitStop in a running match from MatchFixture and checks the time scale, the
 * fixed step and the match clock during and after the stop. A stop sets the scale to 0, ends by
 * real time and then restores the scale it found, unless something else has set a new one
 * meanwhile.
 */
using QuasarRain.Match;

namespace QuasarRain.Game.Tests.Match;

/// <summary>A hit-stop holds the match still and always leaves the time scale as the match wants it.</summary>
public sealed class HitStopTests
{
    /// <summary>
    /// What happens to the time scale while the stop is still holding the match.
    /// </summary>
    public enum Meanwhile { Nothing, Pause, GameOver, SlowTime, Reload }

    [Theory]
    [InlineData(1f, Meanwhile.Nothing, 1f)]
    [InlineData(0.5f, Meanwhile.Nothing, 0.5f)]
    [InlineData(1f, Meanwhile.Pause, 1f)]
    [InlineData(0.5f, Meanwhile.Pause, 0.5f)]
    [InlineData(1f, Meanwhile.GameOver, 0f)]
    [InlineData(1f, Meanwhile.SlowTime, 0.5f)]
    [InlineData(3f, Meanwhile.Reload, 1f)]
    public void A_stop_ends_on_the_scale_it_found_unless_something_else_changed_it(float before, Meanwhile meanwhile, float after)
    {
        using var f = new MatchFixture();
        f.StartMatch();
        GameManager.ChangeTimeScale(before);
        f.Gm.HitStop(0.1f);
        Assert.True(f.Gm.IsInHitStop);
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        // Two frames of 1/60 s are well inside the stop of 0.1 s, so the event below falls in the
        // middle of it.
        f.Host.Run(2);
        switch (meanwhile)
        {
            case Meanwhile.Pause: f.Gm.PauseGame(); break;
            case Meanwhile.GameOver: GameManager.ChangeTimeScale(0f); break;
            case Meanwhile.SlowTime: GameManager.ChangeTimeScale(0.5f); break;
            case Meanwhile.Reload: GameManager.ChangeTimeScale(1f); break;
        }
        f.Host.RunSeconds(0.3f);
        // The stop runs out during the pause, and that must not set the match moving; the old
        // scale comes back only with ResumeGame.
        if (meanwhile == Meanwhile.Pause)
        {
            Assert.Equal(0f, f.Rt.Time.TimeScale);
            f.Gm.ResumeGame();
        }
        f.Host.Run(2);
        Assert.False(f.Gm.IsInHitStop);
        Assert.Equal(after, f.Rt.Time.TimeScale);
        // The fixed step follows the scale: at 0.5 it is half the base step, at 0 it is 0.
        Assert.Equal(after > 1f ? GameManager.BaseFixedTimeStep / after : GameManager.BaseFixedTimeStep * after, f.Rt.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_stop_freezes_the_match_clock_for_its_real_length_and_never_stacks()
    {
        using var f = new MatchFixture();
        f.StartMatch();
        float before = f.Gm.MatchTime;
        f.Gm.HitStop(0.1f);
        f.Host.RunSeconds(0.05f);
        // The second request comes 0.05 s into the first and is ignored. At 0.15 s the match is
        // moving again; had the stop been restarted, it would hold until 0.25 s.
        f.Gm.HitStop(0.2f);
        Assert.Equal(before, f.Gm.MatchTime);
        f.Host.RunSeconds(0.1f);
        Assert.False(f.Gm.IsInHitStop);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.True(f.Gm.MatchTime > before);
    }

    [Fact]
    public void No_stop_while_paused_or_outside_play()
    {
        using var f = new MatchFixture();
        // Still in the menu, before StartMatch, so the request is refused.
        f.Gm.HitStop(0.1f);
        Assert.False(f.Gm.IsInHitStop);
        f.StartMatch();
        f.Gm.PauseGame();
        f.Gm.HitStop(0.1f);
        Assert.False(f.Gm.IsInHitStop);
        f.Gm.ResumeGame();
        Assert.Equal(1f, f.Rt.Time.TimeScale);
    }
}
