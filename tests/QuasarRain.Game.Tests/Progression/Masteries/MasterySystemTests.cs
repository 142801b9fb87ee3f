/*
 * Tests the mastery screen's logic without tapping any widgets: a mastery is selected,
 * UpgradeMastery is called, and the record, messages and preview are checked. A purchase is
 * refused by the limit or by too few gems, and each refusal shows itself differently. Other tests
 * follow MaxedUpgrades, the set of masteries whose buttons shimmer; its colours change with host
 * time and only while IsScreenOpen is true. The last ones cover the prestige queries and the bulk
 * operations over whole lists.
 */
using QuasarRain.Engine;
using QuasarRain.Progression;
using QuasarRain.Progression.Masteries;

namespace QuasarRain.Game.Tests.Progression.Masteries;

public class MasterySystemTests
{
    [Fact]
    public void The_screen_offers_the_authored_lists()
    {
        using var f = new MasteryFixture();
        Assert.Equal(12, f.Screen.StatMasteryUpgrades.Count);
        Assert.All(f.Screen.StatMasteryUpgrades, m => Assert.Equal(MasteryKind.Stat, m.Kind));
        Assert.Contains(f.Screen.SpecialMasteryUpgrades, m => m is { Id: "LifeUpMastery", Limit: 1 });
        Assert.Contains(f.Screen.SpecialMasteryUpgrades, m => m is { Id: "LastChanceMastery", Limit: 1 });
        // Nine pickup bonuses plus the two single-level masteries above make up the 11 special
        // entries.
        Assert.Equal(9, f.Screen.SpecialMasteryUpgrades.Count(m => m.Kind == MasteryKind.PickupBonus));
        // Each mastery is a scene object of its own placed under the screen's object.
        Assert.All(f.Screen.SpecialMasteryUpgrades, m => Assert.Same(f.Screen.SceneObject, m.SceneObject.Parent));
    }

    [Fact]
    public void Buying_a_level_spends_its_price_raises_the_level_and_saves()
    {
        using var f = new MasteryFixture();
        var damage = f.Find("DamageMastery");
        f.Data.MasteryDamage = 2;
        // The price depends on the level being left, so going from 2 to 3 costs PriceAt for level
        // 2. One gem more than that is given, and exactly 1 must remain.
        int price = MasterySystem.PriceAt(damage.BasePrice, 2);
        f.Data.TotalGems = price + 1;
        var upgraded = new List<Mastery>();
        f.Screen.OnMasteryUpgraded += upgraded.Add;

        damage.Select();
        f.Screen.UpgradeMastery();

        Assert.Equal(3, f.Data.MasteryDamage);
        Assert.Equal(1, f.Data.TotalGems);
        Assert.Equal([(MasterySystem.SuccessfullyUpgraded, true)], f.Messages);
        Assert.Equal([damage], upgraded);
        Assert.True(File.Exists(DataManager.GetFilePath()));
        // The preview moved on to the next level.
        Assert.Equal("Lv 3/" + damage.Limit, f.Screen.PreviewLevel);
        Assert.Equal("Price " + MasterySystem.PriceAt(damage.BasePrice, 3) + "G", f.Screen.PreviewPrice);
    }

    [Fact]
    public void Too_few_gems_open_the_shop_hint_and_leave_the_level()
    {
        using var f = new MasteryFixture();
        var range = f.Find("PickRangeMastery");
        // Falls 30 short of the first level, whose price is the plain base price. The panel must
        // report those 30.
        f.Data.TotalGems = range.BasePrice - 30;

        range.Select();
        f.Screen.UpgradeMastery();

        Assert.Equal(0, f.Data.MasteryPickRange);
        Assert.Equal(1, f.Shop.OpenCount);
        Assert.Equal(30, f.Shop.MissingGems);
        Assert.Equal(range.BasePrice - 30, f.Data.TotalGems);
        // A shortage is reported through the shop panel alone, with no log text.
        Assert.Empty(f.Messages);
    }

    [Fact]
    public void At_the_limit_nothing_is_bought()
    {
        using var f = new MasteryFixture();
        var life = f.Find("LifeUpMastery");
        f.Data.Mastery1UP = 1;
        // Far more gems than needed, so the limit is the only possible ground for refusal.
        f.Data.TotalGems = 100_000;

        life.Select();
        f.Screen.UpgradeMastery();

        Assert.Equal(1, f.Data.Mastery1UP);
        Assert.Equal(100_000, f.Data.TotalGems);
        Assert.Equal([(MasterySystem.MaxLevelReached, false)], f.Messages);
    }

    [Fact]
    public void The_preview_shows_the_next_level_and_its_price()
    {
        using var f = new MasteryFixture();
        Assert.False(f.Screen.PreviewVisible);
        var speed = f.Find("AttackSpeedMastery");
        f.Data.MasteryAttackSpeed = 2;

        speed.Select();

        Assert.True(f.Screen.PreviewVisible);
        Assert.Equal(speed.Title, f.Screen.PreviewName);
        Assert.Equal("Lv 2/" + speed.Limit, f.Screen.PreviewLevel);
        // The description is for level 3, one above the current level: at 2% per level that is 6%.
        Assert.Equal("Next: " + speed.Description.Replace("{value}", "6%"), f.Screen.PreviewDescription);
        // The step is cut to a whole number before it is multiplied by the level. Multiplying
        // first and cutting afterwards could give a different price for some bases.
        Assert.Equal("Price " + (speed.BasePrice + (int)(speed.BasePrice * 0.8f) * 2) + "G", f.Screen.PreviewPrice);
    }

