using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

/// <summary>
/// The ship's share of the game scene: its templates, and the ship itself, placed below the field
/// for its launch. It runs after the spaceship system is in the scene, since the ship builds the
/// match copy of its spaceship the moment it is created.
/// </summary>
public static class PlayerInstaller
{
    public static readonly SceneInstaller Installer = new("Player", PlayerTemplates.Register, AddShip);

    /// <summary>Creates the ship and tells the enemies about it.</summary>
    public static void AddShip(GameScene.Context context)
    {
        var template = context.Templates.Get(PlayerTemplates.PlayerShip);
        if (template is null) return;
        var ship = template.Instantiate(PlayerTemplates.StartPosition);
        var core = ship.GetComponent<PlayerCore>();
        if (core is null) return;
        SpaceshipSystem.Instance.PlayerTransform = core.Tr;
        EnemyHooks.Current.Player = new EnemyPlayerView(core);
    }
}

/// <summary>The ship as the enemies see it.</summary>
public sealed class EnemyPlayerView(PlayerCore core) : IEnemyPlayer
{
    private Player.Spaceships.Spaceship? Ship => core.IsDestroyed ? null : core.Ship;

    public bool Exists => !core.IsDestroyed && core.SceneObject.ActiveInHierarchy && !core.IsDead;
    public Vector2 Position => core.IsDestroyed ? new Vector2(0f, -3.5f) : core.Tr.Position;
    public float Hp => Ship?.Hp ?? 0;
    public float MaxHp => Ship?.MaxHp ?? 1;
    public float GlowyChanceMult => Ship?.glowyChanceMult ?? 1f;
    public int NewGems => Ship?.newGems ?? 0;
    public bool IsPlayer(SceneObject obj) => !core.IsDestroyed && obj == core.SceneObject;

    public void AddLongStatus(string status, float seconds, bool allowText, float strength)
        => PlayerHooks.Current.Statuses.AddLongStatus(status, seconds, allowText, strength);
}
