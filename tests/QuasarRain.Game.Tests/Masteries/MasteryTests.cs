/*
 * Checks the upgrade masteries: their prices, level limits, storage and description texts. The
 * price and pickup chance checks call static functions and need no set-up. The others make a
 * Runtime current first, because a mastery reads and writes its level through DataManager.Data,
 * then call Configure to give it a title, description template, base price and level limit before
 * using it.
 */
using QuasarRain.Engine;
using QuasarRain.Progression;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Masteries;

public class MasteryTests
{
    /// <summary>
    /// The step per level is four fifths of the base cut down to a whole number, and only then
    /// multiplied by the level. Base 3 at level 5 shows it: 3 * 4 / 5 gives 2, so the price is 3 +
    /// 2 * 5 = 13, where rounding at the end would give 15.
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
        rt.Log.Echo = false;
        var mastery = new DamageMastery();
        mastery.Configure("Firepower", "+{value}", 100, 5);
        var changed = new List<Mastery>();
        Mastery.OnMasteryLevelChanged += changed.Add;

        // The limit is 5, so 6 is the first level too high and -1 the first too low. A refused
        // level is dropped, not clamped: the stored level stays 0 and no event is raised.
        mastery.Level = 6;
        mastery.Level = -1;
        Assert.Equal(0, DataManager.Data.masteryDamage);
        Assert.Empty(changed);

        mastery.Level = 5;
        Assert.Equal(5, DataManager.Data.masteryDamage);
        Assert.True(mastery.IsMaxed);
        // The event passes the mastery itself, and one accepted change raises it once.
        Assert.Equal([mastery], changed);
    }

    /// <summary>
    /// Pairs a factory with a reader of the field the mastery should write. Factories are used so
    /// that the mastery is created inside the test, after its runtime is current. A new mastery
    /// needs a row here to be covered.
    /// </summary>
    public static TheoryData<Func<Mastery>, Func<Data, int>> LevelFields => new()
    {
        { () => new AttackSpeedMastery(), d => d.masteryAttackSpeed },
        { () => new EnergyGainMastery(), d => d.masterySPGain },
        { () => new DamageMastery(), d => d.masteryDamage },
        { () => new PickRangeMastery(), d => d.masteryPickRange },
        { () => new DropRateMastery(), d => d.masteryDropRate },
        { () => new BonusDurationMastery(), d => d.masteryBonusTime },
        { () => new DebuffDurationMastery(), d => d.masteryDebuffTime },
        { () => new GlowyMastery(), d => d.masteryGlowy },
        { () => new BombDamageMastery(), d => d.masteryBombDamage },
        { () => new CritChanceMastery(), d => d.masteryCritChance },
        { () => new EnergyLeechMastery(), d => d.masterySPLeech },
        { () => new HpLeechMastery(), d => d.masteryHpLeech },
        { () => new LifeUpMastery(), d => d.mastery1UP },
        { () => new LastChanceMastery(), d => d.masteryLastChance },
        { () => new JumpMastery(), d => d.masteryJump },
        { () => new AdvancedSkillMastery(), d => d.masteryAdvancedSkill },
        { () => new DamageBonusMastery(), d => d.masteryDamageBuff },
        { () => new DronesBonusMastery(), d => d.masteryDronesBuff },
        { () => new GemBonusMastery(), d => d.masteryGemBuff },
        { () => new InvincibilityBonusMastery(), d => d.masteryInvincibilityBuff },
        { () => new LifeBonusMastery(), d => d.masteryLifeBuff },
        { () => new MissilesBonusMastery(), d => d.masteryMissilesBuff },
        { () => new PiercingBonusMastery(), d => d.masteryPiercingBuff },
        { () => new ReflectBonusMastery(), d => d.masteryReflectBuff },
        { () => new SkillEnergyBonusMastery(), d => d.masterySkillEnergyBuff },
    };

    [Theory]
    [MemberData(nameof(LevelFields))]
    public void Each_mastery_keeps_its_level_in_its_own_field(Func<Mastery> make, Func<Data, int> field)
    {
        using var rt = new Runtime(1).MakeCurrent();
        rt.Log.Echo = false;
        var mastery = make();
        mastery.Configure("t", "d", 100, 50);
        mastery.Level = 7;
        Assert.Equal(7, field(DataManager.Data));
        // Seven is the only non-zero level in the record.
        var fields = typeof(Data).GetFields();
        // Counting the non-zero int fields catches a mastery that also writes its level into
        // another's field, which the check above would miss.
        int nonZero = 0;
        foreach (var f in fields) if (f.FieldType == typeof(int) && (int)f.GetValue(DataManager.Data)! != 0) nonZero++;
        Assert.Equal(1, nonZero);
    }

    /// <summary>
    /// Attack speed gives 2% per level, so level 3 shows 6%, and a prestige buff of 1.2 makes it
    /// 7.20%. Whole figures have no decimals, others have two. The gem row keeps 30% under a buff
    /// of 1.4: pickup chances ignore prestige.
    /// </summary>
    [Theory]
    // mastery, level, prestige buff, description value
    [InlineData(typeof(AttackSpeedMastery), 3, 1f, "6%")]
    [InlineData(typeof(AttackSpeedMastery), 3, 1.2f, "7.20%")]
    [InlineData(typeof(DebuffDurationMastery), 10, 1f, "15%")]
    [InlineData(typeof(GlowyMastery), 1, 1f, "10%")]
    [InlineData(typeof(CritChanceMastery), 4, 1f, "2%")]
    [InlineData(typeof(EnergyLeechMastery), 10, 1f, "0.03%")]
    [InlineData(typeof(HpLeechMastery), 10, 2f, "0.06%")]
    [InlineData(typeof(GemBonusMastery), 3, 1.4f, "30%")]
    [InlineData(typeof(PiercingBonusMastery), 10, 1f, "100%")]
    public void Descriptions_show_the_level_figure_in_percent(Type type, int level, float prestige, string figure)
    {
        using var rt = new Runtime(1).MakeCurrent();
        rt.Log.Echo = false;
        // The description reads the prestige buff through SpaceshipSystem.Instance, so the system
        // must be registered before the buff is set.
        rt.Scene.Services.Register(rt.Scene.Create(nameof(SpaceshipSystem)).AddComponent<SpaceshipSystem>());
        SpaceshipSystem.Instance.PrestigeBuff = () => prestige;
        var mastery = (Mastery)Activator.CreateInstance(type)!;
        // Pickup masteries fill {chance} in their template, the others {value}.
        string variable = mastery is PickupBonusMastery ? "chance" : "value";
        mastery.Configure("t", "[{" + variable + "}]", 100, 10);
        Assert.Equal($"[{figure}]", mastery.DescribeLevel(level));
    }

    [Fact]
    public void A_pickup_bonus_at_level_ten_is_certain()
    {
        Assert.Equal(1f, PickupBonusMastery.ChanceAt(10), 5);
        Assert.Equal(0.3f, PickupBonusMastery.ChanceAt(3), 5);
    }
}
