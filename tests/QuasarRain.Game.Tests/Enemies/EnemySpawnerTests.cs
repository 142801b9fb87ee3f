/*
 * Tests the flow of waves in EnemySpawner and what hangs on it: stage looks, formations, clearing
 * the field at a boss death, falling bombs and boss fruits. EnemyFixture supplies a fake ship and
 * recorded payouts, so effects are read from its Player and Rewards. SummonOrder moves WaveNumber
 * on by its argument, which is why tests that need a normal wave set WaveNumber to 1 first. Some
 * tests run whole frames through the host, while others call Tick or CheckTouches directly to
 * isolate one component.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies;

public class EnemySpawnerTests
{
    [Fact]
    public void Waves_whose_members_never_register_are_followed_at_once()
    {
        using var f = new EnemyFixture();
        var spawner = f.Spawner;
        // Formations of warning markers only: none of them joins its wave.
        spawner.AliensStrings = ["FallingEnemyWarning"];
        // Replaced along with the normal list, so that no wave before the boss can bring in a
        // member that registers and holds up the chain.
        spawner.MinibossesStrings = ["FallingEnemyWarning"];
        spawner.WaveNumber = 1;
        spawner.SummonOrder(1);
        // Waves 2–9 end in the same frame; the boss wave 10 waits for its boss, which does join.
        Assert.Equal(10, spawner.WaveNumber);
        Assert.Equal(WaveKind.Boss, spawner.CurrentWaveKind);
        Assert.Equal(1, spawner.WaveMembers);
        Assert.Equal(0, f.Rt.Log.Warnings);
    }

    [Fact]
    public void A_match_opens_with_sixteen_asteroids_and_goes_on_to_wave_two()
    {
        using var f = new EnemyFixture();
        var spawner = f.Spawner;
        spawner.SummonOrder(1);
        Assert.Equal(WaveKind.Asteroids, spawner.CurrentWaveKind);
        int spawned = 0;
        var seen = new HashSet<Enemy>();
        var now = new HashSet<Enemy>();
        bool reached = f.Host.RunUntil(() =>
        {
            // Leaves before counting once the wave has changed, so the members of wave 2 are not
            // added to the asteroids.
            if (spawner.WaveNumber != 1) return true;
            now.Clear();
            foreach (var e in spawner.ActiveEnemies)
            {
                now.Add(e);
                // Counts an enemy that is active now but was not at the last check. Pooled objects
                // come back, so one that left and returned counts again; this is why the sets are
                // swapped each frame instead of one set growing over the whole wave.
                if (!seen.Contains(e)) spawned++;
            }
            (seen, now) = (now, seen);
            return false;
        }, 60 * 40);
        Assert.True(reached);
        Assert.Equal(16, spawned);
        Assert.Equal(WaveKind.Normal, spawner.CurrentWaveKind);
        Assert.True(spawner.WaveMembers > 0);
    }

    [Fact]
    public void A_jump_of_three_stages_starts_at_wave_31()
    {
        using var f = new EnemyFixture();
        var spawner = f.Spawner;
        spawner.SummonOrder(31);
        Assert.Equal(31, spawner.WaveNumber);
        Assert.Equal(3, spawner.WaveStage);
        Assert.Equal(WaveKind.Asteroids, spawner.CurrentWaveKind);
        // Wave 31 is stage 3, since ten waves make a stage; the expected difficulty there is about
        // 0.5714.
        Assert.Equal(0.5f + 0.5f / 7f, spawner.GameDifficulty, 5);
        Assert.Equal((0, 9), (spawner.CurrentAlienRange.Min, spawner.CurrentAlienRange.Max));
    }

    /// <summary>
    /// With ten waves to a stage, the rows are stages 4, 10, 19 and 21. Stage 4 shows its own
    /// colour without an outline, stage 10 keeps colour 9 and gains outline 0, and stages 19 and 21
    /// have the abyssal look, with colour and outline both at 0 and then both at 2.
    /// </summary>
    [Theory]
    // wave, colour shown, outline colour (-1: none), abyssal look
    [InlineData(45, 4, -1, 0f)]
    [InlineData(101, 9, 0, 0f)]
    [InlineData(191, 0, 0, 1f)]
    [InlineData(211, 2, 2, 1f)]
    public void The_stage_sets_the_game_colour_and_the_enemy_looks(int wave, int color, int outline, float abyssal)
    {
        using var f = new EnemyFixture();
        var spawner = f.Spawner;
        spawner.SummonOrder(wave);
        var colors = spawner.Services.Colors;
        Assert.Equal(color, colors.GameplayColorIndex);
        var expected = outline < 0 ? Color.Clear : colors.GameColors[outline];
        Assert.Equal(expected, spawner.EnemyEnhancement.GetColor(EnemySpawner.OutlineColorProperty));
        Assert.Equal(abyssal, spawner.EnemyBullet.GetFloat(EnemySpawner.AbyssalProperty));
        Assert.Equal(abyssal, spawner.EnemyEnhancement.GetFloat(EnemySpawner.AbyssalProperty));
    }

    [Fact]
    public void A_formation_spawns_every_member_at_its_place()
    {
        using var f = new EnemyFixture();
        var spawner = f.Spawner;
        spawner.WaveNumber = 1;
        var wave = new Wave { name = "t", alienRow = [new AlienRow { aliensInTheRow = 3 }, new AlienRow { aliensInTheRow = 3 }] };
        spawner.SummonOrder(1);
        // Taken after SummonOrder, so the wave it opened is left out and the new members are those
        // from this index on.
        int before = spawner.ActiveEnemies.Count;
        spawner.SpawnAlienWave(wave);
        Assert.Equal(before + 6, spawner.ActiveEnemies.Count);
        var placed = new HashSet<Vector2>();
        for (int i = before; i < spawner.ActiveEnemies.Count; i++) placed.Add(spawner.ActiveEnemies[i].Tr.Position);
        Assert.Contains(new Vector2(-2, 9.25f), placed);
        Assert.Contains(new Vector2(0, 10.25f), placed);
    }

    [Fact]
    public void A_boss_death_clears_the_field_with_payouts()
    {
        using var f = new EnemyFixture();
        var boss = f.Spawn<Alien0>("Alien0", new Vector2(0, 3));
        var a = f.Spawn<Alien1>("Alien1", new Vector2(-1, 1));
        var b = f.Spawn<Alien4>("Alien4", new Vector2(1, 1));
        var far = f.Spawn<Alien4>("Alien4", new Vector2(1, 20));
        var bullet = f.Fire("AlienBulletNormal", new Vector2(0, 0));
        f.Host.Step();
        f.Spawner.DisableFromBossDeath(boss);
        Assert.True(boss.SceneObject.ActiveInHierarchy);
        Assert.False(a.SceneObject.ActiveInHierarchy);
        Assert.False(b.SceneObject.ActiveInHierarchy);
        Assert.True(far.SceneObject.ActiveInHierarchy);
        Assert.False(bullet.IsAlive);
        // The boss, the alien far above the field and the bullet add nothing to the score.
        Assert.Equal(a.Score + b.Score, f.Rewards.Score);
    }

    [Fact]
    public void Bombs_fall_from_fifteen_seconds_into_a_normal_wave_ever_faster()
    {
        using var f = new EnemyFixture();
        var spawner = f.Spawner;
        spawner.WaveNumber = 1;
        spawner.SummonOrder(1);
        var bombs = f.Rt.Scene.FindObjectOfType<BombAlienSpawner>()!;
        var pool = Pooler.Instance.GetPool("BombAlien")!;
        var times = new List<float>();
        int active = 0;
        const float dt = 0.01f;
        // Covers 30 seconds in steps of 0.01. The host is not stepped, so fallen bombs stay active
        // and a rise in the count marks a new one.
        for (int i = 1; i <= 3000; i++)
        {
            bombs.Tick(dt);
            int now = 0;
            foreach (var o in pool.MyPool) if (o.ActiveInHierarchy) now++;
            if (now > active) times.Add(i * dt);
            active = now;
        }
        // After the first bomb at 15 seconds the gap starts at 5 and shrinks to 0.85 of itself
        // each time: 5, 4.25, 3.6125, giving 20, 24.25 and 27.8625.
        Assert.Equal(15f, times[0], 1);
        Assert.Equal(20f, times[1], 1);
        Assert.Equal(24.25f, times[2], 1);
        Assert.Equal(27.8625f, times[3], 1);
    }

    [Fact]
    public void No_bomb_falls_during_other_waves()
    {
        using var f = new EnemyFixture();
        f.Spawner.SummonOrder(1);
        var bombs = f.Rt.Scene.FindObjectOfType<BombAlienSpawner>()!;
        // Runs 20 seconds, past the 15 at which a normal wave would have dropped its first bomb.
        for (int i = 0; i < 2000; i++) bombs.Tick(0.01f);
        foreach (var o in Pooler.Instance.GetPool("BombAlien")!.MyPool) Assert.False(o.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(9, 0)]
    [InlineData(11, 2)]
    public void Fruits_fall_only_beyond_the_red_stage(int stage, int fruits)
    {
        using var f = new EnemyFixture();
        f.AtStage(stage, 1f);
        var boss = f.Spawn<Alien0>("Alien0", new Vector2(0, 2));
        var spawner = boss.SceneObject.AddComponent(new FruitSpawner());
        boss.MaxHp = 300;
        boss.Hp = 300;
        spawner.ResetSpawnAmounts();
        int Falling()
        {
            int n = 0;
            foreach (var tag in new[] { "AlienFruit0", "AlienFruit1" })
                foreach (var o in Pooler.Instance.GetPool(tag)!.MyPool) if (o.ActiveInHierarchy) n++;
            return n;
        }
        // With 300 health the fruits are due at two thirds and one third. 201 is just too much and
        // exactly 200 is enough. No frame runs between setting Hp and counting, so the fruit has
        // to appear within the assignment itself.
        boss.Hp = 201;
        Assert.Equal(0, Falling());
        boss.Hp = 200;
        Assert.Equal(Math.Min(fruits, 1), Falling());
        boss.Hp = 100;
        Assert.Equal(fruits, Falling());
        // Death is not a third threshold, so the count stays as it was.
        boss.Hp = 0;
        Assert.Equal(fruits, Falling());
    }

    [Fact]
    public void A_fruit_heals_its_living_boss_by_a_tenth()
    {
        using var f = new EnemyFixture();
        var boss = f.Spawn<Alien0>("Alien0", new Vector2(0, 2));
        f.Host.Step();
        boss.Hp = boss.MaxHp * 0.5f;
        var fruit = f.Spawn<AlienFruit>("AlienFruit0", new Vector2(0, 2));
        fruit.Initialize(boss);
        fruit.CheckTouches();
        // The tenth is of MaxHp, not of current health: half plus a tenth is 0.6, where a tenth of
        // the current half would give 0.55.
        Assert.Equal(boss.MaxHp * 0.6f, boss.Hp, 3);
        Assert.False(fruit.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_fruit_bursts_on_the_ship_with_its_debuff()
    {
        using var f = new EnemyFixture();
        var fruit = f.Spawn<AlienFruit>("AlienFruit1", f.Player.Position);
        f.Host.Step();
        Assert.Equal((fruit.Debuff, fruit.DebuffTime), f.Player.Statuses[0]);
        Assert.False(fruit.SceneObject.ActiveInHierarchy);
        // A fruit that bursts on the ship counts as a defeated alien.
        Assert.Equal(1, f.Spawner.AliensDefeated);
    }
}
