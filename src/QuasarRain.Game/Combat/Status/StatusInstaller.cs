using System.Numerics;
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Skills;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Match;

namespace QuasarRain.Combat.Status;

/// <summary>
/// The status manager and the effects statuses put on the ship. Enemy bullets, pickups, skills and the
/// match flow reach it through their seams; it reaches the skills and the ship's death through its own.
/// </summary>
public static class StatusInstaller
{
    public static readonly SceneInstaller Installer = new(
        "Status",
        static templates => templates.Register(StatusTemplates.All),
        static context =>
        {
            var manager = context.AddManager<StatusEffectManager>();
            manager.Skills = new SkillsView();
            manager.FindPlayerCore = static () => GameManager.InstanceOrNull?.PlayerCore is { } core ? new CoreView(core) : null;
            CombatHooks.Current.Statuses = manager;
            context.Register<Player.IPlayerStatuses>(new ShipStatusesView(manager));
            context.Register<IShipStatuses>(manager);
            // The scene's hooks start fresh with each build (see GameScene), so each wrap happens once.
            var hooks = EnemyHooks.Current;
            hooks.Player = new StatusPlayerView(hooks.Player);
        });

    /// <summary>The statuses as the ship's folder calls them (text before emoji).</summary>
    private sealed class ShipStatusesView(StatusEffectManager manager) : Player.IPlayerStatuses
    {
        public void AddLongStatus(string status, float seconds, bool allowText, float strength) =>
            manager.AddLongStatus(status, seconds, allowText, strength);

        public void AddInstantStatus(string status, float amount, bool allowText) => manager.AddInstantStatus(status, amount, allowText);

        public void ShowStatusText(string text, string emojiKey, Color color) => manager.ShowStatusText(emojiKey, text, color);
    }

    private sealed class SkillsView : IStatusSkills
    {
        public void IncrementSkillEnergy(bool advanced, float amount) =>
            PlayerSkillsManager.InstanceOrNull?.IncrementSkillEnergy(advanced ? SkillType.Advanced : SkillType.Base, amount);

        public void ObtainAdvancedSkill() => PlayerSkillsManager.InstanceOrNull?.ObtainAdvancedSkill();
    }

    private sealed class CoreView(IPlayerCore core) : IStatusShipCore
    {
        public event Action? OnDeath
        {
            add => core.OnDeath += value;
            remove => core.OnDeath -= value;
        }
    }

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
