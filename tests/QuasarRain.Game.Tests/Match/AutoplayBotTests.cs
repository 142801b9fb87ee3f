using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Desktop;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Match;

namespace QuasarRain.Game.Tests.Match;

public class AutoplayBotTests
{
    private sealed class BotRun : IDisposable
    {
        public readonly Runtime Rt;
        public RuntimeGuard Guard { get; } = new();
        public readonly HeadlessHost Host;
        public readonly ScriptedInput Input = new();
        public readonly AutoplayBot Bot;
        public readonly AutoplayRecord Record = new();
        public readonly MemoryPlatform Platform = new();

        public BotRun(int aliensDefeatedLifetime = 0)
        {
            Rt = new Runtime(seed: 5, Platform).MakeCurrent();
            Guard.Watch(Rt);
            QuasarRain.Progression.DataManager.Data.AliensDefeatedLifetime = aliensDefeatedLifetime;
            Rt.Log.Echo = false;
            Rt.InputSource = Input;
            Host = new HeadlessHost(Rt);
            // The first-start questions were answered in an earlier run (their own tests answer them).
            QuasarRain.Game.Tests.Platform.StoredConsent.Write(Platform.DataFolder);
            Bot = new AutoplayBot(Input, Record);
            Input.Driver = Bot.Drive;
            GameInstaller.Install(Rt);
            Rt.LoadSceneNow(0);
        }

        /// <summary>Waits for the match to start, lets it settle ten frames and gives the player's ship.</summary>
        public Transform ShipInPlay()
        {
            var gm = GameManager.Instance;
            Assert.True(Host.RunUntil(() => gm.HasMatchStarted, 300));
            Host.Run(10);
            return gm.PlayerTr!;
        }

        /// <summary>Steps one frame; the finger's horizontal move in it, 0 when it is not down or just touched.</summary>
        public float StepAndReadFingerX()
        {
            Host.Step();
            var pointers = Rt.Input.Pointers;
            return pointers.Length > 0 && !pointers[0].Began ? pointers[0].Delta.X : 0f;
        }

