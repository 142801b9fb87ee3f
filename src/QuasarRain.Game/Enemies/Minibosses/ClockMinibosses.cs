using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Minibosses;

// The minibosses of the common attack step, each with its volley.

/// <summary>One heavy orb below it that bursts into a ring of sparkles.</summary>
public sealed class Miniboss0 : ClockMiniboss
{
    protected override void Fire()
        => Fire("AlienBulletAOE", Turned(new Vector2(0, -0.28f)), Tr.Rotation)?.BulletHell(1.5f, GameRandom.Range(4, 6));
}

/// <summary>A ring of 8 to 18 round bullets; its poses stay the calm ones when mad.</summary>
public sealed class Miniboss1 : ClockMiniboss
{
    protected override bool MadPoses => false;
    protected override void Fire() => Ring("AlienBulletCircle", GameRandom.Range(8, 19), 0.75f);
}

/// <summary>A silent fan of three dizzying bullets.</summary>
public sealed class Miniboss2 : ClockMiniboss
{
    protected override bool BulletSound => false;

    protected override void Fire()
    {
        Fire("AlienBulletDizzy", new Vector2(-0.2f, -0.45f), -25f);
        Fire("AlienBulletDizzy", new Vector2(0f, -0.45f), 0f);
        Fire("AlienBulletDizzy", new Vector2(0.2f, -0.45f), 25f);
    }
}

/// <summary>Three shield bullets from one muzzle, straight and 30° to either side.</summary>
public sealed class Miniboss3 : ClockMiniboss
{
    private static readonly Vector2 Muzzle = new(0, -0.28f);

    protected override void Fire()
    {
        Fire("AlienBulletShield", Muzzle, 0f);
        Fire("AlienBulletShield", Muzzle, 30f);
        Fire("AlienBulletShield", Muzzle, -30f);
    }
}

/// <summary>A wide ring of 8 to 12 stunning bullets.</summary>
public sealed class Miniboss4 : ClockMiniboss
{
    protected override void Fire() => Ring("AlienBulletStun", GameRandom.Range(8, 13), 1f);
}

/// <summary>
/// Sent in a miniboss's place while the ship is hurt: three pink bullets of affection, never glowing,
/// and it always drops its heart.
/// </summary>
public sealed class HeartMiniboss : ClockMiniboss
{
    /// <summary>The heart bonus it drops, by pool tag.</summary>
    public string HpBonus { get; init; } = "HPBonus";

    protected override void Fire()
    {
        Affection(new Vector2(-0.5f, -0.5f), -45f);
        Affection(new Vector2(0f, -0.5f), 0f);
        Affection(new Vector2(0.5f, -0.5f), 45f);
    }

    // Not through the alien's own Fire: these stay plain even from a glowing heart.
    private void Affection(Vector2 offset, float angle)
    {
        Bullets.Spawn("AlienBulletAffection", Tr.Position + offset, Tr.Rotation + angle, Vector2.One)?.ChangeBulletColor(SpecialColors.Pink);
    }

    public override void Drop() => Services.Rewards.DropItem(HpBonus, Tr.Position);
}
