using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Combat.Skills;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Breaker;

/// <summary>
/// The alien breaker's ball: it flies up from the ship, bounces off the left, right and top edges of the
/// screen, off the paddle and off the enemies it hits (hurting each and feeding both skills), and is lost
/// below the screen. It laughs for half a second after every hit.
/// </summary>
public sealed class BreakerBall : Behaviour, IBulletTouch
{
    public const float FadeSeconds = 0.5f;
    public const float StartSpeed = 4f;
    public const float SpeedGain = 0.5f;
    public const float SpeedGainSeconds = 10f;
    public const float BaseDamage = 6f;
    public const float DamageGain = 24f;
    public const float EnergyPerHit = 2f;
    public const float LaughSeconds = 0.5f;
    public const string HitTag = "ObjectHit";

    /// <summary>Raised when the ball leaves the screen; the skill then removes it.</summary>
    public event Action<BreakerBall>? OnBallOutside;

    public Sprite?[] Sprites = new Sprite?[2];
    public ParticleSystem? SwishPs;
    public string BallBounce = GameClips.BallBounce;

    private SpriteRenderer? _sr;
    private EnemySpawner? _spawner;
    private PlayerSkillsManager? _skills;
    private Pooler? _pooler;
    private AudioManager? _audio;
    private Camera? _camera;
    private Vector2 _direction;
    private float _speed;
    private float _damage;
    private float _timePassed;
    private float _fade;
    private bool _isLaughing;
    private float _laughTime;
    private bool _wallLeft, _wallRight, _wallTop;
    private bool _touchingPaddle;
    private bool _outside;

    /// <summary>The paddle it bounces off; the skill hands over each new one.</summary>
    public BreakerBallPaddle? Paddle { get; set; }

    public Vector2 Direction => _direction;
    public float Speed => _speed;
    public float Damage => _damage;
    public bool IsLaughing => _isLaughing;

    /// <summary>Half the ball's size, from its sprite.</summary>
    public Vector2 HalfSize => (_sr?.Sprite?.WorldSize ?? new Vector2(0.2f)) * Transform.LossyScale * 0.5f;

    protected override void OnCreate()
    {
        _sr = GetComponent<SpriteRenderer>();
        _pooler = GetService<Pooler>();
        _audio = GetService<AudioManager>();
        _camera = GetService<Camera>();
    }

    protected override void OnFirstFrame()
    {
        _spawner = GetService<EnemySpawner>();
        _skills = GetService<PlayerSkillsManager>();
        var half = ScreenHalfSize();
        float s = GameRandom.Value > 0.5f ? 1f : -1f;
        float r = GameRandom.Range(1f, half.Y);
        SetDirection(Vector2.Normalize(new Vector2(s, r)));
        _fade = 0f;
        ApplyAlpha(0f);
    }

    /// <summary>The screen's half-size in world units: the camera's orthographic size and its aspect.</summary>
    public Vector2 ScreenHalfSize()
    {
        float o = _camera?.OrthographicSize ?? 5f;
        return new Vector2(o * (_camera?.Aspect ?? Camera.TargetWidth / (float)Camera.TargetHeight), o);
    }

