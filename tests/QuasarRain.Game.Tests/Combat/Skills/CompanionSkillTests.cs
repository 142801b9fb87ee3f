/*
 * Covers advanced skills that leave something in the scene, such as drones, an ally, shields and
 * barriers, and Enigma, which borrows the skills of other ships. A SkillFixture is built with the
 * name of the skill under test, Launch fires it, and the host is stepped so the scene can catch
 * up. The tests then compare what the skill object still tracks with what is left in the scene.
 * Killing the ship through f.Core is how they check that a skill takes its creations away.
 */
using System.Numerics;
using QuasarRain.Combat.Companions;
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Skills.Advanced;
using QuasarRain.Combat.Weapons;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Skills;

public sealed class CompanionSkillTests
{
    [Fact]
    public void The_sixth_athena_drone_replaces_the_oldest_and_the_ship_patches_up_the_damaged_one_nearby()
    {
        using var f = new SkillFixture("Drones");
        var skill = f.Skill<Drones>();
        var launched = new List<AthenaDrone>();
        for (int i = 0; i < 6; i++)
        {
            // The ship moves 0.8 to the right before each launch, so the sixth drone appears at -2
            // + 0.8 × 5 = 2, far from the first ones.
            f.Core.Transform.Position = new Vector2(-2f + 0.8f * i, -3f);
            f.Launch();
            // The flight appends new drones at the end, so after six launches it must hold the
            // second to the sixth in launch order.
            launched.Add(skill.Flight.Drones[^1]);
            f.Host.Step();
        }
        Assert.True(launched[0].IsDestroyed);
        Assert.Equal(launched.GetRange(1, 5), skill.Flight.Drones);
        Assert.Equal(new Vector2(2f, -3f), launched[5].Transform.Position);

        // The ship sits by the newest; a hurt drone there is healed half a point a second.
        launched[5].ReceiveDamage(3f);
        float hurt = launched[5].Hp;
        f.Host.RunSeconds(3.1f);
        // 3.1 s at that rate is about 1.5 points; the range also accepts somewhat less healing.
        Assert.InRange(launched[5].Hp, hurt + 0.9f, hurt + 1.6f);

        f.Core.Death();
        // No frame has run since the death, so a drone that is dead but not yet destroyed is
        // accepted too. The flight's own list must be empty at once.
        Assert.All(launched, d => Assert.True(d.IsDestroyed || d.IsDead));
        Assert.Empty(skill.Flight.Drones);
    }

    [Fact]
    public void The_eleventh_nemesis_drone_replaces_the_newest_and_a_dodger_rides_the_ship_for_the_life()
    {
        using var f = new SkillFixture("UnmatchedSkills");
        var skill = f.Skill<UnmatchedSkills>();
        // The dodger exists before any launch, as a child of the ship's object.
        var dodger = skill.Dodger!;
        Assert.Same(f.Core.SceneObject, dodger.SceneObject.Parent);
        for (int i = 0; i < 10; i++) f.Launch();
        // The tenth drone holds the last slot, index 9. The eleventh launch must destroy it and
        // take that slot, so the count stays at 10 and the older nine keep their places.
        var tenth = skill.Formation.Drones[9];
        f.Launch();
        f.Host.Step();
        Assert.Equal(10, skill.Formation.Drones.Count);
        Assert.True(tenth.IsDestroyed);
        Assert.Equal(NemesisFormation.Slots[9], skill.Formation.Drones[9].LocalPos);

        f.Core.Death();
        f.Host.Step();
        Assert.Empty(skill.Formation.Drones);
        Assert.True(dodger.IsDestroyed);
    }

    [Fact]
    public void A_new_call_of_the_ally_replaces_the_one_before_and_the_ally_goes_with_the_ship()
    {
        using var f = new SkillFixture("FormidableAlly");
        f.Launch();
        // Taken before the second launch, because the Ally property then points to the new ally.
        var first = f.Skill<FormidableAlly>().Ally!;
        f.Host.Step();
        f.Launch();
        var second = f.Skill<FormidableAlly>().Ally!;
        f.Host.Step();
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Single(f.All<ArtemisAlly>());
        f.Core.Death();
        f.Host.Step();
        Assert.Empty(f.All<ArtemisAlly>());
    }

