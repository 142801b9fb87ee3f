using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

/// <summary>
/// Base of the bosses. <see cref="Spawn"/> runs the sequence every boss shares (speed factor, soundtrack,
/// wave membership, the kind's reset, stats, colours, warning and health bar, then the kind's entry);
/// <see cref="Death"/> runs the shared death once (stop the attacks, clear the field, the kind's death
/// animation, then the pay-out in order). A kind overrides the hooks, not the sequences.
/// </summary>
public abstract class Boss : Enemy
{
    /// <summary>The boss speed factor f: waits and attack lengths are divided by it, animators run at it.</summary>
    public float AttackSpeedFromAbyssalEnhancements = 1f;

    /// <summary>The authored values of this boss (its file under content/bosses/).</summary>
    public BossInfo BossInfo { get; init; } = new();

    /// <summary>The pool tag the boss was registered under; its name in the report.</summary>
    public string Tag { get; init; } = "";

    /// <summary>Set by the first <see cref="Death"/>; later calls do nothing.</summary>
    public bool IsDead { get; private set; }

    /// <summary>Calls of the kind's skill choice since spawn (n of the forced slots).</summary>
    public int SkillCount;

    /// <summary>Hit points lost this life (heals do not count back).</summary>
    public float DamageTaken { get; private set; }

    /// <summary>Seconds since spawn (scaled time), until the pay-out.</summary>
    public float FightSeconds => (float)((_fightEnd ?? Now) - _fightStart);

    private double _fightStart;
    private double Now => Runtime?.Time.Time ?? _fightStart;
    private double? _fightEnd;
    private Animator? _animator;
    private bool _animatorLooked;
    private BossHealthBar? _bar;

    // The shared routine bodies are made with the boss (its pool is filled with the scene), not at their first use.
    protected Boss()
    {
        _moveTo = new MoveToRun(this);
        _deathSequence = new DeathSequenceRun(this);
        _explosionChain = new ExplosionChainRun(this);
        // An attack, its helpers (a volley, a shaking, a fade), the explosion chain and the death run at once.
        ReserveRoutines(8);
    }

    /// <summary>f for the spawner's abyssal progress p: 1 + 0.5 × clamp(p, 0, 1), and 1 for p below 0 or not a number.</summary>
    public static float SpeedFactor(float abyssalProgress)
        => float.IsNaN(abyssalProgress) ? 1f : 1f + 0.5f * Math.Clamp(abyssalProgress, 0f, 1f);

    /// <summary>The boss's animator, when its object has one.</summary>
    protected Animator? BossAnimator
    {
        get
        {
            if (!_animatorLooked)
            {
                _animator = GetComponent<Animator>();
                _animatorLooked = true;
            }
            return _animator;
        }
    }

    /// <summary><paramref name="seconds"/> divided by f ("/f" of the bosses' timings).</summary>
    protected float ByF(float seconds) => seconds / AttackSpeedFromAbyssalEnhancements;

    /// <summary>A scaled wait of <paramref name="seconds"/> /f.</summary>
    protected WaitForSeconds WaitByF(float seconds) => Runtime!.Routines.Seconds(ByF(seconds));

    /// <summary>The colour of the health bar's fill.</summary>
    public virtual Color BarColor => MainSR?.Color ?? Color.White;

    /// <summary>Applies f to the animator's playback speed, when there is one.</summary>
    public void BoostSpeed()
    {
        if (BossAnimator is { } a) a.Speed = AttackSpeedFromAbyssalEnhancements;
    }

    /// <summary>Sets an animator trigger when there is an animator; every kind can call it.</summary>
    protected void Trigger(string name) => BossAnimator?.SetTrigger(name);

    // ---- the skill loop ----

    /// <summary>
    /// Whether call <paramref name="n"/> (0 for the first) of a kind's skill choice is a forced slot:
    /// every <paramref name="period"/>-th call, the first one included when <paramref name="fromFirstCall"/>.
    /// </summary>
    public static bool IsForcedCall(int n, int period, bool fromFirstCall)
        => period > 0 && n >= 0 && n % period == 0 && (fromFirstCall || n > 0);

