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
        RunRoutine(Poses());
        RunRoutine(Melee());
    }

    private IEnumerator Poses()
    {
        var pose = new Countdown(0.5f);
        while (true)
        {
            yield return null;
            if (MainSR is null || NormalSprites.Length < 3 || MainSR.Sprite == NormalSprites[2]) continue;
            if (!pose.Step(Time.DeltaTime)) continue;
            pose.Restart();
            ShowPose(MainSR.Sprite == NormalSprites[0] ? 1 : 0);
        }
    }

    private IEnumerator Melee()
    {
        while (!IsPlaced) yield return null;
        _starterPos = Tr.LocalPosition;
        // The way home is a clock of this routine, not a routine of its own: the attack clock counts
        // on the way, and a dive allocates nothing.
        var back = new Countdown();
        var from = _starterPos;
        while (true)
        {
            yield return null;
            if (back.IsRunning)
            {
                bool home = back.Step(Time.DeltaTime);
                Tr.LocalPosition = Vector2.Lerp(from, _starterPos, back.Fraction);
                if (home)
                {
                    back.Stop();
                    QuestionMark?.SetActive(false);
                }
            }
            AttackTime += Time.DeltaTime;
            if (AttackTime < TimeToAttack) continue;
            AttackTime = 0;
            var player = Services.Player;
            if (!player.Exists || _starterPos.Y < player.Position.Y) continue;

            // A dive called on the way home starts from where the alien is.
            if (back.IsRunning)
            {
                back.Stop();
                QuestionMark?.SetActive(false);
            }

            // The dive, straight at where the ship is now, cut short once it is no longer above the ship.
            var target = player.Position;
            ShowPose(2);
            ExclamationMark?.SetActive(true);
            Services.Sounds.PlaySound(_alertSound, 0.02f, false, 0.3f);
            var d = target - _starterPos;
            var dive = new Countdown(d.Length() * 0.4f / BoostAtkSpeed);
            float heading = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) + 90f;
            while (dive.Remaining > 0 && Tr.LocalPosition.Y > Services.Player.Position.Y)
            {
                dive.Step(Time.DeltaTime);
                float t = dive.Fraction;
                Tr.LocalPosition = Vector2.Lerp(_starterPos, target, t);
                Tr.LocalRotation = heading * t;
                yield return null;
            }

            // Home again, puzzled.
            Services.Sounds.PlaySound(_interrogativeSound, 0.02f, false, 0.2f);
            ExclamationMark?.SetActive(false);
            QuestionMark?.SetActive(true);
            ShowPose(0);
            Tr.LocalRotation = 0;
            from = Tr.LocalPosition;
            back.Start(0.75f / BoostAtkSpeed);
        }
    }
}
