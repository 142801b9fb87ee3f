using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

/// <summary>
/// The ship's pooled missile: starts slow and accelerates, and deals twice the ship's base damage to
/// the first thing that can take it (no buff, no critical hit, no leech).
/// </summary>
public sealed class MissileInfo : Behaviour, IPooledObject, IPlayerBullet
{
    public const float StartSpeed = 5f;
    public const float Acceleration = 5f;
    public const float DamageFactor = 2f;

    private SpaceshipSystem? _spaceshipSystem;
    private Pooler? _pooler;
    private ParticleSystem? _ps;
    private float _bulletSpeed;
    private IPlayerSkills? _skills;

    // Looked up on first use and kept; a scene without a skills manager has no slow time.
    private bool SlowTime => (_skills ??= GetService<IPlayerSkills>())?.SlowTimeSkill ?? false;

    public float BulletSpeed => _bulletSpeed;

    protected override void OnCreate()
    {
        _spaceshipSystem = GetService<SpaceshipSystem>();
        _pooler = GetService<Pooler>();
        _ps = GetComponentInChildren<ParticleSystem>(includeInactive: true);
    }

    public void OnPoolSpawn()
    {
        _bulletSpeed = StartSpeed;
        var ship = _spaceshipSystem?.MySpaceship;
        if (_ps is not null && ship is not null) _ps.StartColor = ship.BulletColor;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        _bulletSpeed += Acceleration * dt;
        float distance = _bulletSpeed * dt;
        if (SlowTime) distance *= 2f;
        Transform.LocalPosition += Transform.Up * distance;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (other.SceneObject.GetComponent<ITakeDamage>() is not { } target) return;
        _pooler?.SpawnFromPool(PlayerBullet.HitTag, Transform.Position, 0f);
        var ship = _spaceshipSystem?.MySpaceship;
        if (ship is not null) target.ReceiveDamage(ship.BaseDamage * DamageFactor);
        Death();
    }

    protected override void OnLeaveScreen() => Death();

    public void Death() => SceneObject.SetActive(false);
}
