/*
 * Checks the prestige step, which trades a full set of stat masteries for a prestige level, and
 * the bonuses that level gives. Scene tests prepare the player's record through the
 * ProgressionScene delegate, act through the screen parts or PrestigeHandler, and read the result
 * from DataManager.Data, the ship or the game-over multiplier. The bonuses grow from level 0 to
 * 10, and levels outside that range count as the nearest end. The button's texts and percentages
 * are checked through PrestigeButtonState.For, with no scene.
 */
using QuasarRain.Combat.Effects;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Roster;
using QuasarRain.Screens;

namespace QuasarRain.Game.Tests.Progression;

public class PrestigeTests
{
    /// <summary>
    /// Sets each mastery of the stat table to its limit, except that the last one stays shortBy
    /// levels below. With shortBy 1 a single missing level is what makes prestige unavailable.
    /// </summary>
    private static void MaxStatMasteries(Data d, int shortBy = 0)
    {
        var stat = MasteryTable.Authored.Stat;
        for (int i = 0; i < stat.Count; i++)
        {
            Assert.True(MasteryCatalogue.TryGet(stat[i].Mastery, out var entry));
            // Level returns a reference into the record, so this assignment changes d itself.
            entry.Level(d) = stat[i].Limit - (i == stat.Count - 1 ? shortBy : 0);
        }
    }

    private static int[] StatLevels(Data d)
        => MasteryTable.Authored.Stat.Select(r => MasteryCatalogue.Level(r.Mastery, d)).ToArray();

    /// <summary>
    /// Mastery1UP and MasteryDamageBuff are filled in so that a test can see prestige leave
    /// masteries outside the stat table alone.
    /// </summary>
    private static ProgressionScene Pilot(int prestige, bool maxed, int shortBy = 0)
        => new(d =>
        {
            d.PrestigeLevel = prestige;
            d.Mastery1UP = 1;
            d.MasteryDamageBuff = 4;
            if (maxed) MaxStatMasteries(d, shortBy);
        });

    [Fact]
    public void Prestige_with_every_stat_mastery_maxed_empties_them_keeps_the_others_and_saves()
    {
        using var s = Pilot(prestige: 0, maxed: true);
        var parts = s.Service<PrestigeScreenParts>();
        // The mastery screen is opened before the prestige panel, and the host runs between the
        // presses so that each one has taken effect before the next check.
        s.Screens.MasteriesButton.Press();
        s.Host.Run(2);
        parts.Button.Press();
        s.Host.Run(30);
        Assert.True(parts.Panel.IsOpen);
        Assert.Equal("Prestige level 0", parts.Level.Value);
        Assert.Equal("Mastery power +0%, next +20%", parts.Power.Value);

        parts.Upgrade.Press();
        s.Host.Run(30);
        Assert.Equal(1, DataManager.Data.PrestigeLevel);
        Assert.All(StatLevels(DataManager.Data), level => Assert.Equal(0, level));
        Assert.Equal(1, DataManager.Data.Mastery1UP);
        Assert.Equal(4, DataManager.Data.MasteryDamageBuff);
        Assert.Equal("Prestige I", parts.Button.Tmp!.Value);
        // Nothing maxed any more: the button rests, untouchable, until the masteries are bought again.
        Assert.False(parts.Button.Interactable);

        // The test never calls Save, so the new level and the emptied masteries can survive this
        // restart only if the upgrade stored them.
        s.World.Restart();
        Assert.Equal(1, DataManager.Data.PrestigeLevel);
        Assert.All(StatLevels(DataManager.Data), level => Assert.Equal(0, level));
    }

    [Theory]
    [InlineData(0, 1)]
    // At the top a confirmation would only empty the masteries.
    [InlineData(10, 0)]
    public void Prestige_is_refused_one_mastery_short_and_at_the_top_level(int prestige, int shortBy)
    {
        using var s = Pilot(prestige, maxed: true, shortBy);
        var handler = s.Service<PrestigeHandler>();
        var before = StatLevels(DataManager.Data);

        // Tries both ways in, the handler directly and the button's own Upgrade, because a button
        // that cannot be touched does not stop a call from code.
        Assert.False(handler.IncreasePrestigeLevel());
        s.Service<PrestigeButton>().Upgrade();

        Assert.Equal(prestige, DataManager.Data.PrestigeLevel);
        Assert.Equal(before, StatLevels(DataManager.Data));
        Assert.False(s.Service<PrestigeScreenParts>().Button.Interactable);
    }

