using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Player;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;
using QuasarRain.Stats;

namespace QuasarRain.Game.Tests.Player;

/// <summary>
/// A runtime with the game's layers, a main camera, the pools of the shipped pool list, a spaceship
/// system flying one test ship and the player's ship built from its template at the origin. The
/// statuses are recorded on their way to the ship's own rules, unless <c>registerStatuses</c> is off:
/// then no status service is registered at all.
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    public PlayerFixture(Action<Spaceship>? define = null, Action<Data>? data = null, bool registerStatuses = true)
    {
        Platform = new MemoryPlatform();
        Runtime = new Runtime(seed: 1, Platform).MakeCurrent();
        Guard.Watch(Runtime);
        Runtime.Log.Echo = false;
        Host = new HeadlessHost(Runtime);
        Input = new ScriptedInput();
        Runtime.InputSource = Input;
        GameLayers.Apply(Runtime.Physics.Layers);
        data?.Invoke(DataManager.Data);

        var templates = Runtime.Statics<TemplateRegistry>();
        // Every folder's templates, so the shipped pool list reads without a complaint.
        foreach (var installer in SceneInstallers.All) installer.RegisterTemplates?.Invoke(templates);

        var camera = new SceneObject(GameScene.CameraName);
        Camera = camera.AddComponent<Camera>();
        camera.AddComponent<MainCameraReference>();
        Runtime.Scene.Add(camera);

        Pooler = new SceneObject(GameScene.PoolerName).AddComponent<Pooler>();
        var pools = PoolList.Load(templates);
        Assert.Empty(pools.Errors);
        // The shots' pools size the shot store, as in the game scene.
        Pooler.SetPools(PlayerShots.TakeShotPools(Runtime, pools.Pools.FindAll(p => PoolTags.Contains(p.Tag))));
        Runtime.Scene.Add(Pooler.SceneObject);
        Runtime.Scene.Services.Register(Pooler);

        Definition = new Spaceship { Title = "Testbed", MaxHp = 3, BaseAttackSpeed = 1f };
        define?.Invoke(Definition);
        System = new SpaceshipSystem { Spaceships = [Definition], GameOverGemMultiplier = new Stat(1f) };
        Runtime.Scene.Add(new SceneObject("Managers")).AddComponent(System);
        Runtime.Scene.Services.Register(System);

        // The statuses are recorded on their way to the ship's own basic rules.
        Statuses = new RecordingStatuses();
        if (registerStatuses) Runtime.Scene.Services.Register<IPlayerStatuses>(Statuses);
        Runtime.Scene.Services.Register<IPlayerSkills>(Skills);

        ShipObject = templates.Get(PlayerTemplates.PlayerShip)!.Instantiate(Vector2.Zero);
        Core = ShipObject.GetComponent<PlayerCore>()!;
        Runtime.Scene.Services.Register(Core);
        Statuses.Inner = new BasicStatuses(Core);
        Shots = PlayerShots.For(Runtime);
        Host.Step();
    }

    /// <summary>The ship's pools and the shared hit effect, from the shipped pool list.</summary>
    public static readonly HashSet<string> PoolTags =
    [
        PlayerTemplates.PlayerBulletStandard, PlayerTemplates.PlayerBulletCoin, PlayerTemplates.PlayerBulletHoming,
        PlayerTemplates.MissileBullet, PlayerTemplates.BulletHit, PlayerTemplates.CriticalHit, PlayerTemplates.DoubleDamagePS,
    ];

    public MemoryPlatform Platform { get; }
    public Runtime Runtime { get; }
    public RuntimeGuard Guard { get; } = new();
    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public Camera Camera { get; }
    public Pooler Pooler { get; }
    public Spaceship Definition { get; }
    public SpaceshipSystem System { get; }
    public SceneObject ShipObject { get; }
    public PlayerCore Core { get; }
    public RecordingStatuses Statuses { get; }
    public FakeSkills Skills { get; } = new();

    public Spaceship Ship => System.MySpaceship;
    public PlayerMovements Movements => Core.Movements!;
    public PlayerBulletSpawner Spawner => Core.BulletSpawner!;
    public PlayerShots Shots { get; }

    /// <summary>The live shots of a tag, from the least to the most recently fired.</summary>
    public List<PlayerBullet> LiveShots(string tag)
    {
        var all = new List<PlayerBullet>();
        Shots.ListLive(all);
        return all.FindAll(s => s.Tag == tag);
    }

    /// <summary>The active objects of a pool, from the least to the most recently spawned.</summary>
    public List<SceneObject> Active(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in Pooler.GetPool(tag)!.MyPool)
            if (o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>A still target on the enemy layer that records what it receives.</summary>
    public Target AddTarget(Vector2 position, Vector2 size)
    {
        var o = new SceneObject("Target", GameLayers.Enemy);
        o.Transform.LocalPosition = position;
        o.AddComponent(new BoxCollider { Size = size });
        var t = o.AddComponent(new Target());
        Runtime.Scene.Add(o);
        return t;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(Platform.DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        Guard.Dispose();
    }
}

/// <summary>Anything that takes damage and writes it down.</summary>
internal sealed class Target : Behaviour, ITakeDamage
{
    public List<float> Hits { get; } = new();

    public float Total
    {
        get
        {
            float sum = 0;
            foreach (var h in Hits) sum += h;
            return sum;
        }
    }

    public void ReceiveDamage(float damage) => Hits.Add(damage);
}

/// <summary>Passes statuses on to the real handler and records them.</summary>
internal sealed class RecordingStatuses : IPlayerStatuses
{
    public IPlayerStatuses? Inner { get; set; }

    public List<(string Status, float Seconds)> Long { get; } = new();
    public List<(string Status, float Amount)> Instant { get; } = new();
    public List<(string Text, string Emoji, Color Color)> Texts { get; } = new();

    public void AddLongStatus(string status, float seconds, bool allowText, float strength)
    {
        Long.Add((status, seconds));
        Inner?.AddLongStatus(status, seconds, allowText, strength);
    }

    public void AddInstantStatus(string status, float amount, bool allowText)
    {
        Instant.Add((status, amount));
        Inner?.AddInstantStatus(status, amount, allowText);
    }

    public void ShowStatusText(string text, string emojiKey, Color color) => Texts.Add((text, emojiKey, color));
}

internal sealed class FakeSkills : IPlayerSkills
{
    public bool SlowTimeSkill { get; set; }
    public float Energy { get; private set; }
    public int Increments { get; private set; }

    public void IncrementAllSkillsEnergy(float amount)
    {
        Energy += amount;
        Increments++;
    }
}
