using System.Collections;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>The marker at the top edge above a falling enemy.</summary>
public sealed class FallingEnemyWarning : Behaviour, IPooledObject, IDie
{
    public SpriteRenderer? warningSR;
    public GlowTint? glow;

    private EnemySpawner? _spawner;

    public GlowTint? Glowy => glow;

    public void OnPoolSpawn()
    {
        glow?.StopGlow();
        if (warningSR is not null) warningSR.Color = (_spawner ??= this.RequireService<EnemySpawner>()).Services.Colors.CurrentGameColor;
    }

    public void Death() => SceneObject.SetActive(false);

    /// <summary>Spawns one from <paramref name="pooler"/> at (x, 3.75), glowing if asked.</summary>
    public static FallingEnemyWarning? Place(Pooler pooler, float x, bool glowing = false)
    {
        var w = pooler.SpawnFromPool("FallingEnemyWarning", new System.Numerics.Vector2(x, 3.75f), 0f)?.GetComponent<FallingEnemyWarning>();
        if (glowing) w?.glow?.Glow();
        return w;
    }
}

/// <summary>A marked spot that blows up after a delay, unless the enemy that placed it dies first.</summary>
public sealed class WarningSpot : Behaviour, IPooledObject, IDie
{
    public Enemy? emitter;
    public SpriteRenderer? exclamationPoint;
    public ParticleSystem? ps;

    private EnemySpawner? _spawner;
    private Pooler? _pooler;

    public void OnPoolSpawn()
    {
        StopAllRoutines();
        var color = (_spawner ??= this.RequireService<EnemySpawner>()).Services.Colors.CurrentGameColor;
        ChangeColor(color);
        ps?.Play();
    }

    public void Initialize(Enemy enemy)
    {
        Unsubscribe();
        emitter = enemy;
        enemy.OnDeath += Death;
    }

    public void ChangeColor(Color newColor)
    {
        if (exclamationPoint is not null) exclamationPoint.Color = newColor;
        if (ps is not null) ps.StartColor = newColor;
    }

    public void Explosion(float delay) => StartRoutine(Blow(delay));

    private IEnumerator Blow(float delay)
    {
        yield return Wait.Seconds(delay);
        var boom = (_pooler ??= this.RequireService<Pooler>()).SpawnFromPool("Explosion", Transform.Position, 0f)?.GetComponent<Explosion>();
        if (boom is not null)
        {
            boom.ChangeColor(exclamationPoint?.Color ?? Color.White);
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
        if (emitter is not null) emitter.OnDeath -= Death;
        emitter = null;
    }

    protected override void OnDestroyed() => Unsubscribe();
}
