using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Status;
using QuasarRain.Engine;
using QuasarRain.Match.Score;
using QuasarRain.Player;

namespace QuasarRain.Combat.Drops;

/// <summary>The scene's real services behind the combat hooks: the ship's core, the status effects and the score.</summary>
public static class CombatServices
{
    /// <summary>The ship's core as pickups and skills see it.</summary>
    public sealed class CoreShip(PlayerCore core) : ICombatShip, IStatusShipCore
    {
        public PlayerCore Core { get; } = core;

        /// <summary>The ship while it is on the field (switched on); null in the menu.</summary>
        public Transform? Transform => Core.IsDestroyed || !Core.SceneObject.ActiveInHierarchy ? null : Core.Tr;

        public bool IsDead => Core.IsDestroyed || Core.IsDead;

        public bool IsShip(Collider other) => !Core.IsDestroyed && ReferenceEquals(other.SceneObject.GetComponentInParent<PlayerCore>(), Core);

        public event Action? OnDeath
        {
            add => Core.OnDeath += value;
            remove => Core.OnDeath -= value;
        }

        public event Action? OnRevived
        {
            add => Core.OnRevived += value;
            remove => Core.OnRevived -= value;
        }
    }

    /// <summary>The status-effect manager of the scene; the instant statuses alone while there is none.</summary>
    public sealed class ManagerStatuses : ICombatStatuses
    {
        private readonly CombatHooks.InstantStatuses _fallback = new();

        public void AddInstantStatus(string status, float amount, bool allowText)
        {
            if (StatusEffectManager.InstanceOrNull is { } m) m.AddInstantStatus(status, amount, allowText);
            else _fallback.AddInstantStatus(status, amount, allowText);
        }

        public void AddLongStatus(string status, float seconds, bool allowText, float strength)
        {
            if (StatusEffectManager.InstanceOrNull is { } m) m.AddLongStatus(status, seconds, allowText, strength);
            else _fallback.AddLongStatus(status, seconds, allowText, strength);
        }

        public void ShowStatusText(string emojiName, string text, Color color)
            => StatusEffectManager.InstanceOrNull?.ShowStatusText(emojiName, text, color);

        public void RemoveAllDebuffs() => StatusEffectManager.InstanceOrNull?.RemoveAllStatuses(StatusType.Debuff);
    }

    /// <summary>The score system's change event.</summary>
    public sealed class Score(ScoreSystem score) : IScoreEvents
    {
        public event Action<int>? OnScoreChanged
        {
            add => score.OnScoreChanged += value;
            remove => score.OnScoreChanged -= value;
        }
    }

    /// <summary>The skills as the status effects and the ship's guns reach them.</summary>
    public sealed class Skills(PlayerSkillsManager skills) : IStatusSkills, IPlayerSkills
    {
        public bool SlowTimeSkill => !skills.IsDestroyed && skills.SlowTimeSkill;

        public void IncrementSkillEnergy(bool advanced, float amount)
        {
            if (!skills.IsDestroyed) skills.IncrementSkillEnergy(advanced ? SkillType.Advanced : SkillType.Base, amount);
        }

        public void ObtainAdvancedSkill()
        {
            if (!skills.IsDestroyed) skills.ObtainAdvancedSkill();
        }

        public void IncrementAllSkillsEnergy(float amount)
        {
            if (!skills.IsDestroyed) skills.IncrementAllSkillsEnergy(amount);
        }
    }
}
