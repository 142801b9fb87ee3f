/*
 * Checks the Avatar boss: its choice of attacks, its growth, its coins, its rewards on death and
 * the fruits that heal it. The choice is tested alone through the static Choose, which takes the
 * call number, the size, whether the boss is idle and a draw from 0 to 6. The other tests spawn
 * the boss in an EnemyFixture and step the game until the behaviour shows. Where a test waits for
 * a condition, the wait has a time limit, and the assertions after it catch a wait that ran out.
 */
using System.Numerics;
using QuasarRain.Combat.Effects;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Enemies.Bosses.Avatar;
using static QuasarRain.Enemies.Bosses.Avatar.QuasarixAvatar.GoldenBossSkill;

namespace QuasarRain.Game.Tests.Enemies.Bosses.Avatar;

public class QuasarixAvatarTests
{
    [Theory]
    // The forced slots: calls 3, 6, 9, … buff while the size is at most 3, then the top attack.
    [InlineData(3, 1f, false, 2, QuasarixAvatar.GoldenBossSkill.Buff)]
    [InlineData(6, 3f, true, 5, QuasarixAvatar.GoldenBossSkill.Buff)]
    [InlineData(9, 3.25f, false, 5, MouthAttackTop)]
    // Call 0 is not forced.
    [InlineData(0, 1f, false, 1, MouthAttackTop)]
    // The draw: an idle after an idle becomes the left attack; 4 and 6 are the spin; 5 the rain.
    [InlineData(1, 1f, false, 0, Idle)]
    [InlineData(1, 1f, true, 0, MouthAttackLeft)]
    [InlineData(2, 1f, false, 2, MouthAttackLeft)]
    [InlineData(4, 1f, false, 3, MouthAttackRight)]
    [InlineData(4, 1f, false, 4, MouthAttackSpin)]
    [InlineData(5, 1f, false, 6, MouthAttackSpin)]
    [InlineData(7, 1f, false, 5, Rain)]
    public void The_next_attack_follows_the_forced_slots_and_the_table(int n, float size, bool isIdle, int r, QuasarixAvatar.GoldenBossSkill expected)
        => Assert.Equal(expected, QuasarixAvatar.Choose(n, size, isIdle, r));

