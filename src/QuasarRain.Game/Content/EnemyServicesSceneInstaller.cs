using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Match;

namespace QuasarRain.Content;

/// <summary>
/// The services of other folders that enemies reach through their hooks, as far as they exist: the
/// screens and the sounds (the ship tells them about itself).
/// </summary>
public static class EnemyServicesSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Enemy services", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var hooks = EnemyHooks.Current;
        hooks.Sounds = new ManagerSounds();
        hooks.Screens = new MatchScreensView();
        // The score and the gem balance; the drops folder wraps this for the payouts it owns.
        hooks.Rewards = new MatchRewards(hooks.Rewards);
        if (context.Runtime.Scene.FindObjectOfType<EnemySpawner>(includeInactive: true) is { } spawner) UseBankNames(spawner);
    }

    /// <summary>The spawner's tunes and its formation cue, by their names in the sound bank.</summary>
    private static void UseBankNames(EnemySpawner spawner)
    {
        spawner._gameplay = "gameplay";
        spawner._gameplayElite = "gameplay_elite";
        spawner._gameplayAbyssal = "gameplay_abyssal";
        // The bank has no cue of its own for an arriving formation yet; the short alert stands for it.
        spawner._alienWave = "alert";
    }

    /// <summary>
    /// Plays through the audio manager. Enemy data names sounds in Pascal case ("AlienExplosion"), the
    /// bank in snake case ("alien_explosion"): a name missing from the bank is tried in that form, and
    /// a sound found under neither is reported once, not at every play.
    /// </summary>
    private sealed class ManagerSounds : IEnemySounds
    {
        private readonly Dictionary<string, string?> _names = new(StringComparer.Ordinal);

        public void PlaySound(string clip, float pitchRandomisation, bool loop, float volume)
        {
            if (Resolve(clip) is { } name) AudioManager.InstanceOrNull?.PlaySound(name, pitchRandomisation, loop, volume);
        }

        public void PlayBulletSound() => AudioManager.InstanceOrNull?.PlayBulletSound();

        public void PlayMatchMusic(string clip)
        {
            if (Resolve(clip) is { } name) AudioManager.InstanceOrNull?.PlayMusic(name);
        }

        private string? Resolve(string clip)
        {
            if (_names.TryGetValue(clip, out var known)) return known;
            var library = AudioLibrary.Current;
            string snake = SnakeCase(clip);
            string? name = library.Has(clip) ? clip : library.Has(snake) ? snake : null;
            if (name is null) Log.Warning($"There is no sound named '{clip}' or '{snake}' in the sound bank; it is not played.");
            _names[clip] = name;
            return name;
        }

        internal static string SnakeCase(string name)
        {
            var b = new System.Text.StringBuilder(name.Length + 4);
            for (int i = 0; i < name.Length; i++)
            {
                char c = name[i];
                if (char.IsUpper(c))
                {
                    if (i > 0 && name[i - 1] != '_') b.Append('_');
                    b.Append(char.ToLowerInvariant(c));
                }
                else b.Append(c);
            }
            return b.ToString();
        }
    }

    /// <summary>A death's score goes to the score system, a menu alien's gems to the balance (saved at once).</summary>
    private sealed class MatchRewards(IEnemyRewards rest) : IEnemyRewards
    {
        public void ScoreIncrease(int score, Vector2 position) => Match.Score.ScoreSystem.InstanceOrNull?.ScoreIncrease(score, position);

        public void AddGems(int gems)
        {
            var system = Runtime.Current.Scene.FindObjectOfType<Progression.GemSystem>(includeInactive: true);
            if (system is null)
            {
                Log.Warning($"{gems} gems were won with no gem system in the scene.");
                return;
            }
            system.TotalGems += gems;
            Progression.DataManager.Save();
        }

        public void IncrementAllSkillsEnergy(float amount) => rest.IncrementAllSkillsEnergy(amount);
        public void DropWithExceptions(float dropRateMult, Vector2 position, string[] excludedItems) => rest.DropWithExceptions(dropRateMult, position, excludedItems);
        public void TryDropRandomItem(float dropRateMult, Vector2 position, bool exclude, string[] keys) => rest.TryDropRandomItem(dropRateMult, position, exclude, keys);
        public void DropItem(string bonusTag, Vector2 position) => rest.DropItem(bonusTag, position);
        public void LogReward(string spriteName, string text) => rest.LogReward(spriteName, text);
        public void CountLifetimeAlienDefeated() => rest.CountLifetimeAlienDefeated();
    }

    private sealed class MatchScreensView : IEnemyScreens
    {
        public bool GameplayScreenShown => GameManager.InstanceOrNull?.GameplayScreen is { IsOpen: true };

        public bool PointerOverInterface
        {
            get
            {
                var rt = Runtime.Current;
                var events = Engine.UI.UiSystem.Of(rt).CurrentEventSystem;
                return events is not null && events.RaycastAll(rt.Input.MousePosition).Count > 0;
            }
        }
    }
}
