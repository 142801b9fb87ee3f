using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Minibosses;

/// <summary>
/// Base of the minibosses: large wave aliens with heavier volleys. They fall into place, attack on the
/// alien clock, turn mad at half their hit points and die with score and drops like any wave alien;
/// their death is louder, bursts wider and is counted apart.
/// </summary>
public abstract class Miniboss : Alien
{
    /// <summary>The second, wider burst of a miniboss's death, on top of the alien's own.</summary>
    public const float DeathBurstScale = 2.25f;
    private const string DeathSound = "explosion_large";

    /// <summary>Reused for the rings, so a volley does not allocate.</summary>
    protected readonly List<AlienBullet> Volley = new(20);

    public override void Death()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        SpawnDeathEffect(CustomDeathColor || MainSR is null ? DeathColor : MainSR.Color, DeathBurstScale);
        base.Death();
        EnemySpawner.MinibossesDefeated++;
        Services.Sounds.PlaySound(DeathSound, 0.05f, false, 0.35f);
    }

    /// <summary>An offset from the centre turned by the miniboss's own angle.</summary>
    protected Vector2 Turned(Vector2 offset)
    {
        float rad = Tr.Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector2(offset.X * c - offset.Y * s, offset.X * s + offset.Y * c);
    }

    /// <summary>A ring of <paramref name="count"/> bullets round the centre, random phase, outward; glowing if the miniboss does.</summary>
    protected void Ring(string tag, int count, float radius)
    {
        Volley.Clear();
        Common.UtilityManager.FullCircleBullet(tag, count, radius, Tr.Position, Vector2.One, randomness: true, inward: false, Volley);
        for (int i = 0; i < Volley.Count; i++) Glowify(Volley[i]);
        Volley.Clear();
    }
}

/// <summary>
/// The minibosses that fire on the common attack step: when the clock runs out, the bullet sound (for
/// most), the attack pose, the volley, a new period, and the idle pose again half a second later.
/// </summary>
public abstract class ClockMiniboss : Miniboss
{
    /// <summary>Whether the poses come from the mad sprites while mad.</summary>
    protected virtual bool MadPoses => true;

    /// <summary>Whether the volley plays the bullet sound.</summary>
    protected virtual bool BulletSound => true;

    protected override void OnAlienFrame()
    {
        if (!AttackClock()) return;
        if (BulletSound) Services.Sounds.PlayBulletSound();
        AttackPose(0.5f, MadPoses);
        Fire();
        UpdateTimeToAttack();
    }

    /// <summary>The kind's bullets for one attack.</summary>
    protected abstract void Fire();
}
