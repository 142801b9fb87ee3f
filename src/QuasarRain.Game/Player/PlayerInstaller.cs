using System.Numerics;
using QuasarRain.Combat.Drops;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

/// <summary>
/// The ship's share of the game scene: its templates, and the ship itself, hidden below the field
/// until the launch. It runs after the spaceship system is in the scene, since the ship builds the
/// match copy of its spaceship the moment it is created, and before the match flow, which takes it.
/// </summary>
public static class PlayerInstaller
{
    public static readonly SceneInstaller Installer = new("Player", PlayerTemplates.Register, AddShip);

    /// <summary>Creates the ship and tells the enemies, pickups and skills about it.</summary>
    public static void AddShip(GameScene.Context context)
    {
        PlayerShots.For(context.Runtime);
        var template = context.Templates.Get(PlayerTemplates.PlayerShip);
        if (template is null) return;
        var ship = template.Instantiate(PlayerTemplates.StartPosition);
        var core = ship.GetComponent<PlayerCore>();
        if (core is null) return;
        context.Register(core);
        SpaceshipSystem.Instance.PlayerTransform = core.Tr;
        context.Register<IEnemyPlayer>(new EnemyPlayerView(core));
        context.Register<ICombatShip>(new CombatShipView(core));
        // Created live (so the match copy exists from the start), then hidden until the launch.
        ship.SetActive(false);
    }

    /// <summary>The scene's ship, if the installer made one.</summary>
    public static PlayerCore? Ship(Runtime runtime) => runtime.Scene.Services.Get<PlayerCore>();
}

/// <summary>The ship as the enemies see it.</summary>
public sealed class EnemyPlayerView(PlayerCore core) : IEnemyPlayer
{
    private Player.Spaceships.Spaceship? Ship => core.IsDestroyed ? null : core.Ship;

    public bool Exists => !core.IsDestroyed && core.SceneObject.ActiveInHierarchy && !core.IsDead;
    public Vector2 Position => core.IsDestroyed ? new Vector2(0f, -3.5f) : core.Tr.Position;
    public float Hp => Ship?.Hp ?? 0;
    public float MaxHp => Ship?.MaxHp ?? 1;
    public float GlowyChanceMult => Ship?.GlowyChanceMult ?? 1f;
    public int NewGems => Ship?.NewGems ?? 0;
    public bool IsPlayer(SceneObject obj) => !core.IsDestroyed && obj == core.SceneObject;

    public void AddLongStatus(string status, float seconds, bool allowText, float strength)
        => core.Statuses.AddLongStatus(status, seconds, allowText, strength);
}

/// <summary>The ship as pickups and skills see it: its place, its life and its hit circle.</summary>
public sealed class CombatShipView(PlayerCore core) : ICombatShip
{
    public Transform? Transform => core.IsDestroyed ? null : core.Tr;

    public bool IsDead => core.IsDead;

    public bool IsShip(Collider other)
    {
        if (core.IsDestroyed) return false;
        for (var o = other.SceneObject; o is not null; o = o.Parent)
            if (ReferenceEquals(o, core.SceneObject)) return true;
        return false;
    }

    public event Action? OnDeath
    {
        add => core.OnDeath += value;
        remove => core.OnDeath -= value;
    }

    public event Action? OnRevived
    {
        add => core.OnRevived += value;
        remove => core.OnRevived -= value;
    }
}
