using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

// The aliens the spawner sends outside the formations. None of them falls into place, so they never
// set IsPlaced and never turn mad.

/// <summary>Crosses the field sideways from just outside one edge to just outside the other.</summary>
public abstract class CrossingAlien : Alien, ISpecialAlien
{
    protected abstract float CrossingY { get; }
    protected abstract float CrossingSeconds { get; }
    protected virtual float SpinDegrees => 0f;

    public override void CustomBehaviour()
    {
        var half = UtilityManager.CameraOrthographicSize();
        float spriteHalf = MainSR?.Sprite is { } s ? s.WorldSize.X * 0.5f * MathF.Abs(Tr.LocalScale.X) : 0.25f;
        float x = half.X + spriteHalf + GameRandom.Range(0.25f, 0.5f);
        bool left = GameRandom.Range(0f, 1f) < 0.5f;
        if (left) x = -x;
        Tr.SetLocal(new Vector2(x, CrossingY), 0f);
        RestartRoutine(_cross.Begin(x, left ? -SpinDegrees : SpinDegrees));
        RestartRoutine(_attack.Begin());
    }

    private readonly CrossRun _cross;
    private readonly AttackRun _attack;

    protected CrossingAlien()
    {
        _cross = new CrossRun(this);
        _attack = new AttackRun(this);
    }

    /// <summary>The crossing, then out of play. A reused object rather than an iterator per spawn.</summary>
    private sealed class CrossRun(CrossingAlien alien) : IEnumerator
    {
        private Countdown _crossing;
        private float _x, _y, _spin;
        private bool _fresh;

        public object? Current => null;

        public CrossRun Begin(float x, float spin)
        {
            _x = x;
            _spin = spin;
            _fresh = true;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var a = alien;
            var tr = a.Tr;
            if (_fresh)
            {
                _fresh = false;
                _crossing = new Countdown(a.CrossingSeconds);
                _y = tr.LocalPosition.Y;
            }
            else
            {
                _crossing.Step(Time.DeltaTime);
                tr.LocalPosition = new Vector2(_x + (-_x - _x) * _crossing.Fraction, _y);
                if (_spin != 0f) tr.LocalRotation += _spin * Time.DeltaTime;
            }
            if (_crossing.Remaining > 0) return true;
            a.EnemySpawner.TakeOutEnemy(a, a.Info.waveMember, false);
            return false;
        }
    }

    /// <summary>Seconds from the start of an attack's wait (or the pose before it) to the volley.</summary>
    protected abstract float AttackWait { get; }

    /// <summary>The kind's shots, after the attack pose and the shot sound.</summary>
    protected abstract void Volley();

    /// <summary>
    /// Waits its attack time, shows the attack pose and fires, holds the pose a quarter of a second, and
    /// again. A reused object rather than an iterator per spawn.
    /// </summary>
    private sealed class AttackRun(CrossingAlien alien) : IEnumerator
    {
        private Countdown _wait;
        private int _step;

        public object? Current { get; private set; }

        public AttackRun Begin()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var a = alien;
            switch (_step)
            {
                case 0:
                    _wait = new Countdown(a.AttackWait);
                    break;
                case 1:
                    _wait.Step(Time.DeltaTime);
                    break;
                default:
                    a.ShowPose(0);
                    _wait = new Countdown(a.AttackWait);
                    break;
            }
            if (_wait.Remaining > 0)
            {
                _step = 1;
                Current = null;
                return true;
            }
            a.ShowPose(1);
            a.Services.Sounds.PlayBulletSound();
            a.Volley();
            a.UpdateTimeToAttack();
            _step = 2;
            Current = Wait.Seconds(0.25f);
            return true;
        }
    }
}

/// <summary>A spinning coin that sheds gems while it is being hit and fires bursting orbs.</summary>
public sealed class CoinAlien : CrossingAlien
{
    private static readonly string[] Gems = ["BronzeGemBonus", "SilverGemBonus", "GoldGemBonus"];

    protected override float CrossingY => GameRandom.Range(2f, 2.5f);
    protected override float CrossingSeconds => 3.5f * UtilityManager.CameraOrthographicSize().X;
    protected override float SpinDegrees => 120f;

