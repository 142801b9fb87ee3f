using System.Numerics;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;

namespace QuasarRain.Game.Tests.Enemies.Bosses;

public class HostileValuesTests
{
    private const float Huge = 1e9f;

    public static TheoryData<string, string[]> Files => new()
    {
        { BossTemplates.Invader, ["madRingMin", "madRingMax", "rotateBurstMax", "novaBurstMax", "novaBurstMin"] },
        { BossTemplates.Nightmare, ["shootBurstMax", "aoeRingMin", "aoeRingMax"] },
        { BossTemplates.Madness, ["ringMin", "ringMax"] },
        { BossTemplates.Thoughness, ["volleysMin", "volleysMax", "spotsMin", "spotsMax", "starBurstMax", "novaBurstMax"] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Zero_periods_and_huge_counts_in_a_boss_file_cannot_flood_the_field(string tag, string[] counts)
    {
        using var f = new EnemyFixture();
        var shipped = QuasarRain.Content.GameContent.Current!.Bosses[tag];
        var values = new Dictionary<string, float>(shipped.values);
        foreach (var name in counts) values[name] = Huge;
        foreach (var name in shipped.values.Keys.Where(k => k.EndsWith("Every", StringComparison.Ordinal))) values[name] = 0f;
        var hostile = shipped with { values = values };
        var boss = f.SpawnBuilt<Boss>(tag, () => BossTemplates.Kinds[tag].Build(hostile), new Vector2(0, 8.25f));
        // Low enough for the shields and the second life to come into play.
        f.StepSeconds(3f);
        boss.Hp = boss.MaxHp * 0.2f;

        int most = 0;
        for (int second = 0; second < 40; second++)
        {
            f.StepSeconds(1f);
            most = Math.Max(most, f.Bullets().Count);
        }

        // 64 a ring at most, a few rings at once: nothing like the millions asked for; and no attack
        // is stuck repeating a zero-length step (the skill loop goes on).
        Assert.InRange(most, 1, 1500);
        Assert.True(boss.SkillCount >= 3, $"{boss.SkillCount} skill calls");
    }

    public static TheoryData<string, string[]> Lengths => new()
    {
        { BossTemplates.Invader, ["rotateMin", "rotateMax", "madSeconds"] },
        { BossTemplates.Nightmare, ["infernoSeconds", "aoeSeconds", "superHpFactor"] },
        { BossTemplates.Madness, ["speedLimit", "frenzySeconds", "howlSeconds"] },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Huge_attack_lengths_and_factors_in_a_boss_file_cannot_hold_the_fight_for_ever(string tag, string[] lengths)
    {
        using var f = new EnemyFixture();
        var shipped = QuasarRain.Content.GameContent.Current!.Bosses[tag];
        var values = new Dictionary<string, float>(shipped.values);
        foreach (var name in lengths) values[name] = Huge;
        var hostile = shipped with { values = values };
        var boss = f.SpawnBuilt<Boss>(tag, () => BossTemplates.Kinds[tag].Build(hostile), new Vector2(0, 8.25f));
        f.StepSeconds(3f);
        // The reaper's long attacks and its factor belong to its second life.
        if (boss is QuasarRain.Enemies.Bosses.Nightmare.QuasarixNightmare) boss.ReceiveDamage(boss.Hp);
        boss.Hp = boss.MaxHp * 0.2f;
        f.StepSeconds(10f);
        // The second life's hit points stay a number the ship can shoot down.
        Assert.True(float.IsFinite(boss.MaxHp) && boss.MaxHp < 1e6f, $"max hp {boss.MaxHp}");

        int before = boss.SkillCount;
        f.StepSeconds(2f * BossInfo.MaxSeconds + 10f);
        Assert.True(boss.SkillCount > before, $"still on call {boss.SkillCount} after two of the longest attacks");
    }
}
