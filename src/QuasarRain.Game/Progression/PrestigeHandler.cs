using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Roster;
using QuasarRain.Stats;

namespace QuasarRain.Progression;

/// <summary>
/// The long loop above the masteries: with every stat mastery at its limit the player may raise the
/// prestige level (up to 10), which empties the stat masteries and in return makes them stronger,
/// multiplies the gems of every match and outlines the ship.
/// </summary>
public sealed class PrestigeHandler : Behaviour
{
    public const int MaxPrestige = 10;
    public const float LevelUpVolume = 1f;

    private readonly StatModifier _prestigeGemBuff = new(StatModifier.Kind.MultiplierMultiply, 1f);
    private Stat? _gemBuffOn;
    private SpaceshipSystem? _ships;
    private bool _subscribed;
    private SceneObject? _outlineEmitter;

    /// <summary>Raised whenever the level is set.</summary>
    public event Action? OnPrestigeLevelChanged;

    /// <summary>The mastery screen's system: the rule and the reset act on its stat list.</summary>
    public MasterySystem? MasterySystem { get; set; }

    /// <summary>One outline colour per prestige level from 1; a level past the list uses the last.</summary>
    public IReadOnlyList<Color> OutlineColors { get; set; } = [];

    public string PrestigeLevelUp { get; set; } = GameClips.PrestigeLevelUp;

    /// <summary>The stored level, read as 0…10 whatever the file says.</summary>
    public static int Level => Math.Clamp(DataManager.Data.PrestigeLevel, 0, MaxPrestige);

    /// <summary>1 + 0.2 per level: multiplies every stat mastery's effect and description.</summary>
    public static float GetPrestigeBuff() => BuffAt(Level);

    public static float BuffAt(int level) => 1f + 0.2f * Math.Clamp(level, 0, MaxPrestige);

    /// <summary>1 + 0.1 per level: multiplies the gems of every match.</summary>
    public static float GetPrestigeGemMultiplier() => GemMultiplierAt(Level);

    public static float GemMultiplierAt(int level) => 1f + 0.1f * Math.Clamp(level, 0, MaxPrestige);

    public static bool IsPrestigeMaxedOut() => Level > MaxPrestige - 1;

    /// <summary>Whether every stat mastery is at its limit (the prestige rule).</summary>
    public bool IsPrestigeUpgradeAvailable() => Masteries?.AreAllStatUpgradesMaxed() ?? false;

    /// <summary>The gem modifier as put on the game-over gem multiplier (value 1 until a match with prestige starts).</summary>
    public StatModifier PrestigeGemBuff => _prestigeGemBuff;

    /// <summary>The outline effect on the ship this match, when the level has one.</summary>
    public SceneObject? OutlineEmitter => _outlineEmitter;

    private MasterySystem? Masteries => MasterySystem ??= GetService<MasterySystem>();

    /// <summary>Stores the level (at most 10), empties the stat masteries and saves.</summary>
    public void SetPrestigeLevel(int level)
    {
        DataManager.Data.PrestigeLevel = Math.Clamp(level, 0, MaxPrestige);
        OnPrestigeLevelChanged?.Invoke();
        Masteries?.ResetAllStatUpgrades();
        DataManager.Save();
    }

    /// <summary>
    /// One level up, only with every stat mastery at its limit and below the top level (at the top a
    /// confirmation would only empty the masteries). True when the level rose.
    /// </summary>
    public bool IncreasePrestigeLevel()
    {
        if (IsPrestigeMaxedOut() || !IsPrestigeUpgradeAvailable()) return false;
        SetPrestigeLevel(Level + 1);
        AudioManager.InstanceOrNull?.PlaySound(PrestigeLevelUp, 0f, false, LevelUpVolume);
        return true;
    }

    protected override void OnActivate()
    {
        _ships ??= GetService<SpaceshipSystem>();
        if (_subscribed || _ships is null) return;
        _ships.Match.OnPlayerInitialized += OnPlayerInitialized;
        _subscribed = true;
    }

    protected override void OnDeactivate()
    {
        if (!_subscribed || _ships is null) return;
        _ships.Match.OnPlayerInitialized -= OnPlayerInitialized;
        _subscribed = false;
    }

    // The ship is built before this joins the scene: its first build is dressed here.
    protected override void OnFirstFrame()
    {
        if (_ships?.MySpaceship is not null) OnPlayerInitialized();
    }

    /// <summary>Dresses the match ship: the level's outline, and the prestige gem multiplier on the match's gems.</summary>
    public void OnPlayerInitialized()
    {
        var ships = _ships ??= GetService<SpaceshipSystem>();
        var body = ships?.SpaceshipRenderer;
        int level = Level;
        int i = Math.Min(level - 1, OutlineColors.Count - 1);
        SetOutline(body, i < 0 ? Color.Clear : OutlineColors[i]);
        if (i >= 0) SpawnEmitter(body, OutlineColors[i]);
        // The gems follow the level even when no outline is authored for it.
        if (level < 1) return;
        _prestigeGemBuff.Value = GetPrestigeGemMultiplier();
        var stat = GetService<GameOverSystem>()?.GameOverGemMultiplier ?? ships?.GameOverGemMultiplier;
        // Once per stat: the ship is built again in the same scene when the game-over system arrives.
        if (stat is not null && !ReferenceEquals(stat, _gemBuffOn))
        {
            stat.AddModifier(_prestigeGemBuff);
            _gemBuffOn = stat;
        }
    }

    private static void SetOutline(SpriteRenderer? body, Color color)
    {
        if (body is null) return;
        var outline = body.SceneObject.GetComponent<SpriteOutline>();
        // Without prestige the ship keeps its plain material: an outline is only made to be seen.
        if (outline is null && color.A <= 0f) return;
        outline ??= body.SceneObject.AddComponent<SpriteOutline>();
        outline.OutlineColor = color;
    }

    private void SpawnEmitter(SpriteRenderer? body, Color color)
    {
        if (body is null) return;
        if (_outlineEmitter is { IsDestroyed: false })
        {
            _outlineEmitter.GetComponent<ParticleSystem>()!.StartColor = color;
            return;
        }
        var o = new SceneObject("PrestigeOutline", body.SceneObject.Layer);
        var particles = o.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.WorldSpace = true;
        particles.RateOverTime = 0f;
        particles.StartLifetime = new Vector2(0.25f, 0.5f);
        particles.StartSpeed = Vector2.Zero;
        particles.StartSize = new Vector2(1f / 48f, 1f / 24f);
        particles.SizeOverLifetime = new Vector2(1f, 0f);
        particles.StartColor = color;
        particles.MaxParticles = 256;
        var emitter = o.AddComponent<SpriteOutlineEmitter>();
        emitter.Target = body.Transform;
        emitter.SpriteCache = body.Sprite;
        emitter.TotalSamples = 120;
        o.SetParent(body.SceneObject);
        o.Transform.LocalPosition = Vector2.Zero;
        emitter.Play(rebuildOutline: true);
        _outlineEmitter = o;
    }
}