    public override void CustomBehaviour()
    {
        base.CustomBehaviour();
        RestartRoutine(_gemTrickle.Begin());
    }

    private readonly GemTrickleRun _gemTrickle;

    public CoinAlien() => _gemTrickle = new GemTrickleRun(this);

    // A clock, not a shared wait: the period is drawn afresh each time.
    protected override float AttackWait => TimeToAttack - 0.25f;

    protected override void Volley() => Fire("AlienBulletAOE", Vector2.Zero, Tr.Rotation)?.BulletHell(1f, GameRandom.Range(4, 7));

    /// <summary>Every fifth of a second, a gem if it was hit since. A reused object rather than an iterator per spawn.</summary>
    private sealed class GemTrickleRun(CoinAlien alien) : IEnumerator
    {
        private float _last;
        private bool _fresh;

        public object? Current { get; private set; }

        public GemTrickleRun Begin()
        {
            _fresh = true;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var a = alien;
            Current = Wait.Seconds(0.2f);
            if (_fresh)
            {
                _fresh = false;
                _last = a.Hp;
                return true;
            }
            if (a.Hp < _last)
                a.Services.Rewards.TryDropRandomItem(100f, a.Tr.Position - new Vector2(0, GameRandom.Range(0.1f, 0.5f)), false, Gems);
            _last = a.Hp;
            return true;
        }
    }
}

/// <summary>A saucer with running lights that fires pairs of missiles.</summary>
public sealed class AlienSpaceship : CrossingAlien
{
    public SpriteRenderer[] Lights = [];
    private float _waitTime = 0.5f;

    protected override float CrossingY => GameRandom.Range(3f, 3.5f);
    protected override float CrossingSeconds => 3f * UtilityManager.CameraOrthographicSize().X;

    public override void CustomBehaviour()
    {
        base.CustomBehaviour();
        RestartRoutine(_lights.Begin());
    }

    private readonly LightsRun _lights;

    public AlienSpaceship() => _lights = new LightsRun(this);

    /// <summary>One light on at a time, round and round. A reused object rather than an iterator per spawn.</summary>
    private sealed class LightsRun(AlienSpaceship alien) : IEnumerator
    {
        private int _index;

        public object? Current { get; private set; }

        public LightsRun Begin()
        {
            _index = 0;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var a = alien;
            var lights = a.Lights;
            if (lights.Length == 0) return false;
            for (int i = 0; i < lights.Length; i++) lights[i].Color = i == _index ? a.Services.Colors.NextGameColor() : Color.Black;
            _index = (_index + 1) % lights.Length;
            Current = Wait.Seconds(a._waitTime);
            return true;
        }
    }

    protected override float AttackWait => TimeToAttack;

    protected override void Volley()
    {
        Fire("AlienBulletMissile", new Vector2(-0.4375f, -0.5f), 0f);
        Fire("AlienBulletMissile", new Vector2(0.4375f, -0.5f), 0f);
    }

    public override void Death()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        base.Death();
        Services.Achievements.Unlock(AchievementIds.AlienSpaceship);
        Services.Achievements.Increment(AchievementIds.AlienSpaceshipHunter, 1);
        Services.Achievements.Increment(AchievementIds.AlienSpaceshipVeteran, 1);
    }
}

/// <summary>Roams and bounces inside the view, swelling to fire rings of debuff bullets.</summary>
public sealed class VagabondAlien : Alien, ISpecialAlien
{
    private static readonly string[] NoGemsOrHeals = ["BronzeGemBonus", "SilverGemBonus", "GoldGemBonus", "QuasarixGemBonus", "SPBonus", "HPBonus"];

    private Vector2 _normalSize = new(1.25f, 1.25f);
    private string[] _bulletArray = ["AlienBulletAffection", "AlienBulletDizzy", "AlienBulletDarkness"];
    private Vector2 _direction;
    private float _rotation;
    private bool _inside;
    private bool _attacking;

