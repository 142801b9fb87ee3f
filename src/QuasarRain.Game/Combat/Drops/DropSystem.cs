using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Drops;

/// <summary>
/// Decides whether a dying enemy leaves a pickup, and which, from one weighted table. The three gem
/// tiers follow the wave reached (through the score's change event) and the attack-speed pickup fades
/// out as the ship's attack speed grows.
/// </summary>
public sealed class DropSystem : LazyReference<DropSystem>
{
    /// <summary>Eligible weights adding up to this drop on every kill (difficulty 1, both factors 1).</summary>
    public const float Balancer = 10000f;
    public const string BronzeGemKey = "BronzeGemBonus";
    public const string SilverGemKey = "SilverGemBonus";
    public const string GoldGemKey = "GoldGemBonus";
    public const string QuasarixGemKey = "QuasarixGemBonus";
    public const string AttackSpeedKey = "AttackSpeedBonus";
    public const string SkillEnergyKey = "SPBonus";
    public const string HpKey = "HPBonus";
    public const string ReflectKey = "ReflectBonus";
    public const int AttackSpeedBaseWeight = 800;

    /// <summary>One entry of the table.</summary>
    public sealed class Item(string key, Template template, int weight)
    {
        public readonly string Key = key;
        public readonly Template Template = template;
        public int Weight = weight;

        /// <summary>Start of the entry's interval in the last roll; −1 when it was not eligible.</summary>
        public int MinRange { get; internal set; } = -1;

        /// <summary>End (exclusive) of the entry's interval in the last roll; −1 when it was not eligible.</summary>
        public int MaxRange { get; internal set; } = -1;
    }

    private List<Item> _dropTable = new();
    private int _baseGemWeight = 1000;
    private float _earlyGameDropRateMult = 1.5f;
    private IScoreEvents? _scoreSystem;

    private Dictionary<string, Item>? _items;
    private SpaceshipSystem? _spaceshipSystem;
    private EnemySpawner? _enemySpawner;
    private bool _subscribed;
    private IScoreEvents? _subscribedScore;
    private bool _scoreChosen;

    public IReadOnlyDictionary<string, Item> Items => EnsureItems();

    /// <summary>The score whose changes the gem weights follow: the scene's, unless another was handed over.</summary>
    public IScoreEvents? ScoreEvents => _scoreSystem;

    /// <summary>Fills the table from a load of the authored file.</summary>
    public void Use(DropTable.Result table)
    {
        _dropTable = table.Items;
        _baseGemWeight = table.BaseGemWeight;
        _earlyGameDropRateMult = table.EarlyGameDropRateMult;
        _items = null;
    }

    /// <summary>Follows another score system's changes from now on.</summary>
    public void UseScoreSystem(IScoreEvents? scoreSystem)
    {
        _scoreChosen = true;
        if (_subscribed && _subscribedScore is not null) _subscribedScore.OnScoreChanged -= ModifyGemsDropRate;
        _scoreSystem = scoreSystem;
        if (!_subscribed) return;
        _subscribedScore = scoreSystem;
        if (scoreSystem is not null) scoreSystem.OnScoreChanged += ModifyGemsDropRate;
    }

    protected override void OnFirstFrame()
    {
        _enemySpawner = GetService<EnemySpawner>();
        _spaceshipSystem = GetService<SpaceshipSystem>();
        // The score is installed after the drops: by the first frame it is in the scene's registry.
        if (!_scoreChosen) _scoreSystem = GetService<IScoreEvents>();
        EnsureItems();
        // The table's substitutes are asked of one detached instance each: built now, not at a kill.
        foreach (var item in _dropTable) PickupPrototypes.Of(item.Template);
        Subscribe();
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        _subscribedScore = _scoreSystem;
        if (_subscribedScore is not null) _subscribedScore.OnScoreChanged += ModifyGemsDropRate;
        if (_spaceshipSystem is not null) _spaceshipSystem.OnAttackSpeedIncreased += ModifyAtkSpeedDropRate;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (_subscribedScore is not null) _subscribedScore.OnScoreChanged -= ModifyGemsDropRate;
        if (_spaceshipSystem is not null) _spaceshipSystem.OnAttackSpeedIncreased -= ModifyAtkSpeedDropRate;
        _subscribedScore = null;
    }

    private Dictionary<string, Item> EnsureItems()
    {
        if (_items is not null) return _items;
        _items = new Dictionary<string, Item>(_dropTable.Count, StringComparer.Ordinal);
        foreach (var item in _dropTable)
            if (!_items.TryAdd(item.Key, item)) Log.Error($"The drop table lists {item.Key} twice; the first entry is kept.");
        return _items;
    }

    private EnemySpawner? Spawner => _enemySpawner is { IsDestroyed: false } s ? s : _enemySpawner = GetService<EnemySpawner>();

    private SpaceshipSystem? Spaceships => _spaceshipSystem is { IsDestroyed: false } s ? s : _spaceshipSystem = GetService<SpaceshipSystem>();

    // ---- rolls ----