    [Fact]
    public void An_unforced_draw_never_buffs_and_spins_twice_as_often()
    {
        var counts = new Dictionary<QuasarixAvatar.GoldenBossSkill, int>();
        // Goes through all seven draws once, with a call number that is not forced. Two of them
        // give the spin, so the other five must each give a different attack.
        for (int r = 0; r < 7; r++)
        {
            var s = QuasarixAvatar.Choose(1, 1f, false, r);
            counts[s] = counts.GetValueOrDefault(s) + 1;
        }
        Assert.False(counts.ContainsKey(QuasarixAvatar.GoldenBossSkill.Buff));
        Assert.Equal(2, counts[MouthAttackSpin]);
        Assert.All(counts.Where(c => c.Key != MouthAttackSpin), c => Assert.Equal(1, c.Value));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3.25f)]
    public void ScaleUp_sizes_the_picture_the_hit_circle_and_the_effects(float size)
    {
        using var f = new EnemyFixture();
        var avatar = f.Spawn<QuasarixAvatar>(BossTemplates.Avatar, new Vector2(0, 8.25f));
        avatar.ScaleUp(size);
        Assert.Equal(size, avatar.BossSize);
        Assert.Equal(new Vector2(size, size), avatar.Picture!.LocalScale);
        Assert.Equal(avatar.BossInfo.radius * size, avatar.Body!.Radius, 4);
        Assert.Equal(new Vector2(0.15f * size, 0.3f * size), avatar.BuffPS!.StartSize);
        Assert.Equal(new Vector2(0.05f * size, 0.05f * size), avatar.ShinyPS!.StartSize);
        Assert.Equal(new Vector2(0.2f * size, 0.2f * size), avatar.HealPS!.StartSize);
        // Only the picture scales: the effects are sized by hand and would grow twice otherwise.
        Assert.Equal(Vector2.One, avatar.Tr.LocalScale);
    }

    [Fact]
    public void It_grows_by_a_quarter_on_each_forced_slot_up_to_three_and_a_quarter()
    {
        using var f = new EnemyFixture();
        var avatar = f.Spawn<QuasarixAvatar>(BossTemplates.Avatar, new Vector2(0, 8.25f));
        var sizes = new List<float>();
        // No real count is -1, so the first check sees a change.
        int lastCount = -1;
        f.StepUntil(() =>
        {
            // Notes the size once for each forced slot, when the count has just reached a multiple
            // of 3. That is before the slot's own buff has played, so the first size noted is
            // still 1.
            if (avatar.SkillCount != lastCount && avatar.SkillCount % 3 == 0 && avatar.SkillCount > 0) sizes.Add(avatar.BossSize);
            lastCount = avatar.SkillCount;
            // Buffs come at calls 3 to 27, nine of them, from 1 to 3.25. The slots at 30 and 33
            // then show that the size stays there, and 34 is the first count past them.
            return avatar.SkillCount >= 34;
        }, seconds: 600f);
        Assert.True(avatar.SkillCount >= 34, $"only {avatar.SkillCount} skills in ten minutes");
        Assert.Equal(3.25f, avatar.BossSize);
        // Each forced slot is chosen once the previous buff has finished: the sizes climb a quarter at a time.
        Assert.Equal(Enumerable.Range(0, sizes.Count).Select(i => Math.Min(1f + 0.25f * i, 3.25f)), sizes);
    }

    [Fact]
    public void Its_coins_are_gold_scaled_by_its_size_and_stop_when_it_dies()
    {
        using var f = new EnemyFixture();
        var avatar = f.Spawn<QuasarixAvatar>(BossTemplates.Avatar, new Vector2(0, 8.25f));
        avatar.ScaleUp(2f);
        f.StepUntil(() => Coins(f).Count > 3, seconds: 60f);
        var coins = Coins(f);
        Assert.NotEmpty(coins);
        Assert.All(coins, c =>
        {
            Assert.Equal(SpecialColor.Gold, c.BulletColor);
            Assert.Equal(new Vector2(2f, 2f), c.Scale);
        });

        // Ten times its hit points, so that it dies even after its defence has taken a share.
        avatar.ReceiveDamage(avatar.MaxHp * 10);
        f.Host.Step();
        Assert.Empty(Coins(f));
        // The second check, a second later, shows that the dead boss throws no new coins, not just
        // that the old ones were cleared.
        f.StepSeconds(1f);
        Assert.Empty(Coins(f));
    }

    [Fact]
    public void Its_death_pays_three_gem_bonuses_and_counts_it_defeated()
    {
        using var f = new EnemyFixture();
        var avatar = f.Spawn<QuasarixAvatar>(BossTemplates.Avatar, new Vector2(0, 8.25f));
        f.StepSeconds(3f);
        avatar.ReceiveDamage(avatar.MaxHp * 10);
        // The rewards and the switching off are looked for after the death clip has played, with
        // 0.2 seconds to spare.
        f.StepSeconds(avatar.BossInfo.Clip("death") + 0.2f);
        Assert.Equal(["QuasarixGemBonus", "QuasarixGemBonus", "QuasarixGemBonus"], f.Rewards.Drops);
        Assert.Equal(avatar.Score, f.Rewards.Score);
        Assert.False(avatar.SceneObject.ActiveInHierarchy);
        Assert.True(f.Spawner.BossEncounters[0].Defeated);
    }

    [Fact]
    public void A_fruit_heals_it_with_its_sparks_and_past_the_red_stage_fruits_fall_as_it_weakens()
    {
        using var f = new EnemyFixture();
        // Two stages past the red one: two fruits, at two thirds and one third of its hit points.
        f.AtStage(f.Spawner.RedWaveStage + 2, 1f);
        var avatar = f.Spawn<QuasarixAvatar>(BossTemplates.Avatar, new Vector2(0, 8.25f));
        f.StepSeconds(3f);
        // Dividing by 1 - Defense cancels the defence, so the boss loses exactly 40 percent. The
        // 60 percent left is below two thirds but above one third, which calls the first fruit and
        // not the second.
        avatar.ReceiveDamage(avatar.MaxHp * 0.4f / (1f - avatar.Defense));
        var fruit = f.Rt.Scene.FindObjectOfType<AlienFruit>();
        Assert.NotNull(fruit);
        Assert.Same(avatar, fruit!.TargetBoss);

        // Taken after the damage and before the fruit arrives, so that the difference is the
        // healing alone.
        float hp = avatar.Hp;
        // Putting the fruit on the boss lets the next step count it as reached, without waiting
        // for its fall.
        fruit.Tr.LocalPosition = avatar.Tr.Position;
        f.Host.Step();
        Assert.Equal(hp + avatar.MaxHp * AlienFruit.HealFraction, avatar.Hp, 2);
        Assert.True(avatar.HealPS!.IsPlaying);
        Assert.False(fruit.SceneObject.ActiveInHierarchy);

        // Its sparkle rides on the boss until the boss dies, then goes back to the pool.
        var clone = f.Rt.Scene.FindObjectOfType<HealClone>()!;
        Assert.Same(avatar, clone.Target);
        // The boss is moved by hand to show that the sparkle follows it and does not stay where
        // the fruit was eaten.
        avatar.Tr.LocalPosition += new Vector2(0.5f, 0);
        f.Host.Step();
        Assert.Equal(avatar.Tr.Position, clone.Transform.Position);
        avatar.ReceiveDamage(avatar.MaxHp * 10);
        f.Host.Step();
        Assert.False(clone.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Coins are ordinary alien bullets with a tag of their own. Only live ones are listed, so an
    /// empty list means that none is in flight.
    /// </summary>
    private static List<AlienBullet> Coins(EnemyFixture f) => f.LiveBullets(QuasarixAvatar.CoinTag);
}
