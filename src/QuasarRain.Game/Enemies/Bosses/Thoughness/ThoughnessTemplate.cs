/*
 * Adds one boss kind to the list, with a callback that builds the body, then fills in the boss's
 * sprites, glow and buff.
 */
using System.Numerics;
using QuasarRain.Enemies.Bosses.Thoughness;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

public static partial class BossTemplates
{
    public const int ThoughnessPoses = 22;

    static partial void AddThoughness(List<BossKind> kinds) => kinds.Add(new BossKind(Thoughness, [], info =>
    {
        var (o, boss) = Body<QuasarixThoughness>(Thoughness, info);
        boss.BossSprites = NumberedPoses(info, ThoughnessPoses);
        // Relies on Body having set MainSR; the ! does no check at run time.
        boss.ColorAffectedSrs = [boss.MainSR!];
        boss.Glowy = DormantGlow(o, boss.MainSR);
        boss.Buff = BuffBurst(o, new Vector2(1f, 2.2f), new Vector2(0.06f, 0.1f), 0.7f, 36);
        return o;
    }));
}
