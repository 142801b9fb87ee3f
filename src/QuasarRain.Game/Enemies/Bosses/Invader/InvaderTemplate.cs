/*
 * Registers the Invader's boss kind with a callback that builds the body, tunes it and hands it
 * its pose sprites.
 */
using QuasarRain.Engine;
using QuasarRain.Enemies.Bosses.Invader;

namespace QuasarRain.Enemies.Bosses;

public static partial class BossTemplates
{
    static partial void AddInvader(List<BossKind> kinds) => kinds.Add(new BossKind(Invader, [], info =>
    {
        var (o, boss) = Body<QuasarixInvader>(Invader, info);
        // Tuning now spares the first spawn the read, as long as BossInfo is still the same
        // object.
        boss.Tune();
        string art = info.art;
        var idle = SpriteAtlas.Get(art + "_Idle_0");
        Sprite Pose(string name) => PoseOr(art, name, idle);
        boss.Normal = idle;
        boss.Attack = Pose("Attack");
        boss.BuffPose = Pose("Buff");
        boss.HellNovas0 = Pose("HellNovas0");
        boss.HellNovas1 = Pose("HellNovas1");
        boss.HellNovas2 = Pose("HellNovas2");
        boss.DeathPose = Pose("Death");
        return o;
    }));
}