    /// <summary>The name of the attack the kind's skill choice picked last ("" until then), for tests and debugging.</summary>
    public string LastAttack { get; private set; } = "";

    /// <summary>Records <paramref name="name"/> as <see cref="LastAttack"/> and hands the attack back unchanged.</summary>
    protected IEnumerator Named(IEnumerator attack, string name)
    {
        LastAttack = name;
        return attack;
    }

    /// <summary>Starts the next attack unless the boss is dead; the attack's last step chooses the one after (the death stops it with the rest).</summary>
    protected void StartAttack(IEnumerator attack)
    {
        if (IsDead || !SceneObject.ActiveInHierarchy) return;
        RunRoutine(attack);
    }

    // ---- spawn ----

    /// <summary>The common spawn sequence; the kind's part is in the hooks it overrides.</summary>
    public sealed override void Spawn()
    {
        StopAllRoutines();
        IsDead = false;
        SkillCount = 0;
        LastAttack = "";
        DamageTaken = 0;
        _fightStart = Now;
        _fightEnd = null;
        AttackSpeedFromAbyssalEnhancements = SpeedFactor(EnemySpawner.AbyssalProgress);
        BoostSpeed();
        Services.Sounds.PlayBossMusic(BossInfo.soundtrack, BossInfo.soundtrackVolume);
        EnemySpawner.TakeInEnemy(this, true);
        ResetForSpawn();
        SetBaseStats();
        SetUpColors();
        EnemySpawner.BossMet(this);
        BossWarning.Show(Pooler);
        _bar = BossHealthBar.Show(Pooler, this);
        RunRoutine(Entry());
    }

    /// <summary>Resets the kind's flags, counters, size and poses for a fresh life.</summary>
    protected abstract void ResetForSpawn();

    /// <summary>The colour set-up of a spawn; the base tints the colour-affected parts with the gameplay colour.</summary>
    protected virtual void SetUpColors() => TintWithGameplayColor();

    /// <summary>The entry routine: it brings the boss onto the field and starts its first attack.</summary>
    protected abstract IEnumerator Entry();

    /// <summary>
    /// Moves the boss in a straight line to <paramref name="target"/> over <paramref name="seconds"/>, eased out.
    /// One kept body per boss (a boss makes one such move at a time), started afresh by each call.
    /// </summary>
    protected IEnumerator MoveTo(Vector2 target, float seconds) => _moveTo.Begin(target, seconds);

    private readonly MoveToRun _moveTo;

    private sealed class MoveToRun(Boss boss) : IEnumerator
    {
        private Vector2 _from, _target;
        private float _seconds;
        private Countdown _leg;
        private bool _fresh;

        public object? Current => null;

        public MoveToRun Begin(Vector2 target, float seconds)
        {
            _target = target;
            _seconds = seconds;
            _fresh = true;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var tr = boss.Tr;
            if (_fresh)
            {
                // Where it stands when the move begins, not when it was asked for.
                _fresh = false;
                _from = tr.LocalPosition;
                _leg = new Countdown(Math.Max(_seconds, 0.0001f));
            }
            else
            {
                _leg.Step(Time.DeltaTime);
                float t = _leg.Fraction;
                tr.LocalPosition = Vector2.Lerp(_from, _target, 1f - (1f - t) * (1f - t));
            }
            return _leg.Remaining > 0;
        }
    }

    // ---- damage ----

    /// <summary>Bosses take damage once they are on screen, as every enemy; the loss is tallied for the report.</summary>
    public override void ReceiveDamage(float damage)
    {
        if (IsDead) return;
        float before = Hp;
        base.ReceiveDamage(damage);
        if (Hp < before) DamageTaken += before - Hp;
    }

    /// <summary>A dead boss is healed no more (a fruit may still reach it during its death).</summary>
    public override void ReceiveHeal(float heal)
    {
        if (IsDead) return;
        base.ReceiveHeal(heal);
    }

