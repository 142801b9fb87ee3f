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
/// interfaces each folder declares for the others (the ship's core, the statuses, the skills, the
/// score and the banner's glow). A link whose either end is missing is left out.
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

        if (core is not null) CombatHooks.Current.Ship = new CombatShipLink(core);
        if (statuses is not null)
        {
            var link = new StatusesLink(statuses);
            PlayerHooks.Current.Statuses = link;
            // A folder that already linked its own manager directly keeps that link.
            CombatHooks.Current.Statuses ??= link;
            if (gm is not null) gm._shipStatuses ??= link;
            if (core is not null) statuses.PlayerCore = new StatusCoreLink(core);
            if (skills is not null) statuses.Skills = new StatusSkillsLink(skills);
        }
        if (skills is not null) PlayerHooks.Current.Skills = new ShipSkillsLink(skills);
        if (score is not null)
        {
            score._gameManager = gm;
            if (drops is not null) drops._scoreSystem ??= new ScoreEventsLink(score);
        }
        // The ship builds its match copy when it is created, before the game-over system that owns the
        // gem multiplier is in the scene; without the multiplier the copy skipped the permanent gem
        // doubling. Built again now (before the first frame, nothing holds the old copy), it lands.
        if (Progression.Roster.SpaceshipSystem.InstanceOrNull is { MySpaceship: not null } spaceships
            && Match.GameOver.GameOverSystem.InstanceOrNull is { } gameOver)
        {
            var multiplier = gameOver.GameOverGemMultiplier;
            spaceships.GameOverGemMultiplier ??= multiplier;
            if (ReferenceEquals(spaceships.GameOverGemMultiplier, multiplier) && multiplier.Modifiers.Count == 0) spaceships.InitializeStats();
        }
        if (gm is { _gameplayText: { } banner, _gameplayTextGlowy: null })
        {
            var glowy = banner.SceneObject.AddComponent(new Glowy());
            glowy.graphicalComponents.Add(banner);
            gm._gameplayTextGlowy = new GlowLink(glowy);
        }
    }

    /// <summary>The ship as pickups and skills see it.</summary>
    private sealed class CombatShipLink(PlayerCore core) : ICombatShip
    {
        public Transform? Transform => core.IsDestroyed ? null : core.Tr;

        public bool IsDead => core.IsDead;

        public bool IsShip(Collider other)
        {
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

    /// <summary>The status effect manager behind every folder's view of the statuses.</summary>
    private sealed class StatusesLink(StatusEffectManager manager) : IPlayerStatuses, ICombatStatuses, IShipStatuses
    {
        public void AddLongStatus(string status, float seconds, bool allowText, float strength) =>
            manager.AddLongStatus(status, seconds, allowText, strength);

        public void AddInstantStatus(string status, float amount, bool allowText) => manager.AddInstantStatus(status, amount, allowText);

        // The ship's folder passes (text, emoji); the combat folder passes (emoji, text).
        public void ShowStatusText(string text, string emojiKey, Color color) => manager.ShowStatusText(emojiKey, text, color);

        void ICombatStatuses.ShowStatusText(string emojiName, string text, Color color) => manager.ShowStatusText(emojiName, text, color);

        public void RemoveAllDebuffs() => manager.RemoveAllStatuses(StatusType.Debuff);
    }

    private sealed class StatusCoreLink(PlayerCore core) : IStatusShipCore
    {
        public event Action? OnDeath
        {
            add => core.OnDeath += value;
            remove => core.OnDeath -= value;
        }
    }

    private sealed class StatusSkillsLink(PlayerSkillsManager skills) : IStatusSkills
    {
        public void IncrementSkillEnergy(bool advanced, float amount) =>
            skills.IncrementSkillEnergy(advanced ? SkillType.Advanced : SkillType.Base, amount);

        public void ObtainAdvancedSkill() => skills.ObtainAdvancedSkill();
    }

    private sealed class ShipSkillsLink(PlayerSkillsManager skills) : Player.IPlayerSkills
    {
        public bool SlowTimeSkill => skills.SlowTimeSkill;

        public void IncrementAllSkillsEnergy(float amount) => skills.IncrementAllSkillsEnergy(amount);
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
