/*
 * Runs whole headless games through Launcher.Run with the autoplay bot and reads the starting wave
 * from the JSON report they leave behind. One test prepares a save with a best wave first, so that
 * the bot meets the wave jump panel; the other passes a start wave in the launch options over an
 * empty folder. Save data and report share one temporary directory, which is deleted at the end
 * whether the test passes or not.
 */
using System.Text.Json.Nodes;
using QuasarRain.Desktop;
using QuasarRain.Engine;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Progression;

public class WaveJumpAutoplayTests
{
    [Fact]
    public void The_bot_takes_the_preselected_jump_of_a_best_wave_35_save_and_the_report_names_the_start()
    {
        var dir = Directory.CreateTempSubdirectory("qr-jump-bot-");
        try
        {
            // A save that has seen wave 35, written as a previous run of the game would.
            using (var save = new Runtime(seed: 1, new MemoryPlatform(dir.FullName)).MakeCurrent())
            using (new RuntimeGuard(save))
            {
                // The records are loaded before the change, as in a normal start, and saved before
                // this runtime is disposed. The launcher then builds its own runtime and sees the
                // best wave only through the files.
                PersistentRecords.LoadAll();
                DataManager.Data.BestWave = 35;
                Assert.True(DataManager.Save());
            }
            string reportFile = Path.Combine(dir.FullName, "r.json");
            var options = new LaunchOptions { Headless = true, Autoplay = true, Seconds = 8, Seed = 1, SeedGiven = true, DataDir = dir.FullName, ReportFile = reportFile };
            Assert.Equal(ExitCodes.Ok, Launcher.Run(options, TextWriter.Null));

            var report = JsonNode.Parse(File.ReadAllText(reportFile))!.AsObject();
            RuntimeGuard.CheckReport(report);
            var match = report["matchList"]!.AsArray()[0]!;
            // A best wave of 35 allows a jump of two stages of ten waves, so the match starts at 1
            // + 2 × 10 = 21.
            Assert.Equal(21, (int)match["startWave"]!);
            // The bot may have cleared waves before time ran out, so the wave reached is only
            // bounded from below.
            Assert.True((int)match["waveNumber"]! >= 21);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The start wave is taken exactly: 35 starts at 35, although a jump could only land on the
    /// first wave of a stage, such as 31. It also needs no best wave in the save.
    /// </summary>
    [Theory]
    [InlineData(35, 35)]
    [InlineData(1, 1)]
    public void A_practice_start_wave_starts_there_on_a_fresh_save_without_the_panel(int startWave, int expected)
    {
        var dir = Directory.CreateTempSubdirectory("qr-start-wave-");
        try
        {
            string reportFile = Path.Combine(dir.FullName, "r.json");
            var options = new LaunchOptions
            {
                Headless = true, Autoplay = true, Seconds = 8, Seed = 1, SeedGiven = true, DataDir = dir.FullName, ReportFile = reportFile, StartWave = startWave,
            };
            Assert.Equal(ExitCodes.Ok, Launcher.Run(options, TextWriter.Null));
            var report = JsonNode.Parse(File.ReadAllText(reportFile))!.AsObject();
            RuntimeGuard.CheckReport(report);
            var match = report["matchList"]!.AsArray()[0]!;
            Assert.Equal(expected, (int)match["startWave"]!);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
