using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

// The few services of other folders that enemies call (the ship, score, skills, drops, statuses,
// colours, sounds, achievements, screens). Each is a small interface; the folder that owns the service
// registers its implementation in the scene's registry from its installer. Nothing here decides game rules.

/// <summary>The ship as enemies see it.</summary>
public interface IEnemyPlayer
{
    /// <summary>Whether a ship is in play (aiming and melee kinds wait otherwise).</summary>
    bool Exists { get; }
    Vector2 Position { get; }
    float Hp { get; }
    float MaxHp { get; }
    /// <summary>The ship's factor on the glowing-alien chance.</summary>
    float GlowyChanceMult { get; }
    /// <summary>Gems collected this match.</summary>
    int NewGems { get; }
    /// <summary>Whether the object is the ship itself (its core collider).</summary>
    bool IsPlayer(SceneObject obj);
    /// <summary>Adds or restarts a long status on the ship.</summary>
    void AddLongStatus(string status, float seconds, bool allowText, float strength);
}

/// <summary>What an enemy's death pays out.</summary>
public interface IEnemyRewards
{
    void ScoreIncrease(int score, Vector2 position);
    void IncrementAllSkillsEnergy(float amount);
    void DropWithExceptions(float dropRateMult, Vector2 position, string[] excludedItems);
    void TryDropRandomItem(float dropRateMult, Vector2 position, bool exclude, string[] keys);
    /// <summary>Drops one bonus by its pool tag.</summary>
    void DropItem(string bonusTag, Vector2 position);
    /// <summary>Adds gems to the balance (menu alien).</summary>
    void AddGems(int gems);
    /// <summary>A reward line in the message log.</summary>
    void LogReward(string spriteName, string text);
    /// <summary>One more alien defeated in the lifetime statistics, then a save.</summary>
    void CountLifetimeAlienDefeated();
}

/// <summary>Achievement reports of the games service.</summary>
public interface IEnemyAchievements
{
    void Unlock(string id);
    void Increment(string id, int steps);
}

/// <summary>The game's colour scheme.</summary>
public interface IEnemyColors
{
    /// <summary>The stage colours, one per stage of ten waves.</summary>
    IReadOnlyList<Color> GameColors { get; }
    int GameplayColorIndex { get; set; }
    Color CurrentGameColor { get; }
    Color NextGameColor();
    Color CurrentUiColor { get; }
    /// <summary>A random stage colour other than <paramref name="lastColor"/> (glowing effects).</summary>
    Color RandomQuasarixColor(Color lastColor);
}

/// <summary>Sound effects and match music.</summary>
public interface IEnemySounds
{
    void PlaySound(string clip, float pitchRandomisation, bool loop, float volume);
    void PlayBulletSound();
    void PlayMatchMusic(string clip);
    /// <summary>A boss's soundtrack at its own volume (fades the previous tune out, loops).</summary>
    void PlayBossMusic(string clip, float volume) => PlayMatchMusic(clip);
}

/// <summary>The screen flow, as the menu aliens ask it.</summary>
public interface IEnemyScreens
{
    bool GameplayScreenShown { get; }
    /// <summary>Whether the pointer is over an interface element (menu aliens ignore such clicks).</summary>
    bool PointerOverInterface { get; }
    /// <summary>Whether the player asked for less motion (fewer shakes, softer flashes).</summary>
    bool ReduceMotion => false;
}

