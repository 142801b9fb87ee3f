using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Minibosses;

/// <summary>
/// Charges a ring of orbs round itself, eyes lit, one orb every tenth of a second, then sets them all
/// off at once: each hangs where it was placed and bursts into a ring of sparkles. The orbs of its
/// volleys are bound to it: when it dies, those still in play die with it.
/// </summary>
public sealed class Miniboss5 : Miniboss
{
    public const string OrbTag = "AlienBulletAOE";
    /// <summary>The orbs hang still; their speed only times the burst (a third of a second at any difficulty).</summary>
    public const float OrbSpeed = 3f;
    public const float ChargeGap = 0.1f;

    public SpriteRenderer? LeftEye, RightEye;

    /// <summary>
    /// The orbs bound to its death, each with the life it was fired in: an orb fired again by someone
    /// else since is left alone. A list rather than an event, so a volley does not
    /// allocate a delegate per orb.
    /// </summary>
    private readonly List<(AlienBullet Orb, long Life)> _bound = new(16);

    /// <summary>How many orbs of its volleys are still bound to its death.</summary>
    public int BoundOrbs => _bound.Count;

    public override void CustomBehaviour()
    {
        _bound.Clear();
        Eyes(Color.Clear);
        base.CustomBehaviour();
        StartRoutine(ChargedRing());
    }

    private IEnumerator ChargedRing()
    {
        var gap = Wait.Seconds(ChargeGap);
        var rest = Wait.Seconds(0.5f);
        while (true)
        {
            yield return null;
            if (!AttackClock()) continue;
            ShowPose(1);
            Eyes(Color.White);
            ForgetSpentOrbs();
            int first = _bound.Count;
            int n = GameRandom.Range(5, 8);
            for (int i = 0; i < n; i++)
            {
                if (UtilityManager.SingleCircleAlienBullet(OrbTag, i, n, 1f, Tr.Position, Vector2.One, 0f, false) is { } orb)
                {
                    orb.StaticBullet(true);
                    orb.ChangeBulletSpeed(OrbSpeed, 0f);
                    Glowify(orb);
                    _bound.Add((orb, orb.Life));
                }
                yield return gap;
            }
            ShowPose(2);
            for (int i = first; i < _bound.Count; i++)
            {
                var (orb, life) = _bound[i];
                if (StillOurs(orb, life)) orb.BulletHell(1f, GameRandom.Range(4, 7));
            }
            yield return rest;
            ShowPose(0);
            Eyes(Color.Clear);
            UpdateTimeToAttack();
        }
    }

    public override void Death()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        base.Death();
        for (int i = 0; i < _bound.Count; i++)
        {
            var (orb, life) = _bound[i];
            if (StillOurs(orb, life)) orb.Death();
        }
        _bound.Clear();
    }

    private void Eyes(Color color)
    {
        if (LeftEye is not null) LeftEye.Color = color;
        if (RightEye is not null) RightEye.Color = color;
    }

    private static bool StillOurs(AlienBullet orb, long life) => orb.IsAlive && orb.Life == life;

    /// <summary>Drops the orbs that have burst or been reused, so the list stays as short as the volleys in flight.</summary>
    private void ForgetSpentOrbs() => _bound.RemoveAll(static b => !StillOurs(b.Orb, b.Life));
}
