/*
 * Runs the attack and any extra motion of each alien kind, either from the per-frame hook
 * OnAlienFrame or from a routine that CustomBehaviour starts. Kinds whose attack fits in one frame
 * derive from ClockAlien, which polls the clock and calls their Fire; the others carry their own
 * state across frames. CustomBehaviour resets that state, calls the base version and only then
 * starts routines. Where hook and routine run side by side they meet in shared fields such as
 * Rocking and _attacking, so a change to one side must respect the other. Angles are in degrees,
 * with 0 facing down.
 */
using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

// The twenty wave aliens. Each adds its attack (and sometimes a motion) to the alien base; the base
// does the placement fall, the clock, turning mad and the death.

/// <summary>Shared shape of the kinds that fire on the common clock.</summary>
public abstract class ClockAlien : Alien
{
    /// <summary>Whether the attack pose comes from the mad sprites while mad.</summary>
    protected virtual bool MadPoses => false;

    /// <summary>Seconds the attack pose is shown; 0 for no pose change.</summary>
    protected virtual float PoseSeconds => 0.5f;

    /// <summary>
    /// The whole attack happens in the one frame in which AttackClock returns true, and
    /// UpdateTimeToAttack comes last, once the bullets are out. An attack that lasts several frames
    /// needs state or a routine of its own, as in Alien2 or Alien16.
    /// </summary>
    protected override void OnAlienFrame()
    {
        if (!AttackClock()) return;
        Services.Sounds.PlayBulletSound();
        // Zero skips the call altogether, so the pose on show stays, as with Alien0.
        if (PoseSeconds > 0f) AttackPose(PoseSeconds, MadPoses);
        Fire();
        UpdateTimeToAttack();
    }

    /// <summary>The kind's bullets for one attack.</summary>
    protected abstract void Fire();

    /// <summary>An offset from the centre turned by the alien's own angle.</summary>
    protected Vector2 Turned(Vector2 offset)
    {
        // A plain counter-clockwise rotation. At 90° the offset (0, -0.25) becomes (0.25, 0), so a
        // muzzle below the centre stays on the side the alien faces.
        float rad = Tr.Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector2(offset.X * c - offset.Y * s, offset.X * s + offset.Y * c);
    }
}

/// <summary>One plain shot from a jittered muzzle, no pose change.</summary>
public class Alien0 : ClockAlien
{
    protected override float PoseSeconds => 0f;
    /// <summary>
    /// The override without arguments is the ClockAlien hook; the call inside picks the overload
    /// that takes a bullet name, so it does not recurse. The x offset is drawn anew for each shot.
    /// </summary>
    protected override void Fire() => Fire("AlienBulletNormal", new Vector2(GameRandom.Range(-0.15f, 0.15f), -0.4f), 0f);
}

public sealed class Alien1 : ClockAlien
{
    protected override void Fire() => RB("AlienBulletCircle", 0.35f, 0f);
}

/// <summary>Sways its aim and fires a pair only while the ship is in its line of fire.</summary>
public sealed class Alien2 : Alien
{
    public const float RayLength = 10f;
    public bool rotation;
    /// <summary>
    /// Seconds of sway so far. It stands still while rotation is false, so after a volley the sway
    /// goes on from the angle where it stopped.
    /// </summary>
    private float _sway;
    private bool _volley;
    private int _volleyShots;
    private float _volleyClock;

    public override void CustomBehaviour()
    {
        rotation = true;
        // Half a second is the middle of the upward swing: -25 + 50 × 0.5 = 0°, which matches the
        // upright start and avoids a jump in the first frame.
        _sway = 0.5f;
        _volley = false;
        Tr.LocalRotation = 0;
        base.CustomBehaviour();
    }

