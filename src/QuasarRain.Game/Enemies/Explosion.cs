using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// A growing, fading blast: it hurts whatever can take damage (the ship and enemies alike) and
/// destroys the player's projectiles and alien bullets it touches.
/// </summary>
public sealed class Explosion : Behaviour, IPooledObject, Player.IShotTouch
{
    public const float Duration = 0.3f;
    private string _normalExplosion = "explosion_large";
    public SpriteRenderer? ExplosionSR;

    private readonly Collider[] _nearby = new Collider[64];
    // Room for a crowded blast up front: a blast is a pooled object and should touch without growing these.
    private readonly HashSet<SceneObject> _touched = new(64);
    private readonly List<AlienBullet> _nearbyBullets = new(64);
    private readonly HashSet<AlienBullet> _touchedBullets = new(64);
    private uint _reachMask;
    private EnemySpawner? _spawner;
    private EnemyBullets? _bullets;

    private EnemyServices Services => (_spawner ??= this.RequireService<EnemySpawner>()).Services;

    public void OnPoolSpawn()
    {
        StopAllRoutines();
        _touched.Clear();
        _touchedBullets.Clear();
        _blast.Stop();
        ChangeColor(Services.Colors.CurrentGameColor);
    }

    public void ChangeColor(Color newColor)
    {
        if (ExplosionSR is not null) ExplosionSR.Color = newColor;
    }

    // The growth and fade step in the frame hook rather than a routine per blast (blasts come all match long).
    private Countdown _blast;
    private float _size;
    private int _startFrame;
    private Color _startColor;

    public void Explode(float desiredExplosionSize)
    {
        Services.Sounds.PlaySound(_normalExplosion, 0.05f, false, 0.2f);
        Transform.LocalScale = Vector2.Zero;
        _touched.Clear();
        _touchedBullets.Clear();
        _blast.Start(Duration);
        _size = desiredExplosionSize;
        _startFrame = Time.FrameCount;
        _startColor = ExplosionSR?.Color ?? Color.White;
    }

    protected override void OnFrame()
    {
        // Never in the frame it began, like a routine's first wait.
        if (!_blast.IsRunning || Time.FrameCount == _startFrame) return;
        bool over = _blast.Step(Time.DeltaTime);
        float t = _blast.Fraction;
        Transform.LocalScale = new Vector2(_size * t, _size * t);
        if (ExplosionSR is not null) ExplosionSR.Color = _startColor with { A = 1f - 0.8f * t };
        if (!over) return;
        _blast.Stop();
        SceneObject.SetActive(false);
    }

    protected override void OnDeactivate() => _blast.Stop();

    // Looked up with the pool (the name list is an array per call), not at the first blast of each instance.
    protected override void OnCreate() => _reachMask = ReachMask(Runtime!.Physics);

    // Alien bullets are not in the physics world: they are asked for by their own query below.
    private static uint ReachMask(PhysicsWorld physics) => physics.Layers.Mask("Enemy");

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    /// <summary>
    /// The blast's own layer meets only the ship and its shots, so enemies and alien bullets in reach
    /// are found by a query each physics step; each is touched once.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (!_blast.IsRunning) return;
        var col = GetComponent<CircleCollider>();
        if (col is null) return;
        var physics = Runtime!.Physics;
        var filter = ContactFilter.Layers(_reachMask);
        // Both found before either is touched: what a touch fires or frees is not in this step's reach.
        int n = physics.OverlapCircle(col.WorldCenter, col.WorldRadius, filter, _nearby);
        _nearbyBullets.Clear();
        (_bullets ??= this.RequireService<EnemyBullets>()).OverlapCircle(col.WorldCenter, col.WorldRadius, 1 << Content.GameLayers.EnemyBullets, _nearbyBullets);
        for (int i = 0; i < n; i++)
        {
            var other = _nearby[i];
            if (other.SceneObject != SceneObject) Touch(other);
        }
        Array.Clear(_nearby, 0, n);
        for (int i = 0; i < _nearbyBullets.Count; i++)
        {
            var bullet = _nearbyBullets[i];
            if (_touchedBullets.Add(bullet)) bullet.Death();
        }
        _nearbyBullets.Clear();
    }

    public void Touch(Collider other)
    {
        var obj = other.SceneObject;
        if (!_touched.Add(obj)) return;
        if (obj.GetComponent<ITakeDamage>() is { } target) target.ReceiveDamage(1f);
        if (obj.GetComponent<IPlayerBullet>() is { } shot) shot.Death();
    }

    /// <summary>A ship's shot that reaches the blast ends in it.</summary>
    public void OnShotTouch(Player.PlayerBullet shot) => shot.Death();
}
