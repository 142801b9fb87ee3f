using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;

namespace QuasarRain.Combat.Status;

/// <summary>The status manager and the effects statuses put on the ship; enemy bullets reach it through their hooks.</summary>
public static class StatusInstaller
{
    public static readonly SceneInstaller Installer = new(
        "Status",
        static templates => templates.Register(StatusTemplates.All),
        static context =>
        {
            context.AddManager<StatusEffectManager>();
            var hooks = EnemyHooks.Current;
            // The hooks outlive a scene reload: wrap only once.
            if (hooks.Player is not StatusPlayerView) hooks.Player = new StatusPlayerView(hooks.Player);
        });

    /// <summary>The enemies' view of the ship with its statuses going to the status manager.</summary>
    private sealed class StatusPlayerView(IEnemyPlayer rest) : IEnemyPlayer
    {
        public bool Exists => rest.Exists;
        public Vector2 Position => rest.Position;
        public float Hp => rest.Hp;
        public float MaxHp => rest.MaxHp;
        public float GlowyChanceMult => rest.GlowyChanceMult;
        public int NewGems => rest.NewGems;
        public bool IsPlayer(SceneObject obj) => rest.IsPlayer(obj);

        public void AddLongStatus(string status, float seconds, bool allowText, float strength)
        {
            if (StatusEffectManager.InstanceOrNull is { } manager) manager.AddLongStatus(status, seconds, allowText, strength);
            else rest.AddLongStatus(status, seconds, allowText, strength);
        }
    }
}
