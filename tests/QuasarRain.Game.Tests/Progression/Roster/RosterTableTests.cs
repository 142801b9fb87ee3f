/*
 * Tests the checks SpaceshipRoster.Check makes on a list of ships and the parallel list of their
 * file paths. A wrong unlock case or a repeated title throws a DefinitionException that names the
 * file and field, while an unknown title only logs a warning.
 */
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Progression.Roster;

public class RosterTableTests
{
    [Theory]
    [InlineData("Andromeda", UnlockCase.Included)]
    [InlineData("Hermes", UnlockCase.Gems)]
    [InlineData("Kronos", UnlockCase.Special)]
    [InlineData("Nemesis", UnlockCase.Gems)]
    public void A_ship_of_the_table_with_another_unlock_case_is_refused(string title, UnlockCase wrong)
    {
        // Only a Gems ship gets a price, 10, and the others 0, so the price fits the case and
        // unlockCase is the field refused.
        var ships = new List<Spaceship> { new() { Title = title, UnlockCase = wrong, GemPrice = wrong == UnlockCase.Gems ? 10 : 0 } };
        var e = Assert.Throws<DefinitionException>(() => SpaceshipRoster.Check(ships, ["spaceships/x.json"]));
        Assert.Equal("spaceships/x.json", e.File);
        Assert.Equal("unlockCase", e.Field);
    }

    [Fact]
    public void Two_ships_with_one_title_are_refused_naming_the_second()
    {
        var ships = new List<Spaceship> { new() { Title = "Andromeda" }, new() { Title = "Andromeda" } };
        // Paths match ships by position, so the duplicate at index 1 is reported as b.json.
        var e = Assert.Throws<DefinitionException>(() => SpaceshipRoster.Check(ships, ["spaceships/a.json", "spaceships/b.json"]));
        Assert.Equal("spaceships/b.json", e.File);
        Assert.Equal("title", e.Field);
    }

    [Fact]
    public void A_title_outside_the_table_loads_with_a_warning()
    {
        using var rt = new Runtime(1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        guard.Expect("The spaceship Stray (spaceships/stray.json) is not in the ownership table; it can be used only if its unlock case is None.");
        rt.Log.Echo = false;
        // Returning without an exception is part of the test: the ship is accepted.
        SpaceshipRoster.Check([new Spaceship { Title = "Stray" }], ["spaceships/stray.json"]);
        Assert.True(rt.Log.Contains("Stray", LogLevel.Warning));
    }
}
