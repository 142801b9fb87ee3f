using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Enemies.Bosses.Blitheness;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

public static partial class BossTemplates
{
    static partial void AddBlitheness(List<BossKind> kinds) => kinds.Add(new BossKind(Blitheness, ["death"], BuildBlitheness));

    /// <summary>
    /// The root carries the hit circle, the animator and the behaviour (the entry clip moves it); the pose
    /// sprite sits on the "Body" child the other clips sway. Without its clips it cannot be built.
    /// </summary>
    private static SceneObject BuildBlitheness(BossInfo info)
    {
        if (AnimatedBody<QuasarixBlitheness>(Blitheness, info) is not var (o, boss, body)) return UnbuildableBoss.Object(Blitheness);
        boss.BuffPs = body.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Get("EffectDot_0"), Looping = false, Duration = 0.8f, RateOverTime = 0f, PlayOnAwake = false,
            StartLifetime = new Vector2(0.5f, 0.9f), StartSpeed = new Vector2(0.8f, 1.8f), StartSize = new Vector2(0.05f, 0.09f),
            SizeOverLifetime = new Vector2(1f, 0.2f), Radius = 0.9f, FromEdge = true, SortingOrder = EnemyTemplates.EffectOrder, MaxParticles = 64,
        });
        boss.BuffPs.Bursts.Add(new ParticleSystem.Burst(0f, 28));
        return o;
    }

    /// <summary>
    /// A clip-driven boss: its object with the hit circle, the animator on the graph of clips/&lt;tag&gt;.json
    /// calling back <typeparamref name="T"/>, and the main sprite on a "Body" child. Null when the graph did
    /// not load (its problem was logged with the content; one more line says what it costs).
    /// </summary>
    internal static (SceneObject Object, T Boss, SceneObject Body)? AnimatedBody<T>(string tag, BossInfo info) where T : Boss, new()
    {
        var controller = GameContent.Current?.Clips(tag);
        if (controller is null)
        {
            Log.Error($"{tag}: its clips ({GameContent.ClipsFolder}/{tag}.json) did not load; the boss is left out of the match.");
            return null;
        }
        var o = new SceneObject(tag, GameLayers.Enemy);
        var body = o.AddChild(new SceneObject("Body", GameLayers.Enemy));
        var sr = body.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get(info.art + "_Idle_0"), SortingOrder = EnemyTemplates.EnemyOrder });
        o.AddComponent(new CircleCollider { Radius = info.radius });
        o.AddComponent(new Animator { Controller = controller });
        var boss = new T { Info = info.ToEnemyInfo(), BossInfo = info, Tag = tag, MainSR = sr, ColorAffectedSrs = [sr] };
        o.AddComponent(boss);
        return (o, boss, body);
    }
}
