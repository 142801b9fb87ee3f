using QuasarRain.Content;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Player;

namespace QuasarRain.Game.Tests.Player;

public class PlayerBulletTests
{
    private static PlayerBullet Spawn(PlayerFixture f, string tag = PlayerTemplates.PlayerBulletStandard, Vector2 at = default)
        => f.Pooler.SpawnFromPool(tag, at, 0f)!.GetComponent<PlayerBullet>()!;

    private static Collider ColliderOf(Target t) => t.GetComponent<Collider>()!;

    [Fact]
    public void A_bullet_takes_its_speed_tint_and_damage_from_the_live_ship()
    {
        using var f = new PlayerFixture(s =>
        {
            s.BaseDamage = 2f;
            s.BulletColor = new Color(0.2f, 0.8f, 1f);
        });
        f.Ship.BaseAttackSpeed = 5f;
        f.Ship.DamageMultiplier = 2f;
        var bullet = Spawn(f);
        Assert.Equal(5f * 0.6f + 3f, bullet.Speed, 5);
        Assert.Equal(4f, bullet.CurrentDamage);
        Assert.Equal(new Color(0.2f, 0.8f, 1f), bullet.GetComponent<SpriteRenderer>()!.Color);
        Assert.False(bullet.IsPiercing);
        Assert.False(bullet.GetComponent<BulletGlow>()!.IsGlowing);

        f.Ship.Piercing = true;
        f.Ship.Greediness = true;
        bullet = Spawn(f);
        Assert.True(bullet.GetComponent<BulletGlow>()!.IsGlowing);
        Assert.True(bullet.IsGreedy);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_bullet_hits_the_first_target_on_its_way_unless_it_pierces(bool piercing, int targetsHit)
    {
        using var f = new PlayerFixture();
        f.Ship.BaseAttackSpeed = 2f;
        f.Ship.Piercing = piercing;
        var near = f.AddTarget(new Vector2(0f, 1f), new Vector2(0.4f, 0.1f));
        var far = f.AddTarget(new Vector2(0f, 1.6f), new Vector2(0.4f, 0.1f));
        var bullet = Spawn(f);
        f.Host.RunSeconds(0.6f);
        Assert.Single(near.Hits);
        Assert.Equal(targetsHit == 2 ? 1 : 0, far.Hits.Count);
        Assert.Equal(piercing, bullet.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Bullets_never_touch_the_ship()
    {
        using var f = new PlayerFixture();
        var bullet = Spawn(f, at: f.ShipObject.Transform.Position);
        int hp = f.Ship.Hp;
        f.Host.Run(5);
        Assert.Equal(hp, f.Ship.Hp);
        Assert.True(bullet.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, 1f, PlayerBullet.HitTag)]
    [InlineData(100f, 5f, PlayerBullet.CriticalHitTag)]
    public void A_critical_hit_deals_five_times_the_damage_with_its_own_effect(float critChance, float factor, string effect)
    {
        using var f = new PlayerFixture(s => s.CritChance = critChance);
        var target = f.AddTarget(new Vector2(3f, 3f), Vector2.One);
        Spawn(f).Touch(ColliderOf(target));
        Assert.Equal([factor], target.Hits);
        Assert.Single(f.Active(effect));
    }

    [Fact]
    public void A_piercing_bullet_carries_its_criticals_and_greedy_sign_into_later_hits()
    {
        using var f = new PlayerFixture(s => s.CritChance = 100f);
        f.Ship.Piercing = true;
        f.Ship.Greediness = true;
        var target = f.AddTarget(new Vector2(3f, 3f), Vector2.One);
        var bullet = Spawn(f);
        bullet.Touch(ColliderOf(target));
        bullet.Touch(ColliderOf(target));
        Assert.Equal([-5f, 25f], target.Hits);
    }

    [Fact]
    public void A_greedy_bullet_heals_its_target_and_disappears()
    {
        using var f = new PlayerFixture(s => s.BaseDamage = 1.5f);
        f.Ship.Greediness = true;
        f.Ship.BulletString = PlayerTemplates.PlayerBulletCoin;
        var target = f.AddTarget(new Vector2(3f, 3f), Vector2.One);
        f.Spawner.SpawnVolley();
        var bullet = f.Active(PlayerTemplates.PlayerBulletCoin)[0].GetComponent<PlayerBullet>()!;
        Assert.Equal(PlayerBullet.GreedColor, bullet.GetComponent<SpriteRenderer>()!.Color);
        bullet.Touch(ColliderOf(target));
        Assert.Equal([-1.5f], target.Hits);
        Assert.False(bullet.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Touching_something_that_cannot_be_hurt_still_shows_the_hit_and_ends_the_bullet()
    {
        using var f = new PlayerFixture();
        var wall = new SceneObject("EnemyBullet", GameLayers.EnemyBullets);
        var collider = wall.AddComponent(new CircleCollider { Radius = 0.1f });
        f.Runtime.Scene.Add(wall);
        var bullet = Spawn(f);
        bullet.Touch(collider);
        Assert.False(bullet.SceneObject.ActiveInHierarchy);
        Assert.Single(f.Active(PlayerBullet.HitTag));
        Assert.Equal(0, f.Skills.Increments);
    }

    [Theory]
    [InlineData(3f, 2)]
    [InlineData(3f, 4)]
    [InlineData(0f, 2)]
    [InlineData(100f, 3)]
    public void Hit_point_leech_heals_on_its_percent_of_hits_below_full_health(float hpLeech, int hpBefore)
    {
        using var f = new PlayerFixture(s =>
        {
            // Four hit points in play: the definition's three and the extra heart.
            s.MaxHp = 3;
            s.HPLeechAmount = hpLeech;
            s.EnergyLeechAmount = 0.25f;
            s.CritChance = 10f;
        });
        var target = f.AddTarget(new Vector2(3f, 3f), Vector2.One);
        var collider = ColliderOf(target);
        const int hits = 2000;
        const ulong seed = 77;
        f.Runtime.Random.Reseed(seed);
        int heals = 0;
        for (int i = 0; i < hits; i++)
        {
            f.System.ChangeHp(hpBefore - f.Ship.Hp);
            Spawn(f).Touch(collider);
            if (f.Ship.Hp > hpBefore) heals++;
            Assert.True(f.Ship.Hp <= f.Ship.MaxHp);
        }

        // The same draws in the same order: the critical roll, then the leech roll of every hit.
        var replay = new Rng(seed);
        int expected = 0, crits = 0;
        for (int i = 0; i < hits; i++)
        {
            if (replay.Range(0f, 100f) < 10f) crits++;
            if (replay.Range(0f, 100f) < hpLeech && hpBefore < f.Ship.MaxHp) expected++;
        }
        Assert.Equal(expected, heals);
        Assert.Equal(expected, f.Statuses.Instant.Count);
        Assert.Equal(hits + crits * 4f, target.Total, 1);
        Assert.Equal(hits * 0.25f, f.Skills.Energy, 1);
        if (hpLeech == 3f && hpBefore < f.Ship.MaxHp) Assert.InRange(heals, 30, 95);
    }

    [Fact]
    public void A_missile_deals_twice_the_base_damage_and_ignores_what_cannot_be_hurt()
    {
        using var f = new PlayerFixture(s =>
        {
            s.BaseDamage = 1.5f;
            s.CritChance = 100f;
        });
        f.Ship.DamageMultiplier = 3f;
        f.Ship.Missiles = true;
        var wall = new SceneObject("EnemyBullet", GameLayers.EnemyBullets);
        wall.Transform.LocalPosition = new Vector2(0.55f, 0.2f);
        wall.AddComponent(new CircleCollider { Radius = 0.1f });
        f.Runtime.Scene.Add(wall);
        var target = f.AddTarget(new Vector2(0.55f, 1.5f), new Vector2(1f, 0.2f));
        f.Spawner.LaunchMissiles();
        var missile = f.Active(PlayerTemplates.MissileBullet)[0];
        f.Host.RunSeconds(0.5f);
        Assert.Equal([3f], target.Hits);
        Assert.False(missile.ActiveInHierarchy);
    }

    [Fact]
    public void A_missile_speeds_up_as_it_flies()
    {
        using var f = new PlayerFixture();
        f.ShipObject.Transform.Position = new Vector2(0f, -4.5f);
        f.Spawner.LaunchMissiles();
        var missile = f.Active(PlayerTemplates.MissileBullet)[0].GetComponent<MissileInfo>()!;
        Assert.Equal(MissileInfo.StartSpeed, missile.BulletSpeed);
        f.Host.Run(60);
        Assert.Equal(MissileInfo.StartSpeed + MissileInfo.Acceleration, missile.BulletSpeed, 2);
    }

    [Fact]
    public void A_bullet_that_leaves_the_screen_returns_to_its_pool()
    {
        using var f = new PlayerFixture();
        f.Ship.BaseAttackSpeed = 10f;
        var bullet = Spawn(f, at: new Vector2(0f, 4.5f));
        f.Host.Run(3);
        Assert.True(bullet.SceneObject.ActiveInHierarchy);
        f.Host.RunSeconds(1f);
        Assert.False(bullet.SceneObject.ActiveInHierarchy);
    }
}
