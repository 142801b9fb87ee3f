using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Skills;
using QuasarRain.Content;
using QuasarRain.Engine;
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
            var services = context.Runtime.Scene.Services;
            manager.Skills = new SkillsView(services);
            manager.FindPlayerCore = () => services.Get<GameManager>()?.PlayerCore is { } core ? new CoreView(core) : null;
            // The pickups', the ship's and the match flow's way to the statuses.
            context.Register<ICombatStatuses>(manager);
            context.Register<Player.IPlayerStatuses>(manager);
            context.Register<IShipStatuses>(manager);
        });

    /// <summary>The scene's skills manager, installed after the statuses.</summary>
    private sealed class SkillsView(ServiceRegistry services) : IStatusSkills
    {
        public void IncrementSkillEnergy(bool advanced, float amount) =>
            services.Get<PlayerSkillsManager>()?.IncrementSkillEnergy(advanced ? SkillType.Advanced : SkillType.Base, amount);

        public void ObtainAdvancedSkill() => services.Get<PlayerSkillsManager>()?.ObtainAdvancedSkill();
    }

    private sealed class CoreView(IPlayerCore core) : IStatusShipCore
    {
        public event Action? OnDeath
        {
            add => core.OnDeath += value;
            remove => core.OnDeath -= value;
        }
    }
}
