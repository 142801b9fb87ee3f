using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

// The wave aliens that fire on the common clock, and their shared shape. Each adds its attack to
// the alien base; the base does the placement fall, the clock, turning mad and the death.

/// <summary>Shared shape of the kinds that fire on the common clock.</summary>
public abstract class ClockAlien : Alien
{
    /// <summary>Whether the attack pose comes from the mad sprites while mad.</summary>
    protected virtual bool MadPoses => false;

    /// <summary>Seconds the attack pose is shown; 0 for no pose change.</summary>
    protected virtual float PoseSeconds => 0.5f;

    protected override void OnAlienFrame()
    {
        if (!AttackClock()) return;
        Services.Sounds.PlayBulletSound();
        if (PoseSeconds > 0f) AttackPose(PoseSeconds, MadPoses);
        Fire();
        UpdateTimeToAttack();
    }

    /// <summary>The kind's bullets for one attack.</summary>
    protected abstract void Fire();

    /// <summary>An offset from the centre turned by the alien's own angle.</summary>
    protected Vector2 Turned(Vector2 offset)
    {
        float rad = Tr.Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector2(offset.X * c - offset.Y * s, offset.X * s + offset.Y * c);
    }
}

/// <summary>One plain shot from a jittered muzzle, no pose change.</summary>
public class Alien0 : ClockAlien
{
    protected override float PoseSeconds => 0f;
    protected override void Fire() => Fire("AlienBulletNormal", new Vector2(GameRandom.Range(-0.15f, 0.15f), -0.4f), 0f);
}

public sealed class Alien1 : ClockAlien
{
    protected override void Fire() => RB("AlienBulletCircle", 0.35f, 0f);
}

public sealed class Alien4 : ClockAlien
{
    protected override void Fire() => RB("AlienBulletSpeedy", 0.4f, 0f);
}

/// <summary>A shard bullet that shatters into a fan of three.</summary>
public sealed class Alien6 : ClockAlien
{
    protected override void Fire() => RB("AlienBulletShatter", 0.5f, 0f)?.Shatter(1f, 3);
}

public sealed class Alien7 : ClockAlien
{
    protected override bool MadPoses => true;
    protected override void Fire() => Fire("AlienBulletTarget", new Vector2(0, -0.4f), 0f);
}

/// <summary>Fires shield bullets, remembering the last one.</summary>
public sealed class Alien9 : ClockAlien
{
    private AlienBullet? _alienBullet;
    protected override void Fire() => _alienBullet = Fire("AlienBulletShield", Turned(new Vector2(0, -0.25f)), Tr.Rotation);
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

public sealed class Alien18 : ClockAlien
{
    protected override void Fire()
    {
        RB("AlienBulletNormal", 0.35f, -25f);
        RB("AlienBulletNormal", 0.35f, 0f);
        RB("AlienBulletNormal", 0.35f, 25f);
    }
}
