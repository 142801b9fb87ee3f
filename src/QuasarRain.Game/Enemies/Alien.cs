using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// Base of the wave aliens: joins the active list on spawn, may glow (five times the score), falls
/// seven units into its place, attacks on its clock and, once placed and below half its hit points,
/// may turn mad: twice the attack speed and a short wander.
/// </summary>
public abstract class Alien : Enemy
{

    public bool IsGlowy;
    public float TimeToAttack;
    public bool IsPlaced;
    public bool IsMad;
    public float AttackTime;
    /// <summary>Index 0 idle, 1 attack; some kinds use more.</summary>
    public Sprite[] NormalSprites = [];
    public Sprite[] MadSprites = [];
    /// <summary>The second frame of the idle poses (the idle animation alternates them).</summary>
    public Sprite? NormalIdleAlt, MadIdleAlt;
    public float BoostAtkSpeed = 1f;
    private ParticleSystem[] _colorAffectedPS = [];
    public bool CustomDeathColor;
    public Color DeathColor = Color.White;
    private string _alienMad = "alert";
    private string _alienExplosion = "alien_explosion";
    public GlowTint[] Glowy = [];

    private float _idleClock;
    private float _backToNormalIn = -1f;
    private bool _backToMad;

    public override void Spawn()
    {
        EnemySpawner.TakeInEnemy(this, Info.waveMember);
        IsPlaced = false;
        IsMad = false;
        _backToNormalIn = -1f;
        ShowPose(0);
        SetBaseStats();
        var spawner = EnemySpawner;
        BoostAtkSpeed = (1f + 0.5f * Math.Clamp(spawner.AbyssalProgress, 0f, 1f)) * (1f + Math.Clamp(spawner.GameDifficulty, 0f, 1f));
        TimeToAttack = Info.baseTimeToAttack / GameRandom.Range(1f, 1.25f) / BoostAtkSpeed;
        AttackTime = GameRandom.Range(0f, TimeToAttack);
        TintWithGameplayColor();
        var color = Services.Colors.CurrentGameColor;
        for (int i = 0; i < _colorAffectedPS.Length; i++) _colorAffectedPS[i].StartColor = color;
        for (int i = 0; i < Glowy.Length; i++) Glowy[i].StopGlow();
        float r = GameRandom.Range(0f, 100f);
        IsGlowy = r < Info.glowyChance * Services.Player.GlowyChanceMult;
        if (IsGlowy)
        {
            Score *= 5;
            for (int i = 0; i < Glowy.Length; i++) Glowy[i].Glow();
        }
        CustomBehaviour();
    }

    /// <summary>Where each kind starts its routines; the base starts the placement fall.</summary>
    public virtual void CustomBehaviour() => BeginPlacement();

    /// <summary>Draws a new attack period.</summary>
    public void UpdateTimeToAttack() => TimeToAttack = Info.baseTimeToAttack / GameRandom.Range(1f, 1.25f) / BoostAtkSpeed;

    public virtual void Drop() => Services.Rewards.DropWithExceptions(IsGlowy ? 100f : Info.dropRateMult, Tr.Position, []);

    public override void ReceiveDamage(float damage)
    {
        base.ReceiveDamage(damage);
        if (!IsMad && Hp <= 0.5f * MaxHp && IsPlaced && Info.canBeMad && SceneObject.ActiveInHierarchy)
        {
            IsMad = true;
            TurnMad();
        }
    }

