using System.Numerics;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Breaker;

/// <summary>
/// The alien breaker's paddle: it fades in just above the ship and rides with it, dips for a frame when
/// the ball strikes it, shields the ship from the enemy bullets it meets, and fades out when it ends.
/// </summary>
public sealed class BreakerBallPaddle : Behaviour, IBulletTouch
{
    public const float ShowSeconds = 0.5f;
    public const float DeathSeconds = 0.15f;
    public static readonly Vector2 Offset = new(0f, 0.6f);
    public const float PushBackDepth = 0.075f;

    private SpriteRenderer? _sr;
    private Transform? _ship;
    private bool _pushBack;
    private int _pushBackFrame = -1;
    private float _show;
    private float _dying = -1f;

    public bool IsDying { get; private set; }
    public bool IsPushedBack => _pushBack;

    /// <summary>The paddle's box in the world, from its sprite.</summary>
    public Aabb Box
    {
        get
        {
            var half = (_sr?.Sprite?.WorldSize ?? new Vector2(0.6f, 0.1f)) * Transform.LossyScale * 0.5f;
            return Aabb.FromCenter(Transform.Position, half);
        }
    }

    protected override void OnCreate()
    {
        _sr = GetComponent<SpriteRenderer>();
        _ship = GetService<SpaceshipSystem>()?.PlayerTransform;
        SetAlpha(0f);
        Follow();
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (IsDying)
        {
            _dying += dt;
            SetAlpha(1f - Math.Clamp(_dying / DeathSeconds, 0f, 1f));
            if (_dying >= DeathSeconds) SceneObject.Destroy();
            return;
        }
        if (_show < ShowSeconds)
        {
            _show += dt;
            SetAlpha(Math.Clamp(_show / ShowSeconds, 0f, 1f));
        }
    }

    protected override void OnAfterFrame()
    {
        // One frame down after a strike.
        if (_pushBack && Time.FrameCount > _pushBackFrame) _pushBack = false;
        Follow();
    }

    private void Follow()
    {
        if (_ship is null || _ship.SceneObject.IsDestroyed) return;
        var at = _ship.Position + Offset;
        if (_pushBack) at.Y -= PushBackDepth;
        Transform.Position = at;
    }

    public void PushBack()
    {
        _pushBack = true;
        _pushBackFrame = Time.FrameCount;
    }

    public void OnBulletTouch(AlienBullet bullet)
    {
        if (!IsDying) bullet.Death();
    }

    /// <summary>Starts the fade-out; it is destroyed after it.</summary>
    public void Death()
    {
        if (IsDying) return;
        IsDying = true;
        _dying = 0f;
    }

    private void SetAlpha(float a)
    {
        if (_sr is not null) _sr.Color = _sr.Color with { A = a };
    }
}
