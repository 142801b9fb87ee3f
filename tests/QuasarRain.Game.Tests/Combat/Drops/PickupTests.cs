/*
 * Checks pickups from their motion to their effect and their end. The first class places or builds
 * pickups in a CombatFixture, steps the host, and compares the calls recorded in Statuses with
 * expected strings; one test turns the recording off to see the ship itself change. The second
 * class drops items through DropSystem, which takes them from a pool, and checks that a finished
 * drop is deactivated and reused with its speed reset.
 */
using System.Numerics;
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Skills;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Drops;

public sealed class PickupTests
{
    /// <summary>
    /// Length of one host step in seconds; the expected distances below hold only while the host
    /// steps at this rate.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static Bonus Place(CombatFixture f, string template, Vector2 position)
        => f.Template(template).Instantiate(position).GetComponent<Bonus>()!;

    /// <summary>
    /// The rows compare distance with range: 0.8 lies within 1, 2 lies outside 1 but within 2.5.
    /// The last row is well within range at 0.5, yet a dead ship draws nothing.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1f, false, true)]
    [InlineData(2f, 1f, false, false)]
    [InlineData(2f, 2.5f, false, true)]
    [InlineData(0.5f, 1f, true, false)]
    public void A_pickup_flies_to_the_living_ship_within_its_pick_range_and_falls_otherwise(float distance, float range, bool dead, bool drawn)
    {
        using var f = new CombatFixture();
        f.MyShip.PickupRange = range;
        f.Ship.IsDead = dead;
        // The pickup starts level with the ship and to its right, so being drawn moves it only
        // along X and falling only along Y. Each branch below can then check that the other axis
        // stayed still.
        var start = CombatFixture.ShipPosition + new Vector2(distance, 0);
        var bonus = Place(f, "MissilesBonus", start);
        f.Host.Step();
        var moved = bonus.Transform.Position - start;
        if (drawn)
        {
            Assert.Equal(-Bonus.MagnetSpeed * Frame, moved.X, 3);
            Assert.Equal(0f, moved.Y, 3);
        }
        else
        {
            Assert.Equal(0f, moved.X, 3);
            // Speed is raised before the move, so the first step already covers (StartSpeed +
            // Acceleration * Frame) * Frame and not StartSpeed * Frame.
            Assert.Equal(-(Bonus.StartSpeed + Bonus.Acceleration * Frame) * Frame, moved.Y, 4);
        }
    }

    [Fact]
    public void A_drawn_pickup_reaches_the_ship_exactly_and_a_falling_one_keeps_speeding_up()
    {
        using var f = new CombatFixture();
        var near = Place(f, "MissilesBonus", CombatFixture.ShipPosition + new Vector2(0.1f, 0.1f));
        var far = Place(f, "PiercingBonus", new Vector2(3, 4));
        f.Host.Step();
        // Either outcome is fine: already picked up, or exactly on the ship. A pickup that
        // overshot the ship would meet neither condition.
        Assert.True(near.SceneObject.IsDestroyed || near.Transform.Position == CombatFixture.ShipPosition);
        float y1 = far.Transform.Position.Y;
        f.Host.Step();
        float y2 = far.Transform.Position.Y;
        f.Host.Step();
        // Y decreases while falling, so y1 - y2 is the distance of the second step and the left
        // side that of the third. The third must be longer.
        Assert.True(y2 - far.Transform.Position.Y > y1 - y2);
    }

