/*
 * Follows the player's bullets and missiles from firing to their end: what they take from the
 * ship, what a hit does, and how the shot store hands out and reuses its slots. Most tests set up
 * a PlayerFixture, change the ship, then spawn a shot, in that order because a shot is set up from
 * the ship as it is fired. They then run frames until something collides, or call Touch to force a
 * hit at once, and read the damage the targets wrote down. Two tests build a bare Runtime so that
 * they decide which pools exist.
 */
using QuasarRain.Common;
using QuasarRain.Content;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Player;

namespace QuasarRain.Game.Tests.Player;

public class PlayerBulletTests
{
    /// <summary>
    /// Fires straight up. Spawn returns null for a refused request, and the tests that use this
    /// helper expect none, so a refusal shows as a null reference at the first use.
    /// </summary>
    private static PlayerBullet Spawn(PlayerFixture f, string tag = PlayerTemplates.PlayerBulletStandard, Vector2 at = default)
        => f.Shots.Spawn(tag, at, 0f)!;

    private static Collider ColliderOf(Target t) => t.GetComponent<Collider>()!;

    [Fact]
    public void A_bullet_takes_its_speed_tint_and_damage_from_the_live_ship()
    {
        using var f = new PlayerFixture(s =>
        {
            s.BaseDamage = 2f;
            s.BulletColor = new Color(0.2f, 0.8f, 1f);
        });
        f.Ship.BaseAttackSpeed = 5f;
        f.Ship.DamageMultiplier = 2f;
        var bullet = Spawn(f);
        // Speed is 0.6 of the attack speed plus 3, here 6, and damage is base times multiplier, 2
        // * 2 = 4.
        Assert.Equal(5f * 0.6f + 3f, bullet.Speed, 5);
        Assert.Equal(4f, bullet.CurrentDamage);
        Assert.Equal(new Color(0.2f, 0.8f, 1f), bullet.Color);
        Assert.False(bullet.IsPiercing);
        Assert.False(bullet.IsGlowing);

        f.Ship.Piercing = true;
        f.Ship.Greediness = true;
        // The first bullet was set up without the two flags, so a fresh one is fired to pick them
        // up.
        bullet = Spawn(f);
        Assert.True(bullet.IsGlowing);
        Assert.True(bullet.IsGreedy);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_bullet_hits_the_first_target_on_its_way_unless_it_pierces(bool piercing, int targetsHit)
    {
        using var f = new PlayerFixture();
        f.Ship.BaseAttackSpeed = 2f;
        f.Ship.Piercing = piercing;
        var near = f.AddTarget(new Vector2(0f, 1f), new Vector2(0.4f, 0.1f));
        var far = f.AddTarget(new Vector2(0f, 1.6f), new Vector2(0.4f, 0.1f));
        var bullet = Spawn(f);
        // At 2 * 0.6 + 3 = 4.2 units a second the bullet covers about 2.5 units, past both targets
        // but still on the screen, so a piercing one is alive at the end.
        f.Host.RunSeconds(0.6f);
        Assert.Single(near.Hits);
        Assert.Equal(targetsHit == 2 ? 1 : 0, far.Hits.Count);
        Assert.Equal(piercing, bullet.IsAlive);
    }

    [Fact]
    public void Bullets_never_touch_the_ship()
    {
        using var f = new PlayerFixture();
        // Fired from the ship's own position, so the two overlap from the start.
        var bullet = Spawn(f, at: f.ShipObject.Transform.Position);
        int hp = f.Ship.Hp;
        f.Host.Run(5);
        Assert.Equal(hp, f.Ship.Hp);
        Assert.True(bullet.IsAlive);
    }

    /// <summary>
    /// Chances of 0 and 100 take the luck out of the roll. The fixture's base damage is 1, so the
    /// factor is also the damage received.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, PlayerBullet.HitTag)]
    [InlineData(100f, 5f, PlayerBullet.CriticalHitTag)]
    public void A_critical_hit_deals_five_times_the_damage_with_its_own_effect(float critChance, float factor, string effect)
    {
        using var f = new PlayerFixture(s => s.CritChance = critChance);
        var target = f.AddTarget(new Vector2(3f, 3f), Vector2.One);
        // Touch delivers the hit without any flight, so the target can stand well away from the
        // bullet.
        Spawn(f).Touch(ColliderOf(target));
        Assert.Equal([factor], target.Hits);
        Assert.Single(f.Active(effect));
    }

    [Fact]
    public void A_piercing_bullet_carries_its_criticals_and_greedy_sign_into_later_hits()
    {
        using var f = new PlayerFixture(s => s.CritChance = 100f);
        f.Ship.Piercing = true;
        f.Ship.Greediness = true;
        var target = f.AddTarget(new Vector2(3f, 3f), Vector2.One);
        var bullet = Spawn(f);
        bullet.Touch(ColliderOf(target));
        bullet.Touch(ColliderOf(target));
        // The damage carries over from hit to hit: 1 * 5 with the sign turned is -5, then -5 * 5
        // turned again is 25, so the second hit hurts where the first one healed.
        Assert.Equal([-5f, 25f], target.Hits);
    }

    [Fact]
    public void A_greedy_bullet_heals_its_target_and_disappears()
    {
        using var f = new PlayerFixture(s => s.BaseDamage = 1.5f);
        f.Ship.Greediness = true;
        // The volley fires the tag named here, so the coin shots have to be looked up under the
        // same tag.
        f.Ship.BulletString = PlayerTemplates.PlayerBulletCoin;
        var target = f.AddTarget(new Vector2(3f, 3f), Vector2.One);
        f.Spawner.SpawnVolley();
        var bullet = f.LiveShots(PlayerTemplates.PlayerBulletCoin)[0];
        Assert.Equal(PlayerBullet.GreedColor, bullet.Color);
        bullet.Touch(ColliderOf(target));
        // Healing is damage below zero, sent through the same call as a hit.
        Assert.Equal([-1.5f], target.Hits);
        Assert.False(bullet.IsAlive);
    }

    [Fact]
    public void Touching_something_that_cannot_be_hurt_still_shows_the_hit_and_ends_the_bullet()
    {
        using var f = new PlayerFixture();
        var wall = new SceneObject("EnemyBullet", GameLayers.EnemyBullets);
        var collider = wall.AddComponent(new CircleCollider { Radius = 0.1f });
        f.Runtime.Scene.Add(wall);
        var bullet = Spawn(f);
        bullet.Touch(collider);
        Assert.False(bullet.IsAlive);
        Assert.Single(f.Active(PlayerBullet.HitTag));
        // Only something that takes damage counts towards the skill, so the effect is shown but
        // nothing is added.
        Assert.Equal(0, f.Skills.Increments);
    }

    /// <summary>
    /// Four is full health here, so the second row must never heal. A chance of 0 never heals and
    /// 100 heals on every hit below full.
    /// </summary>
    [Theory]
    [InlineData(3f, 2)]
    [InlineData(3f, 4)]
    [InlineData(0f, 2)]
    [InlineData(100f, 3)]
    public void Hit_point_leech_heals_on_its_percent_of_hits_below_full_health(float hpLeech, int hpBefore)
    {
        using var f = new PlayerFixture(s =>
        {
            // Four hit points in play: the definition's three and the extra heart.
            s.MaxHp = 3;
            s.HPLeechAmount = hpLeech;
            s.EnergyLeechAmount = 0.25f;
            s.CritChance = 10f;
        });
        var target = f.AddTarget(new Vector2(3f, 3f), Vector2.One);
        var collider = ColliderOf(target);
        const int hits = 2000;
        const ulong seed = 77;
        // Reseeded after the setup, so that the replay below starts from the same state whatever
        // the setup drew.
        f.Runtime.Random.Reseed(seed);
        int heals = 0;
        for (int i = 0; i < hits; i++)
        {
            // Puts the health back before each shot; without it one heal would change the
            // condition for all the hits after it.
            f.System.ChangeHp(hpBefore - f.Ship.Hp);
            Spawn(f).Touch(collider);
            if (f.Ship.Hp > hpBefore) heals++;
            Assert.True(f.Ship.Hp <= f.Ship.MaxHp);
        }

        // The same draws in the same order: the critical roll, then the leech roll of every hit.
        var replay = new Rng(seed);
        int expected = 0, crits = 0;
        for (int i = 0; i < hits; i++)
        {
            if (replay.Range(0f, 100f) < 10f) crits++;
            // The roll comes first because && stops at a false left side: with the health test in
            // front, no number would be drawn at full health and the replay would drift from the
            // real run.
            if (replay.Range(0f, 100f) < hpLeech && hpBefore < f.Ship.MaxHp) expected++;
        }
        Assert.Equal(expected, heals);
        Assert.Equal(expected, f.Statuses.Instant.Count);
        // A critical deals 5 where a plain hit deals 1, so each adds 4 to the 2000 that the hits
        // give by themselves.
        Assert.Equal(hits + crits * 4f, target.Total, 1);
        Assert.Equal(hits * 0.25f, f.Skills.Energy, 1);
        // Three percent of 2000 is 60. The wide band checks that the chance is read as a
        // percentage, which the replay alone would not show if both were wrong alike.
        if (hpLeech == 3f && hpBefore < f.Ship.MaxHp) Assert.InRange(heals, 30, 95);
    }

    [Fact]
    public void A_missile_deals_twice_the_base_damage_and_ignores_what_cannot_be_hurt()
    {
        using var f = new PlayerFixture(s =>
        {
            s.BaseDamage = 1.5f;
            s.CritChance = 100f;
        });
        // The multiplier and the certain critical are there to be ignored: the missile deals 1.5 *
        // 2 = 3 whatever they say.
        f.Ship.DamageMultiplier = 3f;
        f.Ship.Missiles = true;
        var wall = new SceneObject("EnemyBullet", GameLayers.EnemyBullets);
        // In line with the target but lower, so that the missile meets the wall on its way and
        // must fly on.
        wall.Transform.LocalPosition = new Vector2(0.55f, 0.2f);
        wall.AddComponent(new CircleCollider { Radius = 0.1f });
        f.Runtime.Scene.Add(wall);
        var target = f.AddTarget(new Vector2(0.55f, 1.5f), new Vector2(1f, 0.2f));
        f.Spawner.LaunchMissiles();
        var missile = f.Active(PlayerTemplates.MissileBullet)[0];
        f.Host.RunSeconds(0.5f);
        Assert.Equal([3f], target.Hits);
        Assert.False(missile.ActiveInHierarchy);
    }

    [Fact]
    public void A_missile_speeds_up_as_it_flies()
    {
        using var f = new PlayerFixture();
        // Starting near the bottom leaves room for a full second of flight.
        f.ShipObject.Transform.Position = new Vector2(0f, -4.5f);
        f.Spawner.LaunchMissiles();
        var missile = f.Active(PlayerTemplates.MissileBullet)[0].GetComponent<MissileInfo>()!;
        Assert.Equal(MissileInfo.StartSpeed, missile.BulletSpeed);
        f.Host.Run(60);
        // Sixty frames are one second, so the speed has grown by exactly one Acceleration, give or
        // take rounding.
        Assert.Equal(MissileInfo.StartSpeed + MissileInfo.Acceleration, missile.BulletSpeed, 2);
    }

    [Fact]
    public void A_bullet_that_leaves_the_screen_returns_to_its_pool()
    {
        using var f = new PlayerFixture();
        f.Ship.BaseAttackSpeed = 10f;
        var bullet = Spawn(f, at: new Vector2(0f, 4.5f));
        // The speed is 10 * 0.6 + 3 = 9, so three frames move the bullet only 0.45 units up, while
        // the second that follows takes it far past the edge.
        f.Host.Run(3);
        Assert.True(bullet.IsAlive);
        f.Host.RunSeconds(1f);
        Assert.False(bullet.IsAlive);
    }

    [Fact]
    public void A_dead_shots_handle_does_nothing_and_its_slot_fired_again_is_a_new_life()
    {
        using var f = new PlayerFixture();
        var target = f.AddTarget(new Vector2(3f, 3f), Vector2.One);
        var shot = Spawn(f, at: new Vector2(0f, 1f));
        // The object is reused from shot to shot, so this number is what tells one life from the
        // next.
        long life = shot.Life;
        shot.Death();

        Assert.False(shot.IsAlive);
        // These calls go through a handle whose shot has ended. One that took effect would show as
        // a hit, an effect, a glow, or state left over in the next shot from this slot.
        shot.SetPierce(true);
        shot.SetGreed(true);
        shot.SetDamage(9f);
        shot.SetSpeed(9f);
        shot.Rotation = 90f;
        shot.Touch(ColliderOf(target));
        // Ending a dead shot again must not free its slot a second time.
        shot.Death();
        f.Host.Run(3);
        Assert.Empty(target.Hits);
        Assert.Empty(f.Active(PlayerBullet.HitTag));
        Assert.Equal(0, f.Shots.Count);
        Assert.False(shot.IsGlowing);

        // The freed slot is the next one fired: the same object, a new life, none of the old state.
        var again = Spawn(f, at: new Vector2(1f, 1f));
        Assert.Same(shot, again);
        Assert.NotEqual(life, again.Life);
        Assert.True(again.IsAlive);
        Assert.False(again.IsPiercing || again.IsGreedy);
        Assert.Equal(0f, again.Rotation);
        Assert.Equal(new Vector2(1f, 1f), again.Position);
    }

    /// <summary>
    /// Half a second at speed 2 is 1 unit, or 2 in slow time. Positive angles turn to the left, so
    /// 90 flies towards -X, and -45 in slow time gives 2 * 0.70711 = 1.41421 on both axes.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, 1f)]
    [InlineData(0f, true, 0f, 2f)]
    [InlineData(90f, false, -1f, 0f)]
    [InlineData(-45f, true, 1.41421f, 1.41421f)]
    public void A_shot_flies_along_its_up_twice_as_far_in_slow_time(float rotation, bool slowTime, float dx, float dy)
    {
        using var f = new PlayerFixture();
        f.Skills.SlowTimeSkill = slowTime;
        var shot = f.Shots.Spawn(PlayerTemplates.PlayerBulletStandard, new Vector2(0f, -2f), rotation)!;
        shot.SetSpeed(2f);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(dx, shot.Position.X, 2);
        Assert.Equal(-2f + dy, shot.Position.Y, 2);
    }

    [Fact]
    public void A_piercing_shot_hits_a_target_once_per_contact_start()
    {
        using var f = new PlayerFixture();
        f.Ship.Piercing = true;
        var target = f.AddTarget(new Vector2(0f, 1f), new Vector2(1f, 1f));
        var shot = Spawn(f, at: new Vector2(0f, 1f));
        // With no speed the shot stays inside the target for all thirty frames, yet only the start
        // of the contact may count.
        shot.SetSpeed(0f);
        f.Host.Run(30);
        Assert.Single(target.Hits);
        Assert.True(shot.IsAlive);

        // Apart for a step, then together again: a new contact.
        target.Transform.Position = new Vector2(2f, 1f);
        f.Host.Run(2);
        target.Transform.Position = new Vector2(0f, 1f);
        f.Host.Run(2);
        Assert.Equal(2, target.Hits.Count);
    }

    [Fact]
    public void A_shot_touches_by_its_box_not_a_circle_round_it()
    {
        using var f = new PlayerFixture();
        // The box is 3/48 wide and 7/48 tall: a target 0.06 to the side misses, one 0.06 above touches.
        var side = f.AddTarget(new Vector2(0.06f + 0.05f, 0f), new Vector2(0.1f, 0.1f));
        // Half the box is about 0.031 wide and 0.073 tall. Both targets have their near edge 0.06
        // away, so the side one is out of reach and this one is not; a circle round the box would
        // touch both.
        var above = f.AddTarget(new Vector2(2f, 0.06f + 0.05f), new Vector2(0.1f, 0.1f));
        var left = Spawn(f, at: Vector2.Zero);
        var right = Spawn(f, at: new Vector2(2f, 0f));
        left.SetSpeed(0f);
        right.SetSpeed(0f);
        f.Host.Run(2);
        Assert.Empty(side.Hits);
        Assert.Single(above.Hits);
        // Outcomes match the hits: the shot that missed lives on, and the one that touched is
        // spent, as it does not pierce.
        Assert.True(left.IsAlive);
        Assert.False(right.IsAlive);
    }

    [Fact]
    public void At_a_tags_maximum_the_oldest_shot_is_taken_over()
    {
        using var f = new PlayerFixture();
        var first = Spawn(f, PlayerTemplates.PlayerBulletHoming, new Vector2(0f, 1f));
        long life = first.Life;
        var lives = new List<long>();
        // Starts at 1 because the first shot is already out, which makes 128 in all, the most this
        // tag holds in the fixture.
        for (int i = 1; i < 128; i++) lives.Add(Spawn(f, PlayerTemplates.PlayerBulletHoming, new Vector2(0f, 1f)).Life);
        Assert.Equal(128, f.Shots.CountOf(PlayerTemplates.PlayerBulletHoming));
        // One more than fits: the count stays, and the oldest object comes back with a new life
        // instead of a refusal.
        var taken = Spawn(f, PlayerTemplates.PlayerBulletHoming, new Vector2(0f, 1f));
        Assert.Equal(128, f.Shots.CountOf(PlayerTemplates.PlayerBulletHoming));
        Assert.Same(first, taken);
        Assert.NotEqual(life, taken.Life);
    }

    [Fact]
    public void Bad_requests_and_unknown_tags_fire_nothing_and_say_so()
    {
        using var f = new PlayerFixture();
        // Each bad request returns null and takes no slot: an unknown tag, a position that is not
        // a number, and an infinite rotation.
        Assert.Null(f.Shots.Spawn("NoSuchShot", Vector2.Zero, 0f));
        Assert.Null(f.Shots.Spawn(PlayerTemplates.PlayerBulletStandard, new Vector2(float.NaN, 0f), 0f));
        Assert.Null(f.Shots.Spawn(PlayerTemplates.PlayerBulletStandard, Vector2.Zero, float.PositiveInfinity));
        Assert.Equal(0, f.Shots.Count);
        // The text is matched as it is logged, with no spaces round the tag.
        f.Guard.Expect("Pool with tagNoSuchShotdoesn't exist.");
        f.Guard.Expect("has a non-finite value; not fired");
    }

    [Fact]
    public void A_pool_list_asking_for_millions_of_shots_gets_the_stores_most_with_a_warning()
    {
        // A bare runtime, so the pool list given below is the only source of room for shots.
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        GameLayers.Apply(rt.Physics.Layers);
        var template = new Template(PlayerTemplates.PlayerBulletStandard, () => new SceneObject("Stub"));
        // What comes back is the list of pools that are not for shots; it is empty because the
        // single entry was taken.
        var rest = PlayerShots.TakeShotPools(rt, [new Pool(PlayerTemplates.PlayerBulletStandard, template, 0, 2_000_000_000)]);
        Assert.Empty(rest);
        var shots = PlayerShots.For(rt);
        // Five more than the cap. The extra ones take over old slots, so the count stops at the
        // cap.
        for (int i = 0; i < ShotStore.MaxPerTag + 5; i++) shots.Spawn(PlayerTemplates.PlayerBulletStandard, Vector2.Zero, 0f);
        Assert.Equal(ShotStore.MaxPerTag, shots.CountOf(PlayerTemplates.PlayerBulletStandard));
        guard.Expect("asks for 2000000000 at once; 8192 are kept");
    }

    [Fact]
    public void A_scene_without_the_shots_pools_makes_room_for_them_on_asking()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var shots = PlayerShots.For(rt);
        // Nothing has been reserved yet, so even a proper shot tag is refused, with the same
        // message as an unknown one.
        Assert.Null(shots.Spawn(PlayerTemplates.PlayerBulletCoin, Vector2.Zero, 0f));
        guard.Expect("Pool with tagPlayerBulletCoindoesn't exist.");
        // Room is made only for the player's shots; a tag of another kind is turned down.
        Assert.False(shots.Reserve("AlienBulletNormal", 10));
        Assert.True(shots.Reserve(PlayerTemplates.PlayerBulletCoin, 3));
        // Asking again raises the room to the larger figure and does not add the two: 3 and then 5
        // leave 5. The seven shots below all succeed, and the last two take over the oldest.
        Assert.True(shots.Reserve(PlayerTemplates.PlayerBulletCoin, 5));
        for (int i = 0; i < 7; i++) Assert.NotNull(shots.Spawn(PlayerTemplates.PlayerBulletCoin, new Vector2(0f, i * 0.1f), 0f));
        Assert.Equal(5, shots.CountOf(PlayerTemplates.PlayerBulletCoin));
    }

