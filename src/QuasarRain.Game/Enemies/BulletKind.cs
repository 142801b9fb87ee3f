namespace QuasarRain.Enemies;

/// <summary>How an alien bullet moves. AOE, Shatter and Shield move as Normal; their firers differ.</summary>
public enum BulletKind
{
    Normal = 0,
    Target = 1,
    AOE = 2,
    GameOver = 3,
    Missile = 5,
    Speedy = 6,
    Shatter = 7,
    Shield = 8,
}

/// <summary>The debuff an alien bullet puts on the ship it touches.</summary>
public enum BulletCondition
{
    None = 0,
    Stun = 1,
    Dizz = 2,
    Darkness = 3,
    Greed = 4,
    Affection = 5,
}

public static class BulletConditions
{
    /// <summary>The long status of a condition and its seconds (before the ship's debuff factor).</summary>
    public static (string? Status, float Seconds) StatusOf(BulletCondition condition) => condition switch
    {
        BulletCondition.Stun => ("stun", 2.5f),
        BulletCondition.Dizz => ("dizziness", 7f),
        BulletCondition.Darkness => ("darkness", 6f),
        BulletCondition.Greed => ("greed", 8f),
        BulletCondition.Affection => ("affection", 7f),
        _ => (null, 0f),
    };
}
