/*
 * Tests a single mastery apart from the screen: its price formula, the bounds of its level, the
 * record field behind it and the text that describes it. Make builds a mastery from the authored
 * row, replacing texts, price and limit, so a test controls those values while the authored buff
 * stays in force. Setting Level writes to DataManager.Data, which is why tests that do so first
 * make a runtime current. DescribeLevel also needs a registered SpaceshipSystem here, because it
 * supplies the prestige buff.
 */
using QuasarRain.Engine;
using QuasarRain.Progression;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Progression.Masteries;

public class MasteryTests
{
    private static readonly MasteryTable Authored = MasteryTable.Load().Table;

    /// <summary>A mastery of the authored row of <paramref name="id"/> (a bare special row for the unlisted ones) with the texts, price and limit given.</summary>
    internal static Mastery Make(string id, string title, string description, int basePrice, int limit)
    {
        // An id without an authored row gets one with no buff figures, which is enough for tests
        // that look only at the level.
        var row = Authored.Find(id) ?? new MasteryRow(id, MasteryKind.Special, title, description, basePrice, limit);
        return new(row with { Title = title, Description = description, BasePrice = basePrice, Limit = limit });
    }

    /// <summary>
    /// The step per level is four fifths of the base, cut to a whole number before it is
    /// multiplied. A base of 3 gives 2.4, cut to 2, so level 5 costs 3 + 2 * 5 = 13, where cutting
    /// at the end would give 15.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 100)]
    [InlineData(100, 1, 180)]
    [InlineData(100, 2, 260)]
    [InlineData(100, 3, 340)]
    [InlineData(250, 1, 450)]
    [InlineData(125, 1, 225)]
    [InlineData(125, 4, 525)]
    [InlineData(3, 5, 13)]
    [InlineData(100_000, 49, 100_000 + 80_000 * 49)]
    public void The_price_grows_by_four_fifths_of_the_base_per_level(int basePrice, int level, int price)
    {
        Assert.Equal(price, MasterySystem.PriceAt(basePrice, level));
    }

    [Fact]
    public void Levels_above_the_limit_or_below_zero_are_ignored()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var mastery = Make("DamageMastery", "Firepower", "+{value}", 100, 5);
        var changed = new List<Mastery>();
        // The event is static and passes the mastery that changed, so the list also shows which
        // one raised it.
        Mastery.OnMasteryLevelChanged += changed.Add;

        // With a limit of 5, both 6 and -1 are dropped entirely: they are not clamped to the
        // nearest bound, and no event is raised.
        mastery.Level = 6;
        mastery.Level = -1;
        Assert.Equal(0, DataManager.Data.MasteryDamage);
        Assert.Empty(changed);

