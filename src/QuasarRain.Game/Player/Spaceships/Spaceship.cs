using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Player.Spaceships;

/// <summary>
/// One playable ship. The roster holds the authored definitions, which never change in play; a match
/// plays with a private copy (<see cref="Copy"/>) whose live fields (hit points, attack phase, attack
/// speed level, score, gems and the status flags) are the shared state of the player's ship.
/// </summary>
public sealed class Spaceship
{
    public const int MaxAttackPhase = 2;
    public const int AttackSpeedCounterLimit = 10;

    // ---- live state (changed on the match copy only) ----

    /// <summary>Current hit points; changed only through the spaceship system, 0…<see cref="MaxHp"/>.</summary>
    public int Hp { get; set; }

    /// <summary>Current attack phase, 0…<see cref="MaxAttackPhase"/>.</summary>
    public int AttackPhase { get; set; }

    /// <summary>Attack-speed level gained in the match; 0…<see cref="AttackSpeedCounterLimit"/> counts.</summary>
    public int AttackSpeedCounter { get; set; }

    /// <summary>Damage factor of the damage buff; above 1 also shows the double-damage muzzle effect.</summary>
    public float DamageMultiplier { get; set; } = 1f;

    /// <summary>Active reasons that suspend firing; the ship fires only while this is 0 or less.</summary>
    public int DisableShootStacks { get; set; }

    // ---- authored statistics ----

    /// <summary>Maximum hit points (the match copy also carries the permanent bonuses).</summary>
    public int MaxHp { get; set; } = 3;

    /// <summary>Damage of one bullet before <see cref="DamageMultiplier"/>.</summary>
    public float BaseDamage { get; set; } = 1f;

    public float EnergyRecharge { get; set; } = 1f;

    /// <summary>Shots per second before <see cref="AttackSpeedMultiplier"/>; recomputed on the copy from the counter.</summary>
    public float BaseAttackSpeed = 1f;
    public float PickupRange = 1f;
    public float DropRate = 1f;
    public float GlowyChanceMult = 1f;
    public float BonusDuration = 1f;
    public float DebuffDuration = 1f;
    public float BombDamageMult = 1f;

    /// <summary>Skill energy gained by both skills on every bullet hit.</summary>
    public float EnergyLeechAmount { get; set; }

    /// <summary>Percent chance per bullet hit to heal one hit point.</summary>
    public float HPLeechAmount { get; set; }

    /// <summary>Percent chance per bullet hit of a critical hit.</summary>
    public float CritChance;

    /// <summary>Live: the match score.</summary>
    public int Score;

    /// <summary>The catalogue name of the ship's advanced skill.</summary>
    public string AdvancedSkill { get; set; } = "";

    /// <summary>The advanced skill's shown name.</summary>
    public string AdvancedSkillTitle { get; set; } = "";

    public float AdvancedSkillCost = 100f;
    public PlayerSpecialEffect SpecialEffect = PlayerSpecialEffect.None;

    // ---- live status flags and factors ----

    public float AttackSpeedMultiplier = 1f;
    public bool Missiles;
    public bool MissilesAmplified;
    public bool Piercing;
    public bool Reflect;
    public bool Damaged;
    public bool Invincibility;
    public bool Dizzy;
    public bool Stun;
    public bool Greediness;

    /// <summary>Live: gems collected in this match.</summary>
    public int NewGems;

    // ---- look ----

    /// <summary>Pool tag of the ship's bullet.</summary>
    public string BulletString = "PlayerBulletStandard";
    public string BulletSpriteName = "";
    public Sprite? BulletSprite;
    public Color BulletColor = Color.White;

    public AttackPhaseConfiguration AttackPhaseConfiguration { get; set; } = new();

    /// <summary>The ship's identifying name; ownership is decided by it.</summary>
    public string Title { get; set; } = "";

    /// <summary>The ship's description.</summary>
    public string Lore { get; set; } = "";

    public string SpriteName = "";
    public Sprite? Sprite;

    /// <summary>Base name of the exhaust flame's frames ("Name_0", "Name_1", …).</summary>
    public string FireSpriteName = "";
    public int FireFrames;
    public Color CoreColor = Color.White;
    public Color SkillColor = Color.White;
    public float FireLifetime = 0.5f;
    public Vector2 FirePosition;
    public ColorGradient FireGradient = new();

    /// <summary>Name of the aura effect shown once the top attack phase is reached.</summary>
    public string ParticlesGroupName = "";
    public Template? ParticlesGroup;

    public string AdvSkillSpriteName = "";
    public Sprite? AdvSkillSprite;
    public string AdvSkillText = "";

    public UnlockCase UnlockCase { get; set; } = UnlockCase.None;

    /// <summary>Price in gems of a <see cref="UnlockCase.Gems"/> ship.</summary>
    public int GemPrice { get; set; }

    /// <summary>Authoring aid filled by <see cref="ApproxDps"/>; nothing in play reads it.</summary>
    public float ApproximateMaxDamage { get; private set; }

    // ---- derived ----

    public float Damage => BaseDamage * DamageMultiplier;

    /// <summary>Shots per second.</summary>
    public float AttackSpeed => BaseAttackSpeed * AttackSpeedMultiplier;

    /// <summary>
    /// The expected damage per second with every pose firing at the top attack speed (five times the
    /// base), a critical hit counting five times.
    /// </summary>
    public float ApproxDps()
    {
        ApproximateMaxDamage = (CritChance / 100f * 4f + 1f) * BaseDamage * BaseAttackSpeed * 5f
            * AttackPhaseConfiguration.BulletsPoses.Count;
        return ApproximateMaxDamage;
    }

    /// <summary>
    /// A fresh copy for one match. The pattern, gradient, sprites and templates are authored and read
    /// only, so the copy shares them with the definition.
    /// </summary>
    public Spaceship Copy() => (Spaceship)MemberwiseClone();

    public override string ToString() => Title;
}
