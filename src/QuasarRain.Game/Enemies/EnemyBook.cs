using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>Authored values of one alien or rock template.</summary>
public sealed class EnemyInfo
{
    public float baseHP = 5;
    public int baseScore = 5;
    public float energy = 1;
    public float baseTimeToAttack = 3;
    public float radius = 0.15f;
    public float glowyChance = 1;
    public bool canBeMad = true;
    public bool waveMember = true;
    public float dropRateMult = 1;
    public int statScale = 1;
}

/// <summary>Authored values of one alien bullet template.</summary>
public sealed class BulletInfo
{
    public BulletKind kind;
    public BulletCondition condition;
    public float minSpeed = 2;
    public float maxSpeed = 4;
    public float radius = 0.05f;
    public bool explodeOnHit;
}

/// <summary>The authored values of the enemy and bullet templates, by pool tag.</summary>
public sealed class EnemyBook
{
    public const string File = "enemies/enemies.json";

    public Dictionary<string, EnemyInfo> aliens = new();
    public Dictionary<string, EnemyInfo> rocks = new();
    public Dictionary<string, BulletInfo> bullets = new();

    public static EnemyBook Load(string relative = File)
    {
        var book = Definitions.Load<EnemyBook>(relative);
        book.Check(relative);
        return book;
    }

    /// <summary>Rejects values that would make an enemy unkillable or a bullet meaningless.</summary>
    public void Check(string file)
    {
        foreach (var (name, e) in aliens) CheckEnemy(file, "aliens." + name, e);
        foreach (var (name, e) in rocks) CheckEnemy(file, "rocks." + name, e);
        foreach (var (name, b) in bullets)
        {
            if (!Enum.IsDefined(b.kind)) throw new DefinitionException(file, $"bullets.{name}.kind", $"unknown kind {(int)b.kind}");
            if (!Enum.IsDefined(b.condition)) throw new DefinitionException(file, $"bullets.{name}.condition", $"unknown condition {(int)b.condition}");
            if (b.minSpeed < 0 || b.maxSpeed < b.minSpeed) throw new DefinitionException(file, $"bullets.{name}.maxSpeed", "speeds must satisfy 0 ≤ minSpeed ≤ maxSpeed");
            if (b.radius <= 0) throw new DefinitionException(file, $"bullets.{name}.radius", "must be positive");
        }
    }

    private static void CheckEnemy(string file, string field, EnemyInfo e)
    {
        if (!(e.baseHP > 0)) throw new DefinitionException(file, field + ".baseHP", "must be positive");
        if (e.baseScore < 0) throw new DefinitionException(file, field + ".baseScore", "must be 0 or more");
        if (!(e.baseTimeToAttack > 0)) throw new DefinitionException(file, field + ".baseTimeToAttack", "must be positive");
        if (!(e.radius > 0)) throw new DefinitionException(file, field + ".radius", "must be positive");
        if (e.statScale < 1) throw new DefinitionException(file, field + ".statScale", "must be 1 or more");
    }

    public EnemyInfo Alien(string tag) => aliens.TryGetValue(tag, out var e) ? e : new EnemyInfo();
    public EnemyInfo Rock(string tag) => rocks.TryGetValue(tag, out var e) ? e : new EnemyInfo();
}
