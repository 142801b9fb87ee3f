/*
 * Runs a stationary turret that first plays its eye-opening frames and then, for the rest of its
 * life, aims a pooled laser at the nearest enemy. OnFrame steps the eye until the sprites run out,
 * sets _attacking and from then on calls Attack, which obtains, aims and releases the beam. The
 * laser reports what it touches through AthenaHit, where the damage is worked out. Health changes
 * arrive through the Companion overrides and drive the bar and the smoke, while Heal and StopHeal
 * are called from outside.
 */
using System.Numerics;
using QuasarRain.Combat.Effects;
using QuasarRain.Combat.Weapons;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;

namespace QuasarRain.Combat.Companions;

/// <summary>
/// A drone of the drones skill: it stays where it was launched, opens its eye, then holds a beam on the
/// nearest enemy, whichever way it lies. It shrugs off single hits above 10, recovers for half a
/// second after a hit, smokes as it weakens, and the skill heals it.
/// </summary>
public sealed class AthenaDrone : Companion
{
    public const string TemplateName = "AthenaDrone";
    public const float MaxHealth = 15f;
    public const float LaserDamageCooldown = 0.1f;
    public const float LaserBaseDamage = 0.3f;
    public const float MinWidth = 0.075f;
    public const float MaxWidth = 0.125f;
    public const float HealAmount = 0.5f;
    /// <summary>The biggest single hit the drone still takes.</summary>
    public const float MaxHit = 10f;
    public const float EyeFrameSeconds = 0.25f;
    /// <summary>How far the eye moves towards its target.</summary>
    public const float EyeReach = 0.0625f;
    public const int LaserLook = 2;

    public SpriteRenderer? EyeSr { get; init; }
    public Sprite?[] EyeSprites { get; init; } = [];
    public ParticleSystem? HealPs { get; init; }
    /// <summary>Light, thicker and thick smoke, from the first quarter of health lost on.</summary>
    public ParticleSystem?[] DamagePs { get; init; } = [];

    private Pooler? _pooler;
    private EnemySpawner? _enemySpawner;
    private LaserEffect? _athenaHit;
    /// <summary>
    /// May go stale, because the laser is a pooled object that can be switched off or handed to
    /// another emitter. Read it through Beam, which returns it only while it is on and still
    /// belongs to this drone.
    /// </summary>
    private Laser? _laser;
    private uint _enemyMask;
    private Color _color = Color.White;
    private Countdown _eye;
    private int _eyeFrame;
    private bool _attacking;
    private Countdown _widthClock;

    public override float MaxHp => MaxHealth;
    protected override float RecoverySeconds => 0.5f;
    protected override Color BarColor => _color;

    public Color DroneColor => _color;
    public Laser? Beam => _laser is not null && _laser.IsOn && _laser.Emitter == SceneObject ? _laser : null;
    public bool IsAttacking => _attacking;

    /// <summary>One hit of the beam: 0.3 at difficulty 0 up to five times that at 1.</summary>
    public static float LaserDamage(float difficulty) => DifficultyScale.FiveFold(LaserBaseDamage, difficulty);

    protected override void OnCreate()
    {
        base.OnCreate();
        _pooler = GetService<Pooler>();
        _enemySpawner = GetService<EnemySpawner>();
        // Kept in a field so that each beam set up later reuses one delegate; Attack relies on it
        // being set here.
        _athenaHit = AthenaHit;
        _enemyMask = 1u << GameLayers.Enemy;
    }

    protected override void OnFirstFrame()
    {
        _color = GetService<ColorManager>()?.RandomQuasarixColor(Color.Clear) ?? Color.White;
        if (EyeSr is not null) EyeSr.Color = _color;
        if (HealPs is not null) HealPs.StartColor = _color;
        HealthBar?.SetColor(_color);
        HealthBar?.SetFraction(Hp / MaxHealth);
        foreach (var ps in DamagePs) ps?.Stop(clear: true);
        _eyeFrame = 0;
        ShowEyeFrame();
        _eye.Start(EyeFrameSeconds);
    }

