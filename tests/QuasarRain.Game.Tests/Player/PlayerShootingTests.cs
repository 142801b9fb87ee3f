/*
 * Checks when the ship's guns and missiles fire, what a volley consists of and where its shots
 * appear. The tests take a fixture from Firing, which switches the spawner on at a chosen rate,
 * then step the host frame by frame and read the spawner's counters and the active shots. The gun
 * clock grows by frame time multiplied by attack speed and a volley is due at 1, so the frame
 * counts below follow from 60 steps a second. Where just the layout matters, SpawnVolley or
 * LaunchMissiles is called directly and the clocks play no part.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Player;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Game.Tests.Player;

public class PlayerShootingTests
{
    private const string Standard = PlayerTemplates.PlayerBulletStandard;

    private static readonly Vector3[] Poses =
    [
        new(0f, 0.3f, 0f), new(-0.2f, 0.2f, 10f), new(0.2f, 0.2f, -10f), new(-0.4f, 0.1f, 20f), new(0.4f, 0.1f, -20f),
    ];

    /// <summary>
    /// X and Y of a pose place the bullet and Z turns it. Phase 2 lists its indexes as 2, 0, 4, out
    /// of numeric order, so a spawner that sorted its poses would be caught.
    /// </summary>
    private static void FivePoses(Spaceship s) => s.AttackPhaseConfiguration = new AttackPhaseConfiguration(Poses,
        [new BulletsIndexes([0]), new BulletsIndexes([1, 2]), new BulletsIndexes([2, 0, 4])]);

    /// <summary>A ship firing at <paramref name="attackSpeed"/> shots per second, guns on.</summary>
    private static PlayerFixture Firing(float attackSpeed, Action<Spaceship>? define = null)
    {
        var f = new PlayerFixture(define);
        f.Ship.BaseAttackSpeed = attackSpeed;
        f.Spawner.Enabled = true;
        return f;
    }

    [Fact]
    public void At_sixty_frames_and_attack_speed_four_and_a_half_volleys_come_every_fourteen_frames()
    {
        using var f = Firing(4.5f);
        var volleyFrames = new List<int>();
        for (int frame = 1; frame <= 140; frame++)
        {
            int before = f.Spawner.VolleysFired;
            f.Host.Step();
            if (f.Spawner.VolleysFired > before) volleyFrames.Add(frame);
        }
        // A volley is due every 60 / 4.5 = 13.33 frames, so the clock first reaches 1 on the 14th.
        // It restarts from 0 there, which keeps the gaps at an even 14; if the excess carried
        // over, some gaps would be 13.
        Assert.Equal(10, volleyFrames.Count);
        for (int i = 1; i < volleyFrames.Count; i++) Assert.Equal(14, volleyFrames[i] - volleyFrames[i - 1]);
    }

    [Fact]
    public void A_suspended_ship_keeps_its_clock_running_and_fires_at_once_when_the_suspension_ends()
    {
        using var f = Firing(2f);
        f.Ship.DisableShootStacks = 1;
        f.Host.Run(60);
        Assert.Equal(0, f.Spawner.VolleysFired);
        // Sixty frames at speed 2 bring the clock to about 2, two full periods, yet the release
        // below yields a single volley.
        Assert.True(f.Spawner.TimerBullet > 1.9f);
        f.Ship.DisableShootStacks = 0;
        f.Host.Step();
        Assert.Equal(1, f.Spawner.VolleysFired);
        Assert.Equal(0f, f.Spawner.TimerBullet);
        // Back to the ordinary period: the excess was dropped, not banked.
        f.Host.Run(29);
        // After 29 frames the clock stands at 29 * 2 / 60 = 0.97, just short of a volley; the 30th
        // frame completes it.
        Assert.Equal(1, f.Spawner.VolleysFired);
        f.Host.Step();
        Assert.Equal(2, f.Spawner.VolleysFired);
    }

    [Fact]
    public void A_held_volley_whose_clock_a_negative_attack_speed_takes_back_under_the_period_waits_for_it_again()
    {
        using var f = Firing(2f);
        f.Ship.DisableShootStacks = 1;
        // The clock reaches 36 * 2 / 60 = 1.2, so a volley is due but held by the suspension.
        f.Host.Run(36);
        Assert.True(f.Spawner.TimerBullet > 1f);
        // A slowing status past the ship's whole rate runs the clock backwards.
        f.Ship.AttackSpeedMultiplier = -1f;
        // At an effective speed of -2 the clock falls by 0.8 to about 0.4, which cancels the
        // volley that was due.
        f.Host.Run(24);
        Assert.True(f.Spawner.TimerBullet < 1f);
        f.Ship.DisableShootStacks = 0;
        f.Host.Step();
        Assert.Equal(0, f.Spawner.VolleysFired);
        f.Ship.AttackSpeedMultiplier = 1f;
        // The clock restarts from about 0.37, since the step above still ran backwards. It passes
        // 1 after some 20 frames, and the remaining ones are too few for a second volley.
        f.Host.Run(30);
        Assert.Equal(1, f.Spawner.VolleysFired);
    }

    [Fact]
    public void Under_slow_time_the_guns_keep_their_real_time_rate()
    {
        using var normal = Firing(3f);
        normal.Host.Run(120);
        using var slowed = Firing(3f);
        slowed.Skills.SlowTimeSkill = true;
        // The scale changes after the normal run has finished, so that run stays an unslowed
        // reference. At half time without compensation the slowed ship would manage 3 volleys
        // instead of 6.
        Time.TimeScale = 0.5f;
        slowed.Host.Run(120);
        Assert.Equal(6, normal.Spawner.VolleysFired);
        Assert.Equal(normal.Spawner.VolleysFired, slowed.Spawner.VolleysFired);
    }

    [Fact]
    public void A_disabled_spawner_freezes_its_clocks()
    {
        using var f = Firing(2f);
        f.Host.Run(10);
        // Ten frames at speed 2 leave the clock near 0.33, part way through a period, so both a
        // reset and further running would show in the exact comparison.
        float clock = f.Spawner.TimerBullet;
        f.Spawner.Enabled = false;
        f.Host.Run(100);
        Assert.Equal(clock, f.Spawner.TimerBullet);
        Assert.Equal(0, f.Spawner.VolleysFired);
    }

    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(1, new[] { 1, 2 })]
    [InlineData(2, new[] { 2, 0, 4 })]
    public void A_volley_fires_the_poses_of_the_attack_phase_in_their_order(int phase, int[] poses)
    {
        using var f = Firing(1f, FivePoses);
        f.Ship.AttackPhase = phase;
        f.Spawner.SpawnVolley();
        var bullets = f.LiveShots(Standard);
        Assert.Equal(poses.Length, bullets.Count);
        for (int i = 0; i < poses.Length; i++)
        {
            var pose = Poses[poses[i]];
            Assert.Equal(new Vector2(pose.X, pose.Y), bullets[i].Position);
            Assert.Equal(pose.Z, bullets[i].Rotation);
        }
    }

    [Fact]
    public void A_damage_buff_adds_the_muzzle_flash_and_kicks_the_guns_back_for_one_frame()
    {
        using var f = Firing(1f);
        f.Ship.DamageMultiplier = 2f;
        var guns = f.Spawner.Transform;
        // The run stops on the very frame of the volley, because the recoil lasts no longer than
        // that and one more step would hide it.
        f.Host.RunUntil(() => f.Spawner.VolleysFired == 1, 120);
        Assert.Single(f.Active(PlayerTemplates.DoubleDamagePS));
        Assert.Equal(-PlayerBulletSpawner.RecoilDistance, guns.LocalPosition.Y, 5);
        f.Host.Step();
        Assert.Equal(0f, guns.LocalPosition.Y, 5);

        f.Ship.DamageMultiplier = 1f;
        f.Host.RunUntil(() => f.Spawner.VolleysFired == 2, 120);
        Assert.Equal(0f, guns.LocalPosition.Y, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Missiles_leave_in_a_pair_or_two_pairs_beside_and_below_the_guns(bool amplified)
    {
        using var f = Firing(1f);
        f.ShipObject.Transform.Position = new Vector2(1f, -2f);
        f.Ship.Missiles = !amplified;
        f.Ship.MissilesAmplified = amplified;
        f.Spawner.LaunchMissiles();
        // Relative to the ship at (1, -2), the first pair sits 0.55 to either side and 0.25 below,
        // the second 0.85 to either side and 0.5 below. The right missile of a pair comes first,
        // and the comparison by index depends on that order.
        var expected = new List<Vector2> { new(1.55f, -2.25f), new(0.45f, -2.25f) };
        if (amplified) expected.AddRange([new Vector2(1.85f, -2.5f), new Vector2(0.15f, -2.5f)]);
        var missiles = f.Active(PlayerTemplates.MissileBullet);
        Assert.Equal(expected.Count, missiles.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].X, missiles[i].Transform.Position.X, 4);
            Assert.Equal(expected[i].Y, missiles[i].Transform.Position.Y, 4);
        }
    }

    [Fact]
    public void The_missile_clock_runs_without_a_buff_and_a_new_buff_launches_at_once()
    {
        using var f = Firing(1f);
        f.Ship.Missiles = true;
        f.Host.Run(60);
        f.Ship.Missiles = false;
        f.Host.Run(60);
        Assert.Empty(f.Active(PlayerTemplates.MissileBullet));
        // The clock has kept growing through the second without the buff; had it stopped there, it
        // would hold about 1 at this point.
        Assert.True(f.Spawner.TimerBulletMissiles >= 1.5f);
        f.Ship.Missiles = true;
        f.Host.Step();
        Assert.Equal(2, f.Active(PlayerTemplates.MissileBullet).Count);
        Assert.Equal(0f, f.Spawner.TimerBulletMissiles, 3);
    }

    [Fact]
    public void Suspension_does_not_stop_missiles()
    {
        using var f = Firing(2f);
        f.Ship.DisableShootStacks = 2;
        f.Ship.MissilesAmplified = true;
        f.Host.Run(50);
        Assert.Equal(0, f.Spawner.VolleysFired);
        // Four active missiles are one amplified launch, made while two suspension stacks held
        // back the guns.
        Assert.Equal(4, f.Active(PlayerTemplates.MissileBullet).Count);
    }
}
