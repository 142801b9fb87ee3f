/*
 * Exercises how the player's ship takes damage, dies, revives and reports its stats. Each test
 * builds its own PlayerFixture, acts through f.Core or f.System, then reads hit points from f.Ship
 * and raised events from local counters. A hit opens a damaged window that swallows later hits, so
 * a test that needs a second one either advances simulated time with f.Host or clears
 * f.Ship.Damaged by hand. f.Statuses records what the ship sends to the status service, which
 * shows whether a hit was accepted.
 */
using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Player;

namespace QuasarRain.Game.Tests.Player;

public class PlayerCoreTests
{
    /// <summary>
    /// The delays bracket the end of the window: a hit 2.4 seconds later is still swallowed, one
    /// after 2.6 seconds lands. A swallowed hit must leave both the hit points and the event count
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    [InlineData(2.4f, false)]
    [InlineData(2.6f, true)]
    [InlineData(4f, true)]
    public void A_second_hit_lands_only_after_the_damaged_window(float secondsLater, bool lands)
    {
        using var f = new PlayerFixture(s => s.MaxHp = 5);
        int events = 0;
        f.Core.OnDamageReceived += _ => events++;
        int start = f.Ship.Hp;
        f.Core.ReceiveDamage(1f);
        Assert.True(f.Ship.Damaged);
        f.Host.RunSeconds(secondsLater);
        f.Core.ReceiveDamage(1f);
        Assert.Equal(lands ? start - 2 : start - 1, f.Ship.Hp);
        Assert.Equal(lands ? 2 : 1, events);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2.6f, true)]
    public void Without_a_status_service_the_ship_keeps_its_own_damaged_window_and_healing(float secondsLater, bool lands)
    {
        // With no service registered, the ship falls back on BasicStatuses, which must open and
        // close the window by the same timing as the recorded route.
        using var f = new PlayerFixture(s => s.MaxHp = 5, registerStatuses: false);
        Assert.IsType<BasicStatuses>(f.Core.Statuses);
        int start = f.Ship.Hp;
        f.Core.ReceiveDamage(1f);
        Assert.True(f.Ship.Damaged);
        f.Host.RunSeconds(secondsLater);
        f.Core.ReceiveDamage(1f);
        Assert.Equal(lands ? start - 2 : start - 1, f.Ship.Hp);
        // The recorder exists but was never registered, so an entry here would mean the ship
        // reached it by some other path.
        Assert.Empty(f.Statuses.Long);
        ((QuasarRain.Match.IShipStatuses)f.Core).AddInstantStatus("hp", 1f, false);
        // The heal of 1 follows either one or two landed hits: after 1 second the ship is back at
        // start, after 2.6 seconds it has start - 2 + 1.
        Assert.Equal(lands ? start - 1 : start, f.Ship.Hp);
    }

    [Fact]
    public void A_status_service_registered_after_the_ship_is_used_from_then_on()
    {
        // The ship is already built and stepped when the service arrives, so this fails if the
        // lookup is settled once at creation.
        using var f = new PlayerFixture(registerStatuses: false);
        f.Runtime.Scene.Services.Register<IPlayerStatuses>(f.Statuses);
        f.Core.ReceiveDamage(1f);
        Assert.Equal([(PlayerCore.DamagedStatus, PlayerCore.DamagedSeconds)], f.Statuses.Long);
    }

    [Fact]
    public void An_invincible_ship_ignores_hits_without_sound_or_event()
    {
        using var f = new PlayerFixture();
        int events = 0;
        f.Core.OnDamageReceived += _ => events++;
        f.Ship.Invincibility = true;
        f.Core.ReceiveDamage(3f);
        Assert.Equal(f.Ship.MaxHp, f.Ship.Hp);
        Assert.Equal(0, events);
        // An ignored hit must not open a damaged window either, and no entry here shows that none
        // was requested.
        Assert.Empty(f.Statuses.Long);
        Assert.False(f.Core.IsDead);
    }

    /// <summary>
    /// Halves go to the even neighbour: 0.5 becomes 0, while 1.5 and 2.5 both become 2, so 4 hit
    /// points drop to 2 in either case. Damage of 3 against 2 hit points leaves 0, not -1.
    /// </summary>
    [Theory]
    [InlineData(4, 0.5f, 4, false)]
    [InlineData(4, 1.5f, 2, false)]
    [InlineData(4, 2.5f, 2, false)]
    [InlineData(2, 3f, 0, true)]
    public void Damage_rounds_half_to_even_and_hit_points_stop_at_zero(int hp, float damage, int left, bool dies)
    {
        using var f = new PlayerFixture(s => s.MaxHp = 5);
        // ChangeHp takes a difference, so subtracting the current value brings the ship to exactly
        // hp.
        f.System.ChangeHp(hp - f.Ship.Hp);
        int? reported = null;
        f.Core.OnDamageReceived += h => reported = h;
        f.Core.ReceiveDamage(damage);
        Assert.Equal(left, f.Ship.Hp);
        // The event carries the hit points left, not the damage, and is raised even when the
        // damage rounds to 0.
        Assert.Equal(left, reported);
        Assert.Equal(dies, f.Core.IsDead);
        Assert.Equal(("damaged", PlayerCore.DamagedSeconds), f.Statuses.Long[0]);
    }

    [Fact]
    public void Several_lethal_hits_and_deaths_raise_the_death_once_until_the_ship_is_revived()
    {
        using var f = new PlayerFixture();
        int deaths = 0, revivals = 0;
        f.Core.OnDeath += () => deaths++;
        f.Core.OnRevived += () => revivals++;
        f.Core.ReceiveDamage(10f);
        // Clearing the flag lets the next hit past the window, so that it is the dead state that
        // has to stop a second death event.
        f.Ship.Damaged = false;
        f.Core.ReceiveDamage(10f);
        f.Core.Death();
        Assert.Equal(1, deaths);
        Assert.True(f.Core.IsDead);

        // The hit points are refilled before Revive, and the flag is cleared again afterwards so
        // that the next lethal hit cannot be swallowed.
        f.System.ChangeHp(f.Ship.MaxHp);
        f.Core.Revive();
        Assert.False(f.Core.IsDead);
        Assert.Equal(1, revivals);
        f.Ship.Damaged = false;
        f.Core.ReceiveDamage(10f);
        Assert.Equal(2, deaths);
    }

    /// <summary>
    /// Having the mastery at level 2 does not count as having level 1: the ship dies there just as
    /// at level 0. When saved, it is left with 1 hit point and no death is raised.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_last_chance_saves_the_ship_once_and_only_at_mastery_level_one(int level, bool saved)
    {
        using var f = new PlayerFixture(data: d => d.MasteryLastChance = level);
        int deaths = 0;
        f.Core.OnDeath += () => deaths++;
        f.Core.ReceiveDamage(10f);
        Assert.Equal(saved ? 1 : 0, f.Ship.Hp);
        Assert.Equal(saved ? 0 : 1, deaths);
        Assert.Equal(saved, f.Core.IsLastChanceUsedUp);
        if (!saved) return;
        Assert.Equal((PlayerCore.LastChanceText, PlayerCore.LastChanceEmoji, PlayerCore.LastChanceColor), f.Statuses.Texts[0]);
        f.Host.Run(2);
        Assert.True(f.Core.RevivalPs[0].ParticleCount > 0);

        // The next lethal hit kills, also after a revival.
        f.Host.RunSeconds(2.6f);
        // The 2.6 seconds outlast the window opened by the rescued hit; without them this hit
        // would be swallowed and prove nothing.
        f.Core.ReceiveDamage(10f);
        Assert.Equal(1, deaths);
        f.System.ChangeHp(f.Ship.MaxHp);
        f.Core.Revive();
        f.Host.RunSeconds(2.6f);
        f.Core.ReceiveDamage(10f);
        Assert.Equal(2, deaths);
        // Still one text after two deaths, so the revival did not give the last chance back.
        Assert.Single(f.Statuses.Texts);
    }

    [Fact]
    public void Touching_an_enemy_costs_one_hit_point_per_damaged_window()
    {
        using var f = new PlayerFixture(s => s.MaxHp = 9);
        // A definition of 9 gives a ship of 10 hit points, which is what this announced message
        // complains about.
        f.Guard.Expect("Testbed has 10 hit points but the match screen shows 6.");
        int start = f.Ship.Hp;
        var enemy = new SceneObject("Enemy", GameLayers.Enemy);
        enemy.AddComponent(new CircleCollider { Radius = 0.3f });
        enemy.AddComponent(new StillEnemy());
        f.Runtime.Scene.Add(enemy);
        // Contacts at once, after one window and after two: three hit points in six seconds.
        f.Host.RunSeconds(6f);
        // With a window of about 2.5 seconds, contacts cost a point near 0, 2.5 and 5 seconds; the
        // next would fall near 7.5.
        Assert.Equal(start - 3, f.Ship.Hp);
    }

    [Fact]
    public void The_attack_speed_event_reaches_the_handlers_of_its_own_runtime_only()
    {
        using var a = new PlayerFixture();
        var seenA = new List<int>();
        PlayerCore.OnAttackSpeedIncreased += seenA.Add;
        a.System.ChangeAttackSpeed(3);

        // Building the second fixture makes its runtime current, so the same static event now
        // subscribes for b. The handler added for a must stay with a.
        using (var b = new PlayerFixture())
        {
            var seenB = new List<int>();
            PlayerCore.OnAttackSpeedIncreased += seenB.Add;
            b.System.ChangeAttackSpeed(1);
            Assert.Equal([1], seenB);
        }

        Assert.Equal([3], seenA);
    }

    [Fact]
    public void The_ship_is_built_for_the_selected_spaceship_on_creation()
    {
        using var f = new PlayerFixture(s => s.MaxHp = 2);
        Assert.NotNull(f.System.MySpaceship);
        Assert.NotSame(f.Definition, f.Ship);
        // The built ship has one hit point more than its definition's 2, and it is a separate
        // object from that definition.
        Assert.Equal(3, f.Ship.Hp);
        Assert.Same(f.Core.Tr, f.System.PlayerTransform);
    }

    private sealed class StillEnemy : Enemy
    {
        public override void Spawn() { }
        public override void Death() { }
    }
}