    /// <summary>A backend that draws nothing, so the drawing stage runs headless.</summary>
    private sealed class NullBackend : IRenderBackend
    {
        public void Render(Runtime runtime) { }
    }

    [Fact]
    public void Every_shot_is_drawn_in_one_run_at_the_shot_order_with_its_sprite_and_tint()
    {
        using var f = new PlayerFixture(s =>
        {
            // A standard shot takes its picture from the ship, here deliberately the homing one,
            // while the coin shot keeps its own.
            s.BulletSprite = SpriteAtlas.Get("PlayerBulletHoming");
            s.BulletColor = new Color(0.2f, 0.8f, 1f);
        });
        f.Runtime.Renderer = new NullBackend();
        var own = Spawn(f, at: new Vector2(-1f, 0f));
        var coin = Spawn(f, PlayerTemplates.PlayerBulletCoin, new Vector2(1f, 0f));
        // Switched on after two shots are out, so only the third carries the greedy tint.
        f.Ship.Greediness = true;
        var greedy = Spawn(f, PlayerTemplates.PlayerBulletCoin, new Vector2(0f, 1f));
        own.SetSpeed(0f);
        coin.SetSpeed(0f);
        greedy.SetSpeed(0f);
        f.Runtime.Redraw();
        // Keeps the draws at the shots' place in the order and leaves out the rest of the scene.
        // The comparisons below also fix their sequence, which is the order of firing.
        var drawn = f.Runtime.WorldDraw.Commands.ToArray().Where(c => c.SortOrder == 5 && c.SortLayer == 0).ToList();
        Assert.Equal(3, drawn.Count);
        Assert.Equal([own.Sprite, coin.Sprite, greedy.Sprite], drawn.Select(c => c.Sprite));
        Assert.Equal("PlayerBulletHoming", own.Sprite!.Name);
        Assert.Equal("PlayerBulletCoin", coin.Sprite!.Name);
        Assert.Equal([new Color(0.2f, 0.8f, 1f), new Color(0.2f, 0.8f, 1f), PlayerBullet.GreedColor], drawn.Select(c => c.Color));
        Assert.Equal([own.Position, coin.Position, greedy.Position], drawn.Select(c => c.Transform.Translation));
    }

