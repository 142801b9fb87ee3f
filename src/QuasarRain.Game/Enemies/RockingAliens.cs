/*
 * Two aliens that sway about the upright and break off to fire aimed shots. OnAlienFrame drives
 * the angle from a sine while Rocking is set; the attack coroutine of each kind clears that flag,
 * so the angle stays put during the volley. Both coroutines wait on AttackClock, fire, call
 * Restart to resume the sway and then UpdateTimeToAttack for the next wait. They differ in how
 * they stop: one polls ReachedUpright first, the other freezes at once.
 */
using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>The idle rocking of kinds 16 and 17 (their animator's idle motion).</summary>
public abstract class RockingAlien : Alien
{
    public const float RockDegrees = 8f;
    public const float RockPeriod = 1.6f;
    private float _phase;
    protected bool Rocking;

    public override void CustomBehaviour()
    {
        _phase = 0;
        Rocking = true;
        Tr.LocalRotation = 0;
        base.CustomBehaviour();
    }

    protected override void OnAlienFrame()
    {
        if (!Rocking) return;
        _phase += Time.DeltaTime;
        // One full sway takes RockPeriod: 0.4 s in, the sine peaks at 8°, at 0.8 s it is back at
        // 0° and at 1.2 s it reaches -8°.
        Tr.LocalRotation = RockDegrees * MathF.Sin(_phase * (2f * MathF.PI / RockPeriod));
    }

    /// <summary>
    /// The angle at the previous poll; NaN means there was none, so a first poll cannot count as a
    /// crossing.
    /// </summary>
    private float _lastAngle = float.NaN;

    /// <summary>
    /// Polled each frame: true once the rocking is upright (within 0.25°) or has just swung through
    /// upright between two frames; the alien is then held upright.
    /// </summary>
    protected bool ReachedUpright()
    {
        float now = Tr.LocalRotation;
        float read = ((now % 360f) + 360f) % 360f;
        // The NaN test has to come first, since MathF.Sign throws on NaN. A step from 1.2° to
        // -0.9° changes sign and counts; -0.1° reads as 359.9, so on that side the sign change
        // ends the wait.
        bool crossed = !float.IsNaN(_lastAngle) && MathF.Sign(now) != MathF.Sign(_lastAngle);
        _lastAngle = now;
        if (read > 0.25f && !crossed) return false;
        Rocking = false;
        Tr.LocalRotation = 0;
        _lastAngle = float.NaN;
        return true;
    }

    protected void Restart()
    {
        // Phase zero is 0° on the sine, so an alien held upright resumes without a jump.
        _phase = 0;
        Rocking = true;
    }
}

/// <summary>Holds still upright, shows its face and fires five aimed shots.</summary>
public sealed class Alien16 : RockingAlien
{
    public SpriteRenderer? FaceSR;

    public override void CustomBehaviour()
    {
        if (FaceSR is not null) FaceSR.Color = Color.Clear;
        base.CustomBehaviour();
        RunRoutine(Attack());
    }

    private IEnumerator Attack()
    {
        var gap = Wait.Seconds(0.2f);
        var half = Wait.Seconds(0.5f);
        while (true)
        {
            // Yielding before the clock test gives each `continue` a frame to wait; without it the
            // loop would spin inside one frame.
            yield return null;
            if (!AttackClock()) continue;
            while (!ReachedUpright()) yield return null;
            ShowPose(1);
            var fade = new Countdown(0.5f);
            while (fade.Remaining > 0)
            {
                yield return null;
                fade.Step(Time.DeltaTime);
                Face(fade.Fraction);
            }
            for (int i = 0; i < 5; i++)
            {
                Services.Sounds.PlayBulletSound();
                Fire("AlienBulletTarget", new Vector2(0, -0.2f), 0f, 0.9f);
                // The gap follows the last shot too, so the face starts to fade 0.2 s after the
                // fifth.
                yield return gap;
            }
            // The same countdown runs again, with its fraction inverted to fade the face out.
            fade.Restart();
            while (fade.Remaining > 0)
            {
                yield return null;
                fade.Step(Time.DeltaTime);
                Face(1f - fade.Fraction);
            }
            yield return half;
            ShowPose(0);
            Restart();
            UpdateTimeToAttack();
        }
    }

    private void Face(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (FaceSR is not null) FaceSR.Color = new Color(v, v, v, v);
    }
}

/// <summary>Stops rocking and fires four aimed shots in quick succession.</summary>
public sealed class Alien17 : RockingAlien
{
    private float _waitTime = 0.15f;

    public override void CustomBehaviour()
    {
        base.CustomBehaviour();
        RunRoutine(Attack());
    }

    private IEnumerator Attack()
    {
        var gap = Wait.Seconds(_waitTime);
        while (true)
        {
            yield return null;
            if (!AttackClock()) continue;
            // No wait for the upright here: the alien stops at whatever angle it has, up to 8°
            // either way, and holds it for the four gaps, about 0.6 s.
            Rocking = false;
            ShowPose(1);
            for (int i = 0; i < 4; i++)
            {
                Services.Sounds.PlayBulletSound();
                Fire("AlienBulletTarget", new Vector2(0, -0.4f), 0f, 0.9f);
                yield return gap;
            }
            ShowPose(0);
            Restart();
            UpdateTimeToAttack();
        }
    }
}
