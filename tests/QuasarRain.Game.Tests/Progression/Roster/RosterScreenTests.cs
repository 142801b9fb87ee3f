/*
 * Checks what the roster screen says about a ship, mostly without building the real menu. The
 * first tests call the text builders ShipBonusLines and RosterTexts directly with hand-made ships
 * and save data. The later ones attach SpaceshipUIHandler or SpaceshipOneTimeUseButton to a bare
 * scene object over a RosterFixture, step a frame so that it starts, and then browse to see how it
 * follows the spaceship system.
 */
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Progression.Roster;

public class RosterScreenTests
{
    private static readonly StatNames Names = new();

    /// <summary>
    /// Multipliers are shown as the distance from 1 in whole percent, so 0.65 gives -35%, while the
    /// skill cost is measured against 100, so 130 gives +30%. Halves round to the even number:
    /// critical chance 2.5 gives 2 and 3.5 gives 4. Leech amounts keep two decimals. For debuff
    /// duration and skill cost a lower value is the strength. A damage of 1.0005 is too close to 1
    /// to be listed, and MaxHp and BombDamageMult produce no line. Lines keep a fixed order, and an
    /// empty side reads "None".
    /// </summary>
    public static TheoryData<Action<Spaceship>, string, string> Lines => new()
    {
        // change to a new definition, strengths, weaknesses
        { _ => { }, "None", "None" },
        { s => s.BaseDamage = 1.0005f, "None", "None" },
        { s => s.CritChance = 2.5f, "+2% Critical Chance\n", "None" },
        { s => s.CritChance = 3.5f, "+4% Critical Chance\n", "None" },
        { s => s.BaseDamage = 0.65f, "None", "-35% Damage\n" },
        { s => { s.BaseAttackSpeed = 1.6f; s.MaxHp = 2; }, "+60% Fire Rate\n", "None" },
        { s => s.DebuffDuration = 0.8f, "-20% Debuff Duration\n", "None" },
        { s => s.DebuffDuration = 1.25f, "None", "+25% Debuff Duration\n" },
        { s => s.AdvancedSkillCost = 130f, "None", "+30% Adv. Skill Cost\n" },
        { s => s.AdvancedSkillCost = 90f, "-10% Adv. Skill Cost\n", "None" },
        // A difference that rounds to 0 is still listed, as a weakness (or a strength when reversed).
        { s => s.PickupRange = 1.004f, "None", "0% Pick-up Range\n" },
        { s => s.EnergyLeechAmount = 0.25f, "+0.25% Energy Leech\n", "None" },
        { s => s.HPLeechAmount = 2.5f, "+2.50% HP Leech\n", "None" },
        { s => s.SpecialEffect = PlayerSpecialEffect.OnlyXMovement, "None", "Can move only laterally\n" },
        {
            s => { s.BaseDamage = 1.6f; s.BaseAttackSpeed = 0.8f; s.DebuffDuration = 0.8f; s.BombDamageMult = 1.5f; s.SpecialEffect = PlayerSpecialEffect.OnlyXMovement; },
            "+60% Damage\n-20% Debuff Duration\n", "-20% Fire Rate\nCan move only laterally\n"
        },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Strengths_and_weaknesses_list_what_differs_from_a_new_definition(Action<Spaceship> change, string strengths, string weaknesses)
    {
        // The ship starts out equal to a new definition, so only what the row's change touches can
        // appear in the lists.
        var ship = new Spaceship();
        change(ship);
        var (positive, negative) = ShipBonusLines.Build(ship, Names);
        Assert.Equal(strengths, positive);
        Assert.Equal(weaknesses, negative);
    }

    /// <summary>
    /// Each row sets the one counter its ship depends on and gives the full text expected, goal
    /// first and progress second. The size tag is part of that text: 85% for the first four ships,
    /// 80% for Despoina and Nemesis.
    /// </summary>
    public static TheoryData<string, Action<Data>, string> SpecialDetails => new()
    {
        { "Aether", d => d.DailyLogLifetime = 4, "Log-in 15 times (1 per day)\n<size=85%>(Daily log-in: 4)" },
        { "Athena", d => d.BestScore = 1234, "Reach a score of 50000\n<size=85%>(Best score 1234)" },
        { "Plutus", d => d.GemsCollectedLifetime = 777, "Obtain 100000 gems\n<size=85%>(Gems obtained 777)" },
        { "Geras", d => d.AliensDefeatedLifetime = 10, "Defeat 10000 aliens\n<size=85%>(Aliens defeated 10)" },
        { "Despoina", d => d.GamesPlayed = 9, "Play 100 games\n<size=80%>(Games played 9)" },
        { "Nemesis", d => d.BestWave = 42, "Reach wave 100\n<size=80%>(Best wave 42)" },
    };

    [Theory]
    [MemberData(nameof(SpecialDetails))]
    public void A_milestone_ship_tells_how_far_the_player_is(string title, Action<Data> progress, string details)
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var data = new Data();
        progress(data);
        // No ship is in use and this one is not owned, so the Special unlock case alone decides
        // the texts.
        var texts = RosterTexts.For(new Spaceship { Title = title, UnlockCase = UnlockCase.Special }, null, owned: false, data);
        Assert.Equal(new StatusTexts("off", details, false), texts);
    }

