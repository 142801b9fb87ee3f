using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Combat.Drops;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Weapons;

/// <summary>
/// The shield skill's bubble around the ship: it destroys every enemy bullet that touches it, and after
/// 6.75 s, or at once when an enemy touches it, it bursts into a shock wave that grows over the whole
/// field in 0.75 s and hurts each enemy it meets once.
/// </summary>
public sealed class AndromedaShield : Behaviour, IBulletTouch
{
    public const string TemplateName = "AndromedaShield";
    public const string Clip = "bomb_skill";
    public const float BaseDamage = 5f;
    public const float FadeInSeconds = 0.5f;
    public const float GuardSeconds = 6.75f;
    public const float ExplodeSeconds = 0.75f;
    public const float EndScale = 30f;
    public static readonly Vector2 Offset = new(0f, -0.03125f);
    /// <summary>How much of the ship's colour the outline shows at full strength: bullets stay readable through it.</summary>
    public const float RingAlpha = 0.6f;

    public SceneObject? DistortionEffect { get; init; }

    private readonly HashSet<Enemy> _enemiesHit = new(64);
    private SpriteRenderer? _sr;
    private ICombatShip? _ship;
    private EnemySpawner? _enemySpawner;
    private Color _coreColor = Color.White;
    private Countdown _fadeIn;
    private Countdown _guard;
    private Countdown _explosion;
    private bool _expanding;

    public bool IsExpanding => _expanding;

    /// <summary>One hit of the wave: 5 at difficulty 0 up to 25 at 1.</summary>
    public static float Damage(float difficulty) => DifficultyScale.FiveFold(BaseDamage, difficulty);

    /// <summary>The skill's call: the previous shield, if any, bursts; a new one comes up on the ship.</summary>
    public static AndromedaShield? Raise(AndromedaShield? previous)
    {
        if (previous is { IsDestroyed: false }) previous.Explode();
        var spares = Runtime.Current.Statics<Spares>().Items;
        while (spares.Count > 0)
        {
            var spare = spares[^1];
            spares.RemoveAt(spares.Count - 1);
            // A spare of an earlier scene went with it.
            if (spare.IsDestroyed) continue;
            spare.SceneObject.SetActive(true);
            spare.Begin();
            spare.Follow();
            return spare;
        }
        if (!TemplateRegistry.Current.TryGet(TemplateName, out var template)) return null;
        var shield = template.Instantiate().GetComponent<AndromedaShield>();
        if (shield is not null) shield.Follow();
        return shield;
    }

    /// <summary>Builds a bubble switched off, for the first launch of a match (with the scene, not mid-match).</summary>
    public static void KeepSpare(TemplateRegistry templates)
    {
        if (!templates.TryGet(TemplateName, out var template)) return;
        var shield = template.Instantiate().GetComponent<AndromedaShield>();
        if (shield is null) return;
        shield.SceneObject.SetActive(false);
        Runtime.Current.Statics<Spares>().Items.Add(shield);
    }

    /// <summary>Burst shields, switched off, for the next launches: a launch then builds nothing.</summary>
    private sealed class Spares
    {
        public readonly List<AndromedaShield> Items = new(2);
    }

    protected override void OnCreate()
    {
        _sr = GetComponent<SpriteRenderer>();
        LookUp();
    }

    // Again at each launch of a spare: it may have been made with the scene, before the ship was in it.
    private void LookUp()
    {
        _enemySpawner = GetService<EnemySpawner>();
        _ship = CombatServices.Ship(this);
        _coreColor = GetService<SpaceshipSystem>()?.MySpaceship?.CoreColor ?? Color.White;
    }

    /// <summary>A spare at a new launch: the burst of its last one forgotten, then as a new bubble's first frame.</summary>
    private void Begin()
    {
        LookUp();
        _expanding = false;
        _enemiesHit.Clear();
        _explosion.Stop();
        OnFirstFrame();
    }

    protected override void OnFirstFrame()
    {
        Transform.LocalScale = Vector2.One;
        DistortionEffect?.SetActive(false);
        Tint(0f);
        _fadeIn.Start(FadeInSeconds);
        _guard.Start(GuardSeconds);
    }

    public void Explode()
    {
        if (_expanding) return;
        _expanding = true;
        _fadeIn.Stop();
        _guard.Stop();
        DistortionEffect?.SetActive(true);
        GetService<AudioManager>()?.PlaySound(Clip, 0.05f, false, 0.5f);
        _explosion.Start(ExplodeSeconds);
        Tint(0f);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_fadeIn.IsRunning)
        {
            bool done = _fadeIn.Step(dt);
            Tint(_fadeIn.Fraction);
            if (done) _fadeIn.Stop();
        }
        if (_guard.IsRunning && _guard.Step(dt)) Explode();
        if (!_explosion.IsRunning) return;
        bool over = _explosion.Step(dt);
        float t = _explosion.Fraction;
        float scale = 1f + (EndScale - 1f) * t;
        Transform.LocalScale = new Vector2(scale, scale);
        Tint(t);
        if (over)
        {
            _explosion.Stop();
            SceneObject.SetActive(false);
            Runtime!.Statics<Spares>().Items.Add(this);
        }
    }

    protected override void OnAfterFrame()
    {
        if (!_expanding) Follow();
    }

    private void Follow()
    {
        if (_ship?.Transform is { } ship) Transform.Position = ship.Position + Offset;
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    // The enemy that bursts the shield is still inside it when the wave starts: the wave hurts it too.
    protected override void OnTriggerStay(Collider other)
    {
        if (_expanding) Touch(other);
    }

    // A bullet dies as it enters, so only enemies can still be inside when the wave starts.
    public void OnBulletTouch(AlienBullet bullet) => bullet.Death();

    private void Touch(Collider other)
    {
        if (other.SceneObject.GetComponent<Enemy>() is not { } enemy) return;
        if (!_expanding)
        {
            Explode();
            return;
        }
        if (_enemiesHit.Add(enemy)) enemy.ReceiveDamage(Damage(_enemySpawner?.GameDifficulty ?? 0f));
    }

    private void Tint(float t)
    {
        if (_sr is not null) _sr.Color = _coreColor with { A = _coreColor.A * RingAlpha * t };
    }
}
