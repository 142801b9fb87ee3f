/*
 * Runs an endless routine, started by CustomBehaviour, that turns the alien through a four-step
 * aim cycle and, once it is placed, counts attack time in whole steps instead of frames.
 */
using System.Collections;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>Steps its aim every half second; each step winds its clock; a volley of two bursting orbs.</summary>
public sealed class Alien19 : Alien
{
    private float _waitTimeRotate = 0.5f;
    private float _waitTimeAttack = 0.25f;
    private static readonly float[] Steps = [0f, 25f, 0f, -25f];

    public override void CustomBehaviour()
    {
        Tr.LocalRotation = 0;
        base.CustomBehaviour();
        RunRoutine(Step());
    }

    private IEnumerator Step()
    {
        var rotate = Wait.Seconds(_waitTimeRotate);
        var attack = Wait.Seconds(_waitTimeAttack);
        int step = 0;
        while (true)
        {
            yield return rotate;
            step = (step + 1) % Steps.Length;
            Tr.LocalRotation = Steps[step];
            if (!IsPlaced) continue;
            // Steps taken before placement add nothing, and neither does the half second spent in
            // a volley. With a TimeToAttack of 1.2 the total runs 0.5, 1.0, 1.5; the third step
            // fires and 0.3 carries over.
            AttackTime += _waitTimeRotate;
            if (AttackTime < TimeToAttack) continue;
            AttackTime -= TimeToAttack;
            ShowPose(1);
            Services.Sounds.PlayBulletSound();
            RB("AlienBulletAOE", 0.4f, 0f)?.BulletHell(2f, GameRandom.Range(3, 5));
            yield return attack;
            Services.Sounds.PlayBulletSound();
            RB("AlienBulletAOE", 0.4f, 0f)?.BulletHell(2f, GameRandom.Range(3, 5));
            yield return attack;
            UpdateTimeToAttack();
            ShowPose(0);
        }
    }
}