    public override void CustomBehaviour()
    {
        StopAllRoutines();
        Tr.LocalScale = _normalSize;
        var half = UtilityManager.CameraOrthographicSize();
        float spriteHalf = HalfSize().X;
        float x = half.X + spriteHalf + 0.25f;
        if (GameRandom.Range(0f, 1f) < 0.5f) x = -x;
        Tr.SetLocal(new Vector2(x, GameRandom.Range(0.5f, 5.5f)), 0f);
        var target = new Vector2(GameRandom.Range(-(half.X - 1f), half.X - 1f), GameRandom.Range(0f, half.Y - 1f));
        var to = target - Tr.LocalPosition;
        _direction = to.LengthSquared() > 0 ? Vector2.Normalize(to) : new Vector2(x > 0 ? -1 : 1, 0);
        _rotation = GameRandom.Range(0f, 1f) < 0.5f ? 50f : -50f;
        _inside = false;
        _attacking = false;
    }

    private Vector2 HalfSize()
    {
        var s = MainSR?.Sprite;
        var scale = Tr.LocalScale;
        return s is null ? new Vector2(0.3f) : s.WorldSize * 0.5f * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    protected override void OnAlienFrame()
    {
        float dt = Time.DeltaTime;
        float speed = 1.5f + 0.5f * Math.Clamp(EnemySpawner.GameDifficulty, 0f, 1f);
        var p = Tr.LocalPosition + _direction * (speed * dt);
        Tr.LocalRotation += _rotation * dt;
        var half = UtilityManager.CameraOrthographicSize();
        var size = HalfSize();
        var limit = half - size;
        if (!_inside) _inside = MathF.Abs(p.X) <= limit.X && MathF.Abs(p.Y) <= limit.Y;
        if (_inside)
        {
            if (p.X > limit.X) { _direction.X = -MathF.Abs(_direction.X); p.X = limit.X; }
            else if (p.X < -limit.X) { _direction.X = MathF.Abs(_direction.X); p.X = -limit.X; }
            if (p.Y > limit.Y) { _direction.Y = -MathF.Abs(_direction.Y); p.Y = limit.Y; }
            else if (p.Y < -limit.Y) { _direction.Y = MathF.Abs(_direction.Y); p.Y = -limit.Y; }
        }
        Tr.LocalPosition = p;
        if (_attacking) return;
        AttackTime += dt;
        if (AttackTime >= TimeToAttack) RestartRoutine(_volley.Begin());
    }

    private readonly VolleyRun _volley;

    public VagabondAlien()
    {
        _volley = new VolleyRun(this);
        ReserveRoutines(1);
    }

    /// <summary>
    /// A volley: the alien swells, fires a ring, holds a quarter second and shrinks back. A reused
    /// object rather than an iterator per volley; its steps fall in the frames the iterator's did.
    /// </summary>
    private sealed class VolleyRun(VagabondAlien alien) : IEnumerator
    {
        private static readonly Vector2 Swollen = new(2f, 2f);
        private const float ResizeSeconds = 0.25f, HoldSeconds = 0.25f;

        private enum Step { Starting, Growing, Holding, Shrinking }

        private Step _step;
        private Countdown _resize;

        public object? Current { get; private set; }

        public VolleyRun Begin()
        {
            _step = Step.Starting;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var a = alien;
            Current = null;
            switch (_step)
            {
                case Step.Starting:
                    a._attacking = true;
                    _resize = new Countdown(ResizeSeconds);
                    _step = Step.Growing;
                    return true;
                case Step.Growing:
                    if (Resize(a._normalSize, Swollen)) return true;
                    a.FireVolley();
                    Current = Wait.Seconds(HoldSeconds);
                    _step = Step.Holding;
                    return true;
                case Step.Holding:
                    a.ShowPose(0);
                    _resize = new Countdown(ResizeSeconds);
                    _step = Step.Shrinking;
                    return true;
                default:
                    if (Resize(Swollen, a._normalSize)) return true;
                    a.AttackTime = 0;
                    a.UpdateTimeToAttack();
                    a._attacking = false;
                    return false;
            }
        }

        /// <summary>One frame of a resize; true while it goes on.</summary>
        private bool Resize(Vector2 from, Vector2 to)
        {
            _resize.Step(Time.DeltaTime);
            alien.Tr.LocalScale = Vector2.Lerp(from, to, _resize.Fraction);
            return _resize.Remaining > 0;
        }
    }

    private void FireVolley()
    {
        ShowPose(1);
        Services.Sounds.PlayBulletSound();
        var scratch = Runtime!.Statics<VolleyBuffer>().Bullets;
        scratch.Clear();
        UtilityManager.FullCircleBullet(_bulletArray[GameRandom.Range(0, _bulletArray.Length)], GameRandom.Range(5, 8), 0.5f, Tr.Position, Vector2.One, true, false, scratch);
        for (int i = 0; i < scratch.Count; i++) Glowify(scratch[i]);
        scratch.Clear();
    }

    public override void Drop() => Services.Rewards.DropWithExceptions(Info.dropRateMult, Tr.Position, NoGemsOrHeals);
}

/// <summary>A heart-shaped alien that comes while the ship is hurt and always drops a heart.</summary>
public sealed class HeartAlien : ClockAlien
{
    private string _hpBonus = "HPBonus";

