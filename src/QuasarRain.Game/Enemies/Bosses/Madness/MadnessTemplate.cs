/*
 * Registers the recipe that builds the Madness boss object: its poses, glow and buff burst, then a
 * shield child and a set of ring children, all handed to the boss through its public fields.
 * Shield and rings are made here once and left inactive; the boss's attacks switch them on.
 */
using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Enemies.Bosses.Madness;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

public static partial class BossTemplates
{
    public const int MadnessPoses = 16;
    /// <summary>
    /// A ring grows for 3 / 5 = 0.6 s and one leaves per howlEvery / G, so at 0.25 s twelve suffice
    /// up to a G of about 5; beyond that a ring is restarted while still growing.
    /// </summary>
    private const int HowlRings = 12;

    static partial void AddMadness(List<BossKind> kinds) => kinds.Add(new BossKind(Madness, [], info =>
    {
        var (o, boss) = Body<QuasarixMadness>(Madness, info);
        boss.BossSprites = NumberedPoses(info, MadnessPoses);
        boss.ColorAffectedSrs = [boss.MainSR!];
        boss.Glowy = DormantGlow(o, boss.MainSR);
        boss.Buff = BuffBurst(o, new Vector2(0.8f, 1.8f), new Vector2(0.05f, 0.09f), 0.5f, 32);

        // The shield: on the enemy layer and wider than the body, so the ship's shots meet it first.
        var shieldObject = o.AddChild(new SceneObject("QuasarusShield", GameLayers.Enemy));
        shieldObject.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get(info.art + "_Shield"), SortingOrder = EnemyTemplates.EnemyOrder + 2 });
        shieldObject.AddComponent(new CircleCollider { Radius = info.radius + 0.35f });
        // Target is set in the initialiser, so it is there when activation subscribes the shield
        // to its owner's death.
        boss.Shield = shieldObject.AddComponent(new QuasarusShield { Target = boss });
        shieldObject.SetActive(false);

        var rings = new HowlRing[HowlRings];
        for (int i = 0; i < HowlRings; i++)
        {
            var ring = o.AddChild(new SceneObject("HowlRing", GameLayers.Default));
            ring.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get(info.art + "_HowlRing"), SortingOrder = EnemyTemplates.EffectOrder, Color = new Color(1f, 1f, 1f, 0.3f) });
            rings[i] = ring.AddComponent(new HowlRing());
            ring.SetActive(false);
        }
        boss.DistortionWaves = rings;
        return o;
    }));
}
