using System.Numerics;
using QuasarRain.Combat.Weapons;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Companions;

/// <summary>
/// The ally's bomb: a ring that grows to 10 over 0.75 s, hurting each enemy once as it passes and
/// destroying the enemy bullets it sweeps over, then goes.
/// </summary>
public sealed class ArtemisAllyBomb : Behaviour
{
    public const string TemplateName = "ArtemisAllyBomb";
    public const float Seconds = 0.75f;
    public const float MaxSize = 10f;
    public const float BaseDamage = 6f;

    private readonly HashSet<Enemy> _enemiesHit = new(100);
    private SpriteRenderer? _sr;
    private EnemySpawner? _enemySpawner;
    private EnemyBullets? _bullets;
    private ContactFilter _filter;
    private Countdown _expansion;
    private Color _startColor = Color.White;
    private float _radius;

    public float Radius => _radius;

    /// <summary>One hit: 6 at difficulty 0 up to 30 at 1.</summary>
    public static float Damage(float difficulty) => DifficultyScale.FiveFold(BaseDamage, difficulty);

    /// <summary>A bomb at <paramref name="position"/>, started; null when there is no template.</summary>
    public static ArtemisAllyBomb? Throw(Vector2 position)
    {
        if (!TemplateRegistry.Current.TryGet(TemplateName, out var template)) return null;
        var bomb = template.Instantiate(position).GetComponent<ArtemisAllyBomb>();
        bomb?.Spawn();
        return bomb;
    }

    protected override void OnCreate()
    {
        _sr = GetComponent<SpriteRenderer>();
        _enemySpawner = GetService<EnemySpawner>();
        _filter = ContactFilter.Layers(1u << GameLayers.Enemy, includeTriggers: true);
    }

    public void Spawn()
    {
        _startColor = GetService<SpaceshipSystem>()?.MySpaceship?.CoreColor ?? Color.White;
        if (_sr is not null) _sr.Color = _startColor;
        _radius = 0f;
        Transform.LocalScale = Vector2.Zero;
        _enemiesHit.Clear();
        _expansion.Start(Seconds);
    }

    protected override void OnFrame()
    {
        if (!_expansion.IsRunning) return;
        bool done = _expansion.Step(Time.DeltaTime);
        float t = _expansion.Fraction;
        _radius = MaxSize * t;
        Transform.LocalScale = new Vector2(_radius, _radius);
        if (_sr is not null) _sr.Color = Color.Lerp(_startColor, Color.Clear, t);
        RingHit(_radius);
        if (!done) return;
        _expansion.Stop();
        SceneObject.Destroy();
    }

    /// <summary>Hurts the enemies and destroys the bullets between a quarter and a half of <paramref name="size"/> from the centre.</summary>
    public void RingHit(float size)
        => Bomb.StrikeRing(Runtime!, Transform.Position, size, _filter, _enemiesHit, Damage(_enemySpawner?.GameDifficulty ?? 0f),
            _bullets ??= GetService<EnemyBullets>());
}
