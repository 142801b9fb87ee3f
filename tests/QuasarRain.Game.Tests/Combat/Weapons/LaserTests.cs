/*
 * Fires pooled laser beams at dummy enemies and checks what they hit, how often, where the drawn
 * line ends and when the beam switches off. Each test builds the scene, places its enemies and
 * then calls Fire, which takes a laser from the pool and sets it up with a callback that logs the
 * name of each object hit. The first cast happens during setup, so enemies must be in place before
 * Fire, and later hits come from running frames on the host.
 */
using System.Numerics;
using QuasarRain.Combat.Weapons;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Weapons;

public sealed class LaserTests
{
    private static readonly Vector2 From = new(0f, -3f);

    private static Laser Fire(QuasarRain.Game.Tests.Combat.Drops.CombatFixture f, Vector2 direction, float repeatRate, float timeToGoOff, List<string> hits)
    {
        // Enemies placed just before have to reach the physics world first, because SetUpLaser
        // casts at once and no frame has run yet.
        f.Rt.Physics.SyncTransforms();
        var laser = Pooler.Instance.SpawnFromPool(Laser.PoolTag, From, 0f)!.GetComponent<Laser>()!;
        laser.SetUpLaser(0, 1u << GameLayers.Enemy, f.Ship.Body, (in RaycastHit hit) => hits.Add(hit.Collider!.SceneObject.Name),
            null, direction, 0.06f, 0.06f, Color.White, Color.White, timeToGoOff, repeatRate, Vector2.Zero);
        return laser;
    }

    [Fact]
    public void A_beam_hits_only_the_first_enemy_on_its_line_once_per_cooldown()
    {
        using var f = WeaponsFixture.Build();
        f.Enemy(new Vector2(0f, 0f)).SceneObject.Name = "near";
        f.Enemy(new Vector2(0f, 2f)).SceneObject.Name = "far";
        f.Enemy(new Vector2(1.5f, -1f)).SceneObject.Name = "aside";
        var hits = new List<string>();
        var laser = Fire(f, Vector2.UnitY, 0.1f, float.PositiveInfinity, hits);
        f.Host.RunSeconds(1f);

        Assert.All(hits, h => Assert.Equal("near", h));
        // One hit at setup plus one per 0.1 seconds over a second gives 11, or 10 if the last
        // falls just past the final frame.
        Assert.InRange(hits.Count, 10, 11);
        Assert.True(laser.IsOn);
        // The line ends where the box met the near enemy's circle.
        Assert.Equal(3f - 0.2f, laser.End.Y, 1);
    }

    [Fact]
    public void A_beam_with_repeat_rate_0_hits_once_and_goes_off_on_its_next_frame()
    {
        using var f = WeaponsFixture.Build();
        f.Enemy(new Vector2(0f, 0f));
        var hits = new List<string>();
        var laser = Fire(f, Vector2.UnitY, 0f, 0.03f, hits);
        // The single hit is already there before any frame has run.
        Assert.Single(hits);
        Assert.True(laser.SceneObject.ActiveSelf);
        f.Host.Run(1);
        Assert.False(laser.SceneObject.ActiveSelf);
        f.Host.RunSeconds(0.5f);
        Assert.Single(hits);
    }

    [Fact]
    public void A_beam_without_a_target_draws_a_full_height_line_straight_up_whatever_its_direction()
    {
        using var f = WeaponsFixture.Build();
        f.Enemy(new Vector2(0f, 2f));
        var hits = new List<string>();
        // The enemy stands on the vertical line but off the cast direction, so an empty hit list
        // shows that the cast follows the direction even though the drawn line does not.
        var laser = Fire(f, new Vector2(1f, -1f), 0.1f, float.PositiveInfinity, hits);
        Assert.Empty(hits);
        Assert.Equal(new Vector2(0f, 10f), laser.End);
    }

    [Fact]
    public void A_beam_goes_off_when_its_emitter_does()
    {
        using var f = WeaponsFixture.Build();
        var emitter = f.Rt.Scene.Create("Emitter", GameLayers.Default);
        f.Rt.Physics.SyncTransforms();
        var laser = Pooler.Instance.SpawnFromPool(Laser.PoolTag, From, 0f)!.GetComponent<Laser>()!;
        // The emitter takes the place of the ship's body, and the infinite time to go off means
        // the beam cannot end by its own timer during the test.
        laser.SetUpLaser(0, 1u << GameLayers.Enemy, emitter, (in RaycastHit _) => { }, null, Vector2.UnitY, 0.06f, 0.06f,
            Color.White, Color.White, float.PositiveInfinity, 0.1f, Vector2.Zero);
        f.Host.Run(3);
        Assert.True(laser.IsOn);
        emitter.SetActive(false);
        f.Host.Run(1);
        Assert.False(laser.SceneObject.ActiveSelf);
    }
}
