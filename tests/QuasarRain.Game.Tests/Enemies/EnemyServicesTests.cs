/*
 * Checks how enemies are wired to the rest of the game: which provider the scene registers under
 * each interface, and what the spawner hands on in its Services. These tests build the runtime
 * themselves instead of using EnemyFixture, because the fixture replaces the player and rewards
 * services with fakes and would hide the real registrations. Each one makes its runtime current
 * and then builds or loads the scene, before any service or static Instance is read.
 */
using System.Numerics;
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Effects;
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Status;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Match.Score;

namespace QuasarRain.Game.Tests.Enemies;

public sealed class EnemyServicesTests
{
    /// <summary>
    /// StatusEffectManager is listed under three interfaces and PlayerSkillsManager under two that
    /// share a simple name but live in different namespaces; each is a separate registry key, so
    /// each needs its own row.
    /// </summary>
    public static TheoryData<Type, Type> Registrations => new()
    {
        { typeof(IEnemyColors), typeof(ColorManager) },
        { typeof(IEnemyPlayer), typeof(QuasarRain.Player.EnemyPlayerView) },
        { typeof(ICombatShip), typeof(QuasarRain.Player.CombatShipView) },
        { typeof(ICombatStatuses), typeof(StatusEffectManager) },
        { typeof(QuasarRain.Player.IPlayerStatuses), typeof(StatusEffectManager) },
        { typeof(QuasarRain.Match.IShipStatuses), typeof(StatusEffectManager) },
        { typeof(QuasarRain.Player.IPlayerSkills), typeof(PlayerSkillsManager) },
        { typeof(QuasarRain.Match.IPlayerSkills), typeof(PlayerSkillsManager) },
        { typeof(IScoreEvents), typeof(ScoreSystem) },
    };

    [Theory]
    [MemberData(nameof(Registrations))]
    public void The_game_scene_registers_each_provider_under_the_interface_its_consumers_look_up(Type service, Type provider)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        GameScene.Build(rt);
        // The service type is known only at run time, so the generic Get is closed over it by
        // reflection. GetMethod by name alone throws if Get gains a public overload.
        var get = typeof(ServiceRegistry).GetMethod(nameof(ServiceRegistry.Get))!.MakeGenericMethod(service);
        var registered = get.Invoke(rt.Scene.Services, null);
        Assert.IsType(provider, registered);
    }

    [Fact]
    public void The_spawner_hands_its_enemies_the_services_of_its_own_scene_after_a_reload()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        rt.RegisterScene(0, GameScene.Build);
        rt.LoadSceneNow(0);
        host.Step();
        var before = EnemySpawner.Instance.Services;
        rt.LoadScene(0);
        host.Run(2);

        var services = EnemySpawner.Instance.Services;
        // Shows that the reload really replaced the ship service; without it, the checks below
        // would also pass had the scene never been rebuilt.
        Assert.NotSame(before.Player, services.Player);
        Assert.Same(rt.Service<IEnemyPlayer>(), services.Player);
        Assert.Same(rt.Service<IEnemyRewards>(), services.Rewards);
        Assert.Same(rt.Service<IEnemyAchievements>(), services.Achievements);
        Assert.Same(rt.Service<IEnemyColors>(), services.Colors);
        Assert.Same(rt.Service<IEnemySounds>(), services.Sounds);
        Assert.Same(rt.Service<IEnemyScreens>(), services.Screens);
        Assert.Same(ColorManager.Instance, services.Colors);
    }

    [Fact]
    public void Without_the_other_folders_the_enemies_get_quiet_stand_ins_and_ten_stage_colours()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        GameScene.Build(rt, [EnemyInstaller.Installer], poolListFile: null);
        host.Step();

        var spawner = rt.Service<EnemySpawner>();
        var services = spawner.Services;
        Assert.False(services.Player.Exists);
        Assert.Equal(new Vector2(0, -3.5f), services.Player.Position);
        Assert.Equal(10, spawner.StagesColors);
        services.Rewards.ScoreIncrease(5, Vector2.Zero);
        services.Sounds.PlaySound("AlienExplosion", 0f, false, 1f);
        services.Achievements.Unlock("any");
        Assert.False(services.Screens.GameplayScreenShown);
        Assert.Equal(0, rt.Log.Errors);
    }

    [Fact]
    public void A_death_pays_each_share_to_the_scene_manager_that_owns_it()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        GameScene.Build(rt);
        host.Step();
        var rewards = rt.Service<IEnemyRewards>();
        // Nullable, so that an event that never fired stays distinct from a reported score of 0.
        int? scored = null;
        ScoreSystem.Instance.OnScoreChanged += s => scored = s;
        int before = QuasarRain.Progression.Roster.SpaceshipSystem.Instance.MySpaceship.Score;

        rewards.ScoreIncrease(25, Vector2.Zero);
        rewards.LogReward("GoldGem", "x10 gems!");

        // The event carries the new total and not the increase, hence the score read before the
        // payout plus 25.
        Assert.Equal(before + 25, scored);
        Assert.Equal("x10 gems!", Assert.Single(LogManager.Instance.Rewards).rewardText);
    }
}
