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
            // The pickups', the ship's and the match flow's way to the statuses.
            context.Register<ICombatStatuses>(manager);
            context.Register<Player.IPlayerStatuses>(manager);
            context.Register<IShipStatuses>(manager);
        });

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
}
