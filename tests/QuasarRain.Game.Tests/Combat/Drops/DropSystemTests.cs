/*
 * Tests how the drop system decides whether to drop, which entry to pick and how entry weights
 * change during a match. Tests of the draw replace the authored table with a small one through
 * UseTable and count many rolls with Roll; the others read the weights of the authored table.
 * Seeds are fixed, so a statistical check gives the same counts on each run. Weights react to
 * three inputs shown here: the wave at a score change, the number of stage colours and the ship's
 * attack speed.
 */
using QuasarRain.Combat.Drops;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Drops;

public sealed class DropSystemTests
{
    /// <summary>
    /// Used as an exclusion list that excludes nothing, which leaves the whole table eligible.
    /// </summary>
    private static readonly string[] None = [];
    private static readonly string[] GemKeys = [DropSystem.BronzeGemKey, DropSystem.SilverGemKey, DropSystem.GoldGemKey];

    /// <summary>A table of the given (key, weight) entries, each dropping the pickup of the same name.</summary>
    private static void UseTable(CombatFixture f, params (string Key, int Weight)[] entries)
    {
        var items = new List<DropSystem.Item>();
        foreach (var (key, weight) in entries) items.Add(new DropSystem.Item(key, f.Template(key), weight));
        f.Drops.Use(new DropTable.Result(items, 1000, 1.5f, new()));
    }

