/*
 * Checks the madness boss's four-call rotation, its two shields and its game over nova. Most tests
 * set the hit points right after the spawn or let the fight run, then read the attack log or the
 * live bullets. The first call of a rotation is a forced dance until the speed limit is reached,
 * so the free calls start at index 1.
 */
using System.Numerics;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Enemies.Bosses.Madness;

namespace QuasarRain.Game.Tests.Enemies.Bosses;

public class MadnessTests
{
    private static QuasarixMadness Spawn(EnemyFixture f) => f.Spawn<QuasarixMadness>(BossTemplates.Madness, new Vector2(0, 8.25f));

    [Fact]
    public void It_dances_on_calls_0_4_8_up_to_its_limit_in_eight_dances_then_rings_there()
    {
        using var f = new EnemyFixture();
        var boss = Spawn(f);
        Assert.Equal(1f, boss.Speed);

        // 37 calls take in index 36, the second forced slot after the eight dances on calls 0 to
        // 28.
        var log = f.Record(boss, () => boss.LastAttack, 37, 400f);

        Assert.Equal(37, log.Count);
        for (int n = 0; n < 32; n += 4) Assert.Equal("DanceBuff", log[n]);
        Assert.Equal(["Aoe", "Aoe"], new[] { log[32], log[36] });
        Assert.Equal(8, log.Count(a => a == "DanceBuff"));
        Assert.Equal(3.5f, boss.Speed);
        Assert.Equal(3.5f * boss.AttackSpeedFromAbyssalEnhancements, boss.G);
    }

    [Theory]
    // Below a quarter before its first unforced call: a shield then, the second only in the next rotation.
    [InlineData(0.2f, new[] { 1, 5 })]
    // Between a quarter and half: one shield, and no second while the hit points stay above a quarter.
    [InlineData(0.4f, new[] { 1 })]
    [InlineData(0.6f, new int[0])]
    public void Shields_rise_at_half_and_a_quarter_once_each_never_twice_in_one_rotation(float hpFraction, int[] shieldCalls)
    {
        using var f = new EnemyFixture();
        var boss = Spawn(f);
        // Set before the first skill choice, so the thresholds it lies under are already crossed
        // when the rotation starts.
        boss.Hp = boss.MaxHp * hpFraction;

        var log = f.Record(boss, () => boss.LastAttack, 12, 400f);

        Assert.Equal(12, log.Count);
        var shields = Enumerable.Range(0, log.Count).Where(n => log[n] == "Shield").ToArray();
        // Calls 0 and 4 are forced, so 1 and 5 are the first free calls of two rotations. Twelve
        // calls cover a third rotation, where one shield too many would show.
        Assert.Equal(shieldCalls, shields);
        Assert.Equal(shieldCalls.Length, boss.ShieldAttacks);
    }

    [Fact]
    public void The_shield_catches_the_ships_shots_and_goes_when_the_boss_dies()
    {
        using var f = new EnemyFixture();
        var boss = Spawn(f);
        // Between a quarter and half, so exactly one shield is due.
        boss.Hp = boss.MaxHp * 0.45f;
        f.StepUntil(() => boss.IsShaking, 60f);
        var shield = boss.Shield!;
        Assert.True(shield.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, boss.ShieldAttacks);
        var collider = shield.GetComponent<QuasarRain.Engine.CircleCollider>()!;
        // The shield has to reach beyond the body, or shots would meet the boss first.
        Assert.True(collider.WorldRadius > boss.BossInfo.radius);

        boss.ReceiveDamage(boss.MaxHp * 10);
        f.Host.Step();
        // One frame after the killing blow the shield is gone, while the body stays until its
        // death has played out.
        Assert.False(shield.SceneObject.ActiveInHierarchy);
        f.StepUntil(() => !boss.SceneObject.ActiveInHierarchy, 5f);
        Assert.Equal(["AttackPhaseBonus"], f.Rewards.Drops);
    }

    [Fact]
    public void Its_game_over_nova_grows_at_its_head_and_flies_at_its_speed()
    {
        using var f = new EnemyFixture();
        var boss = Spawn(f);
        f.StepUntil(() => f.Bullets().Any(b => b.Kind == BulletKind.GameOver), 400f);
        var nova = f.Bullets().First(b => b.Kind == BulletKind.GameOver);
        Assert.True(nova.IsStatic);
        Assert.True(nova.IsGlowyBullet);
        // Kept from the frame the nova appears, because its flight speed is compared with the
        // boss's speed at that moment and not at release.
        float speedAtSpawn = boss.Speed;
        // The nova stands still while it grows, so its final size and speed can be read once it
        // lets go.
        f.StepUntil(() => !nova.IsStatic, 5f);

        Assert.Equal(1.25f, nova.Scale.X, 3);
        Assert.Equal(100f, nova.Damage);
        Assert.Equal(nova.Info.minSpeed * speedAtSpawn, nova.Speed, 3);
    }
}