    protected override void OnAlienFrame()
    {
        if (rotation)
        {
            // −25° to +25° in one second and back, linearly.
            _sway += Time.DeltaTime;
            // The remainder repeats the swing every two seconds. At 1.5 s it folds back to 0.5,
            // which is 0° on the way down.
            float t = _sway % 2f;
            float pingPong = t < 1f ? t : 2f - t;
            Tr.LocalRotation = -25f + 50f * pingPong;
        }
        // A running volley returns before the clock below, so no attack time builds up until it is
        // over.
        if (_volley)
        {
            Volley();
            return;
        }
        if (!IsPlaced) return;
        // The clock stops once it is full and the shot stays ready. The ray is then cast each
        // frame until the ship crosses it, and not at all before that.
        if (AttackTime < TimeToAttack) AttackTime += Time.DeltaTime;
        if (AttackTime < TimeToAttack || !ShipInLine()) return;
        AttackTime = 0;
        // The volley: two shots 0.25 s apart, the sway held until 0.25 s after the second.
        _volley = true;
        // Holds the aim for both shots; Volley sets it back to true. If one of the two flags is
        // changed alone, the sway stays stuck or runs during the volley.
        rotation = false;
        Services.Sounds.PlayBulletSound();
        ShowPose(1);
        RB("AlienBulletNormal", 0.35f, 0f);
        _volleyShots = 1;
        _volleyClock = 0;
    }

    /// <summary>Whether the ray from the muzzle along the facing, ten units long, meets the "Player" layer.</summary>
    public bool ShipInLine()
    {
        var origin = Tr.TransformPoint(new Vector2(0, -0.1f));
        float rad = Tr.Rotation * (MathF.PI / 180f);
        // The facing as a unit vector: 0° gives (0, -1), straight down, and 90° gives (1, 0), to
        // the right.
        var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        var physics = Runtime!.Physics;
        // The mask has only the player's layer bit set, so other aliens and bullets on other
        // layers cannot block or trigger the ray.
        return physics.Raycast(origin, dir, RayLength, ContactFilter.Layers(1u << Content.GameLayers.Player)).Collider is not null;
    }

    /// <summary>
    /// Picks up after the first shot, which OnAlienFrame has already fired. _volleyShots tells the
    /// two waits apart: at 1 the second shot is due, at 2 only the closing pause is left. The new
    /// attack time is set at the very end, about 0.5 s after the first shot.
    /// </summary>
    private void Volley()
    {
        float dt = Time.DeltaTime;
        _volleyClock += dt;
        if (_volleyShots == 1 && _volleyClock >= 0.25f)
        {
            RB("AlienBulletNormal", 0.35f, 0f);
            _volleyShots = 2;
            _volleyClock = 0;
        }
        else if (_volleyShots == 2 && _volleyClock >= 0.25f)
        {
            UpdateTimeToAttack();
            ShowPose(0);
            rotation = true;
            _volley = false;
        }
    }
}

/// <summary>Paces left and right about its place; four poses (left, right, and attacking in each).</summary>
public sealed class Alien3 : Alien
{
    /// <summary>
    /// 0 while pacing left, 1 while pacing right. Pace also reads it to choose the next leg, so it
    /// steers the motion as well as the picture.
    /// </summary>
    public int spriteIndex;
    private bool _attacking;
    private float _flash;

    public override void CustomBehaviour()
    {
        spriteIndex = 0;
        _attacking = false;
        _flash = 0;
        base.CustomBehaviour();
        StartRoutine(Pace());
    }

    /// <summary>
    /// Paces about the place p held after the fall, with y fixed at p.Y. The first leg goes 0.25
    /// right in 0.75 s, the next 0.75 left to p.X - 0.5, and from then on each covers the full 1.0
    /// between the two ends in 1.5 s.
    /// </summary>
    private IEnumerator Pace()
    {
        while (!IsPlaced) yield return null;
        var p = Tr.LocalPosition;
        // The first leg is half as long and twice as fast, then full legs either way.
        float targetX = p.X + 0.25f, seconds = 0.75f;
        spriteIndex = 1;
        while (true)
        {
            Show();
            var from = Tr.LocalPosition;
            var to = new Vector2(targetX, p.Y);
            float elapsed = 0;
            while (elapsed < seconds)
            {
                yield return null;
                elapsed += Time.DeltaTime;
                // The clamp makes the last step land exactly on the target even when the frame
                // overshoots the time, so the legs do not drift.
                Tr.LocalPosition = Vector2.Lerp(from, to, Math.Clamp(elapsed / seconds, 0f, 1f));
            }
            seconds = 1.5f;
            // The index still names the leg just finished, so 0 here means the next one goes
            // right.
            bool right = spriteIndex == 0;
            spriteIndex = right ? 1 : 0;
            targetX = right ? p.X + 0.5f : p.X - 0.5f;
        }
    }

    /// <summary>
    /// Called on every turn and whenever the flash starts or ends, because either change alone
    /// alters the pose: pacing right is 1, and 1 + 2 = 3 while attacking.
    /// </summary>
    private void Show() => ShowPose(_attacking ? spriteIndex + 2 : spriteIndex, IsMad);