    /// <summary>
    /// The buff is 1 + 0.2 per level and the gem multiplier 1 + 0.1 per level, with the level held
    /// between 0 and 10. Level 5 gives 2 and 1.5; level 50 gives the same 3 and 2 as level 10, and
    /// -3 the same as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(1, 1.2f, 1.1f)]
    [InlineData(5, 2f, 1.5f)]
    [InlineData(10, 3f, 2f)]
    // A file that says more than the top is read as the top.
    [InlineData(50, 3f, 2f)]
    [InlineData(-3, 1f, 1f)]
    public void The_buff_and_the_gem_multiplier_grow_with_the_level(int level, float buff, float gems)
    {
        using var f = new SaveFixture();
        DataManager.Data.PrestigeLevel = level;
        Assert.Equal(buff, PrestigeHandler.GetPrestigeBuff(), 4);
        Assert.Equal(gems, PrestigeHandler.GetPrestigeGemMultiplier(), 4);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.2f)]
    [InlineData(10, 3f)]
    public void The_match_ship_reads_the_buff_through_its_stat_masteries_and_the_gems_through_the_game_over(int level, float buff)
    {
        using var s = new ProgressionScene(d =>
        {
            d.PrestigeLevel = level;
            d.MasteryDamage = 5;
        });
        var ships = SpaceshipSystem.Instance;
        // Each damage level is worth 2 percent, and prestige scales that share, not the base
        // damage. With 5 levels the factor is 1.1 at prestige 0, 1.12 at prestige 1 and 1.3 at
        // prestige 10.
        float expected = ships.SpaceshipUsing.BaseDamage * (1f + buff * 5 * 0.02f);
        Assert.Equal(expected, ships.MySpaceship.BaseDamage, 4);
        // The permanent doubling times the prestige multiplier (the jump's factor is 1 before a jump).
        var multiplier = GameOverSystem.Instance.GameOverGemMultiplier;
        Assert.Equal(2f * PrestigeHandler.GemMultiplierAt(level), multiplier.Value, 4);
        var handler = s.Service<PrestigeHandler>();
        // At level 0 the modifier is absent altogether, not present with a factor of 1.
        Assert.Equal(level > 0, multiplier.Modifiers.Any(m => ReferenceEquals(m, handler.PrestigeGemBuff)));
        // Fractions are rounded up: at level 1 the factor is 2 × 1.1 = 2.2, so 7 gems become 15.4
        // and then 16.
        Assert.Equal((int)MathF.Ceiling(2f * PrestigeHandler.GemMultiplierAt(level) * 7), GameOverSystem.Instance.GetGemsWithMultipliers(7));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(10)]
    public void The_ship_wears_the_levels_outline(int level)
    {
        using var s = new ProgressionScene(d => d.PrestigeLevel = level);
        var body = SpaceshipSystem.Instance.SpaceshipRenderer!;
        var handler = s.Service<PrestigeHandler>();
        var colors = RewardsContentColors();
        var outline = body.SceneObject.GetComponent<SpriteOutline>();
        // Without prestige either no outline component or a fully transparent one will do.
        // Otherwise level 1 takes the first colour, and a level beyond the end of the list takes
        // the last.
        if (level == 0) Assert.True(outline is null || outline.OutlineColor.A == 0f);
        else Assert.Equal(colors[Math.Min(level, colors.Count) - 1], outline!.OutlineColor);
        Assert.Equal(level > 0, handler.OutlineEmitter is not null);
        if (level > 0) Assert.Same(body.SceneObject, handler.OutlineEmitter!.Parent);
    }

    private static IReadOnlyList<QuasarRain.Engine.Color> RewardsContentColors() => QuasarRain.Progression.Rewards.RewardsContent.Current.PrestigeOutlines;

    /// <summary>
    /// The columns are level, whether the stat masteries are maxed, hint, touchable, numeral, power
    /// percent and gem percent. The top level is tested before the masteries: level 10 gets the
    /// maxed hint even with all of them full. Level 11 is shown in digits, while its bonuses stay
    /// at 200 and 100.
    /// </summary>
    public static TheoryData<int, bool, string, bool, string, int, int> Buttons => new()
    {
        { 0, false, PrestigeButtonState.DefaultHint, false, "0", 0, 0 },
        { 0, true, PrestigeButtonState.TapToUpgradeHint, true, "0", 0, 0 },
        { 1, true, PrestigeButtonState.TapToUpgradeHint, true, "I", 20, 10 },
        { 4, false, PrestigeButtonState.DefaultHint, false, "IV", 80, 40 },
        { 9, true, PrestigeButtonState.TapToUpgradeHint, true, "IX", 180, 90 },
        { 10, true, PrestigeButtonState.MaxedHint, false, "X", 200, 100 },
        { 11, false, PrestigeButtonState.MaxedHint, false, "11", 200, 100 },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_button_shows_the_level_the_power_and_the_gem_bonus(int level, bool maxed, string hint, bool touchable, string roman, int power, int gems)
    {
        var state = PrestigeButtonState.For(level, maxed);
        Assert.Equal((hint, touchable, roman, power, gems), (state.HintKey, state.Touchable, state.RomanNumeral, state.PowerPercent, state.GemBonusPercent));
    }
}
