/*
 * Runs one looping routine per spawn that waits for the fall into place, then raises the hands,
 * fires and lowers them. The routine advances the base class's attack clock itself instead of
 * calling AttackClock, and the clock stands still during both swings. Each shot is followed by a
 * newly drawn attack period.
 */
using System.Collections;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>Raises both hands, then throws a bursting orb.</summary>
public sealed class Alien12 : Alien
{
    public Transform? LeftHand, RightHand;
    private float _handsAttackAnimationTime = 0.3f;

    public override void CustomBehaviour()
    {
        // A reused alien may have stopped in mid-swing.
        if (LeftHand is not null) LeftHand.LocalRotation = 0;
        if (RightHand is not null) RightHand.LocalRotation = 0;
        base.CustomBehaviour();
        RunRoutine(Hands());
    }

    private IEnumerator Hands()
    {
        yield return null;
        var poll = Wait.Seconds(0.1f);
        while (!IsPlaced) yield return poll;
        while (true)
        {
            while (AttackTime < TimeToAttack - _handsAttackAnimationTime)
            {
                yield return null;
                if (!IsPlaced) yield break;
                AttackTime += Time.DeltaTime;
            }
            // The exit test comes after the pose is set, so the last pass still shows the full end
            // angle.
            for (var raise = new Countdown(_handsAttackAnimationTime); ; raise.Step(Time.DeltaTime))
            {
                float t = Hands(raise.Fraction, 0f, 45f);
                if (t >= 1f) break;
                yield return null;
            }
            AttackTime = 0;
            Services.Sounds.PlayBulletSound();
            RB("AlienBulletAOE", 0.35f, 0f)?.BulletHell(2f, GameRandom.Range(3, 5));
            for (var lower = new Countdown(_handsAttackAnimationTime); ; lower.Step(Time.DeltaTime))
            {
                float t = Hands(lower.Fraction, 45f, 0f);
                if (t >= 1f) break;
                yield return null;
            }
            // A head start on the next attack: if the new period is 3 s, 2.2 s of waiting plus two
            // 0.3 s swings put the shots about 2.8 s apart.
            AttackTime += 0.5f;
            UpdateTimeToAttack();
        }
    }

    /// <summary>Sets the hands <paramref name="t"/> (0…1) of the way from one angle to the other; returns t.</summary>
    private float Hands(float t, float from, float to)
    {
        float angle = from + (to - from) * t;
        if (LeftHand is not null) LeftHand.LocalRotation = angle;
        if (RightHand is not null) RightHand.LocalRotation = -angle;
        return t;
    }
}
