/*
 * Checks how player shots end, or survive, when they meet alien bullets, explosions, aliens and a
 * boss's weapon. An EnemyFixture sets up the scene first, because the helpers reach the shots and
 * pools through their static instances. Most tests park motionless shots on a target and beside
 * it, step the host, and compare the two outcomes, so a rule that ended every shot would fail as
 * well.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Enemies.Bosses.Nightmare;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Enemies;
using QuasarRain.Game.Tests.Enemies.Bosses;
using QuasarRain.Player;

namespace QuasarRain.Game.Tests.Player;

/// <summary>The ship's shots meeting what the aliens put in their way, in the full game scene.</summary>
public class ShotContactTests
{
    /// <summary>
    /// With its speed set to 0 the shot stays where it was spawned, so contact depends on the
    /// chosen position and not on flight time.
    /// </summary>
    private static PlayerBullet HeldShot(Vector2 at)
    {
        var shot = PlayerShots.Instance.Spawn(PlayerTemplates.PlayerBulletStandard, at, 0f)!;
        shot.SetSpeed(0f);
        return shot;
    }

    private static int ActiveIn(string tag)
    {
        int n = 0;
        foreach (var o in Pooler.Instance.GetPool(tag)!.MyPool) if (o.ActiveInHierarchy) n++;
        return n;
    }

    [Fact]
    public void An_explosive_bullet_a_shot_touches_explodes_and_a_plain_one_lets_it_through()
    {
        using var f = new EnemyFixture();
        var missile = f.Fire("AlienBulletMissile", new Vector2(-1f, 1f));
        var plain = f.Fire("AlienBulletNormal", new Vector2(1f, 1f));
        missile.StaticBullet(true);
        plain.StaticBullet(true);
        var throughPlain = HeldShot(new Vector2(1f, 1f));
        HeldShot(new Vector2(-1f, 1f));
        // The test compares against this count, so explosions already active in the pool do not
        // disturb it.
        int before = ActiveIn("Explosion");
        f.Host.Step();
        Assert.False(missile.IsAlive);
        Assert.Equal(before + 1, ActiveIn("Explosion"));
        Assert.True(plain.IsAlive);
        Assert.True(throughPlain.IsAlive);
    }

    [Fact]
    public void An_explosion_ends_every_shot_in_its_blast_even_a_piercing_one()
    {
        using var f = new EnemyFixture();
        var inside = HeldShot(new Vector2(0f, 1f));
        inside.SetPierce(true);
        // This shot lies 2.5 units from the centre of the blast, outside the radius that
        // Explode(1f) reaches.
        var outside = HeldShot(new Vector2(2.5f, 1f));
        var blast = Pooler.Instance.SpawnFromPool("Explosion", new Vector2(0f, 1f), 0f)!;
        blast.GetComponent<Explosion>()!.Explode(1f);
        f.Host.Run(3);
        Assert.False(inside.IsAlive);
        Assert.True(outside.IsAlive);
    }

    [Fact]
    public void A_shot_hurts_the_alien_it_reaches_and_ends()
    {
        using var f = new EnemyFixture();
        var alien = f.Spawn<Alien0>("Alien0", new Vector2(0f, 1f));
        f.Host.Step();
        // Health is set by hand after the first step, so the expected 10 - 2 = 8 does not depend
        // on the alien's own statistics.
        alien.MaxHp = 10f;
        alien.Hp = 10f;
        var shot = PlayerShots.Instance.Spawn(PlayerTemplates.PlayerBulletStandard, new Vector2(0f, 0.5f), 0f)!;
        shot.SetDamage(2f);
        shot.SetSpeed(3f);
        // At speed 3 the shot can cover 1.5 units in this time, three times the half unit to the
        // alien's centre. A shot that lived on after the hit could strike again and take the
        // health below 8.
        f.Host.RunSeconds(0.5f);
        Assert.Equal(8f, alien.Hp, 4);
        Assert.False(shot.IsAlive);
    }

    [Fact]
    public void The_nightmares_scythe_ends_even_a_piercing_shot_that_reaches_its_blade()
    {
        using var f = new EnemyFixture();
        var boss = f.Spawn<QuasarixNightmare>(BossTemplates.Nightmare, new Vector2(0, 8.25f));
        f.StepSeconds(3f);
        // Damage far above the boss's health brings on its fake death, and the wait below lasts
        // until it has risen in the Super form, where the scythe is tested.
        boss.ReceiveDamage(boss.MaxHp * 10);
        f.StepUntil(() => boss.Form == QuasarixNightmare.BossForm.Super && !boss.IsFakeDead, 10f);
        // The blade's position is read after the wait and just before the single step, so the held
        // shot starts on the blade.
        var blade = boss.Schyte!.Children[0].Transform;
        var onBlade = HeldShot(blade.Position);
        onBlade.SetPierce(true);
        var aside = HeldShot(new Vector2(-2.5f, -3f));
        aside.SetPierce(true);
        f.Host.Step();
        Assert.False(onBlade.IsAlive);
        Assert.True(aside.IsAlive);
    }
}
