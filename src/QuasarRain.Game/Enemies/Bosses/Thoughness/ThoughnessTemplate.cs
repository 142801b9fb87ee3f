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
        boss.ColorAffectedSrs = [boss.MainSR!];
        boss.Glowy = DormantGlow(o, boss.MainSR);
        boss.Buff = o.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Get("EffectDot_0"), Looping = false, Duration = 0.8f, RateOverTime = 0f, PlayOnAwake = false,
            StartLifetime = new Vector2(0.5f, 0.9f), StartSpeed = new Vector2(1f, 2.2f), StartSize = new Vector2(0.06f, 0.1f),
            Radius = 0.7f, FromEdge = true, SortingOrder = EnemyTemplates.EffectOrder, MaxParticles = 48,
        });
        boss.Buff.Bursts.Add(new ParticleSystem.Burst(0f, 36));
        return o;
    }));
}