    [Fact]
    public void A_piercing_shot_glows_through_new_colours_and_stops_on_its_base()
    {
        using var f = new PlayerFixture(s => s.BulletColor = new Color(0.2f, 0.8f, 1f));
        f.Ship.Piercing = true;
        var shot = Spawn(f, at: new Vector2(0f, -3f));
        shot.SetSpeed(0f);
        // A set, so a colour that comes round again is counted once and three entries mean three
        // different colours.
        var seen = new HashSet<Color>();
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            seen.Add(shot.Color);
        }
        Assert.True(seen.Count >= 3);
        shot.SetPierce(false);
        Assert.False(shot.IsGlowing);
        Assert.Equal(new Color(0.2f, 0.8f, 1f), shot.Color);
        // Ten more frames would show a glow that only looked stopped and went on colouring the
        // shot.
        f.Host.Run(10);
        Assert.Equal(new Color(0.2f, 0.8f, 1f), shot.Color);
    }

    [Fact]
    public void Firing_and_stepping_three_hundred_shots_through_targets_allocates_nothing()
    {
        using var f = new PlayerFixture(s => s.CritChance = 10f);
        f.Ship.Piercing = true;
        // The fixture's own targets keep a list of hits, and its growth would be counted as an
        // allocation, so these only add up a sum.
        var sponges = new Sponge[10];
        for (int x = 0; x < sponges.Length; x++)
        {
            var o = f.Runtime.Scene.Create("Target", GameLayers.Enemy);
            // Ten targets half a unit apart, from -2.25 to 2.25, so that they span the width the
            // shots are fired over.
            o.Transform.LocalPosition = new Vector2(-2.25f + 0.5f * x, 2f);
            o.AddComponent(new BoxCollider { Size = new Vector2(0.3f, 0.3f) });
            sponges[x] = o.AddComponent(new Sponge());
        }
        // A generator of its own with a fixed seed, so the positions are the same in each run and
        // do not draw on the runtime's.
        var rng = new Rng(5);
        // Warm: the hit effects' pools grow to what the stream needs.
        for (int i = 0; i < 600; i++) KeepUp(f, rng);
        // Summed frame by frame, so only the frames themselves are counted (not the runtime's own work between them).
        long allocated = 0;
        for (int i = 0; i < 60; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            KeepUp(f, rng);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        // The stream is topped up to 320 before each step, and a few shots may end within it. The
        // lower bound shows that the measured frames really carried the load.
        Assert.InRange(f.Shots.Count, 280, 320);
        // Without hits, the zero above would say nothing about the cost of collisions and damage.
        Assert.All(sponges, t => Assert.True(t.Taken > 0f));
    }

    // Fires as many shots as ended (a stream of 300 plain and 20 homing ones), then steps.
    private static void KeepUp(PlayerFixture f, Rng rng)
    {
        // Counts by tag, since each tag has its own room. Spawn reuses freed slots, so a warm
        // store can refill without new objects.
        while (f.Shots.CountOf(PlayerTemplates.PlayerBulletStandard) < 300)
            f.Shots.Spawn(PlayerTemplates.PlayerBulletStandard, new Vector2(rng.Range(-2.5f, 2.5f), rng.Range(-4.5f, 4.5f)), rng.Range(-10f, 10f));
        while (f.Shots.CountOf(PlayerTemplates.PlayerBulletHoming) < 20)
            f.Shots.Spawn(PlayerTemplates.PlayerBulletHoming, new Vector2(rng.Range(-2.5f, 2.5f), -4f), 0f);
        f.Host.Step();
    }

    /// <summary>Takes damage without writing it down, so it allocates nothing.</summary>
    private sealed class Sponge : Behaviour, ITakeDamage
    {
        public float Taken;
        public void ReceiveDamage(float damage) => Taken += damage;
    }
}