    public override void Death()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        Services.Rewards.IncrementAllSkillsEnergy(IsGlowy ? Info.energy * 5f : Info.energy);
        Services.Rewards.ScoreIncrease(Score, Tr.Position);
        Drop();
        SpawnDeathEffect(CustomDeathColor || MainSR is null ? DeathColor : MainSR.Color);
        Services.Sounds.PlaySound(_alienExplosion, 0.05f, false, 0.25f);
        bool glowy = IsGlowy;
        EnemySpawner.TakeOutEnemy(this, Info.waveMember, true);
        if (glowy) Services.Achievements.Increment(AchievementIds.GlowingAliens, 1);
    }

    /// <summary>Shows pose <paramref name="index"/> of the calm or the mad sprites.</summary>
    public void ShowPose(int index, bool mad = false)
    {
        var set = mad && MadSprites.Length > index ? MadSprites : NormalSprites;
        if (MainSR is not null && index < set.Length) MainSR.Sprite = set[index];
    }

    /// <summary>The attack pose, then the idle pose again after <paramref name="seconds"/>.</summary>
    protected void AttackPose(float seconds = 0.5f, bool madPoses = false)
    {
        bool mad = madPoses && IsMad;
        ShowPose(1, mad);
        // A clock rather than a routine: aliens attack all match long and should not allocate for it.
        _backToNormalIn = seconds;
        _backToMad = mad;
    }

    /// <summary>The common clock: true in the frame the attack is due (the clock is then reset).</summary>
    protected bool AttackClock()
    {
        if (!IsPlaced) return false;
        AttackTime += Time.DeltaTime;
        if (AttackTime < TimeToAttack) return false;
        AttackTime = 0;
        return true;
    }

    /// <summary>Makes a fired bullet glow when this alien does.</summary>
    protected void Glowify(AlienBullet? bullet)
    {
        if (bullet is not null && IsGlowy) bullet.GlowyBullet(true);
    }

    /// <summary>One bullet by <c>RotatedBullet</c> at radius r, turned by the alien's angle plus a.</summary>
    protected AlienBullet? RB(string tag, float r, float a, float scale = 1f)
    {
        var b = UtilityManager.RotatedAlienBullet(tag, Tr.Position, r, Tr.Rotation + a, new Vector2(scale, scale));
        Glowify(b);
        return b;
    }

    /// <summary>One bullet at a local offset from the alien's centre, turned by <paramref name="rotation"/>.</summary>
    protected AlienBullet? Fire(string tag, Vector2 offset, float rotation, float scale = 1f)
    {
        var b = Bullets.Spawn(tag, Tr.Position + offset, rotation, new Vector2(scale, scale));
        Glowify(b);
        return b;
    }

    protected override void OnAfterFrame()
    {
        float dt = Time.DeltaTime;
        if (_backToNormalIn >= 0f)
        {
            _backToNormalIn -= dt;
            if (_backToNormalIn <= 0f)
            {
                _backToNormalIn = -1f;
                ShowPose(0, _backToMad);
            }
        }
        // Two-frame idle animation: only while an idle pose is showing, so attack poses stay put.
        if (MainSR?.Sprite is null) return;
        _idleClock += dt;
        bool alt = ((int)(_idleClock * 2f) & 1) == 1;
        var s = MainSR.Sprite;
        if (NormalSprites.Length > 0 && NormalIdleAlt is not null && (s == NormalSprites[0] || s == NormalIdleAlt))
            MainSR.Sprite = alt ? NormalIdleAlt : NormalSprites[0];
        else if (MadSprites.Length > 0 && MadIdleAlt is not null && (s == MadSprites[0] || s == MadIdleAlt))
            MainSR.Sprite = alt ? MadIdleAlt : MadSprites[0];
    }

    // The placement fall is advanced by the frame hook, not a routine: aliens spawn all match long and a
    // routine per spawn allocates. It steps after the kind's own frame work, where the routine used to.
    private Countdown _placement;
    private int _placeFrame;
    private float _placeY0, _placeTarget;

    /// <summary>Starts the fall into place (the kind's routines may wait for <see cref="IsPlaced"/>).</summary>
    protected void BeginPlacement()
    {
        _placeY0 = Tr.LocalPosition.Y;
        _placeTarget = _placeY0 - EnemySpawner.AlienFallDistance;
        _placement.Start(2.5f - Math.Clamp(EnemySpawner.GameDifficulty, 0f, 1f));
        _placeFrame = Time.FrameCount;
    }

    private void StepPlacement()
    {
        // Never in the frame it began, like a routine's first wait. A frame number rather than a flag:
        // a spawn late in a frame (from a routine) must still step in the very next one.
        if (!_placement.IsRunning || Time.FrameCount == _placeFrame) return;
        bool placed = _placement.Step(Time.DeltaTime);
        float t = _placement.Fraction;
        Tr.LocalPosition = new Vector2(Tr.LocalPosition.X, _placeY0 + (_placeTarget - _placeY0) * MathF.Sin(t * MathF.PI / 2f));
        if (!placed) return;
        _placement.Stop();
        IsPlaced = true;
    }

    protected sealed override void OnFrame()
    {
        OnAlienFrame();
        StepPlacement();
    }

    /// <summary>The kind's frame work; the placement fall steps after it.</summary>
    protected virtual void OnAlienFrame()
    {
    }

    /// <summary>Mad: the mad idle pose, double attack speed and a wander round where it stood.</summary>
    protected virtual void TurnMad()
    {
        ShowPose(0, true);
        BoostAtkSpeed *= 2f;
        Services.Sounds.PlaySound(_alienMad, 0.02f, false, 0.5f);
        RestartRoutine(_madWander.Begin());
    }

    private readonly MadWander _madWander;

    // Made with the alien (in the pool, with the scene): turning mad and its first routines build nothing.
    protected Alien()
    {
        _madWander = new MadWander(this);
        ReserveRoutines(4);
    }

    /// <summary>
    /// The mad wander: eight legs to random points round where the alien stood, then back. A reused
    /// object rather than an iterator, as aliens turn mad all match long; it steps in the routine stage
    /// as the iterator did, so the random draws keep their order.
    /// </summary>
    private sealed class MadWander(Alien alien) : IEnumerator
    {
        private const int Legs = 8;

        private Vector2 _start, _current, _target;
        private float _radius, _speed;
        private int _move;
        private bool _walking;
        private Countdown _leg;

        public object? Current => null;

        public MadWander Begin()
        {
            var tr = alien.Tr;
            _start = _current = tr.LocalPosition;
            float d = alien.EnemySpawner.GameDifficulty;
            _radius = 1f + 0.25f * d;
            _speed = 5f + 2.5f * d;
            _move = 0;
            _walking = false;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var tr = alien.Tr;
            if (_walking)
            {
                _leg.Step(Time.DeltaTime);
                tr.LocalPosition = Vector2.Lerp(_current, _target, _leg.Fraction);
            }
            else if (!NextLeg()) return false;
            while (_leg.Remaining <= 0)
            {
                _current = tr.LocalPosition;
                _move++;
                if (!NextLeg()) return false;
            }
            _walking = true;
            return true;
        }

        private bool NextLeg()
        {
            _walking = false;
            if (_move > Legs) return false;
            if (_move < Legs)
            {
                float theta = GameRandom.Range(0f, 2f * MathF.PI);
                _target = _start + new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * _radius;
            }
            else _target = _start;
            _leg = new Countdown(Vector2.Distance(_target, _current) / _speed);
            return true;
        }
    }

    protected override void OnDeactivate()
    {
        _backToNormalIn = -1f;
        _placement.Stop();
    }
}

/// <summary>Marks the aliens the spawner sends outside the formations (no placement, never mad).</summary>
public interface ISpecialAlien
{
}

/// <summary>Achievement identifiers reported by enemies (opaque keys of the games service).</summary>
public static class AchievementIds
{
    public const string GlowingAliens = "achievement_glowing_aliens";
    public const string AlienSpaceship = "achievement_alien_spaceship";
    public const string AlienSpaceshipHunter = "achievement_alien_spaceship_hunter";
    public const string AlienSpaceshipVeteran = "achievement_alien_spaceship_veteran";
    public const string RewardingAlien = "achievement_rewarding_alien";
    public const string MenuAlien = "achievement_menu_alien";
    public const string Wave100 = "achievement_wave_100";
}
