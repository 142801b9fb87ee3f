/*
 * Prepares the scene shared by the weapon tests and adds two helpers to it. Build comes first,
 * since Enemy and OnShip work on the fixture it returns, and the caller disposes that fixture.
 */
using System.Numerics;
using QuasarRain.Combat.Status;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Combat.Drops;
using QuasarRain.Game.Tests.Combat.Skills;

namespace QuasarRain.Game.Tests.Combat.Weapons;

/// <summary>The game scene with the real statuses on the fake ship, and dummy enemies the spawner counts as active.</summary>
internal static class WeaponsFixture
{
    public static CombatFixture Build()
    {
        var f = new CombatFixture(recordStatuses: false);
        StatusEffectManager.Instance.ShipTransform = f.Ship.Body.Transform;
        // With this value a status keeps the length asked for; ReflectTests counts on 3 seconds
        // lasting 3 seconds.
        f.MyShip.BonusDuration = 1f;
        return f;
    }

    public static DummyEnemy Enemy(this CombatFixture f, Vector2 at, float radius = 0.2f)
    {
        var o = f.Rt.Scene.Create("Dummy", GameLayers.Enemy);
        o.AddComponent(new CircleCollider { Radius = radius });
        o.Transform.Position = at;
        var enemy = o.AddComponent<DummyEnemy>();
        // Created by hand rather than by the spawner, so it has to be entered in the active list
        // here.
        EnemySpawner.Instance.ActiveEnemies.Add(enemy);
        return enemy;
    }

    public static List<T> OnShip<T>(this CombatFixture f) where T : class
    {
        var list = new List<T>();
        // Inactive children are included because a bubble whose status has ended stays on the ship
        // switched off.
        f.Ship.Body.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
