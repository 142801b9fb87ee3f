/*
 * Builds the real game scene in a headless runtime, hands the game-over system a ship with 321
 * points and runs frames until the summary has opened and counted its score up.
 */
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Match.GameOver;

namespace QuasarRain.Game.Tests.Match.GameOver;

public sealed class GameOverSceneTests
{
    [Fact]
    public void In_the_game_scene_game_over_opens_the_screens_summary_and_pauses_the_game()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        GameScene.Build(rt);
        var host = new HeadlessHost(rt, 0.05f);
        host.Run(5);
        var screens = ScreensSceneInstaller.Current!;
        var system = GameOverSystem.Instance;
        system.Ship = new QuasarRain.Player.Spaceships.Spaceship { Score = 321 };
        system.BeginGameOver();
        Assert.True(host.RunUntil(() => screens.GameOver.IsOpen, 200));
        Assert.Equal(0f, Time.TimeScale);
        // The count reaches 321 although the time scale is 0, so the summary must run on unscaled
        // time; on scaled time this wait would run out.
        Assert.True(host.RunUntil(() => screens.GameOverView.Score!.Value == "321", 200));
        Assert.True(screens.GameOverView.Gift!.GiftShown); // a first best score
        Assert.Equal(1, QuasarRain.Progression.DataManager.Data.GamesPlayed);
        Assert.Equal(321, QuasarRain.Progression.DataManager.Data.BestScore);
    }
}