/// <summary>
/// The services enemies call, each looked up once in the scene's registry (where the owning folder's
/// installer registered it) by the spawner, which hands the same set to every enemy. A service the
/// scene lacks is a quiet stand-in that does nothing and answers neutrally.
/// </summary>
public sealed record EnemyServices(
    IEnemyPlayer Player,
    IEnemyRewards Rewards,
    IEnemyAchievements Achievements,
    IEnemyColors Colors,
    IEnemySounds Sounds,
    IEnemyScreens Screens)
{
    /// <summary>The services registered for <paramref name="component"/>'s scene, stand-ins for the missing ones.</summary>
    public static EnemyServices Of(Component component) => new(
        component.GetService<IEnemyPlayer>() ?? new NoPlayer(),
        component.GetService<IEnemyRewards>() ?? new NoRewards(),
        component.GetService<IEnemyAchievements>() ?? new NoAchievements(),
        component.GetService<IEnemyColors>() ?? new DefaultStageColors(),
        component.GetService<IEnemySounds>() ?? new NoSounds(),
        component.GetService<IEnemyScreens>() ?? new NoScreens());

    private sealed class NoPlayer : IEnemyPlayer
    {
        public bool Exists => false;
        public Vector2 Position => new(0, -3.5f);
        public float Hp => 1;
        public float MaxHp => 1;
        public float GlowyChanceMult => 1;
        public int NewGems => 0;
        public bool IsPlayer(SceneObject obj) => false;
        public void AddLongStatus(string status, float seconds, bool allowText, float strength) { }
    }

    private sealed class NoRewards : IEnemyRewards
    {
        public void ScoreIncrease(int score, Vector2 position) { }
        public void IncrementAllSkillsEnergy(float amount) { }
        public void DropWithExceptions(float dropRateMult, Vector2 position, string[] excludedItems) { }
        public void TryDropRandomItem(float dropRateMult, Vector2 position, bool exclude, string[] keys) { }
        public void DropItem(string bonusTag, Vector2 position) { }
        public void AddGems(int gems) { }
        public void LogReward(string spriteName, string text) { }
        public void CountLifetimeAlienDefeated() { }
    }

    private sealed class NoAchievements : IEnemyAchievements
    {
        public void Unlock(string id) { }
        public void Increment(string id, int steps) { }
    }

    private sealed class NoSounds : IEnemySounds
    {
        public void PlaySound(string clip, float pitchRandomisation, bool loop, float volume) { }
        public void PlayBulletSound() { }
        public void PlayMatchMusic(string clip) { }
    }

    private sealed class NoScreens : IEnemyScreens
    {
        public bool GameplayScreenShown => false;
        public bool PointerOverInterface => false;
    }
}

/// <summary>
/// Ten stage colours used until the colour manager provides the authored ones, so the stage
/// structure (red stage, enhancements) works on its own.
/// </summary>
public sealed class DefaultStageColors : IEnemyColors
{
    private static readonly Color[] Colors =
    [
        new(0.35f, 0.85f, 1f), new(0.45f, 1f, 0.45f), new(1f, 0.95f, 0.35f), new(1f, 0.6f, 0.2f), new(1f, 0.4f, 0.7f),
        new(0.7f, 0.45f, 1f), new(0.3f, 0.55f, 1f), new(0.3f, 1f, 0.8f), new(1f, 0.85f, 0.6f), new(1f, 0.25f, 0.25f),
    ];

    private int _index;

    public IReadOnlyList<Color> GameColors => Colors;

    public int GameplayColorIndex
    {
        get => _index;
        set => _index = Math.Clamp(value, 0, Colors.Length - 1);
    }

    public Color CurrentGameColor => Colors[_index];

    public Color NextGameColor() => Colors[(_index + 1) % Colors.Length];

    public Color CurrentUiColor => Colors[0];

    public Color RandomQuasarixColor(Color lastColor)
    {
        int i = GameRandom.Range(0, Colors.Length);
        if (Colors[i] == lastColor) i = (i + 1) % Colors.Length;
        return Colors[i];
    }
}

/// <summary>The one lookup behaviours here make for a manager they keep.</summary>
internal static class ServiceLookup
{
    /// <summary>The scene's T; a missing one is a wiring fault and throws with the type's and the object's name.</summary>
    public static T RequireService<T>(this Component component) where T : class
        => component.GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered in the scene of {component.Name}.");
}
