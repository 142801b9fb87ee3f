/*
 * Checks how the ship used in a match is built from its definition, the player's masteries and the
 * golden clover, and how it changes during play. The tests put levels into the save data first and
 * then call InitializeStats, which makes a separate match ship; later changes to hit points,
 * attack speed and attack phase act on that ship. SpaceshipUsing gives the definition to compare
 * with and MySpaceship the match ship. Other tests follow what the player sees: life icons, the
 * aura, the ship's sprites and exhaust.
 */
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Progression.Roster;

public class MatchShipTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    public void Every_ship_starts_with_the_extra_heart_and_one_more_with_the_extra_life_mastery(int lifeUp, int goldenClover)
    {
        // The save values must be in place before InitializeStats, since the match ship takes its
        // numbers from them at that point.
        using var f = new RosterFixture();
        f.Data.Mastery1UP = lifeUp;
        f.Data.GoldenClover = goldenClover == 1;
        foreach (var definition in f.System.Spaceships)
        {
            f.BrowseTo(definition.Title);
            // Select through the loan path so locked ships are covered too.
            f.System.AdversoAds = new FakeAds(available: true);
            f.System.UnlockOneTimeUseSpaceship();
            f.System.InitializeStats();
            var ship = f.System.MySpaceship;
            // The match ship must be its own object; sharing the definition would carry one
            // match's changes into the next.
            Assert.NotSame(definition, ship);
            // With a definition of 3 the ship starts with 4 hearts, or 5 with the mastery. The
            // clover changes the drop rate alone.
            Assert.Equal(definition.MaxHp + 1 + lifeUp, ship.MaxHp);
            Assert.Equal(ship.MaxHp, ship.Hp);
            Assert.Equal(definition.DropRate * (goldenClover == 1 ? 1.05f : 1f), ship.DropRate, 5);
            // Icons up to the maximum are switched on and the rest are off, so the row shows
            // exactly as many hearts as the ship can have.
            for (int i = 0; i < f.System.PlayerLives.Count; i++) Assert.Equal(i < ship.MaxHp, f.System.PlayerLives[i].Active);
        }
    }

    [Fact]
    public void The_definition_is_never_changed_by_a_match()
    {
        using var f = new RosterFixture();
        var definition = f.System.SpaceshipUsing;
        // Copied before the match starts: reading them from the definition afterwards would
        // compare it with itself.
        int maxHp = definition.MaxHp;
        float speed = definition.BaseAttackSpeed;
        f.System.InitializeStats();
        f.System.ChangeHp(-1);
        f.System.ChangeAttackSpeed(4);
        f.System.ChangeAttackPhase(1);
        Assert.Equal(maxHp, definition.MaxHp);
        Assert.Equal(speed, definition.BaseAttackSpeed);
        Assert.Equal(0, definition.AttackPhase);
        Assert.Equal(0, definition.AttackSpeedCounter);
    }

    /// <summary>
    /// The factor grows by 0.3 per step from 2 to 5, so counter 5 gives 2 + 1.5 = 3.5. The counter
    /// is held between 0 and 10, which makes 14 act as 10 and -3 as 0. Ten mastery levels multiply
    /// the result by 1.2: 2 becomes 2.4 and 5 becomes 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2f)]
    [InlineData(5, 0, 3.5f)]
    [InlineData(10, 0, 5f)]
    [InlineData(14, 0, 5f)]
    [InlineData(-3, 0, 2f)]
    [InlineData(0, 10, 2.4f)]
    [InlineData(10, 10, 6f)]
    public void Attack_speed_runs_from_twice_to_five_times_the_definition_times_the_mastery(int counter, int masteryLevel, float factor)
    {
        using var f = new RosterFixture();
        f.Data.MasteryAttackSpeed = masteryLevel;
        f.BrowseTo("Hermes");
        f.System.UseSpaceship();
        f.System.InitializeStats();
        var raised = new List<int>();
        f.System.OnAttackSpeedIncreased += raised.Add;

        f.System.ChangeAttackSpeed(counter);

        Assert.Equal(factor * f.System.SpaceshipUsing.BaseAttackSpeed, f.System.MySpaceship.BaseAttackSpeed, 4);
        // Listeners get the change as it was passed in, once and without the limits: 14 is
        // reported as 14 although only 10 steps count.
        Assert.Equal([counter], raised);
    }

    [Fact]
    public void Hit_points_stay_between_zero_and_the_maximum_and_lost_ones_are_dimmed()
    {
        using var f = new RosterFixture();
        f.System.InitializeStats();
        var ship = f.System.MySpaceship;
        Assert.Equal(4, ship.MaxHp);

        // Starting from 4, losing 5 stops at 0. Gaining 2 then gives 2, not 1, because the excess
        // damage is not remembered; gaining 10 stops at 4.
        f.System.ChangeHp(-5);
        Assert.Equal(0, ship.Hp);
        f.System.ChangeHp(2);
        Assert.Equal(2, ship.Hp);
        // With 2 points left, the icons at index 0 and 1 are lit, and those at 2 and 3 stay
        // visible but dimmed.
        Assert.Equal(1f, f.System.PlayerLives[1].Color.A);
        Assert.Equal(LifeIcon.LostAlpha, f.System.PlayerLives[2].Color.A);
        Assert.Equal(LifeIcon.LostAlpha, f.System.PlayerLives[3].Color.A);
        f.System.ChangeHp(10);
        Assert.Equal(ship.MaxHp, ship.Hp);
    }

    [Fact]
    public void Attack_phases_stop_at_the_top_and_the_aura_spawns_once_per_match()
    {
        using var f = new RosterFixture();
        f.System.InitializeStats();
        // Built switched off with the ship: the top phase mid-match only switches it on.
        var built = Assert.Single(f.Player.Children);
        Assert.False(built.ActiveSelf);
        // Going below the first phase stops at 0, so the next step up reaches 1 and not 0.
        f.System.ChangeAttackPhase(-1);
        Assert.Equal(0, f.System.MySpaceship.AttackPhase);
        f.System.ChangeAttackPhase(1);
        Assert.Equal(1, f.System.MySpaceship.AttackPhase);
        Assert.Null(f.System.CurrentParticlesGroup);

        // One plus three would be 4; the phase is held at the maximum, and reaching it sets the
        // current aura.
        f.System.ChangeAttackPhase(3);
        Assert.Equal(Spaceship.MaxAttackPhase, f.System.MySpaceship.AttackPhase);
        var aura = f.System.CurrentParticlesGroup;
        Assert.NotNull(aura);
        Assert.Same(f.Player, aura.Parent);
        Assert.True(aura.GetComponent<ShipAura>()!.IsPlaying);

        // Puts the phase back by hand to raise it a second time in the same match, which must
        // neither replace the aura nor add another child.
        f.System.MySpaceship.AttackPhase = 0;
        f.System.ChangeAttackPhase(2);
        Assert.Same(aura, f.System.CurrentParticlesGroup);
        Assert.Single(f.Player.Children);

        // A revival plays the same aura again.
        f.System.TryPlaySpaceshipAuraEffect();
        // One play came from first reaching the top phase and one from the call above, so raising
        // the phase again in between added none.
        Assert.Equal(2, aura.GetComponent<ShipAura>()!.PlayCount);
        Assert.Same(built, aura);
        Assert.True(aura.ActiveSelf);

        // The next match starts without it and reuses the same object.
        f.System.InitializeStats();
        // The current aura is cleared and its object switched off but kept under the player, so
        // matches do not pile up children.
        Assert.Null(f.System.CurrentParticlesGroup);
        Assert.Same(built, Assert.Single(f.Player.Children));
        Assert.False(built.ActiveSelf);
    }

    [Fact]
    public void The_field_shows_the_ship_in_use_with_its_core_and_exhaust()
    {
        using var f = new RosterFixture();
        var body = f.Player.AddComponent<SpriteRenderer>();
        var core = new SceneObject("Core");
        var coreRenderer = core.AddComponent<SpriteRenderer>();
        var fire = new SceneObject("Fire");
        var particles = fire.AddComponent<ParticleSystem>();
        var flameObject = new SceneObject("Flame");
        flameObject.AddComponent<SpriteRenderer>();
        var flame = flameObject.AddComponent<ShipFlame>();
        core.SetParent(f.Player);
        fire.SetParent(f.Player);
        flameObject.SetParent(f.Player);
        // These targets have to be set before InitializeStats, which fills them with the look of
        // the ship in use.
        f.System.SpaceshipRenderer = body;
        f.System.CoreRenderer = coreRenderer;
        f.System.ParticleFire = particles;
        f.System.Flame = flame;
        f.BrowseTo("Geras");
        f.System.AdversoAds = new FakeAds(available: true);
        f.System.UnlockOneTimeUseSpaceship();

        f.System.InitializeStats();
        var geras = f.System.SpaceshipUsing;

        Assert.Equal("ShipGeras", body.Sprite?.Name);
        Assert.Equal(geras.CoreColor, coreRenderer.Color);
        // Both ends of the lifetime range get the same value, so the particles do not vary in how
        // long they live.
        Assert.Equal(new System.Numerics.Vector2(geras.FireLifetime, geras.FireLifetime), particles.StartLifetime);
        Assert.Equal(geras.FireGradient.Evaluate(0f), particles.ColorOverLifetime![0]);
        Assert.Equal(geras.FireGradient.Evaluate(1f), particles.ColorOverLifetime[^1]);
        Assert.Equal(geras.FirePosition, fire.Transform.LocalPosition);
        var flameRenderer = flameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal("FlameWide_0", flameRenderer.Sprite?.Name);
        // One and a half frame times land in the middle of the second picture, half a frame away
        // from either change, so small timing differences do not matter.
        f.Host.RunSeconds(ShipFlame.FrameSeconds * 1.5f);
        Assert.Equal("FlameWide_1", flameRenderer.Sprite?.Name);
    }

    [Fact]
    public void The_permanent_gem_doubling_is_attached_once()
    {
        using var f = new RosterFixture();
        f.System.InitializeStats();
        Assert.Equal(2f, f.GemMultiplier.Value);
        // The next match must find the doubling already attached; adding it once more would push
        // the value above 2.
        f.System.InitializeStats();
        Assert.Equal(2f, f.GemMultiplier.Value);
    }

    /// <summary>
    /// Each row sets one level and names the stat it must move. Damage, energy gain, pickup range
    /// and drop rate grow by 2% a level (5 levels give 1.1), bonus time grows by 1.5% and debuff
    /// time shrinks by as much. Glowy chance gains 10% and bomb damage 5%. Critical chance and the
    /// two leeches are added instead of multiplied: 0.5 and 0.003 a level.
    /// </summary>
    public static TheoryData<Action<QuasarRain.Progression.Data>, Func<Spaceship, Spaceship, bool>> StatMasteries => new()
    {
        { d => d.MasteryDamage = 5, (def, s) => Near(s.BaseDamage, def.BaseDamage * 1.1f) },
        { d => d.MasterySPGain = 10, (def, s) => Near(s.EnergyRecharge, def.EnergyRecharge * 1.2f) },
        { d => d.MasteryPickRange = 3, (def, s) => Near(s.PickupRange, def.PickupRange * 1.06f) },
        { d => d.MasteryDropRate = 4, (def, s) => Near(s.DropRate, def.DropRate * 1.08f) },
        { d => d.MasteryBonusTime = 10, (def, s) => Near(s.BonusDuration, def.BonusDuration * 1.15f) },
        { d => d.MasteryDebuffTime = 10, (def, s) => Near(s.DebuffDuration, def.DebuffDuration * 0.85f) },
        { d => d.MasteryGlowy = 2, (def, s) => Near(s.GlowyChanceMult, def.GlowyChanceMult * 1.2f) },
        { d => d.MasteryBombDamage = 4, (def, s) => Near(s.BombDamageMult, def.BombDamageMult * 1.2f) },
        { d => d.MasteryCritChance = 6, (def, s) => Near(s.CritChance, def.CritChance + 3f) },
        { d => d.MasterySPLeech = 10, (def, s) => Near(s.EnergyLeechAmount, def.EnergyLeechAmount + 0.03f) },
        { d => d.MasteryHpLeech = 10, (def, s) => Near(s.HPLeechAmount, def.HPLeechAmount + 0.03f) },
    };

    [Theory]
    [MemberData(nameof(StatMasteries))]
    public void Stat_masteries_shape_the_match_ship(Action<QuasarRain.Progression.Data> level, Func<Spaceship, Spaceship, bool> holds)
    {
        using var f = new RosterFixture();
        level(f.Data);
        f.System.InitializeStats();
        Assert.True(holds(f.System.SpaceshipUsing, f.System.MySpaceship));
    }

    [Fact]
    public void The_prestige_buff_strengthens_the_stat_masteries()
    {
        using var f = new RosterFixture();
        f.Data.MasteryDamage = 5;
        f.System.PrestigeBuff = () => 1.4f;
        f.System.InitializeStats();
        // Five levels of 2% make 0.10, and the buff multiplies only that bonus, not the whole
        // stat: 0.10 x 1.4 = 0.14.
        Assert.Equal(f.System.SpaceshipUsing.BaseDamage * 1.14f, f.System.MySpaceship.BaseDamage, 5);
        // The same rule without a ship: 0.02 a level x 3 levels x 1.4 = 0.084.
        Assert.Equal(0.084f, f.System.GetMasteryStatBuff(0.02f, 3), 5);
    }

    /// <summary>
    /// The margin is absolute, which leaves room for float rounding yet still tells a leech bonus
    /// of 0.03 from none.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;
}
