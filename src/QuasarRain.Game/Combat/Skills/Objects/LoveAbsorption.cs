using System.Collections;
using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// The love absorption: a red ring that shrinks from far beyond the screen onto the ship in 0.35 s,
/// swallowing every enemy bullet it sweeps over while the ship is invincible; then the ship holds its
/// own aim and answers each swallowed bullet with eight pairs of its own shots.
/// </summary>
public sealed class LoveAbsorption : Behaviour, IBulletTouch
{
    public const float ShrinkSeconds = 0.35f;
    public const float StartScale = 25f;
    public const int ShotsPerBullet = 8;
    public const float Spread = 7.5f;
    public const float ShotSeconds = 0.02f;
    public static readonly Vector2 Muzzle = new(0f, 0.5f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    public string Absorb = GameClips.Absorb;

    private Transform? _ship;
    private SpaceshipSystem? _spaceships;
    private SpriteRenderer? _sr;
    private LineRenderer? _ring;
    private Pooler? _pooler;
    private Status.StatusEffectManager? _statuses;
    private ShootSuspension _suspension;
    private bool _finished;
    private bool _dead;
    private int _absorbed;

    /// <summary>Enemy bullets swallowed so far.</summary>
    public int Absorbed => _absorbed;

    public bool Finished => _finished;

    protected override void OnCreate()
    {
        _spaceships = GetService<SpaceshipSystem>();
        _ship = _spaceships?.PlayerTransform;
        _sr = GetComponent<SpriteRenderer>();
        _ring = GetComponent<LineRenderer>();
        _pooler = GetService<Pooler>();
        _statuses = GetService<Status.StatusEffectManager>();
    }

    protected override void OnFirstFrame()
    {
        // Ended before its first frame (the ship died as it was launched): nothing to start.
        if (_dead) return;
        GetService<AudioManager>()?.PlaySound(Absorb, 0.02f, false, 0.5f);
        _statuses?.AddLongStatus("invincibility", float.PositiveInfinity, false, 0f);
        Tint(Red);
        StartRoutine(Absorption());
    }

    protected override void OnAfterFrame()
    {
        if (_ship is { } ship && !ship.SceneObject.IsDestroyed) Transform.Position = ship.Position;
    }

    public void OnBulletTouch(AlienBullet bullet)
    {
        if (_finished || !bullet.IsAlive) return;
        bullet.Death();
        _absorbed++;
    }

    private IEnumerator Absorption()
    {
        float elapsed = 0f;
        while (elapsed < ShrinkSeconds)
        {
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / ShrinkSeconds, 0f, 1f);
            Transform.LocalScale = new Vector2(StartScale * (1f - t));
            Tint(Color.Lerp(Color.Clear, Red, t));
            yield return null;
        }
        Transform.LocalScale = Vector2.Zero;
        _finished = true;
        var ship = _spaceships?.MySpaceship;
        _suspension.Hold(ship);
        int steps = _absorbed * ShotsPerBullet;
        for (int i = 0; i < steps && ship is not null && _ship is not null; i++)
        {
            var at = _ship.Position + Muzzle;
            var shots = Player.PlayerShots.For(Runtime!);
            shots.Fire(ship.BulletString, at, GameRandom.Range(-Spread, Spread), Vector2.One);
            shots.Fire(ship.BulletString, at, GameRandom.Range(-Spread, Spread), Vector2.One);
            yield return Wait.Seconds(ShotSeconds);
        }
        Death();
    }

    private void Tint(Color color)
    {
        if (_sr is not null) _sr.Color = color;
        if (_ring is not null) _ring.Color = color;
    }

    /// <summary>Ends the absorption: the guns and the invincibility go back to the ship, and it goes.</summary>
    public void Death()
    {
        if (_dead) return;
        _dead = true;
        _suspension.Release();
        _statuses?.RemoveStatus("invincibility");
        SceneObject.Destroy();
    }

    protected override void OnDestroyed()
    {
        // Destroyed with the scene or by anything else: nothing it held stays held.
        if (!_dead)
        {
            _dead = true;
            _suspension.Release();
        }
    }
}