    protected override void OnAlienFrame()
    {
        if (_attacking)
        {
            // The flash runs down here rather than through AttackPose, so a turn in mid-flash can
            // still switch to the other attacking pose.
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

public sealed class Alien4 : ClockAlien
{
    protected override void Fire() => RB("AlienBulletSpeedy", 0.4f, 0f);
}

/// <summary>Its eye follows the ship; it fires a ring bullet straight at it.</summary>
public sealed class Alien5 : Alien
{
    public Transform? eyeTr;

    protected override void OnCreate()
    {
        base.OnCreate();
        eyeTr = mainSR?.Transform;
    }

    public override void CustomBehaviour()
    {
        base.CustomBehaviour();
        StartRoutine(Attack());
    }

    protected override void OnAlienFrame()
    {
        // When the main sprite sits on the alien's own transform there is no separate eye, and
        // moving it would drag the whole alien along.
        if (eyeTr is null || eyeTr == Tr) return;
        // A fiftieth of the distance, limited per axis: a ship 1 unit to the left shifts the eye
        // by -0.02, and from 2.25 units on it stays at the 0.045 edge.
        var d = (Services.Player.Position - eyeTr.Position) / 50f;
        eyeTr.LocalPosition = new Vector2(Math.Clamp(d.X, -0.045f, 0.045f), Math.Clamp(d.Y, -0.045f, 0.045f));
    }

    /// <summary>
    /// Polls the clock once a frame from a routine, since OnAlienFrame is taken up by the eye.
    /// </summary>
    private IEnumerator Attack()
    {
        while (true)
        {
            yield return null;
            if (!AttackClock()) continue;
            Services.Sounds.PlayBulletSound();
            AttackPose(0.5f);
            var to = Services.Player.Position - Tr.Position;
            // Atan2 measures from the right-hand axis, while 0 here means down, hence the 90: a
            // ship straight below gives -90 + 90 = 0, one straight to the right gives 90.
            float angle = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI) + 90f;
            Fire("AlienBulletCircle", Vector2.Zero, angle);
            UpdateTimeToAttack();
        }
    }
}

/// <summary>A shard bullet that shatters into a fan of three.</summary>
public sealed class Alien6 : ClockAlien
{
    /// <summary>
    /// Shatter is set on the bullet just fired; when RB returns null there is nothing to shatter
    /// and the attack passes quietly.
    /// </summary>
    protected override void Fire() => RB("AlienBulletShatter", 0.5f, 0f)?.Shatter(1f, 3);
}

public sealed class Alien7 : ClockAlien
{
    protected override bool MadPoses => true;
    protected override void Fire() => Fire("AlienBulletTarget", new Vector2(0, -0.4f), 0f);
}

/// <summary>The diver: dashes at the ship when the clock fires, then goes home puzzled.</summary>
public sealed class Alien8 : Alien
{
    public SceneObject? exclamationMark, questionMark;
    public string interrogativeSound = "bleep";
    public string alertSound = "alert";
    public Vector2 starterPos;

    public override void CustomBehaviour()
    {
        // A run that ended in mid-dive can leave a mark showing and the body turned, so both are
        // put back first.
        exclamationMark?.SetActive(false);
        questionMark?.SetActive(false);
        Tr.LocalRotation = 0;
        base.CustomBehaviour();
        StartRoutine(Poses());
        StartRoutine(Melee());
    }

    /// <summary>
    /// Swaps poses 0 and 1 every half second. While the dive pose 2 is on show the clock stands
    /// still, so this routine does not overwrite what Melee has set. It does nothing with fewer
    /// than three normal sprites.
    /// </summary>
    private IEnumerator Poses()
    {
        float clock = 0;
        while (true)
        {
            yield return null;
            if (mainSR is null || normalSprites.Length < 3 || mainSR.Sprite == normalSprites[2]) continue;
            clock += Time.DeltaTime;
            if (clock < 0.5f) continue;
            clock = 0;
            ShowPose(mainSR.Sprite == normalSprites[0] ? 1 : 0);
        }
    }

    /// <summary>
    /// Keeps its own attack clock, which stands still during the dive and the way home because
    /// those loops run inside this same routine.
    /// </summary>
    private IEnumerator Melee()
    {
        while (!IsPlaced) yield return null;
        starterPos = Tr.LocalPosition;
        while (true)
        {
            yield return null;
            AttackTime += Time.DeltaTime;
            if (AttackTime < TimeToAttack) continue;
            // Reset before the ship is checked, so a dive refused because the ship is gone or
            // higher than home costs a full new wait.
            AttackTime = 0;
            var player = Services.Player;
            if (!player.Exists || starterPos.Y < player.Position.Y) continue;

            // The dive, straight at where the ship is now, cut short once it is no longer above the ship.
            var target = player.Position;
            ShowPose(2);
            exclamationMark?.SetActive(true);
            Services.Sounds.PlaySound(alertSound, 0.02f, false, 0.3f);
            var d = target - starterPos;
            // 0.4 s per unit, so the speed does not depend on the distance: 5 units take 2 s at a
            // BoostAtkSpeed of 1 and 1 s at 2. A zero distance gives a zero duration, and the loop
            // is skipped before it could divide by it.
            float duration = d.Length() * 0.4f / BoostAtkSpeed;
            float heading = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) + 90f;
            float elapsed = 0;
            // The target stays where the ship was at the start, but this height test follows the
            // ship as it moves.
            while (elapsed < duration && Tr.LocalPosition.Y > Services.Player.Position.Y)
            {
                elapsed += Time.DeltaTime;
                float t = Math.Clamp(elapsed / duration, 0f, 1f);
                Tr.LocalPosition = Vector2.Lerp(starterPos, target, t);
                // Turns in step with the path, reaching the full heading only at the target: for a
                // heading of 40° it is at 20° halfway.
                Tr.LocalRotation = heading * t;
                yield return null;
            }

            // Home again, puzzled.
            Services.Sounds.PlaySound(interrogativeSound, 0.02f, false, 0.2f);
            exclamationMark?.SetActive(false);
            questionMark?.SetActive(true);
            ShowPose(0);
            Tr.LocalRotation = 0;
            // The way home starts wherever the dive stopped and takes the same time from any
            // distance. It ends exactly on starterPos, from which the next dive is measured.
            var from = Tr.LocalPosition;
            float back = 0.75f / BoostAtkSpeed;
            elapsed = 0;
            while (elapsed < back)
            {
                yield return null;
                elapsed += Time.DeltaTime;
                Tr.LocalPosition = Vector2.Lerp(from, starterPos, Math.Clamp(elapsed / back, 0f, 1f));
            }
            questionMark?.SetActive(false);
        }
    }
}

/// <summary>Fires shield bullets, remembering the last one.</summary>
public sealed class Alien9 : ClockAlien
{
    public AlienBullet? alienBullet;
    /// <summary>
    /// Muzzle and flight angle both follow the alien's rotation, so the bullet leaves from the side
    /// it flies towards.
    /// </summary>
    protected override void Fire() => alienBullet = Fire("AlienBulletShield", Turned(new Vector2(0, -0.25f)), Tr.Rotation);
}

public sealed class Alien10 : ClockAlien
{
    protected override void Fire()
    {
        RB("AlienBulletCircle", 0.35f, -20f);
        RB("AlienBulletCircle", 0.35f, 20f);
    }
}

public sealed class Alien11 : ClockAlien
{
    protected override void Fire() => RB("AlienBulletShatter", 0.4f, 0f)?.Shatter(1f, 3);
}

/// <summary>Raises both hands, then throws a bursting orb.</summary>
public sealed class Alien12 : Alien
{
    public Transform? leftHand, rightHand;
    public float handsAttackAnimationTime = 0.3f;

