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
        RunRoutine(Pace());
    }

    private IEnumerator Pace()
    {
        while (!IsPlaced) yield return null;
        var p = Tr.LocalPosition;
        // The first leg is half as long and twice as fast, then full legs either way.
        float targetX = p.X + 0.25f, seconds = 0.75f;
        _spriteIndex = 1;
        while (true)
        {
            Show();
            var from = Tr.LocalPosition;
            var to = new Vector2(targetX, p.Y);
            var leg = new Countdown(seconds);
            while (leg.Remaining > 0)
            {
                yield return null;
                leg.Step(Time.DeltaTime);
                Tr.LocalPosition = Vector2.Lerp(from, to, leg.Fraction);
            }
            seconds = 1.5f;
            bool right = _spriteIndex == 0;
            _spriteIndex = right ? 1 : 0;
            targetX = right ? p.X + 0.5f : p.X - 0.5f;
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
