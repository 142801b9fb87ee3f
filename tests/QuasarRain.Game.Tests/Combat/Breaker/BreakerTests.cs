/*
 * Checks the AlienBreaker skill: the ball's bounces, the damage it deals, the paddle that returns
 * it and the shooting lock held while balls are in play. The direction rules are tested as pure
 * functions, OffPaddle and Reflect. The other tests use a SkillFixture, either placing a ball
 * directly through the Ball helper or launching the skill and following its Balls and Paddle.
 * Objects react only when the host steps, so tests set positions first, then step, then read the
 * outcome.
 */
using System.Numerics;
using QuasarRain.Combat.Breaker;
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Skills.Advanced;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Combat.Skills;

namespace QuasarRain.Game.Tests.Combat.Breaker;

public sealed class BreakerTests
{
    /// <summary>
    /// Creates a ball from its registered template and puts it on a known course. The step comes
    /// before the position and direction are set, as the ball's first frame would otherwise
    /// overwrite them with its random start. The direction must not be zero, because it is
    /// normalised.
    /// </summary>
    private static BreakerBall Ball(SkillFixture f, Vector2 at, Vector2 direction)
    {
        Assert.True(TemplateRegistry.Current.TryGet(SkillTemplates.BreakerBall, out var t));
        // Its first frame (its random start) in the middle of the field, away from every edge.
        var ball = t.Instantiate(Vector2.Zero).GetComponent<BreakerBall>()!;
        f.Host.Step();
        ball.Transform.Position = at;
        ball.SetDirection(Vector2.Normalize(direction));
        return ball;
    }

    /// <summary>
    /// The result is the normalised offset from the paddle's centre with its vertical part made
    /// positive. An offset of (0.3, -0.3), a hit below the centre, becomes (0.3, 0.3) and so
    /// (0.7071, 0.7071). With no vertical offset the ball leaves sideways.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 0f, 1f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(-0.5f, 0f, -1f, 0f)]
    [InlineData(0.3f, -0.3f, 0.7071f, 0.7071f)]
    [InlineData(-0.2f, 0.2f, -0.7071f, 0.7071f)]
    public void Off_the_paddle_the_ball_leaves_upwards_and_further_aside_the_further_from_the_centre_it_struck(float dx, float dy, float x, float y)
    {
        var d = BreakerBall.OffPaddle(new Vector2(1f + dx, -2f + dy), new Vector2(1f, -2f));
        Assert.Equal(x, d.X, 3);
        Assert.Equal(y, d.Y, 3);
    }

    /// <summary>
    /// Reflection is d - 2 * dot(d, n) * n. For (-0.6, 0.8) and normal (1, 0) the dot product is
    /// -0.6, so x becomes -0.6 + 1.2 = 0.6 and y is unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, 0.8f, 1f, 0f, 0.6f, 0.8f)]
    [InlineData(0.6f, 0.8f, -1f, 0f, -0.6f, 0.8f)]
    [InlineData(0.6f, 0.8f, 0f, -1f, 0.6f, -0.8f)]
    public void The_edges_mirror_the_direction_about_their_normal(float dx, float dy, float nx, float ny, float x, float y)
        => Assert.Equal(new Vector2(x, y), BreakerBall.Reflect(new Vector2(dx, dy), new Vector2(nx, ny)));

    [Theory]
    [InlineData(-1f, 0.8f, 0)]   // left edge
    [InlineData(1f, 0.8f, 1)]    // right edge
    [InlineData(0.4f, 1f, 2)]    // top edge
    public void A_ball_pressed_against_an_edge_for_several_frames_bounces_once(float dx, float dy, int edge)
    {
        using var f = new SkillFixture("AlienBreaker");
        // A throwaway ball, needed only to read the screen's and the ball's half sizes; it is
        // killed before the tested ball is made.
        var probe = Ball(f, Vector2.Zero, Vector2.UnitY);
        var half = probe.ScreenHalfSize();
        var size = probe.HalfSize;
        probe.Death();
        // The centre lies half of the ball's half size inside the edge, so the ball overlaps that
        // edge and is in contact from the first step.
        Vector2 at = edge switch
        {
            0 => new Vector2(-half.X + size.X * 0.5f, 0f),
            1 => new Vector2(half.X - size.X * 0.5f, 0f),
            _ => new Vector2(0f, half.Y - size.Y * 0.5f),
        };
        var ball = Ball(f, at, new Vector2(dx, dy));
        var bounced = BreakerBall.Reflect(Vector2.Normalize(new Vector2(dx, dy)), edge switch { 0 => Vector2.UnitX, 1 => -Vector2.UnitX, _ => -Vector2.UnitY });
        // The ball is put back against the edge after each step. Reflecting on every contact would
        // flip the direction each frame, so an unchanged direction over six steps proves a single
        // bounce.
        for (int i = 0; i < 6; i++)
        {
            f.Host.Step();
            ball.Transform.Position = at;
            Assert.Equal(bounced.X, ball.Direction.X, 4);
            Assert.Equal(bounced.Y, ball.Direction.Y, 4);
        }
        // Its up axis follows the direction.
        Assert.Equal(MathF.Atan2(bounced.Y, bounced.X) * 180f / MathF.PI - 90f, ball.Transform.Rotation, 2);
    }

