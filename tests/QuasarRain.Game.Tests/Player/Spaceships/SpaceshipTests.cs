/*
 * Checks the figures a ship derives from its statistics and how far a copy is independent of its
 * definition. Damage and attack speed are base values times live multipliers, while the damage
 * estimate also counts poses and critical hits.
 */
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Game.Tests.Player.Spaceships;

public class SpaceshipTests
{
    [Theory]
    // crit %, base damage, base attack speed, poses, expected
    [InlineData(10f, 1f, 1f, 5, 35f)]
    [InlineData(0f, 1f, 1f, 5, 25f)]
    [InlineData(0f, 2f, 0.5f, 3, 15f)]
    [InlineData(25f, 1f, 2f, 1, 20f)]
    public void ApproxDps_counts_every_pose_at_five_times_the_rate_and_crits_as_five_hits(float crit, float damage, float speed, int poses, float expected)
    {
        // The expected value is poses * 5 * speed * damage * (1 + 4 * crit / 100). The first row
        // gives 5 * 5 * 1 * 1 * 1.4 = 35. The phases hold no indexes, so the estimate must come
        // from the size of the pose table.
        var ship = new Spaceship
        {
            CritChance = crit,
            BaseDamage = damage,
            BaseAttackSpeed = speed,
            AttackPhaseConfiguration = new AttackPhaseConfiguration(new System.Numerics.Vector3[poses],
                [new BulletsIndexes(), new BulletsIndexes(), new BulletsIndexes()]),
        };
        Assert.Equal(expected, ship.ApproxDps(), 3);
        Assert.Equal(expected, ship.ApproximateMaxDamage, 3);
    }

    [Fact]
    public void Damage_and_attack_speed_apply_the_live_factors()
    {
        var ship = new Spaceship { BaseDamage = 2f, DamageMultiplier = 2f, BaseAttackSpeed = 3f, AttackSpeedMultiplier = 0.5f };
        Assert.Equal(4f, ship.Damage);
        Assert.Equal(1.5f, ship.AttackSpeed);
    }

    [Fact]
    public void A_copy_changes_without_touching_the_definition()
    {
        var definition = new Spaceship { Title = "Test", MaxHp = 3 };
        var copy = definition.Copy();
        copy.Hp = 1;
        copy.MaxHp = 5;
        copy.BaseAttackSpeed = 4f;
        copy.Piercing = true;
        Assert.Equal(0, definition.Hp);
        Assert.Equal(3, definition.MaxHp);
        Assert.Equal(1f, definition.BaseAttackSpeed);
        Assert.False(definition.Piercing);
        // The copy is shallow here: both ships share one attack configuration, so a change made
        // inside it through the copy would show in the definition too.
        Assert.Same(definition.AttackPhaseConfiguration, copy.AttackPhaseConfiguration);
    }
}
