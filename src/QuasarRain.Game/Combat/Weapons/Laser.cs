using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Weapons;

/// <summary>What a beam does to the first thing on its line.</summary>
public delegate void LaserEffect(in RaycastHit hit);

/// <summary>
/// The reusable beam, pooled under "Laser": a line from its emitter that box-casts along its direction
/// against the physics world every <c>repeatRate</c> seconds and hands the first hit to its effect.
/// A repeat rate of 0 hits once and goes off on its next frame.
/// </summary>
public sealed class Laser : Behaviour, IPooledObject
{
    public const string PoolTag = "Laser";
    public const string HitTag = "LaserHit";
    /// <summary>The thickness of the cast box along the beam.</summary>
    public const float CastDepth = 0.02f;

    private LineRenderer? _line;
    private Pooler? _pooler;
    private Camera? _camera;
    private LaserEffect? _effect;
    private SceneObject? _emitter;
    private Transform? _follow;
    private Vector2 _offset;
    private Vector2 _direction = Vector2.UnitY;
    private ContactFilter _filter;
    private float _timeLeft;
    private float _repeatRate;
    private float _elapsed;
    private float _nextHit;
    private float _range = 10f;
    private int _armedFrame = -1;
    private bool _armed;

    /// <summary>Whether the beam is armed and on the field.</summary>
    public bool IsOn => _armed && SceneObject.ActiveInHierarchy;
    public Vector2 Direction => _direction;
    /// <summary>The object firing the beam; a pooled beam taken over by another user names its new one.</summary>
    public SceneObject? Emitter => _emitter;
    /// <summary>The far end of the line, relative to the beam's position.</summary>
    public Vector2 End => _line?.GetPosition(1) ?? Vector2.Zero;
    public float Width => _line?.Width ?? 0f;
    public Color StartColor => _line?.Color ?? Color.Clear;

    /// <summary>
    /// The beams' usual effect: the <typeparamref name="T"/> hit takes <paramref name="damage"/>. Every beam
    /// is cast on the enemy layer only, so it never stops at an alien bullet.
    /// </summary>
    public static void Burn<T>(in RaycastHit hit, float damage) where T : class, ITakeDamage
    {
        if (hit.Collider?.SceneObject.GetComponentInParent<T>() is { } target) target.ReceiveDamage(damage);
    }

    protected override void OnCreate()
    {
        _line = GetComponent<LineRenderer>();
        _pooler = GetService<Pooler>();
        _camera = GetService<Camera>();
        if (_line is not null)
        {
            _line.UseWorldSpace = false;
            _line.PositionCount = 2;
        }
    }

    public void OnPoolSpawn()
    {
        _armed = false;
        _effect = null;
        _emitter = null;
        _follow = null;
    }

    protected override void OnDeactivate()
    {
        _armed = false;
        _effect = null;
        _emitter = null;
        _follow = null;
    }

    /// <summary>
    /// Arms the beam and makes its first step at once. <paramref name="matIndex"/> picks the beam's look
    /// (one look for now); <paramref name="timeToGoOff"/> may be infinite; <paramref name="repeatRate"/> 0
    /// is a single hit.
    /// </summary>
    public void SetUpLaser(int matIndex, uint layersToTarget, SceneObject emitter, LaserEffect laserEffect, Transform? followEmitter,
        Vector2 direction, float widthMultiplierMin, float widthMultiplierMax, Color startColor, Color endColor,
        float timeToGoOff, float repeatRate, Vector2 offset)
    {
        _ = matIndex;
        _filter = ContactFilter.Layers(layersToTarget);
        _emitter = emitter;
        _effect = laserEffect;
        _follow = followEmitter;
        _offset = offset;
        SetDirection(direction);
        SetWidth(widthMultiplierMin, widthMultiplierMax);
        SetColor(startColor, endColor);
        _timeLeft = timeToGoOff;
        _repeatRate = repeatRate;
        // The full screen height, so a beam from the bottom reaches the top.
        _range = 2f * (_camera?.OrthographicSize ?? 5f);
        _elapsed = 0f;
        _nextHit = 0f;
        _armed = true;
        _armedFrame = Time.FrameCount;
        Beam(Time.DeltaTime);
    }

    public void SetDirection(Vector2 direction) => _direction = direction;

    /// <summary>The line keeps one width: the wider of the two ends.</summary>
    public void SetWidth(float min, float max)
    {
        if (_line is not null) _line.Width = Math.Max(min, max);
    }

    /// <summary>The line has one colour: the start colour.</summary>
    public void SetColor(Color start, Color end)
    {
        _ = end;
        if (_line is not null) _line.Color = start;
    }

    protected override void OnFrame()
    {
        if (!_armed || _armedFrame == Time.FrameCount) return;
        if (_elapsed >= _timeLeft || _repeatRate <= 0f || _emitter is null || _emitter.IsDestroyed || !_emitter.ActiveInHierarchy)
        {
            SceneObject.SetActive(false);
            return;
        }
        Beam(Time.DeltaTime);
    }

    private void Beam(float dt)
    {
        if (_follow is not null && !_follow.SceneObject.IsDestroyed) Transform.Position = _follow.Position + _offset;
        _elapsed += dt;
        if (_nextHit > _elapsed) return;
        _nextHit += _repeatRate;
        var from = Transform.Position;
        var hit = Runtime!.Physics.BoxCast(from, new Vector2(Width, CastDepth), 0f, _direction, _range, _filter);
        if (hit.Collider is not null)
        {
            _line?.SetPosition(1, new Vector2(hit.Centroid.X - from.X, hit.Point.Y - from.Y));
            _pooler?.SpawnFromPool(HitTag, hit.Point, 0f);
            _effect?.Invoke(hit);
        }
        else _line?.SetPosition(1, new Vector2(0f, _range));
    }
}