    [Fact]
    public void Touching_the_living_ship_applies_the_effect_once_and_removes_the_pickup()
    {
        using var f = new CombatFixture();
        var bonus = Place(f, "PiercingBonus", CombatFixture.ShipPosition);
        f.Host.Run(5);
        // The pickup touches the ship from the start and five steps run, but a single call may be
        // recorded. A "long" call reads status, duration, flag, strength; an "instant" call reads
        // status, amount, flag.
        Assert.Equal(new[] { "long piercing 7 True 0" }, f.Statuses.Calls);
        Assert.True(bonus.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_dead_ship_or_another_player_collider_does_not_pick_up()
    {
        using var f = new CombatFixture();
        f.Ship.IsDead = true;
        var bonus = Place(f, "PiercingBonus", CombatFixture.ShipPosition + new Vector2(0, 0.05f));
        // This object shares the ship's layer and its circle covers the second pickup from the
        // start, so the layer and an overlap alone must not count as a pickup.
        var other = f.Rt.Scene.Create("Drone", GameLayers.Player);
        other.AddComponent(new CircleCollider { Radius = 0.5f });
        other.Transform.Position = new Vector2(2, 0);
        var second = Place(f, "MissilesBonus", new Vector2(2, 0));
        f.Host.Run(5);
        Assert.Empty(f.Statuses.Calls);
        Assert.False(bonus.SceneObject.IsDestroyed);
        Assert.False(second.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Expected calls for each template, joined with "; " in the order they are made, so a change
    /// in that order fails too. In these rows a flag of True goes with no text call, and False goes
    /// with a text call at the end.
    /// </summary>
    public static TheoryData<string, string> Effects => new()
    {
        { "HPBonus", "instant hp 1 True" },
        { "HPBonusBuffed", "instant hp 2 False; text HeartEmoji HP+" },
        { "BronzeGemBonus", "instant gem 1 False; text GemEmoji Gem x1" },
        { "GoldGemBonus", "instant gem 10 False; text GemEmoji Gem x10" },
        { "GoldGemBonusBuffed", "instant gem 20 False; instant energy 5 False; text GemEmoji Gem+ x20" },
        { "SPBonus", "instant energy 10 True" },
        { "SPBonusBuffed", "instant energy 15 False; text BatteryEmoji Skill Charge+" },
        { "AttackPhaseBonus", "instant attackphase 1 True" },
        { "AttackSpeedBonus", "instant attackspeed 1 True" },
        { "AdvancedSkillBonus", "instant advskill 1 True" },
        { "InvincibilityBonusBuffed", "long invincibility 7 False 0; long attackspeedmultiplier 7 False 0.5; text StarEmoji Invincibility+" },
        { "PiercingBonusBuffed", "long piercing 7 False 0; long critrate 7 False 15; text CrossEmoji Piercing+" },
        { "DoubleDamageBonus", "long damage 7 False 2; text DamageEmoji Damage x2" },
        { "TripleDamageBonus", "long damage 7 False 3; text DamageEmoji Damage x3" },
        { "MissilesBonusBuffed", "long missilesamplified 7 False 0; text MissileEmoji Missiles+" },
        { "DronesBonusBuffed", "long drones 7 False 0; long fardrones 7 False 0; text DroneEmoji Drones+" },
        { "DurableReflectBonus", "long reflect 12 True 0" },
        { "GoldenCloverBonus", "dispel; instant hp 1 False; long invincibility 5 False 0; long glowy 25 False 5; text CloverEmoji Golden Clover" },
        { "EmeraldCloverBonus", "dispel; long invincibility 6 False 0; long piercing 6 False 0; long damage 6 False 2; long missiles 6 False 0; long drones 6 False 0; text CloverEmoji Emerald Clover" },
        { "TreatBonus", "instant dispeldebuff 1 False; instant hp 1 False; text DispelDebuffEmoji HP+" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_pickup_hands_its_statuses_to_the_status_effects(string template, string calls)
    {
        using var f = new CombatFixture();
        // Effect is called directly on a freshly built object, without a step or contact with the
        // ship, so the recorded calls come from the effect alone.
        f.Template(template).Build().GetComponent<Bonus>()!.Effect();
        Assert.Equal(calls, string.Join("; ", f.Statuses.Calls));
    }

    [Fact]
    public void Every_line_a_pickup_shows_itself_is_listed_for_laying_out_before_play()
    {
        using var f = new CombatFixture();
        // The names come from the loaded content, so a pickup added there is covered without
        // touching this test.
        foreach (var name in PickupNames(f))
        {
            // The recorder keeps adding to one list, so it is emptied to judge each pickup by its
            // own calls.
            f.Statuses.Calls.Clear();
            f.Template(name).Build().GetComponent<Bonus>()!.Effect();
            foreach (var call in f.Statuses.Calls)
            {
                if (!call.StartsWith("text ", StringComparison.Ordinal)) continue;
                // The limit of 3 keeps spaces inside the shown text: "text CloverEmoji Golden
                // Clover" splits into "text", "CloverEmoji" and "Golden Clover".
                var parts = call.Split(' ', 3);
                // Gem lines carry their value and are laid out from the pickup entries.
                if (parts[2].StartsWith("Gem", StringComparison.Ordinal)) continue;
                Assert.Contains((parts[1], parts[2]), PickupTexts.All);
            }
        }
    }

    private static List<string> PickupNames(CombatFixture f)
    {
        var names = new List<string>();
        // Null entries and entries without a name are skipped, since they give no template to look
        // up.
        foreach (var e in QuasarRain.Content.GameContent.For(f.Rt).Pickups!.pickups!) if (e?.name is { } n) names.Add(n);
        return names;
    }

    /// <summary>
    /// Pairs an entry with the calls it must cause, showing which value each field overrides.
    /// SkillEnergyBonus gives 10 on its own and 4 when the entry says so. For PiercingBonusBuffed a
    /// duration of 3 reaches both statuses, while a strength of 40 changes only critrate from 15.
    /// TurquoiseGemBonus without an energy value still makes its energy call, with 0.
    /// </summary>
    public static TheoryData<PickupTemplates.Entry, string> EntryValues => new()
    {
        { E(nameof(SkillEnergyBonus)), "instant energy 10 True" },
        { E(nameof(SkillEnergyBonus)) with { energy = 4 }, "instant energy 4 True" },
        { E(nameof(SkillEnergyBonusBuffed)), "instant energy 15 False; text BatteryEmoji Skill Charge+" },
        { E(nameof(InvincibilityBonus)), "long invincibility 7 True 0" },
        { E(nameof(PiercingBonusBuffed)) with { duration = 3 }, "long piercing 3 False 0; long critrate 3 False 15; text CrossEmoji Piercing+" },
        { E(nameof(PiercingBonusBuffed)) with { strength = 40 }, "long piercing 7 False 0; long critrate 7 False 40; text CrossEmoji Piercing+" },
        { E(nameof(GemBonus)) with { value = 3 }, "instant gem 3 False; text GemEmoji Gem x3" },
        { E(nameof(TurquoiseGemBonus)) with { value = 4 }, "instant gem 4 False; instant energy 0 False; text GemEmoji Gem+ x4" },
    };

    [Theory]
    [MemberData(nameof(EntryValues))]
    public void A_pickup_reads_its_entry_and_falls_back_where_the_entry_gives_nothing(PickupTemplates.Entry entry, string calls)
    {
        using var f = new CombatFixture();
        var bonus = PickupTemplates.Build(entry).GetComponent<Bonus>()!;
        // The pickup must hold the very entry it was built from; an equal copy would not pass.
        Assert.Same(entry, bonus.Info);
        bonus.Effect();
        Assert.Equal(calls, string.Join("; ", f.Statuses.Calls));
    }

    [Fact]
    public void A_pickup_takes_its_text_colour_and_sound_from_its_entry()
    {
        using var f = new CombatFixture();
        // This entry sets neither colour nor sound, so it shows the fallbacks: white text and the
        // common pickup clip.
        var plain = PickupTemplates.Build(E(nameof(GemBonus))).GetComponent<Bonus>()!;
        var red = PickupTemplates.Build(E(nameof(GemBonus)) with { color = "#ff0000", sound = "bleep" }).GetComponent<Bonus>()!;
        Assert.Equal(Color.White, plain.TextColor);
        Assert.Equal(QuasarRain.Audio.GameClips.Pickup, plain.PickSound);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), red.TextColor);
        Assert.Equal("bleep", red.PickSound);
    }

    // Any pickup art will do: the entry's values are what is checked.
    private static PickupTemplates.Entry E(string kind) => new() { name = "Test" + kind, kind = kind, sprite = "BronzeGem" };

    [Fact]
    public void Through_the_scenes_status_effects_the_instant_statuses_reach_the_ship()
    {
        // With recording off, the calls go to the scene's own status effects, so the test can look
        // at the ship and the skills instead of at strings.
        using var f = new CombatFixture(recordStatuses: false);
        // The ship has to lose a point first, or the heart would have nothing to restore and hp +
        // 1 could not be reached.
        f.Spaceships.ChangeHp(-1);
        int hp = f.MyShip.Hp;
        // Starting from zero makes the later reading equal to the energy gained.
        f.Skills.SetSkillEnergy(SkillType.Base, 0);
        f.Template("HPBonus").Build().GetComponent<Bonus>()!.Effect();
        f.Template("GoldGemBonusBuffed").Build().GetComponent<Bonus>()!.Effect();
        Assert.Equal(hp + 1, f.MyShip.Hp);
        Assert.Equal(20, f.MyShip.NewGems);
        // GoldGemBonusBuffed grants 5 energy, which arrives multiplied by the ship's
        // EnergyRecharge. Its 20 gems are checked on the line above.
        Assert.Equal(5f * f.MyShip.EnergyRecharge, f.Skills.GetSkillEnergy(SkillType.Base), 3);
    }

    [Fact]
    public void Every_pickup_template_is_small_outlined_art_on_the_pickup_layer()
    {
        using var f = new CombatFixture();
        // ToList copies the names first, so nothing that happens while templates are built can
        // disturb the loop.
        foreach (var name in f.Rt.Statics<TemplateRegistry>().Names.ToList())
        {
            var o = f.Template(name).Build();
            // The registry also holds templates that are not pickups; those have no Bonus and are
            // passed over.
            if (o.GetComponent<Bonus>() is null) continue;
            Assert.Equal(GameLayers.Pickups, o.Layer);
            var sprite = o.GetComponent<SpriteRenderer>()!.Sprite!;
            Assert.NotSame(SpriteAtlas.Current.Missing, sprite);
            Assert.InRange(sprite.Region.Width, 9, 11);
            Assert.InRange(sprite.Region.Height, 8, 11);
        }
    }
}

/// <summary>
/// Follows a drop through its pool. DropSystem.DropItem hands out a pooled instance, and finishing
/// it only deactivates it, whereas a pickup made with Instantiate has no pool and is destroyed.
/// </summary>
public sealed class PooledPickupTests
{
    /// <summary>
    /// Has to stay outside the ship's pick range, because the reuse test expects a straight fall
    /// from here.
    /// </summary>
    private static readonly Vector2 FarFromShip = new(1.5f, 2f);

    /// <summary>Takes a drop out of play the way a match does: the ship picks it up, or it falls off the screen.</summary>
    private static void Finish(CombatFixture f, Bonus bonus, bool pickedUp)
    {
        // The drop is moved straight to where it ends instead of waiting for it to get there. The
        // steps that follow let the game notice, and the limit of ten stops a drop that never ends
        // from hanging the test.
        if (pickedUp) bonus.Transform.Position = CombatFixture.ShipPosition;
        else bonus.Transform.Position = new Vector2(FarFromShip.X, -20f);
        for (int i = 0; i < 10 && bonus.SceneObject.ActiveInHierarchy; i++) f.Host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_drop_goes_back_to_its_pool_and_the_next_drop_reuses_it_from_the_start(bool pickedUp)
    {
        using var f = new CombatFixture();
        var template = f.Template("PiercingBonus");
        var first = DropSystem.DropItem(template, FarFromShip.X, FarFromShip.Y)!;
        var bonus = first.GetComponent<Bonus>()!;
        Assert.Same(template, QuasarRain.Common.Pooler.Instance.GetPool("PiercingBonus")!.Template);
        Assert.Contains(first, QuasarRain.Common.Pooler.Instance.GetPool("PiercingBonus")!.MyPool);
        // Let it speed up before it is finished, so a reuse that kept its speed would show.
        f.Host.Run(30);
        Finish(f, bonus, pickedUp);
        // Inactive but not destroyed is what marks a return to the pool.
        Assert.False(first.ActiveInHierarchy);
        Assert.False(first.IsDestroyed);
        // Only the drop that was picked up applies its effect; one that fell off the screen leaves
        // the call list empty.
        Assert.Equal(pickedUp ? new[] { "long piercing 7 True 0" } : [], f.Statuses.Calls);

        // The free instance spawned longest ago comes first: drop the pool's other free ones before it.
        var pool = QuasarRain.Common.Pooler.Instance.GetPool("PiercingBonus")!;
        SceneObject? again = null;
        // At most MinSize drops are made, so the loop ends even if the first instance never comes
        // back, and Assert.Same then fails.
        for (int i = 0; i < pool.MinSize && again != first; i++)
            again = DropSystem.DropItem(template, FarFromShip.X, FarFromShip.Y);
        Assert.Same(first, again);
        f.Host.Step();
        // This is the first step of a fresh fall. A speed kept from the 30 earlier steps would
        // carry the drop clearly lower, as each step adds Acceleration / 60 to it.
        Assert.Equal(FarFromShip.Y - (Bonus.StartSpeed + Bonus.Acceleration / 60f) / 60f, first.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_pickup_made_without_a_pool_is_destroyed_when_finished()
    {
        using var f = new CombatFixture();
        var bonus = f.Template("MissilesBonus").Instantiate(FarFromShip).GetComponent<Bonus>()!;
        f.Host.Step();
        Finish(f, bonus, pickedUp: false);
        Assert.True(bonus.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Drops_that_fall_off_the_screen_allocate_nothing_once_their_pool_is_warm()
    {
        using var f = new CombatFixture();
        var template = f.Template("BronzeGemBonus");
        // Returns the bytes this thread allocates over three full drops, each stepped once and
        // then sent off the screen. Taking an instance, moving it and returning it all fall inside
        // the measurement.
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3; i++)
            {
                var o = DropSystem.DropItem(template, FarFromShip.X - i * 0.5f, FarFromShip.Y)!;
                f.Host.Step();
                Finish(f, o.GetComponent<Bonus>()!, pickedUp: false);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        long first = Round();
        // A first round may pay for a process-wide cache; a steady cost shows in the second.
        Assert.Equal(0, first == 0 ? 0 : Round());
        Assert.Empty(f.Pickups());
    }
}