    /// <summary>
    /// One roll at (x, y). With <paramref name="exclude"/> the entries named in <paramref name="keys"/>
    /// may not drop; without it only they may. Returns the pickup created, if any.
    /// </summary>
    public SceneObject? TryDropRandomItem(float dropRateMult, float x, float y, bool exclude, string[] keys)
    {
        int total = RecalculateRanges(exclude, keys);
        if (total <= 0) return null;
        if (GameRandom.Value > DropChance(total, dropRateMult)) return null;
        int r = GameRandom.Range(0, total);
        var table = _dropTable;
        for (int i = 0; i < table.Count; i++)
        {
            var item = table[i];
            if (item.MinRange <= r && r < item.MaxRange) return DropItem(item.Template, x, y);
        }
        return null;
    }

    public SceneObject? DropWithExceptions(float dropRateMult, float x, float y, string[] excludedItems)
        => TryDropRandomItem(dropRateMult, x, y, true, excludedItems);

    public SceneObject? DropSpecificItems(float dropRateMult, float x, float y, string[] includedItems)
        => TryDropRandomItem(dropRateMult, x, y, false, includedItems);

    /// <summary>The chance of a drop for an eligible total weight; not capped, so 1 or more always drops.</summary>
    public float DropChance(int totalWeight, float dropRateMult)
    {
        float difficulty = Math.Clamp(Spawner?.GameDifficulty ?? 0f, 0f, 1f);
        float early = _earlyGameDropRateMult + (1f - _earlyGameDropRateMult) * difficulty;
        float shipRate = Spaceships?.MySpaceship?.DropRate ?? 1f;
        return early * (totalWeight / Balancer * dropRateMult * shipRate);
    }

    /// <summary>Lays the eligible entries end to end in table order; returns the total weight.</summary>
    private int RecalculateRanges(bool exclude, string[] keys)
    {
        int sum = 0;
        var table = _dropTable;
        for (int i = 0; i < table.Count; i++)
        {
            var item = table[i];
            if (Contains(keys, item.Key) != exclude)
            {
                item.MinRange = sum;
                sum += item.Weight;
                item.MaxRange = sum;
            }
            else item.MinRange = item.MaxRange = -1;
        }
        return sum;
    }

    private static bool Contains(string[] keys, string key)
    {
        for (int i = 0; i < keys.Length; i++)
            if (string.Equals(keys[i], key, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Drops one pickup without a roll: its substitute when the template names one for the moment, else
    /// the template itself, at (x, y): from the pool of that template's name when the scene has one,
    /// else as a new instance.
    /// </summary>
    public static SceneObject? DropItem(Template template, float x, float y)
    {
        var alternate = PickupPrototypes.Of(template)?.AlternateDrop();
        var chosen = alternate ?? template;
        var at = new Vector2(x, y);
        if (Pooler.InstanceOrNull is { } pooler && pooler.GetPool(chosen.Name) is { } pool && pool.Template == chosen)
            return pooler.SpawnFromPool(pool.Tag, at, 0f);
        return chosen.Instantiate(at);
    }

    // ---- weights ----

    /// <summary>Sets the weight of an entry; a key missing from the table is an authoring error, logged.</summary>
    public void SetItemDropRate(string key, int newRate)
    {
        if (EnsureItems().TryGetValue(key, out var item)) item.Weight = newRate;
        else Log.Error($"The drop table has no entry {key}; its weight stays unset.");
    }

    /// <summary>Shares the gem weight out among the tiers by the wave reached; the score itself is not used.</summary>
    public void ModifyGemsDropRate(int score)
    {
        var spawner = Spawner;
        int stages = spawner?.StagesColors ?? 0;
        int wave = spawner?.WaveNumber ?? 0;
        var (bronze, silver, gold) = GemWeights(_baseGemWeight, stages, wave);
        SetItemDropRate(BronzeGemKey, bronze);
        SetItemDropRate(SilverGemKey, silver);
        SetItemDropRate(GoldGemKey, gold);
    }

    /// <summary>The attack-speed pickup's weight follows the ship's attack-speed counter; the argument is not used.</summary>
    public void ModifyAtkSpeedDropRate(int counter)
    {
        int level = Spaceships?.MySpaceship?.AttackSpeedCounter ?? 0;
        SetItemDropRate(AttackSpeedKey, AttackSpeedWeight(level));
    }

    /// <summary>
    /// Bronze gives way to silver over the first half of the stage colours, silver to gold over the
    /// second; the three always add up to <paramref name="baseWeight"/>.
    /// </summary>
    public static (int Bronze, int Silver, int Gold) GemWeights(int baseWeight, int stageColors, int waveNumber)
    {
        int n = 10 * stageColors;
        int h = n / 2;
        float t1 = h > 0 ? Math.Clamp(waveNumber / (float)h, 0f, 1f) : 1f;
        float t2 = n - h > 0 ? Math.Clamp((waveNumber - h) / (float)(n - h), 0f, 1f) : 1f;
        int bronze = Round(baseWeight - baseWeight * t1);
        int silver = Round(baseWeight * t1) - Round(baseWeight * t2);
        int gold = Round(baseWeight * t2);
        return (bronze, silver, gold);
    }

    /// <summary>800 × (1 − t)², t the counter over 10 clamped to 0…1 (a quadratic ease-out of the weight).</summary>
    public static int AttackSpeedWeight(int attackSpeedCounter)
    {
        float t = Math.Clamp(attackSpeedCounter / 10f, 0f, 1f);
        float e = 1f - (1f - t) * (1f - t);
        return Round(AttackSpeedBaseWeight - AttackSpeedBaseWeight * e);
    }

    private static int Round(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);
}
