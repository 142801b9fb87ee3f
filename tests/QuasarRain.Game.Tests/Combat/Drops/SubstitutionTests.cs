/*
 * Checks which item really falls when DropSystem.DropItem is asked for a given template. Each case
 * brings the match into a known state with Prepare, may raise one pickup mastery in Data, drops
 * the item and reads the name of the object that appeared. The last test uses a partial mastery
 * and counts substitutions over many drops, since the outcome there is a matter of chance.
 */
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Skills;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Combat.Drops;

public sealed class SubstitutionTests
{
    /// <summary>The state of the match a substitution reads.</summary>
    public enum Case
    {
        /// <summary>
        /// Leaves the ship at full health, which is why a heart dropped in this state becomes a
        /// gold gem.
        /// </summary>
        Plain,
        HurtShip,
        TopPhase,
        FullAttackSpeed,
        /// <summary>
        /// One step short of FullAttackSpeed, to show that the gem replaces the bonus only at the
        /// top.
        /// </summary>
        NineAttackSpeed,
        SkillsCharged,
        BaseSkillLow,
    }

    private static void Prepare(CombatFixture f, Case c)
    {
        // Every case starts with the base skill at 50, which is not full. SkillsCharged then fills
        // all skills, while BaseSkillLow needs nothing more than this line.
        f.Skills.SetSkillEnergy(SkillType.Base, 50);
        switch (c)
        {
            case Case.HurtShip: f.Spaceships.ChangeHp(-1); break;
            case Case.TopPhase: f.Spaceships.ChangeAttackPhase(2); break;
            case Case.FullAttackSpeed: f.Spaceships.ChangeAttackSpeed(10); break;
            case Case.NineAttackSpeed: f.Spaceships.ChangeAttackSpeed(9); break;
            case Case.SkillsCharged: f.Skills.FullyRecoverSkillsEnergy(); break;
            case Case.BaseSkillLow: break;
        }
    }

    /// <summary>
    /// Sets the one Data field that belongs to the word used in a row. An unknown word changes
    /// nothing and raises no error, so a new word in the rows needs its own case here.
    /// </summary>
    private static void Mastery(Data d, string mastery, int level)
    {
        switch (mastery)
        {
            case "life": d.MasteryLifeBuff = level; break;
            case "gem": d.MasteryGemBuff = level; break;
            case "energy": d.MasterySkillEnergyBuff = level; break;
            case "invincibility": d.MasteryInvincibilityBuff = level; break;
            case "piercing": d.MasteryPiercingBuff = level; break;
            case "damage": d.MasteryDamageBuff = level; break;
            case "missiles": d.MasteryMissilesBuff = level; break;
            case "drones": d.MasteryDronesBuff = level; break;
            case "reflect": d.MasteryReflectBuff = level; break;
        }
    }

    /// <summary>
    /// Where both rules could apply, having enough wins over mastery: SPBonus with charged skills
    /// and top energy mastery still becomes GoldGemBonus, not SPBonusBuffed.
    /// </summary>
    [Theory]
    // Enough already: a gem instead.
    [InlineData("HPBonus", Case.Plain, "", "GoldGemBonus")]
    [InlineData("HPBonusBuffed", Case.Plain, "", "GoldGemBonus")]
    [InlineData("AttackSpeedBonus", Case.FullAttackSpeed, "", "GoldGemBonus")]
    [InlineData("AttackSpeedBonus", Case.NineAttackSpeed, "", "AttackSpeedBonus")]
    [InlineData("AttackPhaseBonus", Case.TopPhase, "", "SilverGemBonus")]
    [InlineData("AttackPhaseBonus", Case.Plain, "", "AttackPhaseBonus")]
    [InlineData("SPBonus", Case.SkillsCharged, "energy", "GoldGemBonus")]
    [InlineData("SPBonusBuffed", Case.SkillsCharged, "", "GoldGemBonus")]
    [InlineData("SPBonusBuffed", Case.BaseSkillLow, "", "SPBonusBuffed")]
    // Pickup masteries at their top level: always the buffed form.
    [InlineData("HPBonus", Case.HurtShip, "life", "HPBonusBuffed")]
    [InlineData("HPBonus", Case.HurtShip, "", "HPBonus")]
    [InlineData("BronzeGemBonus", Case.Plain, "gem", "BronzeGemBonusBuffed")]
    [InlineData("QuasarixGemBonus", Case.Plain, "gem", "QuasarixGemBonusBuffed")]
    [InlineData("SPBonus", Case.BaseSkillLow, "energy", "SPBonusBuffed")]
    [InlineData("InvincibilityBonus", Case.Plain, "invincibility", "InvincibilityBonusBuffed")]
    [InlineData("PiercingBonus", Case.Plain, "piercing", "PiercingBonusBuffed")]
    [InlineData("DoubleDamageBonus", Case.Plain, "damage", "TripleDamageBonus")]
    [InlineData("MissilesBonus", Case.Plain, "missiles", "MissilesBonusBuffed")]
    [InlineData("DroneBonus", Case.Plain, "drones", "DronesBonusBuffed")]
    [InlineData("ReflectBonus", Case.Plain, "reflect", "DurableReflectBonus")]
    [InlineData("ReflectBonus", Case.Plain, "", "ReflectBonus")]
    // The substitute is not asked again: a full ship's heart is a plain gold gem even with the gem mastery.
    [InlineData("HPBonus", Case.Plain, "gem", "GoldGemBonus")]
    public void A_drop_turns_into_its_substitute_when_the_match_calls_for_it(string template, Case c, string mastery, string dropped)
    {
        using var f = new CombatFixture();
        Prepare(f, c);
        // Level 10 makes the substitution certain, which a row that drops a single item depends
        // on; a lower level would leave it to chance. An empty word means no mastery is raised.
        if (mastery.Length > 0) Mastery(f.Data, mastery, 10);
        var o = DropSystem.DropItem(f.Template(template), 1.5f, 2f);
        Assert.NotNull(o);
        // The object carries the name of the template it was made from, so its name tells which
        // item was chosen. The substitute must also appear at the requested position.
        Assert.Equal(dropped, o.Name);
        Assert.Equal(new System.Numerics.Vector2(1.5f, 2f), o.Transform.Position);
    }

    [Fact]
    public void A_middling_mastery_substitutes_about_as_often_as_its_level_says()
    {
        using var f = new CombatFixture(seed: 11);
        f.Data.MasteryPiercingBuff = 3;
        int buffed = 0;
        for (int i = 0; i < 2000; i++)
        {
            var o = DropSystem.DropItem(f.Template("PiercingBonus"), 0, 0)!;
            if (o.Name == "PiercingBonusBuffed") buffed++;
            // Each drop is destroyed at once so that 2000 of them do not pile up in the scene.
            o.Destroy();
        }
        // Level 3 of 10 means about 30 percent, so 2000 drops should give around 600. The range
        // allows 80 either way, roughly four standard deviations, and the fixed seed keeps the run
        // repeatable.
        Assert.InRange(buffed, 520, 680);
    }
}
