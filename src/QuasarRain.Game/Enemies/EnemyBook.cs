using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>Authored values of one alien or rock template.</summary>
public sealed record EnemyInfo
{
    /// <summary>The values of a kind the file lacks, and of enemies built without a template.</summary>
    public static readonly EnemyInfo Defaults = new();

    public float baseHP { get; set; } = 5;
    public int baseScore { get; set; } = 5;
    public float energy { get; set; } = 1;
    public float baseTimeToAttack { get; set; } = 3;
    public float radius { get; set; } = 0.15f;
    public float glowyChance { get; set; } = 1;
    public bool canBeMad { get; set; } = true;
    public bool waveMember { get; set; } = true;
    public float dropRateMult { get; set; } = 1;
    public int statScale { get; set; } = 1;
}

/// <summary>Authored values of one alien bullet template.</summary>
public sealed record BulletInfo
{
    /// <summary>The values of a bullet built without a template.</summary>
    public static readonly BulletInfo Defaults = new();

    public BulletKind kind { get; set; }
    public BulletCondition condition { get; set; }
    public float minSpeed { get; set; } = 2;
    public float maxSpeed { get; set; } = 4;
    public float radius { get; set; } = 0.05f;
    public bool explodeOnHit { get; set; }
}

/// <summary>The authored values of the enemy and bullet templates, by pool tag.</summary>
public sealed class EnemyBook
{
    public const string File = "enemies/enemies.json";

    public IReadOnlyDictionary<string, EnemyInfo> aliens { get; set; } = new Dictionary<string, EnemyInfo>();
    public IReadOnlyDictionary<string, EnemyInfo> rocks { get; set; } = new Dictionary<string, EnemyInfo>();
    public IReadOnlyDictionary<string, BulletInfo> bullets { get; set; } = new Dictionary<string, BulletInfo>();

    /// <summary>The content's book (read once with <see cref="Content.GameContent"/>), or the book of another file.</summary>
    public static EnemyBook Load(string relative = File)
    {
        if (relative == File && Content.GameContent.Current is { } content)
            return content.Enemies ?? throw content.Failure(File);
        var book = Definitions.Load(relative, Content.GameJson.Default.EnemyBook);
        book.Check(relative);
        return book;
    }

    /// <summary>Rejects values that would make an enemy unkillable or a bullet meaningless; throws the first problem.</summary>
    public void Check(string file)
    {
        var problems = Problems(file);
        if (problems.Count > 0) throw problems[0];
    }

    /// <summary>Every value that would make an enemy unkillable or a bullet meaningless, each naming its field.</summary>
    public List<DefinitionException> Problems(string file)
    {
        var problems = new List<DefinitionException>();
        void Bad(string field, string message) => problems.Add(new DefinitionException(file, field, message));
        foreach (var (name, e) in aliens) CheckEnemy("aliens." + name, e, Bad);
        foreach (var (name, e) in rocks) CheckEnemy("rocks." + name, e, Bad);
        foreach (var (name, b) in bullets)
        {
            string at = "bullets." + name;
            if (b is null)
            {
                Bad(at, "the entry is empty");
                continue;
            }
            if (!Enum.IsDefined(b.kind)) Bad(at + ".kind", $"unknown kind {(int)b.kind}");
            if (!Enum.IsDefined(b.condition)) Bad(at + ".condition", $"unknown condition {(int)b.condition}");
            if (b.minSpeed < 0 || b.maxSpeed < b.minSpeed) Bad(at + ".maxSpeed", "speeds must satisfy 0 ≤ minSpeed ≤ maxSpeed");
            if (b.radius <= 0) Bad(at + ".radius", "must be positive");
        }
        return problems;
    }

    private static void CheckEnemy(string field, EnemyInfo? e, Action<string, string> bad)
    {
        if (e is null)
        {
            bad(field, "the entry is empty");
            return;
        }
        if (!(e.baseHP > 0)) bad(field + ".baseHP", "must be positive");
        if (e.baseScore < 0) bad(field + ".baseScore", "must be 0 or more");
        if (!(e.baseTimeToAttack > 0)) bad(field + ".baseTimeToAttack", "must be positive");
        if (!(e.radius > 0)) bad(field + ".radius", "must be positive");
        if (e.statScale < 1) bad(field + ".statScale", "must be 1 or more");
    }

    /// <summary>The values of alien <paramref name="tag"/>; one the file lacks is an error and plays with the defaults.</summary>
    public EnemyInfo Alien(string tag) => Find(aliens, nameof(aliens), tag);

    public EnemyInfo Rock(string tag) => Find(rocks, nameof(rocks), tag);

    // Each missing tag is reported once: a template asks for its values at every instance it builds.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private EnemyInfo Find(IReadOnlyDictionary<string, EnemyInfo> table, string field, string tag)
    {
        if (table.TryGetValue(tag, out var e)) return e;
        if (_reported.Add(field + "." + tag)) Log.Error($"{File}: {field}.{tag}: the template asks for it and the file lacks it; default values are used.");
        return EnemyInfo.Defaults;
    }
}
