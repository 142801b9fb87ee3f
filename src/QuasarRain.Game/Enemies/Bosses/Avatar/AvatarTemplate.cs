/*
 * Registers the golden boss in the list of boss kinds and builds its scene object on demand.
 * AddAvatar hands over the clip names and AvatarObject as the builder, and AvatarObject fills in
 * the pictures, the hit circle and three particle systems that QuasarixAvatar later plays and
 * stops. Their start sizes and radii are not set here, because ScaleUp derives them from the
 * boss's current size.
 */
using System.Numerics;
using QuasarRain.Enemies.Bosses.Avatar;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

public static partial class BossTemplates
{
    static partial void AddAvatar(List<BossKind> kinds) => kinds.Add(new BossKind(Avatar, QuasarixAvatar.Clips, AvatarObject));

    private static SceneObject AvatarObject(BossInfo info)
    {
        var (o, boss) = Body<QuasarixAvatar>(Avatar, info, spriteOnChild: true);
        // Names are joined from the art name and the pose: with an art name of "Gold", the spin
        // picture is looked up as "Gold_Spin".
        Sprite P(string pose) => SpriteAtlas.Get($"{info.art}_{pose}");
        boss.Poses = new AvatarPoses
        {
            Idle0 = P("Idle_0"), Idle1 = P("Idle_1"), Entry = P("Entry"), Charge = P("Charge"), Attack = P("Attack"),
            Spin = P("Spin"), Rain = P("Rain"), Buff = P("Buff"), Death = P("Death"),
        };
        // The picture is a child, so the boss can scale and turn it without turning or scaling the
        // root and its collider.
        boss.Picture = boss.MainSR!.Transform;
        boss.Body = o.GetComponent<CircleCollider>();
        var dot = SpriteAtlas.Get("EffectDot_0");
        var spark = SpriteAtlas.Get("AvatarSpark_0");
        var gold = new Color(1f, 0.85f, 0.3f);
        ParticleSystem Effect(string name, ParticleSystem ps)
        {
            o.AddChild(new SceneObject(name, GameLayers.Default)).AddComponent(ps);
            return ps;
        }
        // Bright specks rising round the body from the buff's start.
        boss.BuffPS = Effect("Buff", new ParticleSystem
        {
            Sprite = spark, Looping = false, Duration = 1.2f, RateOverTime = 60f, PlayOnAwake = false, StartLifetime = new Vector2(0.6f, 1f),
            StartSpeed = new Vector2(0.2f, 0.6f), StartColor = gold, StartColorMax = Color.White, Gravity = -0.8f, FromEdge = true,
            SizeOverLifetime = new Vector2(1f, 0f), SortingOrder = EnemyTemplates.EffectOrder, MaxParticles = 128,
        });
        // The glitter it always sheds.
        boss.ShinyPS = Effect("Shiny", new ParticleSystem
        {
            Sprite = spark, Looping = true, RateOverTime = 10f, PlayOnAwake = true, StartLifetime = new Vector2(0.4f, 0.9f),
            StartSpeed = new Vector2(0.05f, 0.15f), StartColor = Color.White, StartColorMax = gold,
            SizeOverLifetime = new Vector2(1f, 0f), SortingOrder = EnemyTemplates.EnemyOrder + 1, MaxParticles = 32,
        });
        // Green sparks when a fruit heals it.
        boss.HealPS = Effect("Heal", new ParticleSystem
        {
            Sprite = dot, Looping = false, Duration = 0.8f, RateOverTime = 0f, PlayOnAwake = false, StartLifetime = new Vector2(0.5f, 0.8f),
            StartSpeed = new Vector2(0.3f, 0.7f), StartColor = new Color(0.6f, 1f, 0.4f), Gravity = -0.5f,
            SizeOverLifetime = new Vector2(1f, 0.2f), SortingOrder = EnemyTemplates.EffectOrder, MaxParticles = 48,
        });
        // The rate is 0, so the sparks come from this burst alone; the limit of 48 leaves room for
        // two bursts of 24.
        boss.HealPS.Bursts.Add(new ParticleSystem.Burst(0f, 24));
        o.AddComponent(new FruitSpawner());
        return o;
    }
}