    /// <summary>Points the ball along <paramref name="direction"/>, its up axis with it.</summary>
    public void SetDirection(Vector2 direction)
    {
        _direction = direction;
        Transform.LocalRotation = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI) - 90f;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_fade < FadeSeconds)
        {
            _fade += dt;
            ApplyAlpha(Math.Clamp(_fade / FadeSeconds, 0f, 1f));
        }
        _timePassed += dt;
        _speed = StartSpeed + SpeedGain * Math.Clamp(_timePassed / SpeedGainSeconds, 0f, 1f);
        _damage = BaseDamage + DamageGain * Math.Clamp(_spawner?.GameDifficulty ?? 0f, 0f, 1f);
        Transform.Position += _direction * (_speed * dt);
        CheckEdges();
        if (_isLaughing)
        {
            _laughTime -= dt;
            if (_laughTime <= 0f)
            {
                _isLaughing = false;
                SetFace(0);
            }
        }
        // Lost below the screen, even where no renderer reports it leaving.
        var half = ScreenHalfSize();
        if (Transform.Position.Y + HalfSize.Y < -half.Y - 0.5f) Outside();
    }

    /// <summary>
    /// Each edge bounces the ball once when it reaches it and not again until it is back inside, so a ball
    /// still overlapping an edge after its bounce does not bounce back out.
    /// </summary>
    private void CheckEdges()
    {
        var half = ScreenHalfSize();
        var p = Transform.Position;
        var size = HalfSize;
        Edge(ref _wallLeft, p.X - size.X <= -half.X, new Vector2(1f, 0f));
        Edge(ref _wallRight, p.X + size.X >= half.X, new Vector2(-1f, 0f));
        Edge(ref _wallTop, p.Y + size.Y >= half.Y, new Vector2(0f, -1f));
    }

    private void Edge(ref bool flag, bool beyond, Vector2 normal)
    {
        if (flag)
        {
            if (!beyond) flag = false;
            return;
        }
        if (!beyond) return;
        flag = true;
        Bounce();
        SetDirection(Reflect(_direction, normal));
    }

    /// <summary>d − 2 (d · n) n.</summary>
    public static Vector2 Reflect(Vector2 d, Vector2 n) => d - 2f * Vector2.Dot(d, n) * n;

    /// <summary>The direction off the paddle: up, and further to the side the further from its centre.</summary>
    public static Vector2 OffPaddle(Vector2 ball, Vector2 paddle)
    {
        var v = new Vector2(ball.X - paddle.X, MathF.Abs(ball.Y - paddle.Y));
        return v.LengthSquared() > 0f ? Vector2.Normalize(v) : Vector2.UnitY;
    }

    // The paddle rides on the ship's own layer family, which never meets the ball's: the ball tests it
    // itself, once per contact, as a trigger would.
    protected override void OnPhysicsStep()
    {
        var paddle = Paddle;
        if (paddle is null || paddle.IsDestroyed || paddle.IsDying)
        {
            _touchingPaddle = false;
            return;
        }
        bool touching = paddle.Box.Overlaps(Aabb.FromCenter(Transform.Position, HalfSize));
        if (touching && !_touchingPaddle) HitPaddle(paddle);
        _touchingPaddle = touching;
    }

    public void HitPaddle(BreakerBallPaddle paddle)
    {
        Bounce();
        SetDirection(OffPaddle(Transform.Position, paddle.Transform.Position));
        paddle.PushBack();
        Laugh();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.GetComponent<Enemy>() is { } enemy) HitEnemy(enemy);
    }

    public void OnBulletTouch(AlienBullet bullet) => bullet.Death();

    public void HitEnemy(Enemy enemy)
    {
        Bounce();
        enemy.ReceiveDamage(_damage);
        _skills?.IncrementAllSkillsEnergy(EnergyPerHit);
        _pooler?.SpawnFromPool(HitTag, Transform.Position, 0f);
        if (enemy.IsOnScreen)
        {
            var away = Transform.Position - enemy.Transform.Position;
            var n = away.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(away);
            SetDirection(Reflect(_direction, n));
        }
        Laugh();
    }

    private void Bounce() => _audio?.PlaySound(BallBounce, 0.05f, false, 0.5f);

    private void Laugh()
    {
        _laughTime = LaughSeconds;
        if (_isLaughing) return;
        _isLaughing = true;
        SetFace(1);
    }

    private void SetFace(int index)
    {
        if (_sr is not null && Sprites.Length > index && Sprites[index] is { } face) _sr.Sprite = face;
    }

    private void ApplyAlpha(float a)
    {
        if (_sr is not null) _sr.Color = _sr.Color with { A = a };
        if (SwishPs is not null) SwishPs.StartColor = SwishPs.StartColor with { A = a };
    }

    protected override void OnLeaveScreen() => Outside();

    private void Outside()
    {
        if (_outside) return;
        _outside = true;
        OnBallOutside?.Invoke(this);
    }

    /// <summary>Removes the ball at once.</summary>
    public void Death()
    {
        OnBallOutside = null;
        if (!SceneObject.IsDestroyed) SceneObject.Destroy();
    }
}
