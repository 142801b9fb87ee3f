using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>The diver: dashes at the ship when the clock fires, then goes home puzzled.</summary>
public sealed class Alien8 : Alien
{
    public SceneObject? ExclamationMark, QuestionMark;
    private string _interrogativeSound = "bleep";
    private string _alertSound = "alert";
    private Vector2 _starterPos;

    public override void CustomBehaviour()
    {
        ExclamationMark?.SetActive(false);
        QuestionMark?.SetActive(false);
        Tr.LocalRotation = 0;
        base.CustomBehaviour();
        RestartRoutine(_poses.Begin());
        RestartRoutine(_melee.Begin());
    }

    private readonly PosesRun _poses;
    private readonly MeleeRun _melee;

    public Alien8()
    {
        _poses = new PosesRun(this);
        _melee = new MeleeRun(this);
    }

    /// <summary>Flips the two idle poses every half second (not while diving). A reused object rather than an iterator per spawn.</summary>
    private sealed class PosesRun(Alien8 alien) : IEnumerator
    {
        private bool _fresh;
        private Countdown _pose;

        public object? Current => null;

        public PosesRun Begin()
        {
            _fresh = true;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            if (_fresh)
            {
                _fresh = false;
                _pose = new Countdown(0.5f);
                return true;
            }
            var a = alien;
            var sr = a.MainSR;
            if (sr is null || a.NormalSprites.Length < 3 || sr.Sprite == a.NormalSprites[2]) return true;
            if (!_pose.Step(Time.DeltaTime)) return true;
            _pose.Restart();
            a.ShowPose(sr.Sprite == a.NormalSprites[0] ? 1 : 0);
            return true;
        }
    }

    /// <summary>
    /// Once placed, dives at the ship when the attack clock fires and flies home puzzled. The way home
    /// is a clock of this run, so the attack clock counts on the way. A reused object rather than an
    /// iterator per spawn; its steps fall in the frames the iterator's did.
    /// </summary>
    private sealed class MeleeRun(Alien8 alien) : IEnumerator
    {
        private enum Step { Placing, Watching, Diving }

        private Step _step;
        private Countdown _back, _dive;
        private Vector2 _from, _target;
        private float _heading;

        public object? Current => null;

        public MeleeRun Begin()
        {
            _step = Step.Placing;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var a = alien;
            switch (_step)
            {
                case Step.Placing:
                    if (!a.IsPlaced) return true;
                    a._starterPos = a.Tr.LocalPosition;
                    _back = new Countdown();
                    _from = a._starterPos;
                    _step = Step.Watching;
                    return true;
                case Step.Watching:
                    return Watch(a);
                default:
                    return Dive(a);
            }
        }

        private bool Watch(Alien8 a)
        {
            if (_back.IsRunning)
            {
                bool home = _back.Step(Time.DeltaTime);
                a.Tr.LocalPosition = Vector2.Lerp(_from, a._starterPos, _back.Fraction);
                if (home)
                {
                    _back.Stop();
                    a.QuestionMark?.SetActive(false);
                }
            }
            a.AttackTime += Time.DeltaTime;
            if (a.AttackTime < a.TimeToAttack) return true;
            a.AttackTime = 0;
            var player = a.Services.Player;
            if (!player.Exists || a._starterPos.Y < player.Position.Y) return true;

            // A dive called on the way home starts from where the alien is.
            if (_back.IsRunning)
            {
                _back.Stop();
                a.QuestionMark?.SetActive(false);
            }

            // The dive, straight at where the ship is now, cut short once it is no longer above the ship.
            _target = player.Position;
            a.ShowPose(2);
            a.ExclamationMark?.SetActive(true);
            a.Services.Sounds.PlaySound(a._alertSound, 0.02f, false, 0.3f);
            var d = _target - a._starterPos;
            _dive = new Countdown(d.Length() * 0.4f / a.BoostAtkSpeed);
            _heading = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) + 90f;
            _step = Step.Diving;
            return Dive(a);
        }

        private bool Dive(Alien8 a)
        {
            if (_dive.Remaining > 0 && a.Tr.LocalPosition.Y > a.Services.Player.Position.Y)
            {
                _dive.Step(Time.DeltaTime);
                float t = _dive.Fraction;
                a.Tr.LocalPosition = Vector2.Lerp(a._starterPos, _target, t);
                a.Tr.LocalRotation = _heading * t;
                return true;
            }

            // Home again, puzzled.
            a.Services.Sounds.PlaySound(a._interrogativeSound, 0.02f, false, 0.2f);
            a.ExclamationMark?.SetActive(false);
            a.QuestionMark?.SetActive(true);
            a.ShowPose(0);
            a.Tr.LocalRotation = 0;
            _from = a.Tr.LocalPosition;
            _back.Start(0.75f / a.BoostAtkSpeed);
            _step = Step.Watching;
            return true;
        }
    }
}
