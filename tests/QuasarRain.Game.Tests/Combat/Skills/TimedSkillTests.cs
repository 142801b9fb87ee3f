/*
 * Launches skills in a running match and checks that their hold on the world (time scale, sky
 * colour, ship flags, spawned objects) ends when it should. The scene tests build a SkillFixture,
 * launch, move the host on in real seconds and read the state back. Timed skills count scaled
 * time, so a time scale of 0.5 or 3 changes how many real seconds an effect lasts. The first class
 * follows two timed skills and their countdown; the second kills the ship right after launching
 * one of many skills.
 */
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Skills.Advanced;
using QuasarRain.Combat.Status;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Game.Tests.Combat.Skills;

public sealed class TimedSkillTests
{
    private const string Prefix = "Maximum\nOverdrive\n<size=3>";

    /// <summary>
    /// Parses whatever follows the heading as an integer, so a unit or closing tag after the number
    /// would throw. LiveText loses its Text when the skill ends, so call this only while it runs.
    /// </summary>
    private static int Shown(SkillCountdownText text, string prefix)
    {
        var value = text.Text!.Value;
        Assert.StartsWith(prefix, value);
        return int.Parse(value[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Time_slack_halves_time_under_a_blue_sky_with_its_countdown_then_gives_everything_back()
    {
        using var f = new SkillFixture("TimeSlack");
        var camera = f.Rt.Scene.Services.Get<Camera>()!;
        var sky = camera.BackgroundColor;
        f.Launch();
        var slack = f.Skill<TimeSlack>();
        Assert.Equal(TimeSlack.TimeScale, f.Rt.Time.TimeScale);
        Assert.Equal(0.1f, camera.BackgroundColor.B, 4);
        Assert.Equal(sky.R, camera.BackgroundColor.R);
        Assert.True(f.Skills.SlowTimeSkill);
        f.Host.RunSeconds(1f);
        // One real second is half a second of slowed time: about 8 % of six seconds gone.
        Assert.InRange(Shown(slack.LiveText!, "Time Slack\n<size=3>"), 90, 93);

        // With the second above this makes 12.2 real seconds, or 6.1 slowed ones, just past the
        // six the skill lasts.
        f.Host.RunSeconds(11.2f);
        Assert.False(slack.IsRunning);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.Equal(sky, camera.BackgroundColor);
        Assert.False(f.Skills.SlowTimeSkill);
        Assert.Null(slack.LiveText!.Text);
    }

    [Theory]
    [InlineData("TimeSlack")]
    [InlineData("MaximumOverdrive")]
    public void A_ship_dying_mid_effect_gets_the_time_scale_and_the_sky_back(string skill)
    {
        using var f = new SkillFixture(skill);
        var camera = f.Rt.Scene.Services.Get<Camera>()!;
        var sky = camera.BackgroundColor;
        f.Launch();
        f.Host.RunSeconds(0.5f);
        // Proves the effect is on, so the checks after the death cannot pass idly.
        Assert.NotEqual(1f, f.Rt.Time.TimeScale);
        f.Core.Death();
        // No frame runs between the death and these checks, so the death itself has to restore
        // everything at once.
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.Equal(sky, camera.BackgroundColor);
        Assert.False(f.Skills.SlowTimeSkill);
        // Until the match flow decides on a revival or the summary, nothing of the skill comes back.
        f.Host.RunSeconds(2f);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.Equal(sky, camera.BackgroundColor);
        Assert.DoesNotContain(f.All<Text>(), t => t.Value.Contains("Slack") || t.Value.Contains("Overdrive"));
    }

    [Fact]
    public void Overdrive_is_thirty_scaled_seconds_of_invincible_double_damage_at_triple_speed_and_a_relaunch_restarts_it()
    {
        using var f = new SkillFixture("MaximumOverdrive");
        // A factor of 1.5 stretches buffs, yet the time left checked below must still equal
        // StatusSeconds, so the skill has to cancel the factor out.
        f.Ship.BonusDuration = 1.5f;
        f.Launch();
        var overdrive = f.Skill<MaximumOverdrive>();
        var statuses = StatusEffectManager.Instance;
        Assert.Equal(3f, f.Rt.Time.TimeScale);
        Assert.True(statuses.IsRunning("invincibility"));
        Assert.True(statuses.IsRunning("damage"));
        Assert.Equal(2f, f.Ship.DamageMultiplier);
        // Made 30.25 s long after the ship's buff factor: just past the count.
        Assert.Equal(MaximumOverdrive.StatusSeconds, ((StatusEffectLong)statuses.Get("damage")!).TimeLeft, 2);
        Assert.Equal("Maximum\nOverdrive\n<size=3>100", overdrive.LiveText!.Text!.Value);

        // Five real seconds are fifteen of the overdrive's: half gone. The relaunch counts from 100 again.
        f.Host.RunSeconds(5f);
        Assert.InRange(Shown(overdrive.LiveText, Prefix), 49, 51);
        f.Launch();
        // The relaunch keeps the scale at 3 instead of multiplying it to 9, and the end must
        // return to 1, not to the 3 in force at the relaunch.
        Assert.Equal(3f, f.Rt.Time.TimeScale);
        f.Host.RunSeconds(5f);
        Assert.InRange(Shown(overdrive.LiveText, Prefix), 49, 51);
        // Ten real seconds after the first launch its own thirty scaled seconds are up, so this
        // shows that the old run does not stop the new one.
        Assert.True(overdrive.IsRunning);

        // 10.2 real seconds after the relaunch are 30.6 of the overdrive's, just over its thirty.
        f.Host.RunSeconds(5.2f);
        Assert.False(overdrive.IsRunning);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.Null(overdrive.LiveText.Text);
    }

    /// <summary>
    /// 0.03 of 6 leaves 99.5, which goes to the even 100; 0.09 of 6 leaves 98.5, which goes down to
    /// 98 where rounding halves up would show 99. 7 of 6 is past the end and stops at 0 instead of
    /// going negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, 100)]
    [InlineData(3f, 6f, 50)]
    [InlineData(0.03f, 6f, 100)]
    [InlineData(0.09f, 6f, 98)]
    [InlineData(0.15f, 30f, 100)]
    [InlineData(7f, 6f, 0)]
    public void The_countdown_rounds_the_share_left_to_the_nearest_integer_halves_to_even(float elapsed, float duration, int shown)
        => Assert.Equal(shown, Skill.Percent(elapsed, duration));
}

public sealed class SkillLifeTests
{
    [Theory]
    [InlineData("TimeSlack")]
    [InlineData("MaximumOverdrive")]
    [InlineData("SuperHyperBeam")]
    [InlineData("AlienBreaker")]
    [InlineData("LoveAbsorb")]
    [InlineData("Drones")]
    [InlineData("UnmatchedSkills")]
    [InlineData("FormidableAlly")]
    [InlineData("Shield")]
    [InlineData("RetroStyle")]
    [InlineData("CelestialBlows")]
    [InlineData("TrickOrTreat")]
    [InlineData("AionSwords")]
    public void A_skill_launched_as_the_ship_dies_leaves_nothing_running(string skill)
    {
        using var f = new SkillFixture(skill);
        var camera = f.Rt.Scene.Services.Get<Camera>()!;
        var sky = camera.BackgroundColor;
        f.Bullet(f.ShipPosition + new System.Numerics.Vector2(0.5f, 1f));
        f.Launch();
        // The death falls between launch and the next host step, so whatever the skill would do in
        // later frames has to be cancelled too.
        f.Core.Death();
        // Counted after the death, so routines the death itself starts are included and the number
        // may only stay or fall.
        int routines = f.Rt.Routines.Count;
        f.Host.RunSeconds(1.5f);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.Equal(sky, camera.BackgroundColor);
        Assert.Equal(0, f.Ship.DisableShootStacks);
        Assert.False(f.Ship.Invincibility);
        Assert.False(f.Skills.SlowTimeSkill);
        Assert.Empty(f.All<QuasarRain.Combat.Breaker.BreakerBall>());
        Assert.Empty(f.All<QuasarRain.Combat.Breaker.BreakerBallPaddle>());
        Assert.Empty(f.All<LoveAbsorption>());
        Assert.Empty(f.All<QuasarRain.Combat.Companions.Companion>());
        Assert.Empty(f.All<QuasarRain.Combat.Weapons.AndromedaShield>());
        Assert.Empty(f.All<QuasarRain.Combat.Weapons.RetroBarrier>());
        Assert.DoesNotContain(f.All<QuasarRain.Combat.Weapons.Laser>(), l => l.IsOn);
        // The life's routines are over: none of the skill's outlives the launch frame.
        Assert.True(f.Rt.Routines.Count <= routines, $"{f.Rt.Routines.Count} routines, {routines} at death");
        // These objects may outlast the ship, so the test does not ask for none; it only demands
        // that their counts do not grow in another half second.
        int blows = f.All<CelestialBlow>().Count, tricks = f.All<Trick>().Count, swords = f.All<AionSword>().Count;
        f.Host.RunSeconds(0.5f);
        Assert.True(f.All<CelestialBlow>().Count <= blows && f.All<Trick>().Count <= tricks && f.All<AionSword>().Count <= swords,
            "no more blows, tricks or swords after the death");
    }
}
