/*
 * Tests the minibosses: their volleys, sounds, mad state, payouts, how a wave of them ends, and
 * the orbs that Miniboss5 charges. Most tests use Placed to spawn a boss and let it fall into
 * position, ClearBullets to drop earlier shots, and then set AttackTime to TimeToAttack so that an
 * attack falls due at once. Bullets are read through ActiveBullets from the shared EnemyBullets
 * service, whose slots are reused, so a kept reference may later stand for another bullet. The
 * volley test hands its data to VolleyTests, and Fixed adds a volley shape to the ones defined
 * there.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Minibosses;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies.Minibosses;

/// <summary>Counts the bullet sounds an enemy asks for.</summary>
internal sealed class CountingSounds : IEnemySounds
{
    public int BulletSounds;
    public readonly List<string> Clips = new();

    public void PlaySound(string clip, float pitchRandomisation, bool loop, float volume) => Clips.Add(clip);
    public void PlayBulletSound() => BulletSounds++;
    public void PlayMatchMusic(string clip) { }
}

public class MinibossTests
{
    public static readonly string[] Kinds = ["Miniboss0", "Miniboss1", "Miniboss2", "Miniboss3", "Miniboss4", "Miniboss5", "HeartMiniboss"];

    public static TheoryData<string> AllKinds()
    {
        var data = new TheoryData<string>();
        foreach (var k in Kinds) data.Add(k);
        return data;
    }

    /// <summary>Bullets of one tag, each at its own offset and angle (relative to the alien's), in any order.</summary>
    public sealed record Fixed(string Tag, params (float X, float Y, float Angle)[] Bullets) : VolleyTests.Volley
    {
        public override void Check(IReadOnlyList<VolleyTests.Shot> shots, Vector2 toPlayer)
        {
            Assert.Equal(Bullets.Length, shots.Count);
            Assert.All(shots, s => Assert.Equal(Tag, s.Tag));
            // Shots may arrive in any order, so both sides are sorted by angle and compared pair
            // by pair. This needs a different angle for each bullet of a volley.
            var expected = Bullets.OrderBy(b => b.Angle).ToArray();
            var actual = shots.OrderBy(s => Normalised(s.Rotation - s.AlienRotation)).ToArray();
            for (int i = 0; i < expected.Length; i++)
            {
                Assert.Equal(expected[i].Angle, Normalised(actual[i].Rotation - actual[i].AlienRotation), 1);
                // Offsets may differ by up to a tenth of a unit, and the message names the angle
                // to show which bullet strayed.
                Assert.True(Vector2.Distance(new Vector2(expected[i].X, expected[i].Y), actual[i].Offset) < 0.1f,
                    $"bullet at {expected[i].Angle}°: expected ({expected[i].X}, {expected[i].Y}), got {actual[i].Offset}");
            }
        }

        /// <summary>
        /// Brings an angle into the range from -180 up to but not including 180. For 335: 335 + 540
        /// = 875, modulo 360 is 155, minus 180 is -25. Adding 540 keeps the sum positive even when
        /// the first remainder is negative, so -25 also gives -25.
        /// </summary>
        private static float Normalised(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
    }

    public static TheoryData<string, VolleyTests.Volley> Volleys => new()
    {
        { "Miniboss0", new VolleyTests.Placed("AlienBulletAOE", 1, 0f, 0f, -0.28f, Turned: true) },
        { "Miniboss1", new VolleyTests.Ring(["AlienBulletCircle"], 8, 18, 0.75f) },
        { "Miniboss2", new Fixed("AlienBulletDizzy", (-0.2f, -0.45f, -25f), (0f, -0.45f, 0f), (0.2f, -0.45f, 25f)) },
        { "Miniboss3", new Fixed("AlienBulletShield", (0f, -0.28f, 0f), (0f, -0.28f, 30f), (0f, -0.28f, -30f)) },
        { "Miniboss4", new VolleyTests.Ring(["AlienBulletStun"], 8, 12, 1f) },
        // One orb every tenth of a second; the window closes before the first of them bursts.
        { "Miniboss5", new VolleyTests.Ring(["AlienBulletAOE"], 5, 7, 1f) { Spread = 0.65f } },
        { "HeartMiniboss", new Fixed("AlienBulletAffection", (-0.5f, -0.5f, -45f), (0f, -0.5f, 0f), (0.5f, -0.5f, 45f)) },
    };

    // The wave aliens' volley capture, run on the minibosses: placed, clock run out, every new bullet seen.
    [Theory]
    [MemberData(nameof(Volleys))]
    public void Each_miniboss_fires_its_own_volley(string kind, VolleyTests.Volley volley)
        => new VolleyTests().Each_kind_fires_its_own_volley(kind, volley);

    /// <summary>
    /// Spawns the alien one fall distance above the wanted place, so that it comes to rest there.
    /// Fails with the tag if it has not landed within 600 frames.
    /// </summary>
    private static T Placed<T>(EnemyFixture f, string tag, Vector2 place) where T : Alien
    {
        var a = f.Spawn<T>(tag, place + new Vector2(0, EnemySpawner.AlienFallDistance));
        Assert.True(f.Host.RunUntil(() => a.IsPlaced, 600), tag + " was not placed");
        return a;
    }

    /// <summary>
    /// Collects the living bullets into a new list, skipping dead slots below Count. Callers can
    /// therefore kill bullets while looping over the result.
    /// </summary>
    private static List<AlienBullet> ActiveBullets()
    {
        var bullets = EnemyBullets.Instance;
        var list = new List<AlienBullet>();
        int n = bullets.Count;
        for (int i = 0; i < n; i++)
            if (bullets[i].IsAlive) list.Add(bullets[i]);
        return list;
    }

    /// <summary>
    /// Removes shots fired before the moment under test, so that what ActiveBullets returns
    /// afterwards belongs to the attack being checked.
    /// </summary>
    private static void ClearBullets()
    {
        foreach (var b in ActiveBullets()) b.Death();
    }

    [Theory]
    [InlineData("Miniboss0", true, true)]
    [InlineData("Miniboss1", true, true)]
    [InlineData("Miniboss2", false, true)]
    [InlineData("Miniboss3", true, true)]
    [InlineData("Miniboss4", true, true)]
    [InlineData("Miniboss5", false, true)]
    [InlineData("HeartMiniboss", true, false)]
    public void A_glowing_miniboss_fires_glowing_bullets_and_only_some_kinds_make_a_sound(string kind, bool sound, bool glowyBullets)
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var sounds = new CountingSounds();
        // Only the sound service is replaced, the others are carried over. It is in place before
        // the boss spawns, so a bullet sound made during the fall would also be counted.
        f.Spawner.UseServices(f.Spawner.Services with { Sounds = sounds });
        var boss = Placed<Alien>(f, kind, new Vector2(0, 2.25f));
        boss.IsGlowy = true;
        ClearBullets();
        // Makes the attack due now instead of after the remaining wait.
        boss.AttackTime = boss.TimeToAttack;
        f.Host.RunSeconds(0.75f);
        var fired = ActiveBullets();
        Assert.NotEmpty(fired);
        Assert.Equal(sound ? 1 : 0, sounds.BulletSounds);
        Assert.All(fired, b => Assert.Equal(glowyBullets, b.IsGlowyBullet));
        // The heart miniboss is the exception: its bullets stay pink and do not glow even when it
        // does.
        if (kind == "HeartMiniboss") Assert.All(fired, b => Assert.Equal(SpecialColors.Pink, b.BulletColor));
    }

    [Theory]
    [InlineData("Miniboss0", true)]
    [InlineData("Miniboss1", false)]
    [InlineData("Miniboss2", true)]
    [InlineData("Miniboss3", true)]
    [InlineData("Miniboss4", true)]
    [InlineData("Miniboss5", false)]
    [InlineData("HeartMiniboss", true)]
    public void A_miniboss_turns_mad_at_half_its_hit_points_and_attacks_in_its_own_poses(string kind, bool madPoses)
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var boss = Placed<Alien>(f, kind, new Vector2(0, 2.25f));
        // Pushes the next attack far away, so that no attack pose replaces the idle sprite while
        // the mad state is checked.
        boss.TimeToAttack = 99f;
        float boost = boss.BoostAtkSpeed;
        // Difficulty 0 means no defence, so this leaves 51 percent and the boss stays calm. The
        // next 2 percent bring it to 49 and turn it mad.
        boss.ReceiveDamage(boss.MaxHp * 0.49f);
        Assert.False(boss.IsMad);
        boss.ReceiveDamage(boss.MaxHp * 0.02f);
        Assert.True(boss.IsMad);
        Assert.Equal(2f * boost, boss.BoostAtkSpeed, 4);
        // Kinds without mad poses may have an empty array, so the length is tested before the
        // first sprite is read.
        Assert.Equal(madPoses, boss.MadSprites.Length > 0 && boss.MainSR!.Sprite == boss.MadSprites[0]);

        boss.AttackTime = boss.TimeToAttack;
        // Index 1 of a set is the attack pose and index 0 the idle one. Kinds without mad poses
        // keep using the normal set while mad.
        var attack = madPoses ? boss.MadSprites[1] : boss.NormalSprites[1];
        Assert.True(f.Host.RunUntil(() => boss.MainSR!.Sprite == attack, 30), "the attack pose never showed");
        // Back to the idle pose of the same set half a second later.
        var idle = madPoses ? boss.MadSprites[0] : boss.NormalSprites[0];
        var idleAlt = madPoses ? boss.MadIdleAlt : boss.NormalIdleAlt;
        // The idle pose has two sprites, and either may be showing when the attack ends.
        Assert.True(f.Host.RunUntil(() => boss.MainSR!.Sprite == idle || boss.MainSR!.Sprite == idleAlt, 90), "the idle pose never came back");
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void A_miniboss_dies_once_paying_its_score_energy_and_drop(string kind)
    {
        using var f = new EnemyFixture();
        f.AtStage(1);
        var boss = Placed<Miniboss>(f, kind, new Vector2(0.5f, 2.25f));
        int aliens = f.Spawner.AliensDefeated, members = f.Spawner.WaveMembers;
        Assert.True(boss.Score > 0);

        // A hundred times the maximum kills in one hit even through defence. The two calls after
        // it try the other ways to die and must add nothing.
        boss.ReceiveDamage(boss.MaxHp * 100f);
        boss.EnemyDeath();
        boss.Death();

        Assert.False(boss.SceneObject.ActiveSelf);
        Assert.Equal(boss.Score, f.Rewards.Score);
        Assert.Equal(boss.Info.energy, f.Rewards.Energy, 4);
        // The heart miniboss drops a hit point bonus in place of the random drop, whose multiplier
        // comes from the content entry.
        Assert.Equal([kind == "HeartMiniboss" ? "HPBonus" : $"random x{boss.Info.dropRateMult}"], f.Rewards.Drops);
        Assert.Equal(aliens + 1, f.Spawner.AliensDefeated);
        Assert.Equal(1, f.Spawner.MinibossesDefeated);
        Assert.Equal(members - 1, f.Spawner.WaveMembers);
    }

    private static Wave MinibossRow(int count) => new()
    {
        name = "test",
        alienRow = [new AlienRow { aliensInTheRow = count, alienType = AlienType.Miniboss }],
        initialDistanceX = -1.6f,
        distanceX = 1.6f,
    };

    [Fact]
    public void A_miniboss_wave_ends_only_when_its_last_miniboss_dies()
    {
        using var f = new EnemyFixture();
        var spawner = f.Spawner;
        // SummonOrder takes the number of waves to move on, not the wave to reach, hence the
        // subtraction.
        spawner.SummonOrder(15 - spawner.WaveNumber);
        Assert.Equal(15, spawner.WaveNumber);
        var members = new List<Enemy>();
        members.AddRange(spawner.ActiveEnemies.Where(e => e is Miniboss));
        Assert.NotEmpty(members);
        Assert.Equal(members.Count, spawner.WaveMembers);

        // Long enough for the whole formation to land, and the wave must not advance while its
        // members live.
        f.Host.RunSeconds(6f);
        Assert.Equal(15, spawner.WaveNumber);
        Assert.All(members, m => Assert.True(((Alien)m).IsPlaced));
        // Spares the last member, so the wave number has to hold at 15 through the next second.
        for (int i = 0; i < members.Count - 1; i++) members[i].ReceiveDamage(1e6f);
        f.Host.RunSeconds(1f);
        Assert.Equal(15, spawner.WaveNumber);

        members[^1].ReceiveDamage(1e6f);
        f.Host.Step();
        Assert.Equal(16, spawner.WaveNumber);
        Assert.Equal(members.Count, spawner.MinibossesDefeated);
        Assert.False(f.Rt.Log.Contains("not there yet"));
    }

    [Fact]
    public void A_line_of_three_minibosses_brings_three_members()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        f.Spawner.SpawnAlienWave(MinibossRow(3));
        var bosses = f.Spawner.ActiveEnemies.OfType<Miniboss>().ToList();
        Assert.Equal(3, bosses.Count);
        // Three distinct X values show that the bosses stand side by side and not on one spot.
        Assert.Equal(3, bosses.Select(b => b.Tr.Position.X).Distinct().Count());
        Assert.Equal(3, f.Spawner.WaveMembers);
    }

    [Fact]
    public void The_heart_miniboss_comes_in_a_miniboss_row_only_while_the_ship_is_hurt()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var spawner = f.Spawner;
        // Summons 300 single-boss rows and counts those that bring a heart miniboss. It reads the
        // ship's hit points as they stand, so it is called once before the ship is hurt and once
        // after.
        int Hearts()
        {
            int hearts = 0;
            // No frame is stepped, so the watchers of these formations never summon a wave.
            for (int i = 0; i < 300; i++)
            {
                spawner.SpawnAlienWave(MinibossRow(1));
                // The newest enemy is the last in the list, and taking it out below leaves the
                // list ready for the next round.
                var e = spawner.ActiveEnemies[^1];
                if (e is HeartMiniboss) hearts++;
                else Assert.IsType<Miniboss0>(e);
                spawner.TakeOutEnemy(e, true, false);
            }
            return hearts;
        }

        Assert.Equal(0, Hearts());
        f.Player.Hp = 1;
        // At 3 in 100, 300 rows give about 9 hearts. The accepted range is wide because the draw
        // is random.
        int hurt = Hearts();
        // About 3 in 100.
        Assert.InRange(hurt, 2, 25);
    }

    [Fact]
    public void Killing_the_charger_mid_charge_takes_its_charged_orbs_with_it()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var boss = Placed<Miniboss5>(f, "Miniboss5", new Vector2(0, 2.25f));
        ClearBullets();
        Assert.Equal(Color.Clear, boss.LeftEye!.Color);
        boss.AttackTime = boss.TimeToAttack;
        f.Host.RunSeconds(0.3f);
        var orbs = ActiveBullets();
        // One orb per tenth of a second makes about three in 0.3 seconds. The range allows one
        // either way for frame timing.
        Assert.InRange(orbs.Count, 2, 4);
        Assert.All(orbs, o => Assert.True(o.IsStatic));
        Assert.All(orbs, o => Assert.Equal(Miniboss5.OrbSpeed, o.Speed, 4));
        Assert.Equal(Color.White, boss.LeftEye.Color);
        // The charging pose is the second normal sprite, and the white eye shows the charge has
        // begun.
        Assert.Equal(boss.NormalSprites[1], boss.MainSR!.Sprite);

        boss.ReceiveDamage(1e6f);
        // Orbs still held by the boss die in the same call that kills it, with no frame in
        // between.
        Assert.All(orbs, o => Assert.False(o.IsAlive));
        Assert.Equal(0, boss.BoundOrbs);
        // Its routine died with it: no orb comes after.
        f.Host.RunSeconds(1f);
        Assert.Empty(ActiveBullets());
    }

    [Fact]
    public void The_chargers_released_orbs_burst_and_a_reused_orb_does_not_die_with_it()
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        var boss = Placed<Miniboss5>(f, "Miniboss5", new Vector2(0, 2.25f));
        // Allows just the one ring started below. A second attack during the later waits would
        // bring new orbs and light the eye again.
        boss.TimeToAttack = 99f;
        ClearBullets();
        boss.AttackTime = boss.TimeToAttack;
        // The third normal sprite marks the release, so the orbs are collected when the ring is
        // complete and none has burst.
        Assert.True(f.Host.RunUntil(() => boss.MainSR!.Sprite == boss.NormalSprites[2], 60), "the ring was never released");
        var orbs = ActiveBullets().Where(b => b.Tag == "AlienBulletAOE").ToList();
        Assert.InRange(orbs.Count, 5, 7);
        var hung = orbs.Select(o => o.Position).ToArray();
        // Life tells one use of a slot from the next, so it is noted while the orbs are still the
        // boss's own.
        var lives = orbs.Select(o => o.Life).ToArray();
        // Each orb bursts into sparkles where it hangs, a third of a second after the release.
        f.Host.RunSeconds(0.2f);
        // Released orbs hang still: 0.2 seconds on, all live and none has moved from its noted
        // position.
        Assert.All(orbs, o => Assert.True(o.IsAlive));
        Assert.Equal(hung, orbs.Select(o => o.Position).ToArray());
        // A burst orb's slot may hold a sparkle by now: its life number tells them apart.
        Assert.True(f.Host.RunUntil(() => orbs.Select((o, i) => !o.IsAlive || o.Life != lives[i]).All(x => x), 20), "the orbs never burst");
        Assert.Contains(ActiveBullets(), b => b.Tag == "AlienBulletSparkle");
        f.Host.RunSeconds(0.5f);
        Assert.Equal(Color.Clear, boss.LeftEye!.Color);

        // Someone else's bullets now, from the same pool.
        var others = new List<AlienBullet>();
        // Far more than the five to seven orbs of the ring, so that some of these land in the
        // slots the burst orbs left free.
        for (int i = 0; i < 40; i++) others.Add(EnemyBullets.Instance.Spawn("AlienBulletAOE", new Vector2(0, -1), 0f)!);
        // Without at least one reused slot the final check would prove nothing.
        Assert.Contains(others, o => orbs.Contains(o));
        boss.ReceiveDamage(1e6f);
        // Only orbs still bound to the boss may die with it. Had it kept references to released
        // ones, the reused bullets would vanish here.
        Assert.All(others, o => Assert.True(o.IsAlive));
    }
}