    public override void CustomBehaviour()
    {
        if (leftHand is not null) leftHand.LocalRotation = 0;
        if (rightHand is not null) rightHand.LocalRotation = 0;
        base.CustomBehaviour();
        StartRoutine(Hands());
    }

    private IEnumerator Hands()
    {
        yield return null;
        var poll = Wait.Seconds(0.1f);
        while (!IsPlaced) yield return poll;
        while (true)
        {
            // Stops short by the length of the raise so that the throw falls on time: with a
            // TimeToAttack of 2 the hands start up at 1.7 and the orb leaves at about 2.0.
            while (AttackTime < TimeToAttack - handsAttackAnimationTime)
            {
                yield return null;
                // Ends the routine rather than pausing it; another CustomBehaviour is needed to
                // start it again.
                if (!IsPlaced) yield break;
                AttackTime += Time.DeltaTime;
            }
            for (float e = 0; ; e += Time.DeltaTime)
            {
                float t = Hands(e, 0f, 45f);
                if (t >= 1f) break;
                yield return null;
            }
            AttackTime = 0;
            Services.Sounds.PlayBulletSound();
            RB("AlienBulletAOE", 0.35f, 0f)?.BulletHell(2f, GameRandom.Range(3, 5));
            for (float e = 0; ; e += Time.DeltaTime)
            {
                float t = Hands(e, 45f, 0f);
                if (t >= 1f) break;
                yield return null;
            }
            // A head start on the next wait: with a TimeToAttack of 2 the hands rise again after
            // 1.2 s instead of 1.7.
            AttackTime += 0.5f;
            UpdateTimeToAttack();
        }
    }

