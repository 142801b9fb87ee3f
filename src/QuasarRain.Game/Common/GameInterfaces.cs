namespace QuasarRain.Common;

/// <summary>Anything that can be hit: the ship, enemies, allies, barriers.</summary>
public interface ITakeDamage
{
    void ReceiveDamage(float damage);
}

/// <summary>Anything that can be killed outright by another object's effect.</summary>
public interface IDie
{
    void Death();
}

/// <summary>Marks the player's projectiles; enemy effects that destroy them call <see cref="IDie.Death"/>.</summary>
public interface IPlayerBullet : IDie
{
}

/// <summary>
/// The hook of pooled components, called each time a spawn hands the object out. A taken-over object
/// may still be active, so an implementation restarts its behaviour completely here.
/// </summary>
public interface IPooledObject
{
    void OnPoolSpawn();
}
