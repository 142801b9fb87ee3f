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
    private readonly BlowRun _blow;

    public WarningSpot()
    {
        _blow = new BlowRun(this);
        // A boss blows a whole volley of spots in one frame: each spot's first blow makes no routine list.
        ReserveRoutines(2);
    }

    public void OnPoolSpawn()
    {
        StopAllRoutines();
        _blow.Running = false;
        var color = (_spawner ??= this.RequireService<EnemySpawner>()).Services.Colors.CurrentGameColor;
        ChangeColor(color);
        Ps?.Play();
    }

    public void Initialize(Enemy enemy)
    {
        Unsubscribe();
        _emitter = enemy;
        enemy.AddDeathDependent(this);
    }

    public void ChangeColor(Color newColor)
    {
        if (ExclamationPoint is not null) ExclamationPoint.Color = newColor;
        if (Ps is not null) Ps.StartColor = newColor;
    }

    /// <summary>Blows after <paramref name="delay"/> seconds; a second call while one is pending adds a blow of its own.</summary>
    public void Explosion(float delay)
    {
        if (_blow.Running) RunRoutine(Blow(delay));
        else RunRoutine(_blow.Begin(delay));
    }

    /// <summary>The wait, then the blow, as <see cref="Blow"/>; a reused object rather than an iterator per spot.</summary>
    private sealed class BlowRun(WarningSpot spot) : IEnumerator
    {
        private float _delay;
        private bool _waited;

        public bool Running;

        public object? Current { get; private set; }

        public BlowRun Begin(float delay)
        {
            _delay = delay;
            _waited = false;
            Running = true;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = Wait.Seconds(_delay);
                return true;
            }
            Current = null;
            Running = false;
            spot.Blast();
            return false;
        }
    }

    private IEnumerator Blow(float delay)
    {
        yield return Wait.Seconds(delay);
        Blast();
    }

    private void Blast()
    {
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
        _emitter?.RemoveDeathDependent(this);
        _emitter = null;
    }

    protected override void OnDestroyed() => Unsubscribe();
}
