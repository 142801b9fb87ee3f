using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>Its eye follows the ship; it fires a ring bullet straight at it.</summary>
public sealed class Alien5 : Alien
{
    private Transform? _eyeTr;

    protected override void OnCreate()
    {
        base.OnCreate();
        _eyeTr = MainSR?.Transform;
    }

    public override void CustomBehaviour()
    {
        base.CustomBehaviour();
        RestartRoutine(_attack.Begin());
    }

    private readonly AttackRun _attack;

    public Alien5() => _attack = new AttackRun(this);

    protected override void OnAlienFrame()
    {
        if (_eyeTr is null || _eyeTr == Tr) return;
        var d = (Services.Player.Position - _eyeTr.Position) / 50f;
        _eyeTr.LocalPosition = new Vector2(Math.Clamp(d.X, -0.045f, 0.045f), Math.Clamp(d.Y, -0.045f, 0.045f));
    }

    /// <summary>
    /// Every frame after the first, fires at the ship when its attack clock says so. A reused object
    /// rather than an iterator per spawn.
    /// </summary>
    private sealed class AttackRun(Alien5 alien) : IEnumerator
    {
        private bool _started;

        public object? Current => null;

        public AttackRun Begin()
        {
            _started = false;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            // The first step only waits for the next frame, as the attack always has.
            if (!_started)
            {
                _started = true;
                return true;
            }
            alien.Attack();
            return true;
        }
    }

    private void Attack()
    {
        if (!AttackClock()) return;
        Services.Sounds.PlayBulletSound();
        AttackPose(0.5f);
        var to = Services.Player.Position - Tr.Position;
        float angle = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI) + 90f;
        Fire("AlienBulletCircle", Vector2.Zero, angle);
        UpdateTimeToAttack();
    }
}
