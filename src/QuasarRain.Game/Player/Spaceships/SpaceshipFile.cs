/*
 * Carries the values of one ship definition as the JSON gives them, unchecked, until
 * SpaceshipLoader.Build turns them into a Spaceship. A field the JSON omits keeps its initializer,
 * so null lets the loader notice an omission, while a numeric default passes as if it had been
 * written.
 */
namespace QuasarRain.Player.Spaceships;

/// <summary>The authored JSON shape of one spaceship definition (content/spaceships/NAME.json).</summary>
public sealed class SpaceshipFile
{
    public string? title;
    /// <summary>
    /// Nullable because 0 is a valid case (None); a plain int could not tell it from an omission.
    /// </summary>
    public int? unlockCase;
    public int gemPrice;
    public string? lore;

    public int? maxHp;
    public float baseDamage = 1f;
    public float energyRecharge = 1f;
    public float baseAttackSpeed = 1f;
    public float pickupRange = 1f;
    public float dropRate = 1f;
    public float glowyChanceMult = 1f;
    public float bonusDuration = 1f;
    public float debuffDuration = 1f;
    public float bombDamageMult = 1f;
    public float energyLeechAmount;
    public float hpLeechAmount;
    public float critChance;
    public bool piercing;
    public int specialEffect;

    public string? advancedSkill;
    public string? advancedSkillTitle;
    public float advancedSkillCost = 100f;
    public string? advSkillText;
    public string? advSkillSprite;

    public string bulletString = "PlayerBulletStandard";
    public string? bulletSprite;
    public string? bulletColor;
    public AttackPhasesFile? attackPhases;

    public string? sprite;
    public string? coreColor;
    public string? skillColor;
    public string? fireSprite;
    public int fireFrames = 4;
    public float fireLifetime = 0.5f;
    public float[]? firePosition;
    public GradientKeyFile[]? fireGradient;
    /// <summary>
    /// Optional: null becomes an empty name without a reported problem.
    /// </summary>
    public string? aura;
}

/// <summary>Muzzle poses as [x, y, degrees] and, per attack phase, the indexes of the poses that fire.</summary>
public sealed class AttackPhasesFile
{
    public float[][]? bulletsPoses;
    /// <summary>
    /// The outer index is the attack phase; the inner numbers index bulletsPoses.
    /// </summary>
    public int[][]? phases;
}

public sealed class GradientKeyFile
{
    public float time;
    public string? color;
}