    /// <summary>
    /// Damage rises from 6 to 30 as 6 + 24 * difficulty, with the difficulty capped at 1: 0.5 gives
    /// 6 + 12 = 18, and 3 still gives 30.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(0.5f, 18f)]
    [InlineData(1f, 30f)]
    [InlineData(3f, 30f)]
    public void The_ball_hurts_each_enemy_it_hits_by_the_difficulty_and_feeds_both_skills(float difficulty, float damage)
    {
        using var f = new SkillFixture("AlienBreaker");
        EnemySpawner.Instance.GameDifficulty = difficulty;
        f.Ship.EnergyRecharge = 1.5f;
        // Both energies start at zero so that the 3 read at the end comes from this one hit, at a
        // recharge of 1.5.
        f.Skills.SetSkillEnergy(SkillType.Base, 0f);
        f.Skills.SetSkillEnergy(SkillType.Advanced, 0f);
        var enemy = f.Enemy(new Vector2(0f, 2f), radius: 0.3f);
        Ball(f, new Vector2(0f, 1.2f), Vector2.UnitY);
        f.Host.RunSeconds(0.3f);
        // Comparing the whole list also proves that the ball hit once, although it may overlap the
        // enemy for several frames.
        Assert.Equal(new[] { damage }, enemy.Hits);
        Assert.Equal(3f, f.Skills.GetSkillEnergy(SkillType.Base), 3);
        Assert.Equal(3f, f.Skills.GetSkillEnergy(SkillType.Advanced), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enemy_seen_on_screen_deflects_the_ball_and_one_off_screen_is_hit_without_deflecting_it(bool visible)
    {
        using var f = new SkillFixture("AlienBreaker");
        var enemy = f.Enemy(new Vector2(0f, 2f), radius: 0.3f);
        enemy.Visible = visible;
        // The ball starts 0.5 below the enemy's lower edge at 1.7 and flies straight up, so a
        // deflection sends it straight back down.
        var ball = Ball(f, new Vector2(0f, 1.2f), Vector2.UnitY);
        f.Host.RunSeconds(0.3f);
        Assert.Single(enemy.Hits);
        if (visible) Assert.True(ball.Direction.Y < -0.99f, $"direction {ball.Direction}");
        else Assert.Equal(Vector2.UnitY, ball.Direction);
        Assert.True(ball.IsLaughing);
        // The laugh starts with the hit, so waiting its full length plus a small margin is enough
        // for it to have ended.
        f.Host.RunSeconds(BreakerBall.LaughSeconds + 0.05f);
        Assert.False(ball.IsLaughing);
    }

    [Fact]
    public void A_ball_falling_on_the_paddles_centre_leaves_straight_up_and_the_paddle_dips_for_a_frame()
    {
        using var f = new SkillFixture("AlienBreaker");
        f.Launch();
        var skill = f.Skill<AlienBreaker>();
        var paddle = skill.Paddle!;
        var ball = skill.Balls[0];
        f.Host.Step();
        var top = paddle.Box.Max.Y;
        // The ball's lower edge starts 0.02 above the paddle, horizontally centred, so the bounce
        // has no sideways part.
        ball.Transform.Position = new Vector2(paddle.Transform.Position.X, top + ball.HalfSize.Y + 0.02f);
        ball.SetDirection(-Vector2.UnitY);
        bool dipped = false;
        // Steps until the ball turns upwards, at most ten times so that a missed paddle fails the
        // checks below and does not hang the test. The loop ends on the frame of the hit, while
        // the paddle is still pushed back.
        for (int i = 0; i < 10 && ball.Direction.Y < 0f; i++)
        {
            f.Host.Step();
            dipped |= paddle.IsPushedBack;
        }
        Assert.Equal(0f, ball.Direction.X, 3);
        Assert.Equal(1f, ball.Direction.Y, 3);
        Assert.True(dipped);
        Assert.Equal(f.ShipPosition + BreakerBallPaddle.Offset - new Vector2(0f, BreakerBallPaddle.PushBackDepth), paddle.Transform.Position);
        f.Host.Step();
        Assert.False(paddle.IsPushedBack);
        Assert.Equal(f.ShipPosition + BreakerBallPaddle.Offset, paddle.Transform.Position);
    }

    [Fact]
    public void Each_launch_adds_a_ball_and_a_fresh_paddle_and_the_guns_return_when_the_last_ball_is_lost()
    {
        using var f = new SkillFixture("AlienBreaker");
        f.Launch();
        var skill = f.Skill<AlienBreaker>();
        var first = skill.Paddle!;
        Assert.Equal(f.ShipPosition + AlienBreaker.BallOffset, skill.Balls[0].Transform.Position);
        // The shooting lock belongs to the skill and not to each ball: it stays at 1 after the
        // second launch and after the first loss, and falls to 0 only with the last ball.
        Assert.Equal(1, f.Ship.DisableShootStacks);
        f.Host.RunSeconds(0.2f);
        Assert.True(skill.Balls[0].Direction.Y > 0f);

        f.Launch();
        Assert.Equal(2, skill.Balls.Count);
        // The old paddle is replaced at once but lives on while it dies, so two paddles exist for
        // a short time.
        Assert.True(first.IsDying);
        Assert.NotSame(first, skill.Paddle);
        Assert.Equal(1, f.Ship.DisableShootStacks);
        f.Host.RunSeconds(BreakerBallPaddle.DeathSeconds + 0.05f);
        Assert.True(first.IsDestroyed);

        // Lost below the screen, one after the other.
        var lost = skill.Balls[0];
        // Far enough below the screen for the next step to count the ball as lost.
        lost.Transform.Position = new Vector2(0f, -7f);
        f.Host.Step();
        Assert.True(lost.IsDestroyed);
        Assert.Single(skill.Balls);
        Assert.Equal(1, f.Ship.DisableShootStacks);
        var last = skill.Balls[0];
        last.Transform.Position = new Vector2(0f, -7f);
        f.Host.Step();
        Assert.Empty(skill.Balls);
        Assert.Equal(0, f.Ship.DisableShootStacks);
        Assert.True(skill.Paddle is null);
        // The skill lets go of its paddle at once, but the object itself needs this time to finish
        // dying.
        f.Host.RunSeconds(0.3f);
        Assert.Empty(f.All<BreakerBallPaddle>());
    }

    /// <summary>
    /// Three launches leave several balls and possibly dying paddles, so the ship's death has to
    /// clear more than the newest ones. The shooting lock must be released on this path too, where
    /// no ball falls off the screen.
    /// </summary>
    [Fact]
    public void The_ships_death_takes_the_balls_and_the_paddle_and_gives_the_guns_back()
    {
        using var f = new SkillFixture("AlienBreaker");
        f.Launch();
        f.Launch();
        f.Launch();
        f.Host.RunSeconds(0.5f);
        f.Core.Death();
        f.Host.RunSeconds(0.3f);
        Assert.Empty(f.All<BreakerBall>());
        Assert.Empty(f.All<BreakerBallPaddle>());
        Assert.Equal(0, f.Ship.DisableShootStacks);
    }

    [Fact]
    public void The_paddle_shields_the_ship_from_the_bullets_it_meets()
    {
        using var f = new SkillFixture("AlienBreaker");
        f.Launch();
        f.Host.Step();
        // Spawned right on the paddle, so the two overlap from the start. The bullet must be gone
        // within three steps and the ship's health untouched.
        var bullet = f.Bullet(f.Skill<AlienBreaker>().Paddle!.Transform.Position);
        f.Host.Run(3);
        Assert.False(bullet.IsAlive);
        Assert.Equal(f.Ship.MaxHp, f.Ship.Hp);
    }
}
