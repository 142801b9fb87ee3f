using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// One sword of the Aion swords, pooled under "AionSword": it flies along its blade, gathering speed,
/// cuts each enemy it passes once and clears the enemy bullets it meets. The row's fan makes the swords
/// cross just under the ship and spread up over the field.
/// </summary>
public sealed class AionSword : Behaviour, IPooledObject, IPlayerBullet, IBulletTouch
{
    public const string PoolTag = "AionSword";
    public const float StartSpeed = 3f;
    public const float Acceleration = 9f;
    public const float MaxSpeed = 12f;
    public const float BaseDamage = 1.5f;
    /// <summary>A sword that never reaches the screen still goes back in time.</summary>
    public const float MaxLifetime = 4f;

    private readonly HashSet<Enemy> _hit = new();
    private EnemySpawner? _spawner;
    private Pooler? _pooler;
    private float _speed;
    private float _age;

    protected override void OnCreate()
    {
        _spawner = GetService<EnemySpawner>();
        _pooler = GetService<Pooler>();
    }

    public void OnPoolSpawn()
    {
        _hit.Clear();
        _speed = StartSpeed;
        _age = 0f;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        if (_age >= MaxLifetime)
        {
            SceneObject.SetActive(false);
            return;
        }
        _speed = MathF.Min(MaxSpeed, _speed + Acceleration * dt);
        Transform.LocalPosition += Transform.Up * (_speed * dt);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<Enemy>() is not { } enemy || !_hit.Add(enemy)) return;
        _pooler?.SpawnFromPool(Player.PlayerBullet.HitTag, Transform.Position, 0f);
        enemy.ReceiveDamage(Skill.ByDifficulty(BaseDamage, _spawner?.GameDifficulty ?? 0f));
    }

    public void OnBulletTouch(AlienBullet bullet) => bullet.Death();

    protected override void OnLeaveScreen() => Death();

    public void Death() => SceneObject.SetActive(false);
}
