/*
 * Tests the ship's invincibility flicker and the turning of homing bullets, stepping a
 * PlayerFixture at 60 frames a second. The glow tests run one step before they fetch the glow,
 * then start it directly or through the status and read the colour on the ship's sprite. The
 * homing tests check the angle formula alone and then a live bullet, which picks its target from
 * the ActiveEnemies of a registered EnemySpawner.
 */
using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Player;

namespace QuasarRain.Game.Tests.Player;

public class InvincibilityAndHomingTests
{
    /// <summary>
    /// Has to match a palette colour by SameColor: the glow leaves the ship's own colour out, and
    /// three remain to flicker through.
    /// </summary>
    private static readonly Color Orange = new(1f, 0.4f, 0f, 1f);

    [Fact]
    public void An_orange_cored_ship_flickers_through_the_other_three_colours_never_twice_in_a_row()
    {
        using var f = new PlayerFixture(s => s.CoreColor = Orange);
        f.Host.Step();
        var glow = f.Core.InvincibilityGlow!;
        var body = glow.SR!;
        Assert.Equal(3, glow.InviColors.Count);
        glow.StartInvincibilityGlow();
        var shown = new List<Color>();
        for (int frame = 0; frame < 300; frame++)
        {
            f.Host.Step();
            // Notes changes only, so a colour drawn twice in a row merges into one entry and
            // shortens the list that is counted below.
            if (shown.Count == 0 || !PlayerInvincibilityGlow.SameColor(shown[^1], body.Color)) shown.Add(body.Color);
        }
        foreach (var c in shown)
        {
            Assert.False(PlayerInvincibilityGlow.SameColor(c, Orange));
            Assert.Contains(PlayerInvincibilityGlow.Palette, p => PlayerInvincibilityGlow.SameColor(p, c));
        }
        // 0.075 s steps over 5 s are 60 colours (one every fifth frame); a repeat would show as a missing change.
        Assert.InRange(shown.Count, 58, 61);
    }

    [Fact]
    public void Stopping_shows_the_ship_white_and_starting_again_goes_on_from_the_last_colour()
    {
        using var f = new PlayerFixture();
        f.Host.Step();
        var glow = f.Core.InvincibilityGlow!;
        glow.StartInvincibilityGlow();
        f.Host.Run(12);
        var last = glow.LastShown;
        glow.StopInvincibilityGlow();
        Assert.Equal(Color.White, glow.SR!.Color);
        // Twenty frames cover several flicker steps, so a routine still running would have
        // coloured the ship again.
        f.Host.Run(20);
        Assert.Equal(Color.White, glow.SR.Color);
        glow.StartInvincibilityGlow();
        // The last colour outlives the stop, so the first one after a restart must differ from it.
        Assert.False(PlayerInvincibilityGlow.SameColor(last, glow.SR.Color));
        Assert.True(glow.IsGlowing);
    }

    [Fact]
    public void The_invincibility_status_blocks_hits_and_flickers_for_its_time()
    {
        using var f = new PlayerFixture();
        f.Host.Step();
        f.Core.Statuses.AddLongStatus("invincibility", 1f, true, 0f);
        f.Host.Run(10);
        Assert.True(f.Core.InvincibilityGlow!.IsGlowing);
        f.Core.ReceiveDamage(1f);
        Assert.Equal(f.Ship.MaxHp, f.Ship.Hp);
        // Ten frames of the one-second status are already gone, so another full second ends well
        // past it.
        f.Host.RunSeconds(1f);
        Assert.False(f.Ship.Invincibility);
        Assert.False(f.Core.InvincibilityGlow.IsGlowing);
        Assert.Equal(Color.White, f.Core.InvincibilityGlow.SR!.Color);
        f.Core.ReceiveDamage(1f);
        Assert.Equal(f.Ship.MaxHp - 1, f.Ship.Hp);
    }

    /// <summary>
    /// Headings count from straight up, so the result is (angle - 90) * t: 180 at 0.5 gives 45, and
    /// 45 at 0.5 gives -22.5.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 0f)]
    [InlineData(0f, 1f, -90f)]
    [InlineData(180f, 0.5f, 45f)]
    [InlineData(45f, 0.5f, -22.5f)]
    [InlineData(135f, 1f, 45f)]
    public void The_homing_heading_blends_from_straight_up_by_the_shortest_turn(float angle, float t, float expected)
        => Assert.Equal(expected, BulletTowardEnemy.HeadingToward(angle, t), 3);

    [Fact]
    public void A_homing_bullet_bends_onto_the_closest_enemy_above_in_twenty_steps_and_then_flies_on()
    {
        using var f = new PlayerFixture();
        var spawner = f.Runtime.Scene.Add(new SceneObject("Spawner")).AddComponent(new EnemySpawner());
        f.Runtime.Scene.Services.Register(spawner);
        // At about 2.0 away this one is nearer than the one at (2, 2), about 2.8 away, so it would
        // be chosen if enemies below were not passed over.
        var below = Enemy(f, new Vector2(0.1f, -2f));
        var far = Enemy(f, new Vector2(-2f, 4f));
        var near = Enemy(f, new Vector2(2f, 2f));
        spawner.ActiveEnemies.AddRange([below, far, near]);
        f.Host.Step();

        var bullet = f.Shots.Spawn(PlayerTemplates.PlayerBulletHoming, Vector2.Zero, 0f)!;
        // Standing still at the origin keeps the direction to (2, 2) at 45 degrees, which makes
        // the final heading 45 - 90 = -45.
        bullet.SetSpeed(0f);
        f.Host.Step();
        Assert.Same(near, bullet.HomingTarget);
        // Steps every 0.02 s of game time: at 60 frames a second, every other frame.
        f.Host.Run(40);
        // Twenty steps in 40 frames bring the blend to 1, a full turn onto the target.
        Assert.Equal(1f, bullet.HomingCurveness);
        Assert.Equal(-45f, bullet.Rotation, 3);

        // The target drops below: the bullet keeps its heading.
        near.Transform.Position = new Vector2(2f, -1f);
        f.Host.Run(10);
        Assert.Equal(-45f, bullet.Rotation, 3);
    }

    private static StillEnemy Enemy(PlayerFixture f, Vector2 at)
    {
        var o = new SceneObject("Enemy", GameLayers.Enemy);
        o.Transform.LocalPosition = at;
        var e = o.AddComponent(new StillEnemy());
        f.Runtime.Scene.Add(o);
        return e;
    }

    /// <summary>
    /// An enemy whose Spawn and Death do nothing, so the base class's own versions play no part in
    /// the test.
    /// </summary>
    private sealed class StillEnemy : Enemy
    {
        public override void Spawn() { }
        public override void Death() { }
    }
}
