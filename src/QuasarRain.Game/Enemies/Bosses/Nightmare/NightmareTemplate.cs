/*
 * Registers the recipe that builds the Nightmare boss object: its pose sprites, a scythe with a
 * blade collider, a fainter echo of the scythe, a glow and a healing burst. The boss component
 * receives them through its public fields and then moves, tints and shows them during the fight.
 */
using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Enemies.Bosses.Nightmare;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

public static partial class BossTemplates
{
    /// <summary>
    /// These are the clip names the boss asks for through ClipByF, so a name changed here must
    /// change there too.
    /// </summary>
    static partial void AddNightmare(List<BossKind> kinds) => kinds.Add(new BossKind(Nightmare,
        ["entry", "baseIdle", "baseAttack", "fakeDeath", "superIdle", "superSummon", "superInferno", "superAOE", "superSlash", "superDeath"],
        info =>
        {
            var (o, boss) = Body<QuasarixNightmare>(Nightmare, info);
            string art = info.art;
            var idle = SpriteAtlas.Get(art + "_Idle_0");
            Sprite Pose(string name) => PoseOr(art, name, idle);
            boss.BaseIdle0 = idle;
            boss.BaseIdle1 = Pose("Idle_1");
            boss.BaseShootPose = Pose("Base_Shoot");
            boss.BaseDeathPose = Pose("Base_Death");
            boss.SuperIdle0 = Pose("Super_0");
            boss.SuperIdle1 = Pose("Super_1");
            boss.SuperCast = Pose("Super_Cast");
            boss.SuperSwing = Pose("Super_Swing");
            boss.SuperDeathPose = Pose("Super_Death");

            // The scythe, held at its right: its blade is the edge that heals, hurts and stops shots.
            var schyte = o.AddChild(new SceneObject("Schyte", GameLayers.Enemy));
            var schyteSr = schyte.AddComponent(new SpriteRenderer { Sprite = Pose("Scythe"), SortingOrder = EnemyTemplates.EnemyOrder + 1 });
            // A child of the scythe, so the collider follows when the boss places and turns the
            // scythe; its offset is in the scythe's own space.
            var blade = schyte.AddChild(new SceneObject("Blade", GameLayers.Enemy));
            blade.Transform.LocalPosition = new Vector2(-0.3f, 0.45f);
            blade.AddComponent(new CircleCollider { Radius = 0.3f });
            blade.AddComponent(new QuasarixNightmareSchyte { Boss = boss });
            var echo = o.AddChild(new SceneObject("SchyteEcho", GameLayers.Default));
            var echoSr = echo.AddComponent(new SpriteRenderer { Sprite = Pose("Scythe"), SortingOrder = EnemyTemplates.EnemyOrder });
            boss.Schyte = schyte;
            // The order is a contract: the boss treats index 2 as the echo and colours from index
            // 1 up during a slash.
            boss.BossSprites = [boss.MainSR!, schyteSr, echoSr];

            boss.Glowy = DormantGlow(o, boss.MainSR);
            // Does not loop or play on awake: it is a single burst of 24 that LeechFromSchyte sets
            // off.
            var heal = o.AddComponent(new ParticleSystem
            {
                Sprite = SpriteAtlas.Get("EffectDot_0"), Looping = false, Duration = 0.6f, RateOverTime = 0f, PlayOnAwake = false,
                StartLifetime = new Vector2(0.4f, 0.7f), StartSpeed = new Vector2(0.6f, 1.4f), StartSize = new Vector2(0.05f, 0.08f),
                Radius = 0.6f, StartColor = new Color(0.5f, 1f, 0.6f), SortingOrder = EnemyTemplates.EffectOrder, MaxParticles = 40,
            });
            heal.Bursts.Add(new ParticleSystem.Burst(0f, 24));
            boss.HealPS = heal;
            return o;
        }));
}