    protected override void OnHpChanged()
    {
        HealthBar?.SetFraction(Hp / MaxHealth);
        for (int i = 0; i < DamagePs.Length; i++)
        {
            if (DamagePs[i] is not { } ps) continue;
            // With 15 health the systems start at 11.25, 7.5 and 3.75, and they add up: at 7
            // health the first two play. A system stops again once health is back above its
            // threshold. The IsPlaying tests keep a running effect from being restarted at every
            // change.
            bool smoke = Hp <= MaxHealth * (3 - i) / 4f;
            if (smoke && !ps.IsPlaying) ps.Play();
            else if (!smoke && ps.IsPlaying) ps.Stop();
        }
    }

    protected override bool Ignores(float damage) => damage > MaxHit;

    protected override void OnFrame()
    {
        base.OnFrame();
        float dt = Time.DeltaTime;
        if (!_attacking)
        {
            if (!_eye.Step(dt)) return;
            _eyeFrame++;
            // Each sprite is shown for 0.25 s, so four sprites delay the attack by 1 s. With no
            // sprites the drone still waits one interval before it attacks.
            if (_eyeFrame < EyeSprites.Length)
            {
                ShowEyeFrame();
                _eye.Start(EyeFrameSeconds);
                return;
            }
            _attacking = true;
            _widthClock.Start(LaserDamageCooldown);
        }
        Attack(dt);
    }

    private void ShowEyeFrame()
    {
        if (EyeSr is not null && _eyeFrame < EyeSprites.Length) EyeSr.Sprite = EyeSprites[_eyeFrame];
    }

    private void Attack(float dt)
    {
        if (_enemySpawner is null) return;
        var target = EnemyTargets.Nearest(_enemySpawner.ActiveEnemies, Transform.Position);
        var laser = Beam;
        if (target is null)
        {
            laser?.SceneObject.SetActive(false);
            // Forgetting the laser makes the next target start with a newly spawned and fully set
            // up one.
            _laser = null;
            return;
        }
        var eyePosition = EyeSr?.Transform.Position ?? Transform.Position;
        var toTarget = target.Transform.Position - eyePosition;
        if (laser is null)
        {
            float width = Runtime!.Random.Range(MinWidth, MaxWidth);
            // Reached at the first target and whenever Beam no longer recognises the stored laser.
            // If the pool gives nothing, _laser stays null and the next frame tries again.
            laser = _laser = _pooler?.SpawnFromPool(Laser.PoolTag, Transform.Position, 0f)?.GetComponent<Laser>();
            laser?.SetUpLaser(LaserLook, _enemyMask, SceneObject, _athenaHit!, null, toTarget, width, width, _color, _color,
                float.PositiveInfinity, LaserDamageCooldown, Vector2.Zero);
        }
        if (EyeSr is not null)
            EyeSr.Transform.LocalPosition = Vector2.Clamp(toTarget / 50f, new Vector2(-EyeReach), new Vector2(EyeReach));
        if (laser is null) return;
        laser.SetDirection(toTarget);
        // Picks a new random width every 0.1 s, which makes the beam flicker; the aim above is
        // renewed every frame.
        if (_widthClock.StepRepeating(dt))
        {
            float width = Runtime!.Random.Range(MinWidth, MaxWidth);
            laser.SetWidth(width, width);
        }
    }

    /// <summary>
    /// Difficulty is read at the moment of the hit, so a beam held for long grows stronger as the
    /// game gets harder.
    /// </summary>
    private void AthenaHit(in RaycastHit hit) => Laser.Burn<Enemy>(hit, LaserDamage(_enemySpawner?.GameDifficulty ?? 0f));

    /// <summary>Half a hit point back, up to the maximum, with the heal sparkles on.</summary>
    public void Heal()
    {
        if (IsDead) return;
        // The cap keeps the bar's fraction from passing 1: 14.8 becomes 15, not 15.3.
        Hp = Math.Min(Hp + HealAmount, MaxHealth);
        if (HealPs is { IsPlaying: false } ps) ps.Play();
    }

    public void StopHeal() => HealPs?.Stop();

    /// <summary>
    /// The laser is not part of the drone, so it has to be switched off here or it could outlive
    /// its emitter. Going through Beam leaves alone a laser that another emitter has since taken
    /// over.
    /// </summary>
    protected override void OnDying() => Beam?.SceneObject.SetActive(false);
}
