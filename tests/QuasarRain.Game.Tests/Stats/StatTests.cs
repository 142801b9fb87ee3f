/*
 * Pins down how a Stat combines its modifiers and how the Stats component hands out one Stat per
 * attribute. A modifier stays linked to the stats it was added to, so the tests change its Value
 * afterwards and read the stats again. Multipliers very close to zero count as zero and are kept
 * apart from the product, which lets a stat recover when they change back. The second class covers
 * default values, authored entries and stats that follow another stat.
 */
using QuasarRain.Engine;
using QuasarRain.Stats;
using Kind = QuasarRain.Stats.StatModifier.Kind;

namespace QuasarRain.Game.Tests.Stats;

public class StatTests
{
    // base, modifiers as (kind, value) pairs flattened, expected value
    public static TheoryData<float, (Kind, float)[], float> Cases => new()
    {
        { 1f, [(Kind.MultiplierMultiply, 2f), (Kind.MultiplierMultiply, 1.5f)], 3f },
        { 10f, [(Kind.Flat, 5f), (Kind.MultiplierAdd, 0.5f), (Kind.MultiplierAdd, 0.25f)], 22.5f },
        { 10f, [(Kind.Flat, 5f), (Kind.MultiplierAdd, 1f), (Kind.MultiplierMultiply, 2f)], 50f },
        { 4f, [(Kind.MultiplierMultiply, 0.0005f), (Kind.Flat, 3f)], 0f },
        { 4f, [(Kind.MultiplierMultiply, -0.001f)], 0f },
        { 4f, [(Kind.MultiplierMultiply, 0.0011f)], 0.0044f },
        { 7f, [], 7f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Value_combines_flat_add_and_multiply_modifiers(float baseStat, (Kind, float)[] mods, float expected)
    {
        // The cases fit (base × (1 + sum of adds) + sum of flats) × product of multipliers: base
        // 10, flat 5 and adds 0.5 and 0.25 give 10 × 1.75 + 5 = 22.5. Flats are thus not raised by
        // adds, but multipliers do scale them. Multipliers of 0.0005 and -0.001 count as zero,
        // while 0.0011 is still applied.
        var stat = new Stat(baseStat);
        foreach (var (kind, value) in mods) stat.AddModifier(new StatModifier(kind, value));
        Assert.Equal(expected, stat.Value, 5);
    }

    // A multiplier changed old -> new on a stat of base 5 that also has ×2: expected value after.
    [Theory]
    [InlineData(2f, 0f, 0f)]
    [InlineData(0f, 3f, 30f)]
    [InlineData(0.0005f, 0f, 0f)]
    [InlineData(2f, 4f, 40f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 1f, 10f)]
    public void Changing_a_multiplier_keeps_the_product_right(float from, float to, float expected)
    {
        var stat = new Stat(5f);
        stat.AddModifier(new StatModifier(Kind.MultiplierMultiply, 2f));
        var mod = new StatModifier(Kind.MultiplierMultiply, from);
        stat.AddModifier(mod);
        // Changed only after it was added, so the stat must replace the old factor. From 0 to 3
        // the result is 5 × 2 × 3 = 30, which dividing the old factor out of the product could not
        // give.
        mod.Value = to;
        Assert.Equal(expected, stat.Value, 5);
    }

    [Fact]
    public void A_multiplier_can_go_to_zero_and_back_without_losing_the_product()
    {
        var stat = new Stat(10f);
        stat.AddModifier(new StatModifier(Kind.MultiplierMultiply, 1.5f));
        var mod = new StatModifier(Kind.MultiplierMultiply, 2f);
        stat.AddModifier(mod);
        Assert.Equal(30f, stat.Value, 5);
        // The other factor, 1.5, must survive the zero: 10 × 1.5 × 2 = 30, then 0, then 10 × 1.5 ×
        // 3 = 45.
        mod.Value = 0f;
        Assert.Equal(0f, stat.Value);
        mod.Value = 3f;
        Assert.Equal(45f, stat.Value, 4);
        Assert.False(float.IsNaN(stat.Value) || float.IsInfinity(stat.Value));
    }

    [Fact]
    public void Flat_and_add_changes_apply_the_difference()
    {
        var stat = new Stat(10f);
        var flat = new StatModifier(Kind.Flat, 5f);
        var add = new StatModifier(Kind.MultiplierAdd, 0.5f);
        stat.AddModifier(flat);
        stat.AddModifier(add);
        // Both changes are made on linked modifiers: 10 × (1 + 1) + 0 = 20.
        flat.Value = 0f;
        add.Value = 1f;
        Assert.Equal(20f, stat.Value, 5);
    }

    [Fact]
    public void A_modifier_on_two_stats_updates_both()
    {
        var a = new Stat(1f);
        var b = new Stat(10f);
        var mod = new StatModifier(Kind.MultiplierMultiply, 2f);
        a.AddModifier(mod);
        b.AddModifier(mod);
        // One assignment must reach both stats, giving 1 × 5 and 10 × 5.
        mod.Value = 5f;
        Assert.Equal(5f, a.Value, 5);
        Assert.Equal(50f, b.Value, 5);
    }

    [Fact]
    public void Observers_hear_every_change_even_an_unchanged_value()
    {
        var stat = new Stat(1f);
        int raised = 0;
        // Counts calls and ignores the value, as a listener may be called without the value having
        // changed.
        stat.OnValueModified += _ => raised++;
        var mod = new StatModifier(Kind.Flat, 1f);
        stat.AddModifier(mod);      // 1
        mod.Value = 1f;             // 2: same value still notifies
        stat.BaseStat = 3f;         // 3
        Assert.Equal(3, raised);
    }

    [Fact]
    public void Modifiers_are_equal_by_kind_and_value_within_a_thousandth()
    {
        // The tolerance applies to the value only: 0.0009 apart is equal, 0.002 is not, and a
        // different kind is unequal even at the same value.
        Assert.Equal(new StatModifier(Kind.Flat, 1f), new StatModifier(Kind.Flat, 1.0009f));
        Assert.NotEqual(new StatModifier(Kind.Flat, 1f), new StatModifier(Kind.Flat, 1.002f));
        Assert.NotEqual(new StatModifier(Kind.Flat, 1f), new StatModifier(Kind.MultiplierAdd, 1f));
        Assert.Equal("Kind: MultiplierAdd, value: 0.5", new StatModifier(Kind.MultiplierAdd, 0.5f).ToString());
    }

    [Fact]
    public void ToString_reports_value_base_sums_and_zero_count()
    {
        var stat = new Stat(2f);
        stat.AddModifier(new StatModifier(Kind.Flat, 1f));
        stat.AddModifier(new StatModifier(Kind.MultiplierMultiply, 0f));
        // The zero is counted instead of multiplied in, so the product still reads 1. Without it
        // the value would be 2 × 1 + 1 = 3; a zero count above 0 makes it 0.
        Assert.Equal("Stat: 0, Base Stat: 2, Bonus Flat: 1, Bonus Multiplier Add: 0, Bonus Multiplier Multiply: 1, Zero Multiplier Multiply Count: 1", stat.ToString());
    }
}

public class StatsTableTests
{
    [Fact]
    public void Fetch_creates_a_stat_once_from_its_default()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        // The full name is needed because plain Stats would mean the enclosing test namespace
        // here.
        var stats = new SceneObject("Ship").AddComponent<QuasarRain.Stats.Stats>();
        var hp = stats.Fetch(StatAttribute.MaxHp);
        // Callers share one Stat per attribute, so a modifier added through one fetch is seen by
        // the next.
        Assert.Same(hp, stats.Fetch(StatAttribute.MaxHp));
        Assert.Equal(100f, hp.Value);
        Assert.Equal(0.5f, stats.FetchValue(StatAttribute.MovementSpeed));
    }

    [Fact]
    public void An_attribute_without_a_default_starts_at_zero_with_a_warning()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        guard.Expect("No default value exists for stat: 12345.");
        rt.Log.Echo = false;
        var stats = new SceneObject("Ship").AddComponent<QuasarRain.Stats.Stats>();
        // The cast makes a value that has no default entry; the fetch must give 0 and log a
        // warning, not throw.
        Assert.Equal(0f, stats.FetchValue((StatAttribute)12345));
        Assert.True(rt.Log.Contains("No default value exists for stat: 12345.", LogLevel.Warning));
    }

