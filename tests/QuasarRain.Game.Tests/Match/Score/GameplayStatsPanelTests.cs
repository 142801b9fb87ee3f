/*
 * Fills a stats panel by hand, with no match running, and reads back its two texts. The ship
 * system, spawner and score system share one holder object and carry known figures; the panel gets
 * references to them and two empty texts on a canvas, and Fill writes one figure per line.
 */
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Enemies;
using QuasarRain.Match.Score;
using QuasarRain.Progression.Roster;
using QuasarRain.Stats;

namespace QuasarRain.Game.Tests.Match.Score;

public sealed class GameplayStatsPanelTests
{
    [Fact]
    public void The_panel_lists_eleven_ship_figures_and_five_match_figures()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var holder = new SceneObject("Holder");
        var ships = holder.AddComponent<SpaceshipSystem>();
        ships.GameOverGemMultiplier = new Stat(1f);
        var spawner = holder.AddComponent(new EnemySpawner { WaveNumber = 23, AliensDefeated = 140 });
        var score = holder.AddComponent(new ScoreSystem { ScoreMultiplier = 1.35f });
        rt.Scene.Add(holder);
        ships.InitializeStats();
        var ship = ships.MySpaceship;
        ship.CritChance = 5f;
        ship.NewGems = 7;
        var canvas = UiFactory.Canvas(rt);
        var multiplier = new Stat(1f);
        // A base of 1 multiplied by 2 makes 2, so the expected "Gem multiplier: 2" shows that the
        // panel prints the modified value and not the base.
        multiplier.AddModifier(new StatModifier(StatModifier.Kind.MultiplierMultiply, 2f));
        var panel = new GameplayStatsPanel
        {
            SpaceshipSystem = ships, EnemySpawner = spawner, ScoreSystem = score, GemMultiplier = multiplier,
            Stats = UiFactory.Element(canvas, "Stats").AddText("", Color.White),
            Progress = UiFactory.Element(canvas, "Progress").AddText("", Color.White),
        };
        panel.Fill();
        // Blank lines are dropped before counting, so only lines with text make up the eleven and
        // the five.
        var stats = panel.Stats.Value.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var progress = panel.Progress.Value.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(11, stats.Length);
        Assert.Equal(5, progress.Length);
        Assert.Contains("Critical chance: 5%", stats);
        Assert.Equal(["Score multiplier: 1.35", "Gem multiplier: 2", "Wave: 23", "Aliens defeated: 140", "Gems collected: 7"], progress);
    }
}