    /// <summary>Sets the hands part way from one angle to the other; returns how far (0…1).</summary>
    private float Hands(float elapsed, float from, float to)
    {
        // An animation time of zero counts as finished at once, which avoids the division and lets
        // both hand loops end on their first pass.
        float t = handsAttackAnimationTime > 0 ? Math.Clamp(elapsed / handsAttackAnimationTime, 0f, 1f) : 1f;
        float angle = from + (to - from) * t;
        if (leftHand is not null) leftHand.LocalRotation = angle;
        // Mirrored, so the hands open to opposite sides: 22.5° and -22.5° halfway through the
        // raise.
        if (rightHand is not null) rightHand.LocalRotation = -angle;
        return t;
    }
}

public sealed class Alien13 : ClockAlien
{
    protected override bool MadPoses => true;
    protected override void Fire() => Fire("AlienBulletStun", Turned(new Vector2(0, -0.35f)), Tr.Rotation);
}

public sealed class Alien14 : ClockAlien
{
    protected override void Fire() => Fire("AlienBulletDarkness", Turned(new Vector2(0, -0.25f)), Tr.Rotation);
}

public sealed class Alien15 : ClockAlien
{
    protected override void Fire() => Fire("AlienBulletDizzy", Turned(new Vector2(0, -0.3f)), Tr.Rotation);
}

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
        // With Rocking off the hook leaves the rotation alone, so a subclass routine can hold the
        // angle during its attack.
        if (!Rocking) return;
        _phase += Time.DeltaTime;
        // Starts upright at phase 0, reaches 8° at 0.4 s, passes upright at 0.8 s and reaches -8°
        // at 1.2 s.
        Tr.LocalRotation = RockDegrees * MathF.Sin(_phase * (2f * MathF.PI / RockPeriod));
    }

    /// <summary>
    /// The angle seen by the previous poll. NaN means there was none, and it must be tested first
    /// because MathF.Sign throws on NaN.
    /// </summary>
    private float _lastAngle = float.NaN;

    /// <summary>
    /// Polled each frame: true once the rocking is upright (within 0.25°) or has just swung through
    /// upright between two frames; the alien is then held upright.
    /// </summary>
    protected bool ReachedUpright()
    {
        float now = Tr.LocalRotation;
        // Wrapped to 0…360, so 0.1° passes the limit at once, while -0.1° reads as 359.9 and
        // counts only through the change of sign.
        float read = ((now % 360f) + 360f) % 360f;
        bool crossed = !float.IsNaN(_lastAngle) && MathF.Sign(now) != MathF.Sign(_lastAngle);
        _lastAngle = now;
        if (read > 0.25f && !crossed) return false;
        Rocking = false;
        Tr.LocalRotation = 0;
        // Forgets the sample, so the first poll of the next attack cannot mistake an old angle for
        // a swing through upright.
        _lastAngle = float.NaN;
        return true;
    }

    /// <summary>
    /// Phase 0 is upright, so after ReachedUpright the rocking goes on without a jump.
    /// </summary>
    protected void Restart()
    {
        _phase = 0;
        Rocking = true;
    }
}

/// <summary>Holds still upright, shows its face and fires five aimed shots.</summary>
public sealed class Alien16 : RockingAlien
{
    public SpriteRenderer? faceSR;

    public override void CustomBehaviour()
    {
        if (faceSR is not null) faceSR.Color = Color.Clear;
        base.CustomBehaviour();
        StartRoutine(Attack());
    }

