using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// Base of everything the player shoots at. Hit points and defence scale with the game's difficulty
/// and, past the last stage colour, with the elite and abyssal enhancements. Damage is ignored until
/// the main sprite is on screen. Every spawn from the pool rebuilds the state.
/// </summary>
public abstract class Enemy : Behaviour, IPooledObject, ITakeDamage, IDie
{
    /// <summary>Called after every spawn; companions append to it directly.</summary>
    public readonly List<Action> OnSpawn = new(2);

    /// <summary>Raised after every change of hit points.</summary>
    public event Action? OnHpChanged;

    /// <summary>Raised just before <see cref="Death"/>.</summary>
    public event Action? OnDeath;

    // Things that die with this enemy, after OnDeath's handlers, in the order they joined. A list rather
    // than the event: a boss's warning spots join and leave by the dozen, and each change of a
    // multicast delegate makes a new one.
    private readonly List<IDie> _dependents = new(0);
    private readonly List<IDie> _dyingDependents = new(0);

    /// <summary>Makes room for <paramref name="count"/> dependents now, so joining in play allocates nothing.</summary>
    protected void ReserveDeathDependents(int count)
    {
        _dependents.EnsureCapacity(count);
        _dyingDependents.EnsureCapacity(count);
    }

    /// <summary>Adds something that dies when this enemy is killed (<see cref="EnemyDeath"/>).</summary>
    public void AddDeathDependent(IDie dependent) => _dependents.Add(dependent);

    public void RemoveDeathDependent(IDie dependent) => _dependents.Remove(dependent);

    /// <summary>Parts tinted with the gameplay colour on spawn.</summary>
    public SpriteRenderer[] ColorAffectedSrs = [];

    /// <summary>The authored values of this kind, shared by every instance of its template.</summary>
    public EnemyInfo Info { get; init; } = EnemyInfo.Defaults;

    /// <summary>This life's score: the authored one scaled by the stage.</summary>
    public int Score;
    public float Defense;
    /// <summary>This life's hit points ceiling: the authored ones scaled by the difficulty.</summary>
    public float MaxHp;
    public SpriteRenderer? MainSR;

    private float _hp;

    public Transform Tr => Transform;

    private EnemySpawner? _spawner;
    private Pooler? _pooler;
    private Combat.Effects.Blasts? _blasts;

    /// <summary>The scene's spawner, looked up once in the scene's registry.</summary>
    public EnemySpawner EnemySpawner => _spawner ??= this.RequireService<EnemySpawner>();

    /// <summary>The scene's pool, looked up once in the scene's registry.</summary>
    public Pooler Pooler => _pooler ??= this.RequireService<Pooler>();

    private EnemyBullets? _bullets;

    /// <summary>The scene's alien bullets, looked up once in the scene's registry.</summary>
    public EnemyBullets Bullets => _bullets ??= this.RequireService<EnemyBullets>();

    /// <summary>The other folders' services, as the spawner holds them for every enemy.</summary>
    protected EnemyServices Services => EnemySpawner.Services;

    /// <summary>Current hit points; writing clamps to 0…MaxHp and raises <see cref="OnHpChanged"/>.</summary>
    public float Hp
    {
        get => _hp;
        set
        {
            _hp = Math.Clamp(value, 0f, Math.Max(MaxHp, 0f));
            OnHpChanged?.Invoke();
        }
    }

    /// <summary>Whether the main sprite is on screen (enemies above the screen cannot be hurt).</summary>
    public virtual bool IsOnScreen => MainSR is not null && MainSR.IsActiveAndEnabled && MainSR.IsVisible;

    public void OnPoolSpawn()
    {
        Spawn();
        for (int i = 0; i < OnSpawn.Count; i++) OnSpawn[i]();
    }

    /// <summary>Sets up a fresh life; each kind ends here in its behaviour.</summary>
    public abstract void Spawn();

    /// <summary>Dies with everything its kind pays out.</summary>
    public abstract void Death();

    /// <summary>The score the stage scales; a kind that pays none says so here.</summary>
    protected virtual int BaseScore => Info.baseScore;

    /// <summary>Hit points, defence and score for the current stage.</summary>
    public virtual void SetBaseStats()
    {
        var spawner = EnemySpawner;
        float d = Math.Clamp(spawner.GameDifficulty, 0f, 1f);
        MaxHp = Info.baseHP * (2f + 2.5f * d);
        Defense = 0.8f * d;
        Hp = MaxHp;
        Score = (int)MathF.Round((spawner.WaveStage * 0.1f + 1f) * BaseScore, MidpointRounding.ToEven);
        TryEnhanceBeyondRedStage();
    }

    /// <summary>Past the last stage colour, hit points and score grow by e ÷ (c − 1) + 1 + a ÷ c.</summary>
    public void TryEnhanceBeyondRedStage()
    {
        var spawner = EnemySpawner;
        float f = StageRules.EnhancementFactor(spawner.GetEliteEnhancements(), spawner.GetAbyssalEnhancements(), spawner.StagesColors);
        if (f == 1f) return;
        MaxHp *= f;
        Hp = MaxHp;
        Score = (int)MathF.Floor(f * Score);
    }

    public virtual void ReceiveDamage(float damage)
    {
        if (!IsOnScreen) return;
        Hp = Hp - (1f - Defense) * damage;
        (_blasts ??= GetService<Combat.Effects.Blasts>())?.Hit(MainSR);
        if (Hp <= 0f) EnemyDeath();
    }

    public virtual void ReceiveHeal(float heal)
    {
        if (!IsOnScreen) return;
        Hp = Hp + heal;
    }

    /// <summary>Kills the enemy from outside: <see cref="OnDeath"/>, then <see cref="Death"/>.</summary>
    public void EnemyDeath()
    {
        OnDeath?.Invoke();
        if (_dependents.Count > 0)
        {
            // The ones present now, as an event's invocation list would be: each leaves as it dies.
            _dyingDependents.AddRange(_dependents);
            _dependents.Clear();
            try
            {
                for (int i = 0; i < _dyingDependents.Count; i++) _dyingDependents[i].Death();
            }
            finally
            {
                _dyingDependents.Clear();
            }
        }
        Death();
    }

    /// <summary>Tints the colour-affected parts with the current gameplay colour.</summary>
    protected void TintWithGameplayColor()
    {
        if (MainSR is not null) MainSR.Material = EnemySpawner.EnemyEnhancement;
        var color = Services.Colors.CurrentGameColor;
        for (int i = 0; i < ColorAffectedSrs.Length; i++) ColorAffectedSrs[i].Color = color;
    }

    /// <summary>The "EnemyDeath" burst at the enemy, in <paramref name="color"/>, at <paramref name="scale"/>.</summary>
    protected void SpawnDeathEffect(Color color, float scale = 1f)
    {
        var effect = Pooler.SpawnFromPool("EnemyDeath", Tr.Position, 0f, new System.Numerics.Vector2(scale, scale));
        var ps = effect?.GetComponentInChildren<ParticleSystem>();
        if (ps is not null) ps.StartColor = color;
        (_blasts ??= GetService<Combat.Effects.Blasts>())?.Kill(Tr.Position, color, MainSR?.Sprite, scale * Tr.LocalScale.X);
    }
}
