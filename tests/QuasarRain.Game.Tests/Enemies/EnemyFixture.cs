using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies;

/// <summary>A ship stand-in that records what enemies do to it.</summary>
internal sealed class FakePlayer : IEnemyPlayer, ITakeDamage
{
    private Vector2 _position = new(0, -3.5f);
    public SceneObject? Body;

    /// <summary>Moving the ship moves its body (the collider rays and contacts meet).</summary>
    public Vector2 Position
    {
        get => _position;
        set
        {
            _position = value;
            if (Body is not null) Body.Transform.LocalPosition = value;
        }
    }
    public bool Exists { get; set; } = true;
    public float Hp { get; set; } = 3;
    public float MaxHp { get; set; } = 3;
    public float GlowyChanceMult { get; set; }
    public int NewGems { get; set; }
    public readonly List<(string Status, float Seconds)> Statuses = new();
    public readonly List<float> Damage = new();

    public bool IsPlayer(SceneObject obj) => obj == Body;
    public void AddLongStatus(string status, float seconds, bool allowText, float strength) => Statuses.Add((status, seconds));
    public void ReceiveDamage(float damage) => Damage.Add(damage);
}

/// <summary>Records the payouts of deaths.</summary>
internal sealed class FakeRewards : IEnemyRewards
{
    public int Score;
    public float Energy;
    public readonly List<string> Drops = new();

    public void ScoreIncrease(int score, Vector2 position) => Score += score;
    public void IncrementAllSkillsEnergy(float amount) => Energy += amount;
    public void DropWithExceptions(float dropRateMult, Vector2 position, string[] excludedItems) => Drops.Add($"random x{dropRateMult}");
    public void TryDropRandomItem(float dropRateMult, Vector2 position, bool exclude, string[] keys) => Drops.Add($"try x{dropRateMult}");
    public void DropItem(string bonusTag, Vector2 position) => Drops.Add(bonusTag);
    public int Gems;
    public readonly List<string> Log = new();

    public void AddGems(int gems) => Gems += gems;
    public void LogReward(string spriteName, string text) => Log.Add(text);
    public void CountLifetimeAlienDefeated() { }
}

/// <summary>The game scene with the enemy folder installed, a fake ship and recorded payouts.</summary>
internal sealed class EnemyFixture : IDisposable
{
    public readonly Runtime Rt;
    public RuntimeGuard Guard { get; } = new();
    public readonly HeadlessHost Host;
    public readonly FakePlayer Player = new();
    public readonly FakeRewards Rewards = new();

    public EnemyFixture(ulong seed = 1)
    {
        Rt = new Runtime(seed).MakeCurrent();
        Guard.Watch(Rt);
        Rt.Log.Echo = false;
        Host = new HeadlessHost(Rt);
        GameScene.Build(Rt);
        Rt.Replace<IEnemyPlayer>(Player);
        Rt.Replace<IEnemyRewards>(Rewards);
        Player.Body = Rt.Scene.Create("Ship", GameLayers.Player);
        Player.Body.AddComponent(new CircleCollider { Radius = 0.2f });
        Player.Position = Player.Position;
        Host.Step();
    }

    public EnemySpawner Spawner => EnemySpawner.Instance;

    public T Spawn<T>(string tag, Vector2 position, float rotation = 0f) where T : class
        => typeof(T) == typeof(AlienBullet)
            ? (T)(object)EnemyBullets.Instance.Spawn(tag, position, rotation)!
            : Pooler.Instance.SpawnFromPool(tag, position, rotation)!.GetComponent<T>()!;

    /// <summary>How many alien bullets of a tag live.</summary>
    public static int LiveOf(string tag) => EnemyBullets.Instance.CountOf(tag);

    /// <summary>Fires an alien bullet through the scene's <see cref="EnemyBullets"/>.</summary>
    public AlienBullet Fire(string tag, Vector2 position, float rotation = 0f)
        => EnemyBullets.Instance.Spawn(tag, position, rotation)!;

    /// <summary>The alien bullets in play now (of one tag if given), in the order EnemyBullets lists them.</summary>
    public List<AlienBullet> LiveBullets(string? tag = null)
    {
        var bullets = EnemyBullets.Instance;
        var list = new List<AlienBullet>();
        int n = bullets.Count;
        for (int i = 0; i < n; i++)
        {
            var b = bullets[i];
            if (b.IsAlive && (tag is null || b.Tag == tag)) list.Add(b);
        }
        return list;
    }

    /// <summary>Ends every alien bullet in play.</summary>
    public void ClearBullets()
    {
        foreach (var b in LiveBullets()) b.Death();
    }

    /// <summary>Spawns from a pool of its own an object built here (say, a kind with changed authored values).</summary>
    public T SpawnBuilt<T>(string tag, Func<SceneObject> build, Vector2 position) where T : class
    {
        string pool = "Test." + tag;
        if (Pooler.Instance.GetPool(pool) is null) Pooler.Instance.AddPool(new Pool(pool, new Template(pool, build), 1, 4));
        return Spawn<T>(pool, position);
    }

    /// <summary>An Alien0 whose authored values are the content's with <paramref name="change"/> applied.</summary>
    public Alien0 SpawnAlien0(Func<EnemyInfo, EnemyInfo> change, Vector2 position = default)
        => SpawnBuilt<Alien0>("Alien0", () => EnemyTemplates.WaveAlien(0, change(EnemyBook.Load().Alien("Alien0"))), position);

    /// <summary>Puts the spawner at a stage without summoning (the stage quantities follow it).</summary>
    public void AtStage(int stage, float? difficulty = null)
    {
        Spawner.WaveNumber = stage * 10 + 2;
        Spawner.WaveStage = stage;
        Spawner.GameDifficulty = difficulty ?? StageRules.Difficulty(stage, Spawner.StagesColors);
    }

    public void Dispose()
    {
        Rt.Dispose();
        Guard.Dispose();
    }
}
