using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// One trick of trick-or-treat, pooled under "Trick": a sweet that falls slantwise (along its own down,
/// turned 45 degrees: down and to the left) from above the field, faster the further right it starts,
/// and bursts on the first enemy it touches.
/// </summary>
public sealed class Trick : Behaviour, IPooledObject
{
    public const string PoolTag = "Trick";
    public const float MaxLifetime = 5f;

    private EnemySpawner? _spawner;
    private Pooler? _pooler;
    private float _speed;
    private float _age;
    private bool _started;

    public float Speed => _speed;

    protected override void OnCreate()
    {
        _spawner = GetService<EnemySpawner>();
        _pooler = GetService<Pooler>();
    }

    public void OnPoolSpawn()
    {
        _started = false;
        _age = 0f;
    }

    /// <summary>The fall speed for a trick that starts at <paramref name="x"/>.</summary>
    public static float SpeedAt(float x) => 7f + 3f * Math.Clamp(x / 7.5f, 0f, 1f);

    /// <summary>The damage of one trick.</summary>
    public static float Damage(float difficulty) => 5f + 20f * Math.Clamp(difficulty, 0f, 1f);

    protected override void OnFrame()
    {
        if (!_started)
        {
            // Its start x, on its first frame (a pooled trick is placed after it is taken).
            _started = true;
            _speed = SpeedAt(Transform.Position.X);
        }
        float dt = Time.DeltaTime;
        _age += dt;
        if (_age >= MaxLifetime)
        {
            SceneObject.SetActive(false);
            return;
        }
        Transform.LocalPosition -= Transform.Up * (_speed * dt);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!SceneObject.ActiveInHierarchy || other.SceneObject.GetComponent<Enemy>() is not { } enemy) return;
        _pooler?.SpawnFromPool(Player.PlayerBullet.HitTag, Transform.Position, 0f);
        enemy.ReceiveDamage(Damage(_spawner?.GameDifficulty ?? 0f));
        SceneObject.SetActive(false);
    }

    protected override void OnLeaveScreen() => SceneObject.SetActive(false);
}
