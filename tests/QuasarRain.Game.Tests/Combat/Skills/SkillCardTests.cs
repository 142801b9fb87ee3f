/*
 * Checks the skill text on the ships' cards, where names in braces are replaced by values of the
 * skill. RosterTexts.SkillCard is tested against a loaded game scene, because it needs the roster
 * and the current catalogue, while SkillCard.Fill is tested directly on a skill object.
 */
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Skills.Advanced;
using QuasarRain.Game.Tests.Content;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Combat.Skills;

public sealed class SkillCardTests
{
    [Fact]
    public void Every_ships_card_names_only_values_its_skill_has()
    {
        using var scene = new LoadedGameScene();
        foreach (var ship in SpaceshipSystem.Instance.Spaceships)
        {
            string card = RosterTexts.SkillCard(ship);
            Assert.True(card.Length > 0, ship.Title);
            // Names the skill lacks are left in their braces, so any brace still on a card reveals
            // such a name.
            Assert.DoesNotContain("{", card);
        }
    }

    [Theory]
    [InlineData("Kronos", "for 6 s")]
    [InlineData("Ares", "for 8 s that burns the first alien ahead 20 times a second, for 5 up to 25")]
    [InlineData("Athena", "up to 5 at once")]
    [InlineData("Dionysus", "50 tricks rain down across the aliens over 2.5 s")]
    [InlineData("Eris", "for 6 up to 30")]
    public void The_card_shows_the_values_the_skill_uses(string title, string part)
    {
        using var scene = new LoadedGameScene();
        var ship = SpaceshipSystem.Instance.Spaceships.Find(s => s.Title == title)!;
        Assert.Contains(part, RosterTexts.SkillCard(ship));
    }

    [Fact]
    public void A_skill_authored_otherwise_changes_its_card()
    {
        using var scene = new LoadedGameScene();
        // Registered before the card is made; the card must then show 9 instead of the default 6,
        // which proves it reads the catalogue.
        SkillCatalogue.Current.Register("TimeSlack", new TimeSlack { Seconds = 9f });
        var kronos = SpaceshipSystem.Instance.Spaceships.Find(s => s.Title == "Kronos")!;
        Assert.Contains("for 9 s", RosterTexts.SkillCard(kronos));
    }

    /// <summary>
    /// Only a known name is replaced: {seconds} becomes the default 6, while an unknown name, an
    /// unclosed brace and an empty pair stay.
    /// </summary>
    [Theory]
    [InlineData("{seconds} s", "6 s")]
    [InlineData("{nothing} and {seconds}", "{nothing} and 6")]
    [InlineData("open { brace", "open { brace")]
    [InlineData("{}", "{}")]
    public void Unknown_names_and_stray_braces_stay_as_written(string template, string card)
        => Assert.Equal(card, SkillCard.Fill(template, new TimeSlack()));
}