    [Fact]
    public void Status_texts_follow_ownership_and_the_unlock_case()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        // Announces the warning that the "Ghost" ship below causes on purpose.
        guard.Expect("No unlock variable has been set for this spaceship or misstypying of \"var\"!");
        rt.Log.Echo = false;
        var data = new Data { TotalGems = 321 };
        var ship = new Spaceship { Title = "Kronos", UnlockCase = UnlockCase.Gems, GemPrice = 1500 };

        // The cases are tried in order of strength: being the ship in use gives "on", ownership
        // alone gives "use", and only an unowned ship falls through to its unlock case, here a
        // price of 1500 against 321 gems.
        Assert.Equal(new StatusTexts("on", "Currently using", true), RosterTexts.For(ship, ship, owned: true, data));
        Assert.Equal(new StatusTexts("use", "Available to use", false), RosterTexts.For(ship, null, owned: true, data));
        Assert.Equal(new StatusTexts("buy", "Price: 1500 gems\n<size=85%>(You have 321 gems)", false), RosterTexts.For(ship, null, owned: false, data));
        // A ship that sets no unlock case can be used without being owned, and has no detail text.
        Assert.Equal(new StatusTexts("use", null, false), RosterTexts.For(new Spaceship { Title = "Stray" }, null, owned: false, data));