    // ---- death ----

    /// <summary>The common death, once: stop the attacks, clear the field, the kind's death, then the pay-out.</summary>
    public sealed override void Death()
    {
        if (IsDead || !SceneObject.ActiveInHierarchy) return;
        if (!BeforeDeath()) return;
        IsDead = true;
        StopAllRoutines();
        EnemySpawner.DisableFromBossDeath(this);
        ClearBulletsAboveField();
        RestartRoutine(_deathSequence.Begin());
    }

    private readonly List<AlienBullet> _above = new(256);

    /// <summary>
    /// The sweep covers the screen only: bullets an attack had just fired above it (a rain starts at the
    /// top) would fall after the boss is gone. Those go too; enemies up there keep their own course.
    /// </summary>
    private void ClearBulletsAboveField()
    {
        var half = UtilityManager.CameraOrthographicSize();
        _above.Clear();
        Bullets.OverlapBox(new Vector2(0, half.Y * 2f), half * 2f, 0f, 1 << Content.GameLayers.EnemyBullets, _above);
        for (int i = 0; i < _above.Count; i++) _above[i].Death();
        _above.Clear();
    }

    /// <summary>
    /// Whether this death is the real one; a kind with a second life starts it here and answers false
    /// (the boss then lives on with its routines).
    /// </summary>
    protected virtual bool BeforeDeath() => true;

    private readonly DeathSequenceRun _deathSequence;

    /// <summary>The kind's death animation run to its end, then the pay-out; a kept body, started once per death.</summary>
    private sealed class DeathSequenceRun(Boss boss) : IEnumerator
    {
        private bool _animating;

        public object? Current { get; private set; }

        public DeathSequenceRun Begin()
        {
            _animating = false;
            Current = null;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            if (!_animating)
            {
                // Asked for only now, as the death begins.
                _animating = true;
                Current = boss.DeathAnimation();
                return true;
            }
            Current = null;
            boss.PayOut();
            return false;
        }
    }

    /// <summary>The kind's death animation; the pay-out follows its end.</summary>
    protected abstract IEnumerator DeathAnimation();

    /// <summary>
    /// The pay-out, in order: energy to every skill, the drops, the score, the animator reset, out of
    /// play (which ends the boss wave), then the achievement.
    /// </summary>
    private void PayOut()
    {
        var rewards = Services.Rewards;
        rewards.IncrementAllSkillsEnergy(Info.energy);
        DropRewards();
        rewards.ScoreIncrease(Score, Tr.Position);
        BossAnimator?.ResetToDefaults();
        _fightEnd = Now;
        EnemySpawner.BossDefeated(this);
        _bar?.Hide();
        _bar = null;
        AfterPayOut();
        EnemySpawner.TakeOutEnemy(this, true, true);
        if (BossInfo.achievement.Length > 0) Services.Achievements.Unlock(BossInfo.achievement);
    }

    /// <summary>The authored drops: the first at the boss, then alternately up-left and up-right by 0.25…0.5.</summary>
    protected virtual void DropRewards()
    {
        var drops = BossInfo.drops;
        var at = Tr.Position;
        for (int i = 0; i < drops.Length; i++)
        {
            var p = at;
            if (i > 0)
            {
                float u1 = GameRandom.Range(0.25f, 0.5f), u2 = GameRandom.Range(0.25f, 0.5f);
                p += new Vector2(i % 2 == 1 ? -u1 : u1, u2);
            }
            Services.Rewards.DropItem(drops[i], p);
        }
    }

    /// <summary>
    /// A death that reads as a climax, for a kind's <see cref="DeathAnimation"/>: a chain of bursts over the
    /// body in <paramref name="color"/> for <paramref name="seconds"/>, the screen shaking (the shake status
    /// honours reduce motion), then one flash and a last big burst.
    /// </summary>
    protected IEnumerator ExplosionChain(float seconds, Color color, float spread) => _explosionChain.Begin(seconds, color, spread);

    private readonly ExplosionChainRun _explosionChain;

