using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// One blow of the celestial-blows skill, pooled under "CelestialBlow": it shoots up ever faster in the
/// ship's bullet colour, through everything on its way, hurting each target it touches and clearing
/// enemy bullets; it keeps its pace in slowed time like the ship's own fire.
/// </summary>
public sealed class CelestialBlow : Behaviour, IPooledObject, IPlayerBullet, IBulletTouch
{
    public const string PoolTag = "CelestialBlow";
    public const float StartSpeed = 8f;
    public const float Acceleration = 15f;

    public float BaseDamage = 2f;

    private SpriteRenderer? _sr;
    private SpaceshipSystem? _spaceships;
    private EnemySpawner? _spawner;
    private Pooler? _pooler;
    private PlayerSkillsManager? _skills;
    private float _speed;

    public float Speed => _speed;

    protected override void OnCreate()
    {
        _sr = GetComponent<SpriteRenderer>();
        _spaceships = GetService<SpaceshipSystem>();
        _spawner = GetService<EnemySpawner>();
        _pooler = GetService<Pooler>();
        _skills = GetService<PlayerSkillsManager>();
    }

    public void OnPoolSpawn()
    {
        _speed = StartSpeed;
        if (_sr is not null && _spaceships?.MySpaceship is { } ship) _sr.Color = ship.BulletColor;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        _speed += Acceleration * dt;
        float distance = _speed * dt;
        if (_skills is { SlowTimeSkill: true }) distance *= 2f;
        Transform.LocalPosition += new System.Numerics.Vector2(0f, distance);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<ITakeDamage>() is not { } target) return;
        _pooler?.SpawnFromPool(Player.PlayerBullet.HitTag, Transform.Position, 0f);
        target.ReceiveDamage(Skill.ByDifficulty(BaseDamage, _spawner?.GameDifficulty ?? 0f));
    }

    public void OnBulletTouch(AlienBullet bullet) => bullet.Death();

    protected override void OnLeaveScreen() => Death();

    public void Death() => SceneObject.SetActive(false);
}
