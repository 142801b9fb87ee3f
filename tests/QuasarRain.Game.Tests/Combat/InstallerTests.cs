/*
 * Builds the game scene and checks that its parts are wired to one another: which objects exist,
 * which of them answer for the service interfaces, and that calls through those interfaces arrive.
 * GameScene.Build is called directly for the first scene, while a reload goes through LoadScene
 * and needs the builder registered under its index first. At least one frame is run after each
 * build or load before the scene is inspected.
 */
using QuasarRain.Combat.Effects;
using QuasarRain.Combat.Status;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Match.GameOver;
using QuasarRain.Match.Score;

namespace QuasarRain.Game.Tests.Combat;

public sealed class InstallerTests
{
    [Fact]
    public void The_game_scene_holds_the_effects_statuses_score_and_game_over_and_the_enemy_services_reach_them()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        GameScene.Build(rt);
        var host = new HeadlessHost(rt);
        host.Run(3);
        Assert.NotNull(rt.Scene.FindObjectOfType<ColorManager>());
        Assert.NotNull(rt.Scene.FindObjectOfType<CameraEffects>());
        Assert.NotNull(rt.Scene.FindObjectOfType<LogManager>());
        Assert.NotNull(rt.Scene.FindObjectOfType<SpaceBackground>());
        Assert.NotNull(rt.Scene.FindObjectOfType<StatusEffectManager>());
        Assert.NotNull(rt.Scene.FindObjectOfType<ScoreSystem>());
        Assert.NotNull(rt.Scene.FindObjectOfType<RevivalPanel>());
        Assert.NotNull(rt.Scene.FindObjectOfType<GameOverSystem>());
        // The same instance is required, not just the same type: a second manager behind the
        // service would take the enemies' calls without the users of Instance seeing them.
        Assert.Same(ColorManager.Instance, rt.Service<IEnemyColors>());
        var gm = QuasarRain.Match.GameManager.Instance;
        Assert.Same(rt.Scene.FindObjectOfType<RevivalPanel>(), gm.RevivalPanel);
        Assert.Same(GameOverSystem.Instance, gm.GameOverSystem);
        Assert.Same(StatusEffectManager.Instance, rt.Service<QuasarRain.Match.IShipStatuses>());
        Assert.Same(StatusEffectManager.Instance, rt.Service<QuasarRain.Combat.Drops.ICombatStatuses>());
        Assert.Same(ScoreSystem.Instance, QuasarRain.Combat.Drops.DropSystem.Instance.ScoreEvents);
        Assert.IsType<Glowy>(rt.Service<QuasarRain.Match.ITextGlow>());
        Assert.NotNull(Pooler.Instance.GetPool(ScoreSystem.ScoreBonusTag));
        foreach (var t in StatusTemplates.All) Assert.True(TemplateRegistry.Current.Contains(t.Name));
        // Looks only at entries of Error level or above that mention a status or a colour, so
        // other errors in the log do not fail this test.
        foreach (var e in rt.Log.Entries)
            Assert.False(e.Level >= LogLevel.Error && (e.Message.Contains("status", StringComparison.OrdinalIgnoreCase)
                || e.Message.Contains("colour", StringComparison.OrdinalIgnoreCase)), e.Message);

        // After reloads the registered ship view is the new ship's, of the same kind, and still reaches the statuses.
        rt.RegisterScene(0, GameScene.Build);
        rt.LoadScene(0);
        host.Run(2);
        // Taken after the first reload and compared after the second. The types are compared
        // rather than the instances, because a reload gives the new ship its own view.
        var player = rt.Service<IEnemyPlayer>();
        var rewards = rt.Service<IEnemyRewards>();
        rt.LoadScene(0);
        host.Run(2);
        Assert.Equal(player.GetType(), rt.Service<IEnemyPlayer>().GetType());
        Assert.Equal(rewards.GetType(), rt.Service<IEnemyRewards>().GetType());
        // Matching types would not show a view that still leads to the old scene, so a status is
        // sent through the service and looked for in the present manager.
        rt.Service<IEnemyPlayer>().AddLongStatus("stun", 1f, false, 0f);
        Assert.Contains(StatusEffectManager.Instance.ActiveLongStatuses, s => s.Key == "stun");
    }

    [Fact]
    public void An_enemy_bullets_status_reaches_the_status_manager_through_the_enemy_services()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        GameScene.Build(rt);
        var host = new HeadlessHost(rt);
        host.Step();
        var manager = StatusEffectManager.Instance;
        manager.Ship = new QuasarRain.Player.Spaceships.Spaceship();
        // No frame is run between this call and the checks, so the status has to start, and stun
        // the ship the manager holds, at once.
        rt.Service<IEnemyPlayer>().AddLongStatus("stun", 2.5f, false, 0f);
        Assert.True(manager.IsRunning("stun"));
        Assert.True(manager.Ship.Stun);
    }
}

public sealed class RewardPanelSceneTests
{
    [Fact]
    public void A_milestone_ship_in_the_game_scene_opens_the_reward_panel_with_its_picture()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        GameScene.Build(rt);
        var host = new HeadlessHost(rt, 0.05f);
        host.Run(5);
        // Only the name is passed, so the picture checked below has to be found from it.
        QuasarRain.Progression.RewardNotice.Show("Athena");
        host.Run(10);
        var panel = ScreensSceneInstaller.Current!.RewardLog;
        Assert.True(panel.Panel!.IsOpen);
        Assert.Equal("Athena", panel.RewardName!.Value);
        Assert.NotNull(panel.RewardImage!.Sprite);
        // Athena is the only reward in the queue, so moving on closes the panel; the 20 steps give
        // it 1 s to do so.
        panel.NextButton!.Press();
        host.Run(20);
        Assert.False(panel.Panel.IsOpen);
    }
}
