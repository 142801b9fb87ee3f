/*
 * Drops fruits from a boss as its health falls, and runs a separate clickable menu alien that pays
 * gems. FruitSpawner listens to its boss's spawn and health events, takes a fruit from the pool at
 * each threshold and hands it the boss through Initialize. AlienFruit then moves every frame but
 * looks for its boss or the ship in the physics step, and leaves play through EnemySpawner.
 * UIAlienSpawner shares no state with those two: the pool starts its hop routine, and a click or
 * the end of its stay deactivates it.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// Falls past a boss: touching its living boss it heals it by a tenth, touching the ship it bursts
/// with a debuff. Shot down, it dies like any alien.
/// </summary>
public sealed class AlienFruit : Alien, ISpecialAlien
{
    public const float HealFraction = 0.1f;
    public string Debuff = "greed";
    public float DebuffTime = 6f;
    public Enemy? TargetBoss;
    private string _bombAlienExplosion = "bomb_explosion";
    private float _colliderRadius = 0.25f;
    /// <summary>The layers the fruit looks for: its boss and the ship.</summary>
    private string[] _layerMask = ["Enemy", "Player"];
    /// <summary>
    /// Reused by every check to avoid allocating; one check can hold at most eight overlaps.
    /// </summary>
    private readonly Collider[] results = new Collider[8];
    private ContactFilter _filter;
    private FallingEnemyWarning? _fallingWarning;

    protected override void OnCreate()
    {
        base.OnCreate();
        _filter = ContactFilter.Layers(Runtime!.Physics.Layers.Mask(_layerMask));
    }

    /// <summary>
    /// Runs only after the pool has returned the fruit, so code running during the spawn still sees
    /// the TargetBoss of the previous life, or null on the first.
    /// </summary>
    public void Initialize(Enemy boss) => TargetBoss = boss;

    public override void CustomBehaviour()
    {
        _fallingWarning = FallingEnemyWarning.Place(Pooler, Tr.Position.X);
    }

    protected override void OnAlienFrame()
    {
        float dt = Time.DeltaTime;
        Tr.LocalRotation += 200f * dt;
        // The fall is applied to the local position, which is in the parent's frame, so the
        // fruit's own spin does not bend its path.
        Tr.LocalPosition += new Vector2(0, -2.5f * dt);
        if (_fallingWarning is not null && IsOnScreen) RemoveWarning();
    }

    protected override void OnPhysicsStep() => CheckTouches();

    /// <summary>Heals the living boss it overlaps, or bursts on the ship.</summary>
    public void CheckTouches()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        int n = Runtime!.Physics.OverlapCircle(Tr.Position, _colliderRadius, _filter, results);
        var boss = TargetBoss;
        var player = Services.Player;
        for (int i = 0; i < n; i++)
        {
            var obj = results[i].SceneObject;
            // The boss counts when hit directly or through a DamageParent whose ParentEnemy is
            // that boss; other enemies are passed over. A boss at zero hit points is not healed,
            // and the loop goes on to look for the ship.
            if (boss is not null && boss.Hp > 0 && obj.GetComponentInParent<Enemy>() is { } hit && (hit == boss || hit is DamageParent { ParentEnemy: var p } && p == boss))
            {
                boss.ReceiveHeal(boss.MaxHp * HealFraction);
                Bosses.HealClone.Attach(Pooler, boss, Services.Colors.CurrentGameColor);
                RemoveWarning();
                EnemySpawner.TakeOutEnemy(this, Info.waveMember, false);
                // The fruit is spent after one effect, so stopping here keeps a single check from
                // both healing the boss and bursting on the ship.
                break;
            }
            if (player.IsPlayer(obj))
            {
                Services.Sounds.PlaySound(_bombAlienExplosion, 0.05f, false, 0.5f);
                player.AddLongStatus(Debuff, DebuffTime, true, 0f);
                SpawnDeathEffect(DeathColor);
                RemoveWarning();
                EnemySpawner.TakeOutEnemy(this, Info.waveMember, true);
                break;
            }
        }
        // Drops the references to the colliders found, so the reused buffer does not hold on to
        // them between steps.
        Array.Clear(results, 0, n);
    }

    protected override void OnLeaveScreen()
    {
        RemoveWarning();
        if (SceneObject.ActiveInHierarchy) EnemySpawner.TakeOutEnemy(this, Info.waveMember, false);
    }

    /// <summary>
    /// Several exits call this, sometimes twice for one fruit; clearing the field makes the repeat
    /// do nothing and keeps a finished warning from being ended again.
    /// </summary>
    private void RemoveWarning()
    {
        _fallingWarning?.Death();
        _fallingWarning = null;
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        RemoveWarning();
    }
}

/// <summary>
/// Sits on a boss beyond the red stage and lets fruits fall as its hit points pass even steps:
/// one step per stage past the red one.
/// </summary>
public sealed class FruitSpawner : Behaviour
{
    private string[] _fruits = ["AlienFruit0", "AlienFruit1"];
    private Enemy? _enemy;
    private int _spawnAmounts;
    private float _spawnInterval;

    private EnemySpawner? _spawner;
    private Pooler? _pooler;

    protected override void OnCreate()
    {
        _enemy ??= GetComponent<Enemy>();
        if (_enemy is null) return;
        _enemy.OnSpawn.Add(ResetSpawnAmounts);
        _enemy.OnHpChanged += SpawnFruit;
    }

    protected override void OnDestroyed()
    {
        if (_enemy is null) return;
        _enemy.OnSpawn.Remove(ResetSpawnAmounts);
        _enemy.OnHpChanged -= SpawnFruit;
    }

    /// <summary>
    /// Splits the health bar evenly. With WaveStage 5, RedWaveStage 3 and MaxHp 900 there are 2
    /// fruits and an interval of 300, so they fall at 600 and 300. At the red stage itself the
    /// amount is 0 and none fall.
    /// </summary>
    public void ResetSpawnAmounts()
    {
        if (_enemy is null) return;
        var spawner = _spawner ??= this.RequireService<EnemySpawner>();
        _spawnAmounts = spawner.WaveStage - spawner.RedWaveStage;
        _spawnInterval = _enemy.MaxHp / (_spawnAmounts + 1);
    }

    /// <summary>
    /// Drops at most one fruit per health change: a hit from 900 to 250 in that example drops the
    /// first, and the second waits for the next change. The count goes down at once, so a boss
    /// healed back above a threshold does not pay for it twice.
    /// </summary>
    public void SpawnFruit()
    {
        if (_enemy is null || _spawnAmounts <= 0 || _enemy.Hp > _spawnInterval * _spawnAmounts) return;
        _spawnAmounts--;
        var x = _enemy.Tr.Position.X + GameRandom.Range(-0.25f, 0.25f);
        var y = UtilityManager.CameraOrthographicSize().Y + 3f;
        var fruit = (_pooler ??= this.RequireService<Pooler>()).SpawnFromPool(_fruits[GameRandom.Range(0, _fruits.Length)], new Vector2(x, y), 0f);
        fruit?.GetComponent<AlienFruit>()?.Initialize(_enemy);
    }
}

/// <summary>
/// The harmless alien that hops across the menu screens; clicking it pays 10 gems (100 when it
/// glows) and counts towards the lifetime aliens defeated.
/// </summary>
public sealed class UIAlienSpawner : Behaviour, IPooledObject
{
    public Sprite? Sprite0, Sprite1;
    private string _alienExplosion = "alien_explosion";
    public SpriteRenderer? AlienSr;
    public GlowTint? Glowy;
    public bool GlowyAlien;
    private string _goldGemIcon = "GoldGem";
    private string _specialGemIcon = "QuasarixGem";

    private EnemySpawner? _spawner;
    private Pooler? _pooler;

    private EnemyServices Services => (_spawner ??= this.RequireService<EnemySpawner>()).Services;

    /// <summary>
    /// Pooled objects are reused, so the old hop routine and glow must be stopped first; two hop
    /// routines would move the alien together. The starting side sets the direction: below zero it
    /// hops up, otherwise it is turned over and hops down.
    /// </summary>
    public void OnPoolSpawn()
    {
        StopAllRoutines();
        var services = Services;
        if (AlienSr is not null) AlienSr.Color = services.Colors.CurrentUiColor;
        GlowyAlien = GameRandom.Range(0, 100) == 0;
        Glowy?.StopGlow();
        if (GlowyAlien) Glowy?.Glow();
        bool fromBelow = Transform.LocalPosition.Y < 0;
        Transform.LocalRotation = fromBelow ? 0f : 180f;
        RunRoutine(Hop(fromBelow ? 1f : -1f));
    }

    /// <summary>
    /// Alternates a long hop of 1.75 units in 0.75 seconds with a short one of 0.25 in 0.25, so a
    /// pair covers 2 units per second. Each hop starts from the current height, and X is read
    /// afresh every frame, so sideways moves made elsewhere are kept.
    /// </summary>
    private System.Collections.IEnumerator Hop(float sign)
    {
        bool longHop = true;
        while (true)
        {
            if (AlienSr is not null) AlienSr.Sprite = longHop ? Sprite0 : Sprite1;
            float dy = sign * (longHop ? 1.75f : 0.25f), seconds = longHop ? 0.75f : 0.25f;
            float y0 = Transform.LocalPosition.Y;
            var hop = new Countdown(seconds);
            while (hop.Remaining > 0)
            {
                yield return null;
                hop.Step(Time.DeltaTime);
                Transform.LocalPosition = new Vector2(Transform.LocalPosition.X, y0 + dy * hop.Fraction);
            }
            longHop = !longHop;
        }
    }

    protected override void OnFrame()
    {
        var services = Services;
        if (services.Screens.GameplayScreenShown)
        {
            SceneObject.SetActive(false);
            return;
        }
        var pointers = Runtime!.Input.Pointers;
        var cam = Camera.Main;
        var col = GetComponent<Collider>();
        if (cam is null || col is null || services.Screens.PointerOverInterface) return;
        for (int i = 0; i < pointers.Length; i++)
        {
            if (!pointers[i].Began || !col.OverlapsPoint(cam.TargetToWorld(pointers[i].Position))) continue;
            Death();
            // Stops at the first hit, so two pointers landing in the same frame pay only once.
            return;
        }
    }

    /// <summary>
    /// The reward is paid here alone; leaving the screen or the start of gameplay deactivates the
    /// alien directly and pays nothing.
    /// </summary>
    public void Death()
    {
        var services = Services;
        var effect = (_pooler ??= this.RequireService<Pooler>()).SpawnFromPool("EnemyDeath", Transform.Position, 0f, Vector2.One);
        var ps = effect?.GetComponentInChildren<ParticleSystem>();
        if (ps is not null) ps.StartColor = AlienSr?.Color ?? Color.White;
        services.Sounds.PlaySound(_alienExplosion, 0.05f, false, 0.25f);
        if (GlowyAlien)
        {
            services.Rewards.LogReward(_specialGemIcon, "x100 gems!");
            services.Rewards.AddGems(100);
        }
        else
        {
            services.Rewards.LogReward(_goldGemIcon, "x10 gems!");
            services.Rewards.AddGems(10);
        }
        services.Achievements.Unlock(AchievementIds.MenuAlien);
        services.Rewards.CountLifetimeAlienDefeated();
        SceneObject.SetActive(false);
    }

    protected override void OnLeaveScreen() => SceneObject.SetActive(false);
}