        // A Special ship whose title has no milestone stays "off" with a null detail, and the
        // mistake is logged as a warning.
        var unknown = RosterTexts.For(new Spaceship { Title = "Ghost", UnlockCase = UnlockCase.Special }, null, owned: false, data);
        Assert.Equal(new StatusTexts("off", null, false), unknown);
        Assert.True(rt.Log.Contains("No unlock variable has been set for this spaceship or misstypying of \"var\"!", LogLevel.Warning));
    }

    /// <summary>
    /// Compares the hearts shown while browsing with those of the ship a match really starts with.
    /// The total is the ship's own MaxHp, plus lifeUp from the mastery, plus one permanent heart: a
    /// ship with three hearts shows 4 at lifeUp 0 and 5 at lifeUp 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_roster_shows_the_hearts_the_match_starts_with_the_extra_ones_marked(int lifeUp)
    {
        using var f = new RosterFixture();
        f.Data.Mastery1UP = lifeUp;
        var screen = new SceneObject("Roster").AddComponent<SpaceshipUIHandler>();
        f.Runtime.Scene.Add(screen.SceneObject);
        f.Host.Step();
        foreach (var definition in f.System.Spaceships)
        {
            f.BrowseTo(definition.Title);
            // BrowseTo does nothing when the ship is already shown, as with the first definition,
            // so the update is asked for explicitly.
            f.System.UpdateSpaceship();
            var shown = screen.Hearts;
            // Copied before the loan below, which can change what the screen lists.
            var sources = screen.HeartSources.ToArray();
            f.System.AdversoAds = new FakeAds(available: true);
            // Lending puts even a locked ship in use, which lets InitializeStats prepare
            // MySpaceship for each definition in the roster.
            f.System.UnlockOneTimeUseSpaceship();
            f.System.InitializeStats();

            Assert.Equal(f.System.MySpaceship.MaxHp, shown.Total);
            Assert.Equal(f.System.MySpaceship.MaxHp, screen.LivesUi.Count(on => on));
            Assert.Equal(definition.MaxHp, sources.Count(s => s == HeartSource.Ship));
            Assert.Equal(lifeUp, sources.Count(s => s == HeartSource.Mastery));
            // The permanent heart comes last, after the ship's own and the mastery's.
            Assert.Equal(HeartSource.Permanent, sources[shown.Total - 1]);
        }
    }

    [Fact]
    public void The_screen_shows_the_browsed_ship_its_hearts_and_its_bullet_pattern()
    {
        using var f = new RosterFixture();
        var screen = new SceneObject("Roster").AddComponent<SpaceshipUIHandler>();
        f.Runtime.Scene.Add(screen.SceneObject);
        f.Host.Step();
        // Set before browsing, because the price text quotes the gems held when the ship is shown.
        f.Data.TotalGems = 10;

        f.BrowseTo("Eris");
        var eris = f.System.SpaceshipWatching;
        Assert.Equal("Eris", screen.Title);
        Assert.Equal(eris.Lore, screen.StoryTelling);
        Assert.Equal("Alien Breaker", screen.AdvSkillName);
        Assert.Equal("buy", screen.StatusButtonText);
        Assert.Equal($"Price: {eris.GemPrice} gems\n<size=85%>(You have 10 gems)", screen.Detailing);
        Assert.False(screen.OutlineOn);
        Assert.Equal(eris.SkillColor, screen.AccentColor);
        // Whatever the ship's colour, here the strongest channel of the details background comes
        // out at 0.3.
        Assert.Equal(0.3f, MathF.Max(screen.DetailsViewColor.R, MathF.Max(screen.DetailsViewColor.G, screen.DetailsViewColor.B)), 4);
        // Eris's three and the permanent extra heart: what the match starts with.
        Assert.Equal([true, true, true, true, false, false], screen.LivesUi);

        var poses = eris.AttackPhaseConfiguration.BulletsPoses;
        // The previews are a fixed row of slots: the first ones, up to the number of poses, are
        // active and the rest are hidden.
        for (int j = 0; j < screen.BulletsUi.Count; j++) Assert.Equal(j < poses.Count, screen.BulletsUi[j].Active);
        var last = screen.BulletsUi[poses.Count - 1];
        // One pose unit is 145 on the screen. Vertically, a pose at 0.5 sits at -45, and one at 0
        // sits 72.5 lower, at -117.5.
        Assert.Equal(poses[^1].X * 145f, last.Position.X, 3);
        Assert.Equal(-45f - (0.5f - poses[^1].Y) * 145f, last.Position.Y, 3);
        Assert.Equal(poses[^1].Z, last.Rotation);
        Assert.Equal(new System.Numerics.Vector2(12, 28), last.Size);
        Assert.Equal(eris.BulletColor, last.Color);

        // Browsing back to the ship in use.
        f.BrowseTo("Andromeda");
        Assert.Equal("on", screen.StatusButtonText);
        Assert.Equal("Currently using", screen.Detailing);
        Assert.True(screen.OutlineOn);
    }

    [Fact]
    public void The_loan_button_shows_only_under_a_ship_the_player_cannot_use()
    {
        using var f = new RosterFixture();
        var container = new SceneObject("Loan");
        var button = container.AddComponent<SpaceshipOneTimeUseButton>();
        // The button sits on the very object it hides. It therefore has to keep following the
        // system while inactive, which the move from Hermes to Tyche below depends on.
        button.SpaceshipOneTimeUseContainer = container;
        f.Runtime.Scene.Add(container);
        f.Host.Step();

        f.BrowseTo("Nemesis");
        Assert.True(button.Visible);
        Assert.True(container.ActiveSelf);
        Assert.Equal(f.System.SpaceshipWatching.SkillColor, button.Tint);

        // A new player can already use Hermes, so there is nothing to lend.
        f.BrowseTo("Hermes");
        Assert.False(button.Visible);
        Assert.False(container.ActiveSelf);

        f.BrowseTo("Tyche");
        Assert.True(container.ActiveSelf);
        var ads = new FakeAds(available: true);
        f.System.AdversoAds = ads;
        // The fake service pays at once, so Tyche is in use and the button hidden again without
        // another frame.
        button.Press();
        Assert.Equal("Tyche", f.System.SpaceshipUsing.Title);
        Assert.False(container.ActiveSelf);
    }
}