    protected override void Fire()
    {
        var pink = SpecialColors.Pink;
        Fire("AlienBulletAffection", new Vector2(0.4f, -0.15f), Tr.Rotation + 40f)?.ChangeBulletColor(pink);
        Fire("AlienBulletAffection", new Vector2(-0.4f, -0.15f), Tr.Rotation - 40f)?.ChangeBulletColor(pink);
    }

    public override void Drop() => Services.Rewards.DropItem(_hpBonus, Tr.Position);
}

/// <summary>Hops across the field during boss fights without attacking; worth an achievement.</summary>
public sealed class RewardingAlien : Alien, ISpecialAlien
{
    public override void CustomBehaviour()
    {
        bool fromRight = Tr.LocalPosition.X > 0;
        Tr.LocalRotation = fromRight ? 0f : 180f;
        RestartRoutine(_hop.Begin(fromRight ? -1f : 1f));
    }

    private readonly HopRun _hop;

    public RewardingAlien() => _hop = new HopRun(this);

    /// <summary>A long hop in the attack pose, a short one in the idle pose, for ever. A reused object rather than an iterator per spawn.</summary>
    private sealed class HopRun(RewardingAlien alien) : IEnumerator
    {
        private float _sign, _dx, _x0;
        private bool _longHop, _hopping;
        private Countdown _hop;

        public object? Current => null;

        public HopRun Begin(float sign)
        {
            _sign = sign;
            _longHop = true;
            _hopping = false;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var tr = alien.Tr;
            if (_hopping)
            {
                _hop.Step(Time.DeltaTime);
                tr.LocalPosition = new Vector2(_x0 + _dx * _hop.Fraction, tr.LocalPosition.Y);
            }
            // The next hop begins in the same step the last one ended, as the loop always did.
            while (!_hopping || !(_hop.Remaining > 0))
            {
                if (_hopping) _longHop = !_longHop;
                alien.ShowPose(_longHop ? 1 : 0);
                _dx = _sign * (_longHop ? 1.75f : 0.25f);
                _x0 = tr.LocalPosition.X;
                _hop = new Countdown(_longHop ? 0.75f : 0.25f);
                _hopping = true;
            }
            return true;
        }
    }

    protected override void OnLeaveScreen()
    {
        // Its hops end outside the view; it leaves without counting as destroyed.
        if (SceneObject.ActiveInHierarchy) EnemySpawner.TakeOutEnemy(this, Info.waveMember, false);
    }

    public override void Death()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        base.Death();
        Services.Achievements.Unlock(AchievementIds.RewardingAlien);
    }
}

/// <summary>Boss minion of the Blitheness: one missile at a time.</summary>
public sealed class BlithenessMinionAlien : Alien
{
    protected override void OnAlienFrame()
    {
        if (!AttackClock()) return;
        Services.Sounds.PlayBulletSound();
        AttackPose(0.25f);
        Fire("AlienBulletMissile", new Vector2(0, -0.5f), 0f);
        UpdateTimeToAttack();
    }
}

/// <summary>Boss minion of the Nightmare: shoots like the plainest alien.</summary>
public sealed class NightmareMinionAlien : Alien0
{
}

/// <summary>The named colours the enemies use.</summary>
public static class SpecialColors
{
    public static readonly Color Pink = new(1f, 0.5f, 1f, 1f);
}

internal sealed class VolleyBuffer
{
    public readonly List<SceneObject> Items = new(16);
    public readonly List<AlienBullet> Bullets = new(16);
}