        // The limit itself is a valid level, and it is the one at which IsMaxed turns true.
        mastery.Level = 5;
        Assert.Equal(5, DataManager.Data.MasteryDamage);
        Assert.True(mastery.IsMaxed);
        Assert.Equal([mastery], changed);
    }

    /// <summary>
    /// Pairs each id with the record field that must hold its level. There are 25 ids but only 23
    /// authored rows, so some of them rely on the bare row from Make. A new mastery needs an entry
    /// here to be covered.
    /// </summary>
    public static TheoryData<string, Func<Data, int>> LevelFields => new()
    {
        { "AttackSpeedMastery", d => d.MasteryAttackSpeed },
        { "EnergyGainMastery", d => d.MasterySPGain },
        { "DamageMastery", d => d.MasteryDamage },
        { "PickRangeMastery", d => d.MasteryPickRange },
        { "DropRateMastery", d => d.MasteryDropRate },
        { "BonusDurationMastery", d => d.MasteryBonusTime },
        { "DebuffDurationMastery", d => d.MasteryDebuffTime },
        { "GlowyMastery", d => d.MasteryGlowy },
        { "BombDamageMastery", d => d.MasteryBombDamage },
        { "CritChanceMastery", d => d.MasteryCritChance },
        { "EnergyLeechMastery", d => d.MasterySPLeech },
        { "HpLeechMastery", d => d.MasteryHpLeech },
        { "LifeUpMastery", d => d.Mastery1UP },
        { "LastChanceMastery", d => d.MasteryLastChance },
        { "JumpMastery", d => d.MasteryJump },
        { "AdvancedSkillMastery", d => d.MasteryAdvancedSkill },
        { "DamageBonusMastery", d => d.MasteryDamageBuff },
        { "DronesBonusMastery", d => d.MasteryDronesBuff },
        { "GemBonusMastery", d => d.MasteryGemBuff },
        { "InvincibilityBonusMastery", d => d.MasteryInvincibilityBuff },
        { "LifeBonusMastery", d => d.MasteryLifeBuff },
        { "MissilesBonusMastery", d => d.MasteryMissilesBuff },
        { "PiercingBonusMastery", d => d.MasteryPiercingBuff },
        { "ReflectBonusMastery", d => d.MasteryReflectBuff },
        { "SkillEnergyBonusMastery", d => d.MasterySkillEnergyBuff },
    };

    [Theory]
    [MemberData(nameof(LevelFields))]
    public void Each_mastery_keeps_its_level_in_its_own_field(string id, Func<Data, int> field)
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        // The limit of 50 replaces the authored one, so level 7 is accepted even for masteries
        // that normally stop at 1.
        var mastery = Make(id, "t", "d", 100, 50);
        mastery.Level = 7;
        Assert.Equal(7, field(DataManager.Data));
        // Seven is the only non-zero level in the record.
        var fields = typeof(Data).GetFields();
        int nonZero = 0;
        // Reflection goes through all public int fields, so a level written to a second field is
        // caught as well. This relies on a fresh record having zero in each of them.
        foreach (var f in fields) if (f.FieldType == typeof(int) && (int)f.GetValue(DataManager.Data)! != 0) nonZero++;
        Assert.Equal(1, nonZero);
    }

    /// <summary>
    /// The figure is level times buff per level times prestige: attack speed at level 3 is 3 * 2% =
    /// 6%, and with a prestige of 1.2 it is 7.20%. Decimals appear only when the percentage is not
    /// whole. A pickup bonus ignores prestige, so 1.4 still gives 30%.
    /// </summary>
    [Theory]
    // mastery, level, prestige buff, description value
    [InlineData("AttackSpeedMastery", 3, 1f, "6%")]
    [InlineData("AttackSpeedMastery", 3, 1.2f, "7.20%")]
    [InlineData("DebuffDurationMastery", 10, 1f, "15%")]
    [InlineData("GlowyMastery", 1, 1f, "10%")]
    [InlineData("CritChanceMastery", 4, 1f, "2%")]
    [InlineData("EnergyLeechMastery", 10, 1f, "0.03%")]
    [InlineData("HpLeechMastery", 10, 2f, "0.06%")]
    [InlineData("GemBonusMastery", 3, 1.4f, "30%")]
    [InlineData("PiercingBonusMastery", 10, 1f, "100%")]
    public void Descriptions_show_the_level_figure_in_percent(string id, int level, float prestige, string figure)
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var ships = rt.Scene.Add(new SceneObject("Ships")).AddComponent<SpaceshipSystem>();
        // Registered before the description is asked for, since the prestige buff is read through
        // SpaceshipSystem.Instance.
        rt.Scene.Services.Register(ships);
        SpaceshipSystem.Instance.PrestigeBuff = () => prestige;
        // Pickup bonuses fill in {chance} and the others {value}. The square brackets around the
        // placeholder show that it is replaced whole, with nothing left over.
        string variable = Authored.Find(id)!.Kind == MasteryKind.PickupBonus ? "chance" : "value";
        var mastery = Make(id, "t", "[{" + variable + "}]", 100, 10);
        Assert.Equal($"[{figure}]", mastery.DescribeLevel(level));
    }

    [Fact]
    public void A_pickup_bonus_at_level_ten_is_certain()
    {
        float buff = Authored.Find("GemBonusMastery")!.BuffPerLevel;
        // The chance is the buff times the level, so 0.1 gives 1 at level 10 and 0.3 at level 3.
        // Comparing to five decimals allows for float rounding.
        Assert.Equal(1f, MasteryEffects.PickupChance(buff, 10), 5);
        Assert.Equal(0.3f, MasteryEffects.PickupChance(buff, 3), 5);
    }
}
