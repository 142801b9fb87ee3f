using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>Falls spinning onto the field and bursts into sparkles where it lands, unless shot first.</summary>
public sealed class BombAlien : Alien, ISpecialAlien
{
    private string _explosionClip = "bomb_explosion";
    /// <summary>The blast frames, played so the last one shows on landing.</summary>
    public Sprite[] Explosion = [];
    private FallingEnemyWarning? _fallingWarning;

    // The fall steps in the frame hook rather than a routine per spawn (bombs drop all match long).
    private Countdown _fall;
    private int _fallFrame;
    private Vector2 _fallFrom, _fallTo;
    private float _spin;

    public override void CustomBehaviour()
    {
        _fallingWarning = FallingEnemyWarning.Place(Pooler, Tr.Position.X, IsGlowy);
        _fallFrom = Tr.LocalPosition;
        _fallTo = new Vector2(_fallFrom.X, GameRandom.Range(-1.5f, 0f));
        _spin = GameRandom.Range(20f, 25f) * (GameRandom.Range(0f, 1f) < 0.5f ? 1f : -1f);
        _fall.Start(2f * Vector2.Distance(_fallFrom, _fallTo) / (4f + 3.5f * EnemySpawner.GameDifficulty));
        _fallFrame = Time.FrameCount;
        if (_fall.Remaining > 0) return;
        _fall.Stop();
        CustomDeath();
    }

    protected override void OnAlienFrame()
    {
        // Never in the frame it began, like a routine's first wait.
        if (!_fall.IsRunning || Time.FrameCount == _fallFrame) return;
        bool landed = _fall.Step(Time.DeltaTime);
        float t = _fall.Fraction;
        Tr.LocalPosition = Vector2.Lerp(_fallFrom, _fallTo, t);
        Tr.LocalRotation += _spin * Time.DeltaTime;
        if (Explosion.Length > 0 && MainSR is not null)
            MainSR.Sprite = Explosion[Math.Min((int)(t * Explosion.Length), Explosion.Length - 1)];
        if (_fallingWarning is not null && IsOnScreen) RemoveWarning();
        if (!landed) return;
        _fall.Stop();
        CustomDeath();
    }

    /// <summary>The landing: a ring of sparkles and out of play, not counted as destroyed.</summary>
    public void CustomDeath()
    {
        var scratch = Runtime!.Statics<VolleyBuffer>().Bullets;
        scratch.Clear();
        UtilityManager.FullCircleBullet("AlienBulletSparkle", GameRandom.Range(5, 10), 0f, Tr.Position, Vector2.One, true, false, scratch);
        for (int i = 0; i < scratch.Count; i++) Glowify(scratch[i]);
        scratch.Clear();
        Services.Sounds.PlaySound(_explosionClip, 0.05f, false, 0.5f);
        EnemySpawner.TakeOutEnemy(this, Info.waveMember, false);
        RemoveWarning();
    }

    private void RemoveWarning()
    {
        _fallingWarning?.Death();
        _fallingWarning = null;
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        _fall.Stop();
        RemoveWarning();
    }
}

/// <summary>
/// Drops bombs during formation waves: the first 15 s into the wave, the next 5 s later, then ever
/// closer (×0.85 each time, never under 0.3 s). Other waves freeze the timer.
/// </summary>
public sealed class BombAlienSpawner : Behaviour
{
    public const float FirstDelay = 15f;
    public const float SecondDelay = 5f;
    public const float MinDelay = 0.3f;

    private int _lastWave = -1;
    private Countdown _nextBomb;
    private bool _bombThisWave;
    private bool _subscribed;
    private readonly BombsRun _bombs;

    public BombAlienSpawner()
    {
        _bombs = new BombsRun(this);
        ReserveRoutines(1);
    }
    private EnemySpawner? _spawner;
    private Pooler? _pooler;

    private EnemySpawner Spawner => _spawner ??= this.RequireService<EnemySpawner>();

    public float Delay => _nextBomb.Duration;

    protected override void OnFirstFrame()
    {
        Spawner.OnMatchStart += SpawnBombAliens;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed) Spawner.OnMatchStart -= SpawnBombAliens;
        _subscribed = false;
    }

    public void SpawnBombAliens()
    {
        _lastWave = -1;
        // A schedule still running from an earlier start is stopped and begun anew.
        RestartRoutine(_bombs.Begin());
    }

    /// <summary>The schedule, one tick a frame from the frame after its start. A kept body, not an iterator per match.</summary>
    private sealed class BombsRun(BombAlienSpawner spawner) : IEnumerator
    {
        private bool _started;

        public object? Current => null;

        public BombsRun Begin()
        {
            _started = false;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            if (_started) spawner.Tick(Time.DeltaTime);
            _started = true;
            return true;
        }
    }

    /// <summary>One frame of the schedule (public so the schedule can be checked without a match).</summary>
    public void Tick(float dt)
    {
        var spawner = Spawner;
        if (spawner.CurrentWaveKind != WaveKind.Normal) return;
        if (spawner.WaveNumber != _lastWave)
        {
            _lastWave = spawner.WaveNumber;
            _nextBomb.Start(FirstDelay);
            _bombThisWave = false;
        }
        if (!_nextBomb.StepRepeating(dt)) return;
        float x = GameRandom.Range(-2.25f, 2.25f);
        (_pooler ??= this.RequireService<Pooler>()).SpawnFromPool("BombAlien", new Vector2(x, UtilityManager.CameraOrthographicSize().Y + 3f), 0f);
        _nextBomb.Retime(_bombThisWave ? Math.Max(0.85f * _nextBomb.Duration, MinDelay) : SecondDelay);
        _bombThisWave = true;
    }
}