    [Fact]
    public void The_authored_table_wins_over_defaults()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var stats = new SceneObject("Ship").AddComponent<QuasarRain.Stats.Stats>();
        var authored = new Stat(250f);
        // Added before the first fetch of MaxHp, so the authored object itself is returned and no
        // default Stat is made.
        stats.StatAttributeToStats.Add(new StatAttributeToStat(StatAttribute.MaxHp, authored));
        Assert.Same(authored, stats.Fetch(StatAttribute.MaxHp));
    }

    [Fact]
    public void A_copycat_follows_its_source_until_the_component_is_destroyed()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var obj = rt.Scene.Add(new SceneObject("Ally"));
        var stats = obj.AddComponent<QuasarRain.Stats.Stats>();
        var source = new Stat(10f);
        // The copy holds the source value times the factor: 10 × 0.5 = 5.
        stats.CopycatStat(StatAttribute.RangedDamage, source, 0.5f);
        Assert.Equal(5f, stats.FetchValue(StatAttribute.RangedDamage));

        // A second call for the same source keeps the first entry and does not subscribe twice.
        stats.CopycatStat(StatAttribute.MeleeDamage, source, 3f);
        // Counts changes of the RangedDamage copy. The source rises to 20, so the copy becomes 10,
        // and one notification shows that there is a single subscription.
        int melee = 0;
        stats.Fetch(StatAttribute.RangedDamage).OnValueModified += _ => melee++;
        source.AddModifier(new StatModifier(Kind.Flat, 10f));
        Assert.Equal(10f, stats.FetchValue(StatAttribute.RangedDamage));
        Assert.Equal(1, melee);

        obj.DestroyImmediate();
        // The source is now 100 + 10 = 110, and a copy still following it would read 55; it keeps
        // its last value, 10.
        source.BaseStat = 100f;
        Assert.Equal(10f, stats.FetchValue(StatAttribute.RangedDamage));
    }
}
