/*
 * Plays single alien kinds, rocks, the coin alien and the menu alien through stepped frames and
 * checks what sets each one apart. A test builds its own EnemyFixture, spawns through it, steps
 * the host and then reads positions, attack clocks, bullet counts or rewards. Aliens that fall
 * into a formation go through Placed, so their checks start from a known resting place. Several
 * tests write AttackTime or TimeToAttack directly, which brings an attack forward or holds it off
 * without waiting out a real period.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies;

public class RosterTests
{
    /// <summary>
    /// Walks the tag's pool and counts the objects that are active in the scene, since a pool also
    /// keeps inactive ones. A tag without a pool is counted by the fixture's LiveOf instead.
    /// </summary>
    private static int Active(string tag)
    {
        if (Pooler.Instance.GetPool(tag) is not { } pool) return EnemyFixture.LiveOf(tag);
        int n = 0;
        foreach (var o in pool.MyPool) if (o.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>
    /// Reads the current count for the tag, so a test takes a reading first and then looks for a
    /// rise.
    /// </summary>
    private static int Fired(string bulletTag) => EnemyBullets.Instance.CountOf(bulletTag);

    /// <summary>
    /// Spawns the alien AlienFallDistance above the wanted place, because it falls by that much
    /// before IsPlaced turns true. It then rests at place, which the dive tests rely on as its
    /// home.
    /// </summary>
    private static T Placed<T>(EnemyFixture f, string tag, Vector2 place) where T : Alien
    {
        var a = f.Spawn<T>(tag, place + new Vector2(0, EnemySpawner.AlienFallDistance));
        f.Host.RunUntil(() => a.IsPlaced, 600);
        return a;
    }

    [Fact]
    public void Alien2_holds_its_shot_until_the_ship_crosses_its_line_of_fire()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        // The ship stands level with the alien and 2.5 to its right, so it is not below the gun
        // and a full period plus a second can pass without a shot.
        f.Player.Position = new Vector2(2.5f, 2.25f);
        var a = Placed<Alien2>(f, "Alien2", new Vector2(0, 2.25f));
        int before = Fired("AlienBulletNormal");
        f.Host.RunSeconds(a.TimeToAttack + 1f);
        Assert.Equal(before, Fired("AlienBulletNormal"));
        // The clock is past its period although nothing was fired: the shot is held, not dropped,
        // so it comes soon after the ship moves underneath.
        Assert.True(a.AttackTime >= a.TimeToAttack);
        f.Player.Position = new Vector2(0, -3.5f);
        Assert.True(f.Host.RunUntil(() => Fired("AlienBulletNormal") > before, 75));
        Assert.True(a.ShipInLine());
    }

    [Fact]
    public void Alien8_below_the_ship_resets_its_clock_without_diving()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        f.Player.Position = new Vector2(0, 4.5f);
        var a = Placed<Alien8>(f, "Alien8", new Vector2(1, 2.25f));
        // Three periods tell a reset from a clock that merely runs on: without resets it would
        // read about three times TimeToAttack, not less than one.
        f.Host.RunSeconds(a.TimeToAttack * 3);
        Assert.Equal(new Vector2(1, 2.25f), a.Tr.Position);
        Assert.True(a.AttackTime < a.TimeToAttack);
    }

    [Fact]
    public void Alien8_dives_at_the_ship_and_comes_home()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        f.Player.Position = new Vector2(1, -3.5f);
        var a = Placed<Alien8>(f, "Alien8", new Vector2(1, 2.25f));
        // Filling the clock makes the dive due at once; 20 steps later the alien must already be
        // more than 0.25 below its home height of 2.25.
        a.AttackTime = a.TimeToAttack;
        f.Host.Run(20);
        Assert.True(a.Tr.Position.Y < 2f);
        f.Host.RunSeconds(4f);
        Assert.Equal(1f, a.Tr.Position.X, 3);
        Assert.Equal(2.25f, a.Tr.Position.Y, 3);
    }

    [Fact]
    public void Alien8_counts_its_attack_clock_on_the_way_home()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        f.Player.Position = new Vector2(1, -3.5f);
        var home = new Vector2(1, 2.25f);
        var a = Placed<Alien8>(f, "Alien8", home);
        // The long period keeps the clock from running out during the return, which would start a
        // second dive and spoil the reading. The clock is filled right after, so the first dive
        // still starts at once.
        a.TimeToAttack = 10f;
        a.AttackTime = a.TimeToAttack;
        // The question mark marks the way home: it comes on when the dive ends and goes off on
        // arrival, so the two waits bracket the return exactly.
        Assert.True(f.Host.RunUntil(() => a.QuestionMark!.ActiveSelf, 300), "the dive never ended");
        float setOff = a.AttackTime;
        Assert.True(f.Host.RunUntil(() => !a.QuestionMark!.ActiveSelf, 300), "it never came home");
        Assert.Equal(home, a.Tr.Position);
        // The whole way home (0.75 s at this attack speed) is on the clock.
        Assert.Equal(setOff + 0.75f / a.BoostAtkSpeed, a.AttackTime, 0.05f);
    }

    [Fact]
    public void Alien8_dives_again_from_where_it_is_when_its_clock_runs_out_on_the_way_home()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        f.Player.Position = new Vector2(1, -3.5f);
        var a = Placed<Alien8>(f, "Alien8", new Vector2(1, 2.25f));
        a.AttackTime = a.TimeToAttack;
        Assert.True(f.Host.RunUntil(() => a.QuestionMark!.ActiveSelf, 300));
        // Five steps into the return the alien is still away from home, and the refilled clock
        // makes the next attack due there.
        f.Host.Run(5);
        a.AttackTime = a.TimeToAttack;
        f.Host.Run(2);
        Assert.False(a.QuestionMark!.ActiveSelf);
        Assert.True(a.ExclamationMark!.ActiveSelf);
        // The second dive began away from home, yet the alien must end at its first resting place,
        // so the place it dives from must not replace its home.
        f.Host.RunSeconds(5f);
        Assert.Equal(1f, a.Tr.Position.X, 3);
        Assert.Equal(2.25f, a.Tr.Position.Y, 3);
    }

    [Fact]
    public void Alien3_keeps_its_calm_poses_when_mad()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var a = Placed<Alien3>(f, "Alien3", new Vector2(0, 2.25f));
        a.ReceiveDamage(a.MaxHp * 0.6f);
        Assert.True(a.IsMad);
        // Without mad sprites the pose check below would prove nothing, and MadSprites[0] could
        // not be read.
        Assert.NotEmpty(a.MadSprites);
        var poses = new HashSet<Sprite>();
        a.AttackTime = a.TimeToAttack;
        for (int i = 0; i < 60 * 4; i++)
        {
            f.Host.Step();
            poses.Add(a.MainSR!.Sprite!);
        }
        // Pacing both ways and attacking, all in the calm sprites (the turn itself shows the mad face once).
        poses.Remove(a.MadSprites[0]);
        // The poses seen must all be calm ones, and sprites 1 and 2 must both turn up, so an alien
        // stuck in one pose fails too.
        Assert.Subset(a.NormalSprites.ToHashSet(), poses);
        Assert.Contains(a.NormalSprites[1], poses);
        Assert.Contains(a.NormalSprites[2], poses);
    }

    [Fact]
    public void Alien19_keeps_the_clock_above_its_period_after_a_volley()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var a = Placed<Alien19>(f, "Alien19", new Vector2(0, 2.25f));
        // With a period of 1.2 and a clock started at 0, a reset to zero on firing would read 0.
        // The expected 0.3 is a remainder carried over, as when 1.2 is taken off a clock at 1.5.
        a.TimeToAttack = 1.2f;
        a.AttackTime = 0f;
        int before = Fired("AlienBulletAOE");
        Assert.True(f.Host.RunUntil(() => Fired("AlienBulletAOE") > before, 200));
        Assert.Equal(0.3f, a.AttackTime, 3);
    }

    [Fact]
    public void A_small_rock_breaks_on_the_ship_and_a_large_one_does_not()
    {
        using var f = new EnemyFixture();
        var ship = f.Player.Body!;
        var relay = ship.AddComponent(new DamageRecorder());
        var small = f.Spawn<Asteroid>("AsteroidSmall", new Vector2(0, 0));
        var large = f.Spawn<Asteroid>("AsteroidLarge", new Vector2(1, 0));
        f.Host.Step();
        // Touch is called directly with the ship's collider, so the rocks need not overlap the
        // ship. Both hurt it, but only the small one breaks, so the score and the single drop are
        // its own.
        small.Touch(ship.GetComponent<Collider>()!);
        large.Touch(ship.GetComponent<Collider>()!);
        Assert.Equal(2, relay.Hits);
        Assert.False(small.SceneObject.ActiveInHierarchy);
        Assert.True(large.SceneObject.ActiveInHierarchy);
        Assert.Equal(small.Score, f.Rewards.Score);
        Assert.Single(f.Rewards.Drops);
        Assert.Equal(0, f.Spawner.AliensDefeated);
    }

    /// <summary>
    /// Stages count from 0 and stage 9 is the last without enhancements, so 9 and 10 sit on either
    /// side of the limit.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void Rocks_throw_fragments_only_past_the_red_stage(int stage, bool fragments)
    {
        using var f = new EnemyFixture();
        f.AtStage(stage);
        var rock = f.Spawn<Asteroid>("AsteroidMedium", new Vector2(0, 0));
        f.Host.Step();
        int before = Active("AsteroidFragment");
        rock.ReceiveDamage(1e6f);
        Assert.Equal(fragments, Active("AsteroidFragment") > before);
    }

    [Fact]
    public void A_coin_alien_crosses_and_leaves_without_counting()
    {
        using var f = new EnemyFixture();
        var coin = f.Spawn<CoinAlien>("CoinAlien", Vector2.Zero);
        float x = coin.Tr.Position.X;
        // The alien was asked for at zero but starts outside the camera's width, so it picks its
        // own side to enter from.
        Assert.True(MathF.Abs(x) > UtilityManager.CameraOrthographicSize().X);
        // The crossing is allowed 3.5 seconds per unit of the camera's X size, plus 0.2 seconds of
        // margin.
        f.Host.RunSeconds(3.5f * UtilityManager.CameraOrthographicSize().X + 0.2f);
        Assert.False(coin.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, f.Spawner.AliensDefeated);
        Assert.DoesNotContain(coin, f.Spawner.ActiveEnemies);
    }

    [Theory]
    [InlineData(false, 10, "x10 gems!")]
    [InlineData(true, 100, "x100 gems!")]
    public void The_menu_alien_pays_ten_gems_or_a_hundred_when_it_glows(bool glowy, int gems, string line)
    {
        using var f = new EnemyFixture();
        var ui = f.Spawn<UIAlienSpawner>("UIAlien", new Vector2(0, -6));
        // Overwrites whatever the spawn drew, so each case tests the reward and not the chance.
        ui.GlowyAlien = glowy;
        ui.Death();
        Assert.Equal(gems, f.Rewards.Gems);
        Assert.Equal(line, f.Rewards.Log[0]);
        Assert.False(ui.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_menu_alien_glows_about_once_in_a_hundred()
    {
        using var f = new EnemyFixture(7);
        int glowing = 0;
        for (int i = 0; i < 3000; i++)
        {
            var ui = f.Spawn<UIAlienSpawner>("UIAlien", new Vector2(0, -6));
            if (ui.GlowyAlien) glowing++;
            ui.SceneObject.SetActive(false);
        }
        // At one in a hundred, 3000 spawns give about 30 glowing aliens with a standard deviation
        // near 5.4, so the bounds lie more than three deviations to either side.
        Assert.InRange(glowing, 12, 50);
    }

    /// <summary>
    /// Sits on the ship's body as a damage receiver and counts the hits, whatever their size.
    /// </summary>
    private sealed class DamageRecorder : Behaviour, ITakeDamage
    {
        public int Hits;
        public void ReceiveDamage(float damage) => Hits++;
    }
}
