using System.Collections;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>The marker at the top edge above a falling enemy.</summary>
public sealed class FallingEnemyWarning : Behaviour, IPooledObject, IDie
{
    public SpriteRenderer? WarningSR;
    public GlowTint? Glow;

    private EnemySpawner? _spawner;

    public GlowTint? Glowy => Glow;

    public void OnPoolSpawn()
    {
        Glow?.StopGlow();
        if (WarningSR is not null) WarningSR.Color = (_spawner ??= this.RequireService<EnemySpawner>()).Services.Colors.CurrentGameColor;
    }

    public void Death() => SceneObject.SetActive(false);

    /// <summary>Spawns one from <paramref name="pooler"/> at (x, 3.75), glowing if asked.</summary>
    public static FallingEnemyWarning? Place(Pooler pooler, float x, bool glowing = false)
    {
        var w = pooler.SpawnFromPool("FallingEnemyWarning", new System.Numerics.Vector2(x, 3.75f), 0f)?.GetComponent<FallingEnemyWarning>();
        if (glowing) w?.Glow?.Glow();
        return w;
    }
}

/// <summary>A marked spot that blows up after a delay, unless the enemy that placed it dies first.</summary>
public sealed class WarningSpot : Behaviour, IPooledObject, IDie
{
    private Enemy? _emitter;
    public SpriteRenderer? ExclamationPoint;
    public ParticleSystem? Ps;

    private EnemySpawner? _spawner;
    private Pooler? _pooler;

    public void OnPoolSpawn()
    {
        StopAllRoutines();
        var color = (_spawner ??= this.RequireService<EnemySpawner>()).Services.Colors.CurrentGameColor;
        ChangeColor(color);
        Ps?.Play();
    }

    public void Initialize(Enemy enemy)
    {
        Unsubscribe();
        _emitter = enemy;
        enemy.OnDeath += Death;
    }

    public void ChangeColor(Color newColor)
    {
        if (ExclamationPoint is not null) ExclamationPoint.Color = newColor;
        if (Ps is not null) Ps.StartColor = newColor;
    }

    public void Explosion(float delay) => RunRoutine(Blow(delay));

    private IEnumerator Blow(float delay)
    {
        yield return Wait.Seconds(delay);
        var boom = (_pooler ??= this.RequireService<Pooler>()).SpawnFromPool("Explosion", Transform.Position, 0f)?.GetComponent<Explosion>();
        if (boom is not null)
        {
            boom.ChangeColor(ExclamationPoint?.Color ?? Color.White);
            boom.Explode(3f);
        }
        Death();
    }

    public void Death()
    {
        SceneObject.SetActive(false);
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (_emitter is not null) _emitter.OnDeath -= Death;
        _emitter = null;
    }

    protected override void OnDestroyed() => Unsubscribe();
}