    /// <summary>
    /// Rolls repeatedly and counts the results by object name. With exclude true the keys are left
    /// out of the draw; with false they are the only ones in it. A roll without a drop adds
    /// nothing, so the sum of the counts is the number of drops.
    /// </summary>
    private static Dictionary<string, int> Roll(CombatFixture f, int rolls, float dropRateMult, bool exclude, string[] keys)
    {
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < rolls; i++)
        {
            var o = f.Drops.TryDropRandomItem(dropRateMult, 0, 0, exclude, keys);
            if (o is null) continue;
            counts[o.Name] = counts.GetValueOrDefault(o.Name) + 1;
            // Removed straight away, so that thousands of pickups do not pile up in the scene.
            o.Destroy();
        }
        return counts;
    }

    [Fact]
    public void The_authored_table_loads_without_errors_and_holds_the_keys_the_code_names()
    {
        using var f = new CombatFixture();
        Assert.DoesNotContain(f.Rt.Log.Entries, e => e.Level == LogLevel.Error);
        foreach (var key in DropTable.RequiredKeys) Assert.True(f.Drops.Items.ContainsKey(key), key);
        foreach (var key in new[] { DropSystem.QuasarixGemKey, DropSystem.SkillEnergyKey, DropSystem.HpKey, DropSystem.ReflectKey })
            Assert.True(f.Drops.Items.ContainsKey(key), key);
    }

    [Fact]
    public void A_drop_rate_of_zero_never_drops_and_a_full_table_at_difficulty_one_always_does()
    {
        using var f = new CombatFixture();
        // The weights add up to 10000, which at difficulty one and a rate of one is a chance of
        // exactly 1, hence 300 drops in 300 rolls.
        UseTable(f, ("BronzeGemBonus", 6000), ("HPBonus", 4000));
        EnemySpawner.Instance.GameDifficulty = 1f;
        Assert.Empty(Roll(f, 300, 0f, true, None));
        var counts = Roll(f, 300, 1f, true, None);
        Assert.Equal(300, counts.Values.Sum());
    }

    [Theory]
    [InlineData(10000, 1f, 1f, 1f, 1f)]
    [InlineData(10000, 0f, 1f, 1f, 1.5f)]
    [InlineData(1000, 0.5f, 1f, 1f, 0.125f)]
    [InlineData(1000, 1f, 100f, 1f, 10f)]
    [InlineData(2000, 1f, 1f, 1.5f, 0.3f)]
    [InlineData(2000, 3f, 1f, 1f, 0.2f)]
    public void The_drop_chance_follows_weight_difficulty_and_both_factors(int weight, float difficulty, float dropRateMult, float shipRate, float chance)
    {
        using var f = new CombatFixture();
        EnemySpawner.Instance.GameDifficulty = difficulty;
        f.MyShip.DropRate = shipRate;
        // The chance is the weight over 10000, times both rates, times a difficulty factor falling
        // from 1.5 at zero to 1 at one and staying there. For 1000 at difficulty 0.5 that is 0.1
        // times 1.25, or 0.125. It is not capped: a rate of 100 gives 10.
        Assert.Equal(chance, f.Drops.DropChance(weight, dropRateMult), 4);
    }

    [Fact]
    public void Entries_drop_in_proportion_to_their_weights_and_weight_zero_never_drops()
    {
        using var f = new CombatFixture(seed: 7);
        UseTable(f, ("PiercingBonus", 250), ("MissilesBonus", 0), ("BronzeGemBonus", 750));
        // A total of 1000 at a rate of 100 puts the chance at 10 or more, so no roll comes up
        // empty and only the choice of entry is tested.
        var counts = Roll(f, 4000, 100f, true, None);
        Assert.False(counts.ContainsKey("MissilesBonus"));
        Assert.Equal(4000, counts.Values.Sum());
        // A quarter of 4000 is 1000; the margin of 120 is more than four standard deviations.
        Assert.InRange(counts["PiercingBonus"], 880, 1120);
    }

    [Fact]
    public void An_inclusion_list_drops_only_its_keys_and_an_exclusion_list_never_drops_them()
    {
        using var f = new CombatFixture(seed: 3);
        UseTable(f, ("BronzeGemBonus", 100), ("SilverGemBonus", 100), ("PiercingBonus", 9000), ("MissilesBonus", 9000));
        // The unknown key must be passed over without disturbing the draw. The two gems weigh 200
        // together, a chance of at least 2 at this rate, so the heavy entries have to be kept out
        // by the list and not by luck.
        var included = Roll(f, 400, 100f, false, [.. GemKeys, "NotInTheTable"]);
        Assert.Equal(new[] { "BronzeGemBonus", "SilverGemBonus" }, included.Keys.Order());
        var excluded = Roll(f, 400, 100f, true, GemKeys);
        Assert.Equal(new[] { "MissilesBonus", "PiercingBonus" }, excluded.Keys.Order());
    }

    [Fact]
    public void A_roll_lays_out_the_eligible_entries_in_table_order()
    {
        using var f = new CombatFixture();
        UseTable(f, ("BronzeGemBonus", 100), ("PiercingBonus", 50), ("MissilesBonus", 30));
        // A rate of zero drops nothing, yet the roll still lays out the ranges, which is what this
        // test reads.
        f.Drops.TryDropRandomItem(0f, 0, 0, true, ["PiercingBonus"]);
        var items = f.Drops.Items;
        Assert.Equal((0, 100), (items["BronzeGemBonus"].MinRange, items["BronzeGemBonus"].MaxRange));
        Assert.Equal((-1, -1), (items["PiercingBonus"].MinRange, items["PiercingBonus"].MaxRange));
        // The excluded entry takes no room and is marked -1, so this one starts at 100, where the
        // gem's range ended, and runs for its weight of 30.
        Assert.Equal((100, 130), (items["MissilesBonus"].MinRange, items["MissilesBonus"].MaxRange));
    }

    [Theory]
    [InlineData(5, 0, 1000, 0, 0)]
    [InlineData(5, 10, 600, 400, 0)]
    [InlineData(5, 25, 0, 1000, 0)]
    [InlineData(5, 30, 0, 800, 200)]
    [InlineData(5, 50, 0, 0, 1000)]
    [InlineData(5, 73, 0, 0, 1000)]
    [InlineData(4, 5, 750, 250, 0)]
    public void Score_changes_share_the_gem_weight_out_by_the_wave_reached(int stageColors, int wave, int bronze, int silver, int gold)
    {
        using var f = new CombatFixture();
        var colors = new List<Color>();
        for (int i = 0; i < stageColors; i++) colors.Add(Color.White);
        // The number of stage colours sets how fast the gems improve. Weight moves from bronze to
        // silver over five waves per colour, then from silver to gold over as many again. With
        // five colours, wave 10 is 10 of 25, so 400 of the 1000 has moved; with four colours, wave
        // 5 is 5 of 20, so 250 has.
        EnemySpawner.Instance.UseServices(EnemySpawner.Instance.Services with { Colors = new FixedColors(colors) });
        var score = new FakeScore();
        f.Drops.UseScoreSystem(score);
        EnemySpawner.Instance.WaveNumber = wave;
        // The weights are worked out when the score changes, so the wave must be set first. The
        // same score serves for each case, while the results differ by wave.
        score.Raise(123);
        var items = f.Drops.Items;
        Assert.Equal((bronze, silver, gold), (items["BronzeGemBonus"].Weight, items["SilverGemBonus"].Weight, items["GoldGemBonus"].Weight));
    }

    [Fact]
    public void Until_the_first_score_change_the_authored_gem_weights_apply()
    {
        using var f = new CombatFixture();
        var score = new FakeScore();
        f.Drops.UseScoreSystem(score);
        EnemySpawner.Instance.WaveNumber = 40;
        // Attaching a score source and moving to wave 40 changes nothing by itself; the weights
        // wait for the event.
        Assert.Equal(1000, f.Drops.Items["BronzeGemBonus"].Weight);
        // Passing null detaches the old source. If it were still heard, the next event would take
        // weight from bronze at this wave.
        f.Drops.UseScoreSystem(null);
        score.Raise(1);
        Assert.Equal(1000, f.Drops.Items["BronzeGemBonus"].Weight);
    }

    [Theory]
    [InlineData(0, 800)]
    [InlineData(5, 200)]
    [InlineData(9, 8)]
    [InlineData(10, 0)]
    [InlineData(14, 0)]
    public void The_attack_speed_weight_fades_with_the_ships_attack_speed(int counter, int weight)
    {
        using var f = new CombatFixture();
        f.Spaceships.ChangeAttackSpeed(counter);
        // The weight is 800 times the square of the share left out of ten: 5 gives 800 times 0.25,
        // or 200, and 9 gives 800 times 0.01, or 8. From 10 on it stays at zero, where the bare
        // square would rise again to 128 at 14.
        Assert.Equal(weight, f.Drops.Items["AttackSpeedBonus"].Weight);
    }

    [Fact]
    public void Enemy_deaths_reach_the_drops_and_the_skill_energy_through_the_enemy_services()
    {
        using var f = new CombatFixture();
        var rewards = f.Rt.Service<IEnemyRewards>();
        f.Skills.SetSkillEnergy(QuasarRain.Combat.Skills.SkillType.Base, 0);
        rewards.IncrementAllSkillsEnergy(7);
        Assert.Equal(7, f.Skills.GetSkillEnergy(QuasarRain.Combat.Skills.SkillType.Base));
        rewards.DropItem("HPBonus", new System.Numerics.Vector2(1, 2));
        // A rate of 10000 makes a drop certain for an entry of weight 1 or more, so this call adds
        // one pickup to the named one above.
        rewards.DropWithExceptions(10000f, new System.Numerics.Vector2(1, 2), []);
        Assert.Equal(2, f.Pickups().Count);
    }

    /// <summary>
    /// A colour source whose list length is what the gem test varies. The colour members return the
    /// first entry, so the list must not be empty when they are read.
    /// </summary>
    private sealed class FixedColors(List<Color> colors) : IEnemyColors
    {
        public IReadOnlyList<Color> GameColors => colors;
        public int GameplayColorIndex { get; set; }
        public Color CurrentGameColor => colors[0];
        public Color NextGameColor() => colors[0];
        public Color CurrentUiColor => colors[0];
        public Color RandomQuasarixColor(Color lastColor) => colors[0];
    }
}