    [Fact]
    public void Buying_the_last_level_completes_the_preview_and_starts_the_shimmer_at_once()
    {
        using var f = new MasteryFixture();
        var leech = f.Find("HpLeechMastery");
        // One level below the limit, so a single purchase completes the mastery.
        f.Data.MasteryHpLeech = leech.Limit - 1;
        f.Data.TotalGems = 1_000_000;
        // The shimmer runs only on an open screen, so this has to be set for the colour check
        // further down.
        f.Screen.IsScreenOpen = true;
        leech.Select();
        Assert.DoesNotContain(leech, f.Screen.MaxedUpgrades);

        f.Screen.UpgradeMastery();

        Assert.Equal("Completed", f.Screen.PreviewPrice);
        Assert.Equal($"Lv {leech.Limit}/{leech.Limit}", f.Screen.PreviewLevel);
        Assert.DoesNotContain("Next:", f.Screen.PreviewDescription);
        Assert.Contains(leech, f.Screen.MaxedUpgrades);

        // The extra 0.05 seconds carries the run past a full glow step, so at least one repaint
        // has happened.
        f.Host.RunSeconds(MasterySystem.GlowStepSeconds + 0.05f);
        Assert.NotEqual(Color.White, leech.MasteryButton);
        // Masteries still to buy do not shimmer.
        Assert.Equal(Color.White, f.Find("DamageMastery").MasteryButton);
    }

    [Fact]
    public void The_shimmer_waits_for_the_screen_to_open()
    {
        using var f = new MasteryFixture();
        var glowy = f.Find("GlowyMastery");
        glowy.Max();
        // Max puts the mastery into the maxed set at once, even with the screen closed; only the
        // colouring waits.
        Assert.Contains(glowy, f.Screen.MaxedUpgrades);

        f.Host.RunSeconds(1f);
        Assert.Equal(Color.White, glowy.MasteryButton);

        f.Screen.IsScreenOpen = true;
        f.Host.RunSeconds(0.3f);
        Assert.NotEqual(Color.White, glowy.MasteryButton);
    }

    [Fact]
    public void The_shimmer_paints_every_maxed_button_one_scheme_colour_other_than_the_interface_colour()
    {
        using var f = new MasteryFixture();
        var glowy = f.Find("GlowyMastery");
        var life = f.Find("LifeUpMastery");
        glowy.Max();
        life.Max();
        f.Screen.IsScreenOpen = true;
        var seen = new HashSet<Color>();
        // Twelve steps give the colour enough chances to change. Both maxed buttons must match
        // after each one, which shows that a colour is picked once per step and not once per
        // button.
        for (int step = 0; step < 12; step++)
        {
            f.Host.RunSeconds(MasterySystem.GlowStepSeconds);
            Assert.Equal(glowy.MasteryButton, life.MasteryButton);
            Assert.Contains(glowy.MasteryButton, MasteryFixture.Palette);
            Assert.NotEqual(f.Colors.CurrentUiColor, glowy.MasteryButton);
            seen.Add(glowy.MasteryButton);
        }
        Assert.True(seen.Count > 1, "the shimmer kept one colour");

        // Back to the interface colour when the maxed set is found again.
        OptionsManager.Options.ColorIndex = 2;
        // The interface colour now has index 2, so refreshing paints the buttons with the third
        // palette entry instead of white.
        f.Screen.RefreshGlowUpgrades();
        Assert.Equal(MasteryFixture.Palette[2], glowy.MasteryButton);
    }

    [Fact]
    public void Prestige_sees_the_stat_list_maxed_and_resets_it_only()
    {
        using var f = new MasteryFixture();
        Assert.False(f.Screen.AreAllStatUpgradesMaxed());
        foreach (var m in f.Screen.StatMasteryUpgrades) m.Max();
        // A special mastery at its limit, added to show that the reset below leaves it alone.
        f.Find("LifeUpMastery").Max();
        Assert.True(f.Screen.AreAllStatUpgradesMaxed());
        f.Screen.IsScreenOpen = true;
        // Lets the shimmer colour the buttons first; otherwise the check for white after the reset
        // would prove nothing.
        f.Host.RunSeconds(0.3f);
        var damage = f.Find("DamageMastery");
        damage.Select();

        f.Screen.ResetAllStatUpgrades();

        foreach (var m in f.Screen.StatMasteryUpgrades) Assert.Equal(0, m.Level);
        Assert.Equal(1, f.Data.Mastery1UP);
        Assert.Equal(Color.White, damage.MasteryButton);
        // Its level survived, so it is the only mastery left in the maxed set.
        Assert.Equal([f.Find("LifeUpMastery")], f.Screen.MaxedUpgrades);
        // The selected mastery's preview is refreshed by the reset, without a new selection.
        Assert.Equal("Lv 0/" + damage.Limit, f.Screen.PreviewLevel);
    }

    [Fact]
    public void An_empty_stat_list_counts_as_maxed()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var screen = new SceneObject("Masteries").AddComponent<MasterySystem>();
        // The empty lists are set before the screen joins the scene, so that it starts without any
        // masteries.
        screen.SetMasteries([], []);
        rt.Scene.Add(screen.SceneObject);
        Assert.True(screen.AreAllStatUpgradesMaxed());
    }

    [Fact]
    public void Maxing_everything_saves_the_record()
    {
        using var f = new MasteryFixture();
        f.Screen.MaxAllMasteryUpgrades();
        // Reads the record back from the save, so the checks below rest on the levels that were
        // written.
        DataManager.Load();
        foreach (var m in f.Screen.StatMasteryUpgrades) Assert.True(m.IsMaxed);
        foreach (var m in f.Screen.SpecialMasteryUpgrades) Assert.True(m.IsMaxed);
    }
}
