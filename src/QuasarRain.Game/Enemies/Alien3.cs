using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>Paces left and right about its place; four poses (left, right, and attacking in each).</summary>
public sealed class Alien3 : Alien
{
    private int _spriteIndex;
    private bool _attacking;
    private float _flash;

    public override void CustomBehaviour()
    {
        _spriteIndex = 0;
        _attacking = false;
        _flash = 0;
        base.CustomBehaviour();
        RestartRoutine(_pace.Begin());
    }

    private readonly PaceRun _pace;

    public Alien3() => _pace = new PaceRun(this);

    /// <summary>
    /// Once placed, paces about its place: a first half leg at twice the speed, then full legs either way.
    /// A reused object rather than an iterator per spawn.
    /// </summary>
    private sealed class PaceRun(Alien3 alien) : IEnumerator
    {
        private bool _placed;
        private float _homeX, _homeY, _targetX, _seconds;
        private Vector2 _from, _to;
        private Countdown _leg;

        public object? Current => null;

        public PaceRun Begin()
        {
            _placed = false;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var a = alien;
            if (!_placed)
            {
                if (!a.IsPlaced) return true;
                _placed = true;
                var p = a.Tr.LocalPosition;
                _homeX = p.X;
                _homeY = p.Y;
                _targetX = p.X + 0.25f;
                _seconds = 0.75f;
                a._spriteIndex = 1;
                StartLeg();
                return true;
            }
            _leg.Step(Time.DeltaTime);
            a.Tr.LocalPosition = Vector2.Lerp(_from, _to, _leg.Fraction);
            if (_leg.Remaining > 0) return true;
            _seconds = 1.5f;
            bool right = a._spriteIndex == 0;
            a._spriteIndex = right ? 1 : 0;
            _targetX = right ? _homeX + 0.5f : _homeX - 0.5f;
            StartLeg();
            return true;
        }

        private void StartLeg()
        {
            alien.Show();
            _from = alien.Tr.LocalPosition;
            _to = new Vector2(_targetX, _homeY);
            _leg = new Countdown(_seconds);
        }
    }

    // Not one of the kinds with mad poses: it paces and attacks in its calm sprites even when mad.
    private void Show() => ShowPose(_attacking ? _spriteIndex + 2 : _spriteIndex);

    protected override void OnAlienFrame()
    {
        if (_attacking)
        {
            _flash -= Time.DeltaTime;
            if (_flash <= 0f)
            {
                _attacking = false;
                Show();
            }
        }
        if (!AttackClock()) return;
        Services.Sounds.PlayBulletSound();
        Fire("AlienBulletNormal", new Vector2(GameRandom.Range(-0.15f, 0.15f), -0.35f), 0f);
        UpdateTimeToAttack();
        _attacking = true;
        _flash = 0.25f;
        Show();
    }
}
