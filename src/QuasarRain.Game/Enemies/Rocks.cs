/*
 * Falling rocks, a gem-bearing variant and the shards they break into. A rock's Spawn enters it
 * with the spawner, places a warning and draws its speed, spin and stats; OnFrame then moves it
 * until Death or OnLeaveScreen removes the warning and takes it out of the spawner again. Only
 * Death pays score, energy and drops, and with elite enhancements it also throws fragments. Those
 * are simpler: they steer by their own rotation and just deactivate themselves when they end.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// A falling rock of the asteroid waves. Bigger rocks (stat scale above 1) are slower, tougher, worth
/// more, and survive ramming the ship; past the red stage a broken rock throws fragments.
/// </summary>
public class Asteroid : Enemy
{
    private static readonly string[] NoReflect = ["ReflectBonus"];

    private string _asteroidExplosion = "explosion_small";
    public Sprite[] Sprites = [];
    private float _rotation;
    private float _speed;
    /// <summary>
    /// Held only until the warning is dismissed; null afterwards.
    /// </summary>
    private FallingEnemyWarning? _warning;

    private int StatScale => Info.statScale;

    public override void Spawn()
    {
        if (MainSR is not null && Sprites.Length > 0) MainSR.Sprite = Sprites[GameRandom.Range(0, Sprites.Length)];
        EnemySpawner.TakeInEnemy(this, true);
        _warning = FallingEnemyWarning.Place(Pooler, Tr.Position.X, Glows);
        float d = EnemySpawner.GameDifficulty;
        float b = 1f + 0.5f * d;
        // The slowdown is 10% at stat scale 2 and stops growing at 20% from scale 3. At difficulty
        // 1, b is 1.5, so a rock of scale 1 falls at 3 to 3.375 and one of scale 3 at 2.4 to 2.7.
        float c = 1f - 0.2f * Math.Clamp((StatScale - 1) * 0.5f, 0f, 1f);
        _speed = GameRandom.Range(2f * b * c, 2.25f * b * c);
        // Degrees of turn per unit fallen, either way and never near zero. Multiplied by the
        // speed, it makes faster rocks spin faster: at speed 3, 45 to 60° a second.
        float spin = GameRandom.Range(0f, 1f) < 0.5f ? GameRandom.Range(-20f, -15f) : GameRandom.Range(15f, 20f);
        _rotation = spin * _speed;
        if (MainSR is not null)
        {
            MainSR.Color = Services.Colors.CurrentGameColor;
            MainSR.Material = EnemySpawner.EnemyEnhancement;
        }
        SetBaseStats();
    }

    /// <summary>Whether this rock glows (its warning glows too).</summary>
    protected virtual bool Glows => false;

    public override void SetBaseStats()
    {
        // The base call must come first: the scaling multiplies the MaxHp and Score it leaves, and
        // Hp is then filled to the scaled maximum.
        base.SetBaseStats();
        MaxHp *= StatScale;
        Hp = MaxHp;
        Score *= StatScale;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        Tr.LocalPosition += new Vector2(0, -_speed * dt);
        Tr.LocalRotation += _rotation * dt;
        if (_warning is not null && IsOnScreen) RemoveWarning();
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    /// <summary>Rams whatever can take damage; a small rock breaks on it.</summary>
    public void Touch(Collider other)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        // Other enemies are skipped, so rocks pass through each other and through aliens. The ram
        // deals 1 damage whatever the rock's size.
        if (other.SceneObject.GetComponent<ITakeDamage>() is not { } target || target is Enemy) return;
        target.ReceiveDamage(1f);
        if (StatScale <= 1) EnemyDeath();
    }

    protected override void OnLeaveScreen()
    {
        // A rock already out of play must not be taken out of the spawner a second time.
        if (!SceneObject.ActiveInHierarchy) return;
        RemoveWarning();
        EnemySpawner.TakeOutEnemy(this, true, false);
    }

    public virtual void Drop() => Services.Rewards.TryDropRandomItem(Info.dropRateMult * StatScale, Tr.Position, true, NoReflect);

    public override void Death()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        Drop();
        Services.Rewards.IncrementAllSkillsEnergy(Info.energy * StatScale);
        Services.Rewards.ScoreIncrease(Score, Tr.Position);
        // The burst grows by a quarter per step of scale: 1 at scale 1, 1.5 at scale 3.
        SpawnDeathEffect(MainSR?.Color ?? Color.White, 1f + 0.25f * (StatScale - 1));
        Services.Sounds.PlaySound(_asteroidExplosion, 0.05f, false, 0.225f);
        if (EnemySpawner.GetEliteEnhancements() > 0)
        {
            // A list shared through the runtime, so breaking a rock allocates none. It is emptied
            // before use and again after, so it keeps no hold on the shards.
            var scratch = Runtime!.Statics<VolleyBuffer>().Items;
            scratch.Clear();
            // Three to five shards, as the upper bound is exclusive. With radius 0 they all start
            // at the rock's centre and part only by their angles; the rock's stat scale becomes
            // their size.
            UtilityManager.FullCircleBullet("AsteroidFragment", GameRandom.Range(3, 6), 0f, Tr.Position, new Vector2(StatScale, StatScale), true, false, scratch);
            scratch.Clear();
        }
        RemoveWarning();
        EnemySpawner.TakeOutEnemy(this, true, false);
    }

    protected void RemoveWarning()
    {
        // Clearing the field makes repeated calls harmless: entering the screen, dying, leaving
        // and deactivating all come through here.
        _warning?.Death();
        _warning = null;
    }

    /// <summary>
    /// Covers a rock switched off by any other route, whose warning would otherwise outlive it.
    /// </summary>
    protected override void OnDeactivate() => RemoveWarning();
}

/// <summary>A glowing rock that always drops its gem.</summary>
public sealed class AsteroidGem : Asteroid
{
    public GlowTint? Glow;
    private string _gemBonus = "QuasarixGemBonus";

    protected override bool Glows => true;

    public override void Spawn()
    {
        base.Spawn();
        Glow?.StopGlow();
        Glow?.Glow();
    }

    /// <summary>
    /// Replaces the random roll, so neither drop rate nor stat scale matters; score and energy are
    /// still paid by the inherited Death.
    /// </summary>
    public override void Drop() => Services.Rewards.DropItem(_gemBonus, Tr.Position);
}

/// <summary>A shard thrown by a broken rock along the direction it was given; no score.</summary>
public sealed class AsteroidFragment : Enemy
{
    public Sprite[] PossibleSprites = [];
    private string _asteroidExplosion = "explosion_small";
    private float _movementSpeed;

    /// <summary>This life's payouts: the authored ones scaled by the shard's size.</summary>
    public float Energy, DropRateMult;

    /// <summary>A shard pays no score, whatever its entry says.</summary>
    protected override int BaseScore => 0;

    public override void Spawn()
    {
        // Adds to the size the shard was thrown with: 1 becomes 1.5, 3 becomes 3.5. The stats
        // below read the enlarged scale, so this must stay first.
        Tr.LocalScale += new Vector2(0.5f, 0.5f);
        SetBaseStats();
        float s = Tr.LocalScale.X;
        MaxHp *= s;
        Hp = MaxHp;
        Energy = Info.energy * s;
        DropRateMult = Info.dropRateMult * s;
        if (MainSR is not null)
        {
            if (PossibleSprites.Length > 0) MainSR.Sprite = PossibleSprites[GameRandom.Range(0, PossibleSprites.Length)];
            MainSR.Color = Services.Colors.CurrentGameColor;
        }
        _movementSpeed = GameRandom.Range(1.5f, 2f + EnemySpawner.GameDifficulty);
    }

    protected override void OnFrame()
    {
        float rad = Tr.LocalRotation * (MathF.PI / 180f);
        // Straight down turned by the shard's angle: 0° gives (0, -1), 90° gives (1, 0).
        var down = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        Tr.LocalPosition += down * (_movementSpeed * Time.DeltaTime);
    }

    /// <summary>
    /// No TakeOutEnemy here or in Death, because Spawn never entered the shard with the spawner.
    /// </summary>
    protected override void OnLeaveScreen() => SceneObject.SetActive(false);

    public override void Death()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        // A shard of scale 1.5 bursts at half size.
        SpawnDeathEffect(MainSR?.Color ?? Color.White, Tr.LocalScale.X / 3f);
        Services.Sounds.PlaySound(_asteroidExplosion, 0.05f, false, 0.15f);
        SceneObject.SetActive(false);
    }
}
