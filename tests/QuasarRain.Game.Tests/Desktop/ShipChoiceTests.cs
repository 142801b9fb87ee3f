/*
 * Checks the --ship option from the command line to the report of a finished run. The parser only
 * makes sure that a name follows the option; whether the ship exists is decided by the launcher,
 * before it creates the data folder. Each test works in its own temporary folder, removed by
 * Dispose.
 */
using System.Text.Json.Nodes;
using QuasarRain.Desktop;

namespace QuasarRain.Game.Tests.Desktop;

public sealed class ShipChoiceTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("qr-ship-");

    private string DataDir => Path.Combine(_dir.FullName, "data");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void A_ship_that_is_not_in_the_roster_is_refused_with_the_valid_names_before_the_data_folder_is_touched()
    {
        Assert.True(LaunchOptions.TryParse(["--headless", "--ship", "Zeus"], out var options, out var error), error);
        var errors = new StringWriter();
        // Parsing has accepted "Zeus" above, so this refusal comes from Run.
        Assert.Equal(ExitCodes.BadCommandLine, Launcher.Run(options with { Frames = 1, DataDir = DataDir }, errors));
        Assert.Contains("--ship 'Zeus' is not a ship; the ships are: Andromeda, Aether,", errors.ToString());
        Assert.Contains("Eris", errors.ToString());
        Assert.Contains(LaunchOptions.Usage, errors.ToString());
        Assert.False(Directory.Exists(DataDir));
    }

    [Theory]
    [InlineData("--ship")]
    [InlineData("--ship", "--headless")]
    public void The_option_needs_a_name(params string[] args)
    {
        // In the second row an option follows --ship, and it must not be taken for the ship's
        // name.
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        Assert.Contains("--ship needs a ship's name", error);
    }

    [Fact]
    public void The_run_flies_the_named_ship_and_the_saved_selection_stays_as_it_was()
    {
        string report = Path.Combine(_dir.FullName, "r.json");
        // The lower-case "eris" is reported as "Eris" below, so the name is matched without regard
        // to case.
        var options = new LaunchOptions { Headless = true, Frames = 240, Seed = 1, SeedGiven = true, DataDir = DataDir, ReportFile = report, Ship = "eris" };
        Assert.Equal(ExitCodes.Ok, Launcher.Run(options, TextWriter.Null));
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal("Eris", (string?)json["ship"]);
        Assert.Equal(0, (int)json["errors"]!);

        // The next run without the option flies the stored selection again.
        File.Delete(report);
        // The same data folder is used again, so a selection saved by the first run would show
        // here.
        Assert.Equal(ExitCodes.Ok, Launcher.Run(options with { Ship = null }, TextWriter.Null));
        Assert.Equal("Andromeda", (string?)JsonNode.Parse(File.ReadAllText(report))!["ship"]);
    }
}