    [Fact]
    public void A_new_shield_bursts_the_one_before_and_the_ships_death_bursts_the_last()
    {
        using var f = new SkillFixture("Shield");
        f.Launch();
        // Held in a variable because the skill tracks just the latest shield. IsExpanding marks
        // the burst: it turns true on the older shield as soon as the next launch or the ship's
        // death comes, without a frame in between.
        var first = f.Skill<ShieldSkill>().Shield!;
        f.Host.Step();
        Assert.False(first.IsExpanding);
        f.Launch();
        var second = f.Skill<ShieldSkill>().Shield!;
        Assert.True(first.IsExpanding);
        f.Host.Step();
        Assert.False(second.IsExpanding);
        f.Core.Death();
        Assert.True(second.IsExpanding);
        // Gives the burst time to end, after which no shield may remain in the scene.
        f.Host.RunSeconds(1f);
        Assert.Empty(f.All<AndromedaShield>());
    }

    [Fact]
    public void A_revival_leaves_retro_style_with_one_pair_of_side_shields()
    {
        using var f = new SkillFixture("RetroStyle");
        f.Host.Step();
        // Nothing is launched here, so the side shields come with the life itself. Were old pairs
        // not removed, the start and two revivals would leave six shields instead of two.
        for (int life = 0; life < 2; life++)
        {
            f.Core.Death();
            f.Host.Step();
            f.Core.Revive();
            f.Host.Run(2);
        }
        var shields = f.All<RetroShieldLateral>();
        Assert.Equal(2, shields.Count);
        Assert.All(shields, s => Assert.True(s.SceneObject.ActiveInHierarchy));
        // Exactly one left shield means the pair is one of each side, not the same side twice.
        Assert.Single(shields, s => s.IsLeft);
    }

    [Fact]
    public void Retro_style_raises_a_row_of_four_barriers_a_relaunch_replaces_it_and_two_side_shields_flank_the_ship()
    {
        using var f = new SkillFixture("RetroStyle");
        f.Host.Step();
        Assert.Equal(2, f.All<RetroShieldLateral>().Count);
        f.Launch();
        var skill = f.Skill<RetroStyle>();
        // Copied into a new list, since the relaunch changes the skill's barriers while the old
        // ones still have to be checked.
        var first = new List<RetroBarrier>(skill.Barriers);
        Assert.Equal(RetroBarrier.Row, first.ConvertAll(b => b.Transform.Position));
        f.Host.Step();
        f.Launch();
        Assert.All(first, b => Assert.True(b.IsDying));
        Assert.Equal(4, skill.Barriers.Count);
        // The skill drops the old barriers from its list at once, but they stay in the scene while
        // dying. After this wait the scene must hold four, not eight.
        f.Host.RunSeconds(1.2f);
        Assert.Equal(4, f.All<RetroBarrier>().Count);

        f.Core.Death();
        Assert.Empty(skill.Barriers);
        f.Host.RunSeconds(1.2f);
        Assert.Empty(f.All<RetroBarrier>());
    }

    [Fact]
    public void Spawn_calls_its_object_in_front_of_the_ship()
    {
        using var f = new SkillFixture("Spawn");
        f.Launch();
        var nova = Assert.Single(f.All<GiantNova>());
        // The offset of 1.8 upwards is the default position of the Spawn skill.
        Assert.Equal(f.ShipPosition + new Vector2(0f, 1.8f), nova.Transform.Position);
    }

