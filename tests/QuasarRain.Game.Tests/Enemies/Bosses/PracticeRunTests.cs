/*
 * Plays practice starts through to a running match: one test runs the whole launcher and reads its
 * report, the other starts a match in a fixture and looks at the spawner.
 */
using System.Text.Json.Nodes;
using QuasarRain.Desktop;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Game.Tests.Match;

namespace QuasarRain.Game.Tests.Enemies.Bosses;

public sealed class PracticeRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own directory, which Dispose
    /// removes with all that the run wrote.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("qr-practice-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void A_boss_practice_run_meets_its_boss_on_wave_ten_and_the_report_shows_the_fight()
    {
        string report = Path.Combine(_dir.FullName, "r.json");
        // The fixed seed and the autoplaying bot let the run go without a player or a window.
        int code = Launcher.Run(new LaunchOptions
        {
            Headless = true, Autoplay = true, Seconds = 45, Seed = 1, SeedGiven = true, Boss = BossTemplates.Avatar,
            DataDir = Path.Combine(_dir.FullName, "data"), ReportFile = report,
        }, TextWriter.Null);

        var r = JsonNode.Parse(File.ReadAllText(report))!;
        RuntimeGuard.CheckReport(r);
        Assert.Equal(ExitCodes.Ok, code);
        var boss = Assert.Single(r["bosses"]!.AsArray())!;
        Assert.Equal("QuasarixAvatar", (string?)boss["name"]);
        Assert.Equal(10, (int)boss["wave"]!);
        Assert.True((double)boss["damageTaken"]! > 0, "the bot never hit it");
        // The fight cannot outlast the 45 s run, and at least 30 s of it must be spent on the
        // boss.
        Assert.InRange((double)boss["seconds"]!, 30, 45);
    }

    [Fact]
    public void A_start_wave_is_the_first_wave_the_match_summons()
    {
        // An asteroid wave: it lasts its shower, where waves without members would chain on at once.
        using var f = new MatchFixture(withSpawner: true, before: rt => PracticeStart.Of(rt).StartWave = 41);
        f.StartMatch();
        Assert.Equal(41, f.Spawner!.WaveNumber);
        Assert.Equal(QuasarRain.Enemies.WaveKind.Asteroids, f.Spawner.CurrentWaveKind);
    }
}