    /// <summary>
    /// One attack runs through in order: wait for upright (up to about 0.8 s), 0.5 s fading the
    /// face in, five shots over 1 s, 0.5 s fading out and 0.5 s of rest. The clock is not polled
    /// during all this, and the new attack time is set only at the end.
    /// </summary>
    private IEnumerator Attack()
    {
        var gap = Wait.Seconds(0.2f);
        var half = Wait.Seconds(0.5f);
        while (true)
        {
            yield return null;
            if (!AttackClock()) continue;
            while (!ReachedUpright()) yield return null;
            ShowPose(1);
            for (float e = 0; e < 0.5f;)
            {
                yield return null;
                e += Time.DeltaTime;
                Face(e / 0.5f);
            }
            for (int i = 0; i < 5; i++)
            {
                Services.Sounds.PlayBulletSound();
                Fire("AlienBulletTarget", new Vector2(0, -0.2f), 0f, 0.9f);
                yield return gap;
            }
            for (float e = 0; e < 0.5f;)
            {
                yield return null;
                e += Time.DeltaTime;
                Face(1f - e / 0.5f);
            }
            yield return half;
            ShowPose(0);
            Restart();
            UpdateTimeToAttack();
        }
    }

    private void Face(float v)
    {
        // The fade loops overshoot on their last frame, giving values above 1 or below 0, which
        // are cut off here.
        v = Math.Clamp(v, 0f, 1f);
        if (faceSR is not null) faceSR.Color = new Color(v, v, v, v);
    }
}

/// <summary>Stops rocking and fires four aimed shots in quick succession.</summary>
public sealed class Alien17 : RockingAlien
{
    public float waitTime = 0.15f;

    public override void CustomBehaviour()
    {
        base.CustomBehaviour();
        StartRoutine(Attack());
    }

    private IEnumerator Attack()
    {
        // Read once when the routine starts, so a changed waitTime takes effect only after the
        // next CustomBehaviour.
        var gap = Wait.Seconds(waitTime);
        while (true)
        {
            yield return null;
            if (!AttackClock()) continue;
            // Freezes the tilt as it is, without waiting for upright as Alien16 does, so the shots
            // start in the same frame as the clock.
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

public sealed class Alien18 : ClockAlien
{
    protected override void Fire()
    {
        RB("AlienBulletNormal", 0.35f, -25f);
        RB("AlienBulletNormal", 0.35f, 0f);
        RB("AlienBulletNormal", 0.35f, 25f);
    }
}

/// <summary>Steps its aim every half second; each step winds its clock; a volley of two bursting orbs.</summary>
public sealed class Alien19 : Alien
{
    public float waitTimeRotate = 0.5f;
    public float waitTimeAttack = 0.25f;
    private static readonly float[] Steps = [0f, 25f, 0f, -25f];

    public override void CustomBehaviour()
    {
        Tr.LocalRotation = 0;
        base.CustomBehaviour();
        StartRoutine(Step());
    }

    private IEnumerator Step()
    {
        var rotate = Wait.Seconds(waitTimeRotate);
        var attack = Wait.Seconds(waitTimeAttack);
        int step = 0;
        while (true)
        {
            yield return rotate;
            // Advances before use, so the first turn is to 25°, then 0°, -25° and 0° again, a full
            // round in four steps.
            step = (step + 1) % Steps.Length;
            Tr.LocalRotation = Steps[step];
            // The aim steps during the fall as well, but the clock counts only once the alien is
            // in place.
            if (!IsPlaced) continue;
            AttackTime += waitTimeRotate;
            if (AttackTime < TimeToAttack) continue;
            // Time is added in whole steps, so the surplus is kept: with a TimeToAttack of 1.8 and
            // steps of 0.5 it fires at 2.0 and carries 0.2 over.
            AttackTime -= TimeToAttack;
            ShowPose(1);
            Services.Sounds.PlayBulletSound();
            RB("AlienBulletAOE", 0.4f, 0f)?.BulletHell(2f, GameRandom.Range(3, 5));
            // Waiting inside the step routine holds the aim still for both orbs, and the attack
            // clock gains nothing meanwhile.
            yield return attack;
            Services.Sounds.PlayBulletSound();
            RB("AlienBulletAOE", 0.4f, 0f)?.BulletHell(2f, GameRandom.Range(3, 5));
            yield return attack;
            UpdateTimeToAttack();
            ShowPose(0);
        }
    }
}
