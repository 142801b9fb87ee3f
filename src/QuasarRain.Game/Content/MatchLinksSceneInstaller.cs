using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Effects;
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Status;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Match.Score;
using QuasarRain.Player;

namespace QuasarRain.Content;

/// <summary>
/// Runs last: connects the managers of different folders that are in the scene, through the small
/// interfaces each folder declares for the others (the statuses with the ship's core and the skills,
/// the score with the banner and the drops, the banner's glow). A link whose either end is missing is
/// left out.
/// </summary>
public static class MatchLinksSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Links", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var gm = GameManager.InstanceOrNull;
        var core = PlayerCore.Find();
        var statuses = StatusEffectManager.InstanceOrNull;
        var skills = PlayerSkillsManager.InstanceOrNull;
        var score = ScoreSystem.InstanceOrNull;
        var drops = DropSystem.InstanceOrNull;

        // The ship's own views (enemies, pickups, revival statuses, steering) are set by its installer.
        if (statuses is not null)
        {
            CombatHooks.Current.Statuses = new CombatStatusesLink(statuses);
            if (core is not null) statuses.PlayerCore = core;
            if (skills is not null) statuses.Skills = new StatusSkillsLink(skills);
        }
        if (score is not null)
        {
            score._gameManager = gm;
            if (drops is not null) drops._scoreSystem = new ScoreEventsLink(score);
        }
        if (gm?._gameplayText is { } banner)
        {
            var glowy = banner.SceneObject.AddComponent(new Glowy());
            glowy.graphicalComponents.Add(banner);
            gm._gameplayTextGlowy = new GlowLink(glowy);
        }
    }

    /// <summary>The status effect manager as pickups and skills reach it.</summary>
    private sealed class CombatStatusesLink(StatusEffectManager manager) : ICombatStatuses
    {
        public void AddLongStatus(string status, float seconds, bool allowText, float strength) =>
            manager.AddLongStatus(status, seconds, allowText, strength);

        public void AddInstantStatus(string status, float amount, bool allowText) => manager.AddInstantStatus(status, amount, allowText);

        public void ShowStatusText(string emojiName, string text, Color color) => manager.ShowStatusText(emojiName, text, color);

        public void RemoveAllDebuffs() => manager.RemoveAllStatuses(StatusType.Debuff);
    }

    private sealed class StatusSkillsLink(PlayerSkillsManager skills) : IStatusSkills
    {
        public void IncrementSkillEnergy(bool advanced, float amount) =>
            skills.IncrementSkillEnergy(advanced ? SkillType.Advanced : SkillType.Base, amount);

        public void ObtainAdvancedSkill() => skills.ObtainAdvancedSkill();
    }

    private sealed class ScoreEventsLink(ScoreSystem score) : IScoreEvents
    {
        public event Action<int>? OnScoreChanged
        {
            add => score.OnScoreChanged += value;
            remove => score.OnScoreChanged -= value;
        }
    }

    private sealed class GlowLink(Glowy glowy) : ITextGlow
    {
        public void Glow() => glowy.Glow();

        public void StopGlow() => glowy.StopGlow();
    }
}
