using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Enemies.Bosses.Incarnation;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

public static partial class BossTemplates
{
    static partial void AddIncarnation(List<BossKind> kinds) => kinds.Add(new BossKind(Incarnation, ["death"], BuildIncarnation));

    /// <summary>The clip-driven body, its time counter, and the clock: a bar over the boss bar and the time under the boss.</summary>
    private static SceneObject BuildIncarnation(BossInfo info)
    {
        if (AnimatedBody<QuasarixIncarnation>(Incarnation, info) is not var (o, boss, _)) return UnbuildableBoss.Object(Incarnation);
        // The counter keeps the time and ends the fight; the time bar shows it (its text is made once a second).
        boss.TimeCounter = o.AddComponent(new EnemyTimeCounter());
        boss.ColorAffectedSrs = [];
        var text = o.AddChild(new SceneObject("TimeText", GameLayers.Default));
        text.Transform.LocalPosition = new Vector2(0, -1f);
        var label = text.AddComponent(new TextRenderer { SortingOrder = EnemyTemplates.EffectOrder + 5, Color = new Color(1f, 0.9f, 0.5f) });

        var bar = o.AddChild(new SceneObject("TimeBar", GameLayers.Default));
        SpriteRenderer Part(string name, int order, Color color)
        {
            var c = bar.AddChild(new SceneObject(name, GameLayers.Default));
            c.Transform.LocalScale = BossHealthBar.Size * Sprite.DefaultPixelsPerUnit;
            return c.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get("HealthBar_0"), SortingOrder = order, Color = color });
        }
        var cover = Part("Cover", BarOrder + 4, new Color(0.25f, 0.12f, 0.3f));
        var fill = Part("Fill", BarOrder + 5, QuasarixIncarnation.Gold);
        bar.AddComponent(new IncarnationTimeBar { Boss = boss, Cover = cover, Fill = fill, Label = label });
        return o;
    }
}