    [Fact]
    public void Enigma_borrows_the_skills_of_the_whole_roster_and_its_deactivation_stops_them_all()
    {
        using var f = new SkillFixture("Enigma");
        var enigma = f.Skill<Enigma>();
        var roster = f.Rt.Scene.Services.Get<QuasarRain.Progression.Roster.SpaceshipSystem>()!.Spaceships;
        var names = new HashSet<string>();
        foreach (var ship in roster) names.Add(ship.AdvancedSkill);
        // Collects the distinct skills drawn. The loop stops once there are as many as the roster
        // names, and the limit of 200 ends it if the random draws keep missing one, in which case
        // the set comparison fails.
        var drawn = new HashSet<string>();
        // Enough draws to meet every skill of the roster.
        for (int i = 0; i < 200 && drawn.Count < names.Count; i++)
        {
            f.Launch();
            var borrowed = enigma.LastBorrowed!;
            // What is borrowed is a copy, not the catalogue's definition, so its name has to be
            // found through its type.
            string name = SkillName(borrowed);
            drawn.Add(name);
            Assert.NotSame(SkillCatalogue.Current.Definition(name), borrowed);
            f.Host.Run(2);
            // Keep the field calm between draws: slowed or sped-up time and held guns come back each time.
            enigma.Deactivate();
        }
        Assert.Equal(names, drawn);
        // The last Deactivate must leave nothing behind: no cached copies, normal time speed and
        // no hold on the ship's guns.
        Assert.Empty(enigma.Cache);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.Equal(0, f.Ship.DisableShootStacks);
    }

    [Fact]
    public void An_enigma_reuses_its_cached_copy_and_never_starts_a_borrowed_passive_effect()
    {
        using var f = new SkillFixture("Enigma");
        var enigma = f.Skill<Enigma>();
        // The same definition is registered under each ship's skill name, so whichever ship is
        // drawn, the borrowed skill writes to this log. Even if the three draws land on different
        // ships, a single cached copy is expected.
        var definition = new RecordingSkill();
        foreach (var ship in f.Rt.Scene.Services.Get<QuasarRain.Progression.Roster.SpaceshipSystem>()!.Spaceships)
            SkillCatalogue.Current.Register(ship.AdvancedSkill, definition);
        for (int i = 0; i < 3; i++) f.Launch();
        var copy = Assert.Single(enigma.Cache.Values);
        int id = copy.GetHashCode();
        // Comparing the whole log shows two things: the repeated id means one instance served all
        // three launches, and the absence of a "passive on" entry means its passive effect was not
        // started.
        Assert.Equal(new[] { $"activate {id}", $"activate {id}", $"activate {id}" }, definition.log);
        f.Core.Death();
        Assert.Empty(enigma.Cache);
        Assert.Equal("deactivate", definition.log[^1]);
    }

    [Fact]
    public void A_roster_of_enigmas_alone_ends_its_chain_of_draws_with_a_warning()
    {
        using var f = new SkillFixture("Enigma");
        f.Guard.Expect("drew Enigma");
        var enigma = f.Skill<Enigma>();
        // With Enigma on every ship, each draw yields another Enigma that draws in turn, and
        // MaxDepth is what ends the chain.
        foreach (var ship in f.Rt.Scene.Services.Get<QuasarRain.Progression.Roster.SpaceshipSystem>()!.Spaceships)
            ship.AdvancedSkill = "Enigma";
        f.Launch();
        int depth = 0;
        // Counting starts at the first borrowed skill, so the ship's own Enigma is not included in
        // the depth.
        for (Skill? s = enigma.LastBorrowed; s is Enigma e; s = e.LastBorrowed) depth++;
        Assert.Equal(Enigma.MaxDepth, depth);
        f.Core.Death();
        Assert.Empty(enigma.Cache);
    }

    /// <summary>
    /// Finds the catalogue name of a copied skill by exact runtime type, since a copy is never the
    /// same object as its definition. If two names shared a type, the first one listed would be
    /// returned; a type that is not in the catalogue gives an empty name.
    /// </summary>
    private static string SkillName(Skill skill)
    {
        foreach (var (name, definition) in SkillCatalogue.Current.All)
            if (definition.GetType() == skill.GetType()) return name;
        return "";
    }
}
