using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Match;

namespace QuasarRain.Content;

/// <summary>
/// The services of other folders that enemies call, registered in the scene under the enemy folder's
/// interfaces: the screens, the sounds and the payouts of a death (the ship registers its own view).
/// </summary>
public static class EnemyServicesSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Enemy services", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var services = context.Runtime.Scene.Services;
        var sounds = new ManagerSounds(services);
        context.Register<IEnemySounds>(sounds);
        // A tune is read from its file the first time it is asked for: the bosses' are read with the
        // scene, not when a boss arrives mid-match.
        foreach (var boss in GameContent.For(context.Runtime).Bosses.Values) sounds.Prepare(boss.soundtrack);
        context.Register<IEnemyScreens>(new MatchScreensView(context.Runtime));
        context.Register<IEnemyRewards>(new SceneRewards(services, context.Templates));
        // The spawner's tunes and its formation cue, by their names in the sound bank.
        services.Get<EnemySpawner>()?.UseClipNames(GameClips.Gameplay, GameClips.GameplayElite, GameClips.GameplayAbyssal, GameClips.AlienWave);
    }

    /// <summary>
    /// Plays through the audio manager. Enemy data names sounds in Pascal case ("AlienExplosion"), the
    /// bank in snake case ("alien_explosion"): a name missing from the bank is tried in that form, and
    /// a sound found under neither is reported once, not at every play.
    /// </summary>
    private sealed class ManagerSounds(ServiceRegistry services) : IEnemySounds
    {
        private readonly Dictionary<string, string?> _names = new(64, StringComparer.Ordinal);

        public void PlaySound(string clip, float pitchRandomisation, bool loop, float volume)
        {
            if (Resolve(clip) is { } name) services.Get<AudioManager>()?.PlaySound(name, pitchRandomisation, loop, volume);
        }

        public void PlayBulletSound() => services.Get<AudioManager>()?.PlayBulletSound();

        /// <summary>
        /// Makes the clip a later play will ask for, and keeps the name it goes by, so the play (a boss's
        /// arrival) builds no name; quiet about a missing one, which its play reports.
        /// </summary>
        public void Prepare(string clip)
        {
            if (_names.ContainsKey(clip)) return;
            var library = AudioLibrary.Current;
            string? name = library.Has(clip) ? clip : SnakeCase(clip) is var snake && library.Has(snake) ? snake : null;
            if (name is null) return;
            library.Get(name);
            _names[clip] = name;
        }

        public void PlayMatchMusic(string clip)
        {
            if (Resolve(clip) is { } name)
                services.Get<AudioManager>()?.PlayMusic(name, fadeOutPrevious: 1f, fadeInNext: 0f, loop: true, addToPlayingMusicList: true, volume: AudioManager.MatchMusicVolume);
        }

        public void PlayBossMusic(string clip, float volume)
        {
            if (Resolve(clip) is { } name)
                services.Get<AudioManager>()?.PlayMusic(name, fadeOutPrevious: 1f, fadeInNext: 0f, loop: true, addToPlayingMusicList: true, volume: volume);
        }

        private string? Resolve(string clip)
        {
            if (_names.TryGetValue(clip, out var known)) return known;
            var library = AudioLibrary.Current;
            string? name = clip;
            // The snake-case form is built only for a name the bank lacks: a first play mid-match builds no string.
            if (!library.Has(clip))
            {
                string snake = SnakeCase(clip);
                name = library.Has(snake) ? snake : null;
                if (name is null) Log.Warning($"There is no sound named '{clip}' or '{snake}' in the sound bank; it is not played.");
            }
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

    /// <summary>
    /// What a death pays, each share to the scene manager that owns it: the score, the skill energy,
    /// the drops, the reward log and (a menu alien's) gems, saved at once. A share whose manager the
    /// scene lacks is not paid.
    /// </summary>
    private sealed class SceneRewards(ServiceRegistry services, TemplateRegistry templates) : IEnemyRewards
    {
        public void ScoreIncrease(int score, Vector2 position) => services.Get<Match.Score.ScoreSystem>()?.ScoreIncrease(score, position);

        public void IncrementAllSkillsEnergy(float amount) => services.Get<Combat.Skills.PlayerSkillsManager>()?.IncrementAllSkillsEnergy(amount);

        public void DropWithExceptions(float dropRateMult, Vector2 position, string[] excludedItems)
            => services.Get<Combat.Drops.DropSystem>()?.DropWithExceptions(dropRateMult, position.X, position.Y, excludedItems);

        public void TryDropRandomItem(float dropRateMult, Vector2 position, bool exclude, string[] keys)
            => services.Get<Combat.Drops.DropSystem>()?.TryDropRandomItem(dropRateMult, position.X, position.Y, exclude, keys);

        public void DropItem(string bonusTag, Vector2 position)
        {
            if (templates.TryGet(bonusTag, out var template)) Combat.Drops.DropSystem.DropItem(template, position.X, position.Y);
            else Log.Warning($"There is no pickup named {bonusTag} to drop.");
        }

        public void AddGems(int gems)
        {
            var system = services.Get<Progression.GemSystem>();
            if (system is null)
            {
                Log.Warning($"{gems} gems were won with no gem system in the scene.");
                return;
            }
            system.AddGems(gems);
            Progression.DataManager.Save();
        }

        public void LogReward(string spriteName, string text) => services.Get<Combat.Effects.LogManager>()?.LogReward(spriteName, text);

        // The lifetime statistics keep no count of their own for aliens yet.
        public void CountLifetimeAlienDefeated() { }
    }

    private sealed class MatchScreensView(Runtime rt) : IEnemyScreens
    {
        public bool GameplayScreenShown => rt.Scene.Services.Get<GameManager>()?.GameplayScreen is { IsOpen: true };

        public bool ReduceMotion => ScreensSceneInstaller.Current?.CurrentOptions.ReduceMotion ?? false;

        public bool PointerOverInterface
        {
            get
            {
                var events = Engine.UI.UiSystem.Of(rt).CurrentEventSystem;
                return events is not null && events.RaycastAll(rt.Input.MousePosition).Count > 0;
            }
        }
    }
}