    /// <summary>The explosion chain as a kept body: a boss has one death at a time.</summary>
    private sealed class ExplosionChainRun(Boss boss) : IEnumerator
    {
        private float _seconds, _spread;
        private Color _color;
        private Countdown _chain;
        private float _burstClock, _soundClock;
        private bool _reduce, _fresh;

        public object? Current => null;

        public ExplosionChainRun Begin(float seconds, Color color, float spread)
        {
            _seconds = seconds;
            _color = color;
            _spread = spread;
            _fresh = true;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            if (_fresh)
            {
                _fresh = false;
                var player = boss.Services.Player;
                _reduce = boss.Services.Screens.ReduceMotion;
                if (!_reduce) player.AddLongStatus("shake", _seconds + 0.5f, false, 0.08f);
                _chain = new Countdown(Math.Max(_seconds, 0.05f));
                _burstClock = 0f;
                _soundClock = 0f;
            }
            if (!_chain.Step(Time.DeltaTime))
            {
                _burstClock += Time.DeltaTime;
                _soundClock += Time.DeltaTime;
                // Ever faster towards the end.
                float every = 0.22f - 0.14f * _chain.Fraction;
                if (_burstClock >= every)
                {
                    _burstClock = 0f;
                    float a = GameRandom.Range(0f, 2f * MathF.PI), r = GameRandom.Range(0f, _spread);
                    var at = boss.Tr.Position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                    boss.Blast(at, _color, GameRandom.Range(0.8f, 1.3f) * Math.Max(1f, _spread));
                }
                if (_soundClock >= 0.3f)
                {
                    _soundClock = 0f;
                    boss.Services.Sounds.PlaySound("alien_explosion", 0.1f, false, 0.35f);
                }
                return true;
            }
            ScreenFlash.Play(boss.Pooler, 0.9f, _reduce);
            boss.Services.Sounds.PlaySound("bomb_explosion", 0.02f, false, 0.7f);
            for (int i = 0; i < 5; i++)
            {
                float a = i * 1.2566f;
                boss.Blast(boss.Tr.Position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * _spread * 0.4f, _color, 2f * Math.Max(1f, _spread));
            }
            return false;
        }
    }

    /// <summary>
    /// The death of a clip-driven kind: the "Death" trigger, bursts over the body for most of the death clip,
    /// then the wait for the clip's last event (<paramref name="clipEnded"/>). A clip that never gets there
    /// holds the wave at most 2 s past the clip's length.
    /// </summary>
    protected IEnumerator ClipDeath(Color color, float spread, Func<bool> clipEnded)
    {
        Trigger("Death");
        float seconds = ByF(BossInfo.Clip("death"));
        var limit = new Countdown(seconds + 2f);
        yield return ExplosionChain(seconds * 0.8f, color, spread);
        limit.Step(seconds * 0.8f);
        while (!clipEnded() && !limit.Step(Time.DeltaTime)) yield return null;
    }

    /// <summary>One burst of the explosion chain at <paramref name="at"/>, <paramref name="scale"/> times the base size.</summary>
    private void Blast(Vector2 at, Color color, float scale)
    {
        var effect = Pooler.SpawnFromPool(BossBlastTag, at, 0f, new Vector2(scale, scale));
        // The pool's spawn starts it; its burst is emitted on its first step, in this colour.
        if (effect?.GetComponent<ParticleSystem>() is { } ps) ps.StartColor = color;
    }

    /// <summary>The pool tag of the bursts of the death's explosion chain.</summary>
    public const string BossBlastTag = "BossBlast";

    /// <summary>Cleans up what the kind owns (effects, clones) just before the boss leaves play.</summary>
    protected virtual void AfterPayOut()
    {
    }

    protected override void OnDeactivate()
    {
        _fightEnd ??= Now;
        _bar?.Hide();
        _bar = null;
    }

    // A match's scene goes with its boss still alive: its fight ends there, not at the report.
    protected override void OnDestroyed() => _fightEnd ??= Now;
}