        public void Dispose()
        {
            Rt.Dispose();
            try
            {
                Directory.Delete(Platform.DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
            Guard.Dispose();
        }
    }

    [Fact]
    public void The_bot_starts_the_match_by_clicking_start()
    {
        using var run = new BotRun();
        Assert.True(run.Host.RunUntil(() => GameManager.Instance.HasMatchStarted, 300));
        Assert.True(MatchScreens.Current!.Gameplay.IsOpen);
        Assert.Equal(1, run.Bot.Clicks);
        run.Host.Step();
        Assert.Single(run.Record.Matches);
    }

    [Fact]
    public void The_bot_answers_the_rate_prompt_with_no_and_the_match_begins()
    {
        using var run = new BotRun(aliensDefeatedLifetime: 1000);
        Assert.True(run.Host.RunUntil(() => MatchScreens.Current!.RatePrompt.IsShown, 400));
        Assert.True(run.Host.RunUntil(() => GameManager.Instance.HasMatchStarted, 300));
        Assert.True(QuasarRain.Progression.OptionsManager.Options.Rated);
        Assert.Empty(run.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData(-0.6f, 1)]
    [InlineData(0.6f, -1)]
    public void The_finger_moves_away_from_an_enemy_bullet_beside_the_ship(float bulletDx, int expectedSign)
    {
        using var run = new BotRun();
        var ship = run.ShipInPlay();
        ship.Position = new Vector2(0f, -3f);
        var bullet = EnemyBullets.Instance.Spawn("AlienBulletNormal", ship.Position + new Vector2(bulletDx, 0f), 0f);
        Assert.NotNull(bullet);
        float moved = 0f;
        for (int i = 0; i < 6; i++)
        {
            // The ship is held in place so only the bot's reaction to the bullet is measured.
            ship.Position = new Vector2(0f, -3f);
            bullet.Position = ship.Position + new Vector2(bulletDx, 0f);
            moved += run.StepAndReadFingerX();
        }
        Assert.Equal(expectedSign, Math.Sign(moved));
    }

    [Fact]
    public void The_bot_lines_up_beside_its_target_while_the_targets_bullet_is_still_far_above()
    {
        using var run = new BotRun();
        var ship = run.ShipInPlay();
        ship.Position = new Vector2(-0.5f, -3f);
        var alien = Pooler.Instance.SpawnFromPool("Alien0", new Vector2(1f, 2.25f), 0f)!;
        var bullet = EnemyBullets.Instance.Spawn("AlienBulletNormal", new Vector2(1f, 0f), 0f)!;
        for (int i = 0; i < 40; i++)
        {
            // The target keeps a bullet falling down its column, two units above the ship (it is still
            // coming down into its place; the bot only reads where it is).
            bullet.Position = new Vector2(1f, ship.Position.Y + 2.2f);
            ClearFieldBut(alien, bullet);
            run.Host.Step();
        }
        // Coming from the left, it stands just left of the centre: on the hull, out of the bullet's way.
        Assert.InRange(ship.Position.X, 1f - AutoplayBot.AimOffset - 0.03f, 1f - AutoplayBot.AimOffset + 0.03f);
    }

    [Fact]
    public void The_bot_gives_a_large_rock_room_for_its_size()
    {
        using var run = new BotRun();
        var ship = run.ShipInPlay();
        var rock = Pooler.Instance.SpawnFromPool("AsteroidLarge", new Vector2(0f, 0f), 0f)!;
        float moved = 0f;
        for (int i = 0; i < 6; i++)
        {
            // Falling a unit above, its edge would pass just left of the hull: the ship steps right.
            ship.Position = new Vector2(0.3f, -3f);
            rock.Transform.Position = new Vector2(-0.25f, -2f);
            ClearFieldBut(rock);
            moved += run.StepAndReadFingerX();
        }
        Assert.True(moved > 0f, $"the finger moved {moved} px, not away from the rock");
    }

    // The match's own wave would pull the bot elsewhere: only the fixture's objects stay in play.
    private static void ClearFieldBut(SceneObject? keep = null, AlienBullet? keepBullet = null)
    {
        foreach (var pool in Pooler.Instance.Pools)
            foreach (var o in pool.MyPool)
                if (o.ActiveInHierarchy && o.Layer == GameLayers.Enemy && o != keep) o.SetActive(false);
        var bullets = EnemyBullets.Instance;
        int n = bullets.Count;
        for (int i = 0; i < n; i++)
            if (bullets[i].IsAlive && !ReferenceEquals(bullets[i], keepBullet)) bullets[i].Death();
    }

    [Fact]
    public void The_bot_steers_to_a_pickup_that_is_not_in_any_pool()
    {
        using var run = new BotRun();
        var ship = run.ShipInPlay();
        ship.Position = new Vector2(0f, -3f);
        var template = run.Rt.Statics<TemplateRegistry>().Get("BronzeGemBonus");
        Assert.NotNull(template);
        var gem = QuasarRain.Combat.Drops.DropSystem.DropItem(template!, -1.5f, -1f)!;
        float moved = 0f;
        for (int i = 0; i < 6; i++)
        {
            ship.Position = new Vector2(0f, -3f);
            gem.Transform.Position = new Vector2(-1.5f, -1f);
            ClearFieldBut();
            moved += run.StepAndReadFingerX();
        }
        Assert.True(moved < 0f, $"the finger moved {moved} px, not towards the gem on the left");
    }

    [Fact]
    public void The_bot_leaves_the_game_over_screen_for_the_menu_and_starts_the_next_match()
    {
        using var run = new BotRun();
        var first = GameManager.Instance;
        Assert.True(run.Host.RunUntil(() => first.HasMatchStarted, 300));
        first.GameOver();
        Assert.True(run.Host.RunUntil(() => MatchScreens.Current!.GameOver.IsOpen, 600));
        Assert.Equal(0f, run.Rt.Time.TimeScale);
        Assert.True(run.Host.RunUntil(() => GameManager.Instance != first && GameManager.Instance.HasMatchStarted, 1200),
            "the bot did not go back to the menu and start again");
        Assert.Equal(1f, run.Rt.Time.TimeScale);
        run.Host.Step();
        Assert.Equal(2, run.Record.Matches.Count);
    }
}
