using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

/// <summary>How one boss is built: its tag, the clips its file must time, and its template's builder.</summary>
public sealed record BossKind(string Tag, string[] RequiredClips, Func<BossInfo, SceneObject> Build);

/// <summary>
/// The boss templates, under their pool tags. Each boss folder adds its kind by implementing its own
/// partial method below, and its values are its file under content/bosses/: a boss whose file is
/// missing or bad cannot be built (<see cref="UnbuildableBoss"/>), with the problem logged by the content.
/// </summary>
public static partial class BossTemplates
{
    public const string Avatar = "QuasarixAvatar";
    public const string Invader = "QuasarixInvader";
    public const string Nightmare = "QuasarixNightmare";
    public const string Madness = "QuasarixMadness";
    public const string Thoughness = "QuasarixThoughness";
    public const string Blitheness = "QuasarixBlitheness";
    public const string Incarnation = "QuasarixIncarnation";

    /// <summary>Every boss tag, in the order of the wave list.</summary>
    public static readonly string[] Tags = [Invader, Madness, Thoughness, Blitheness, Avatar, Nightmare, Incarnation];

    /// <summary>Whether <paramref name="name"/> is a boss tag (exact case).</summary>
    public static bool IsTag(string name) => Array.IndexOf(Tags, name) >= 0;

    private static readonly Lazy<IReadOnlyDictionary<string, BossKind>> _kinds = new(Collect);

    /// <summary>The kinds that exist, by tag.</summary>
    public static IReadOnlyDictionary<string, BossKind> Kinds => _kinds.Value;

    private static IReadOnlyDictionary<string, BossKind> Collect()
    {
        var kinds = new List<BossKind>(Tags.Length);
        AddAvatar(kinds);
        AddInvader(kinds);
        AddNightmare(kinds);
        AddMadness(kinds);
        AddThoughness(kinds);
        AddBlitheness(kinds);
        AddIncarnation(kinds);
        var byTag = new Dictionary<string, BossKind>(StringComparer.Ordinal);
        foreach (var k in kinds) byTag[k.Tag] = k;
        return byTag;
    }

    // One per boss folder; each is implemented in that folder (Bosses/Avatar/AvatarTemplate.cs, …).
    static partial void AddAvatar(List<BossKind> kinds);
    static partial void AddInvader(List<BossKind> kinds);
    static partial void AddNightmare(List<BossKind> kinds);
    static partial void AddMadness(List<BossKind> kinds);
    static partial void AddThoughness(List<BossKind> kinds);
    static partial void AddBlitheness(List<BossKind> kinds);
    static partial void AddIncarnation(List<BossKind> kinds);

    /// <summary>Registers every boss tag: its kind with its file's values, else a boss that cannot be built.</summary>
    public static void Register(TemplateRegistry registry)
    {
        var bosses = GameContent.Current?.Bosses;
        foreach (var tag in Tags)
        {
            string t = tag;
            if (Kinds.TryGetValue(t, out var kind) && bosses is not null && bosses.TryGetValue(t, out var info))
                registry.Register(new Template(t, () => kind.Build(info)));
            else
                registry.Register(new Template(t, () => UnbuildableBoss.Object(t)));
        }
        registry.Register(new Template(BossHealthBar.PoolTag, HealthBar), new Template(BossWarning.PoolTag, Warning),
            new Template(ScreenFlash.PoolTag, Flash), new Template(HealClone.PoolTag, HealCloneObject),
            new Template(Boss.BossBlastTag, BlastObject));
    }

    /// <summary>
    /// The common body of a boss: its object on the enemy layer, the main sprite (the art's "_Idle_0"
    /// pose), a hit circle of the authored radius and the kind's behaviour with its values.
    /// </summary>
    /// <param name="spriteOnChild">
    /// Puts the main sprite on a child "Sprite" object, so a kind can scale or turn its picture without
    /// scaling the effects and parts on the boss's own object.
    /// </param>
    public static (SceneObject Object, T Boss) Body<T>(string tag, BossInfo info, bool spriteOnChild = false) where T : Boss, new()
    {
        var o = new SceneObject(tag, GameLayers.Enemy);
        var holder = spriteOnChild ? o.AddChild(new SceneObject("Sprite", GameLayers.Enemy)) : o;
        var sr = holder.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get(info.art + "_Idle_0"), SortingOrder = EnemyTemplates.EnemyOrder });
        o.AddComponent(new CircleCollider { Radius = info.radius });
        var boss = new T { Info = info.ToEnemyInfo(), BossInfo = info, Tag = tag, MainSR = sr, ColorAffectedSrs = [] };
        o.AddComponent(boss);
        return (o, boss);
    }

    /// <summary>A pose list: 0 the idle sprite, k the art's "_Pose_k" (the idle one where the art has none).</summary>
    private static Sprite[] NumberedPoses(BossInfo info, int count)
    {
        var idle = SpriteAtlas.Get(info.art + "_Idle_0");
        var poses = new Sprite[count];
        poses[0] = idle;
        for (int k = 1; k < count; k++) poses[k] = SpriteAtlas.Current.Find($"{info.art}_Pose_{k}") ?? idle;
        return poses;
    }

    /// <summary>The one-shot ring of dots a pose-driven boss throws off when it buffs itself.</summary>
    private static ParticleSystem BuffBurst(SceneObject o, Vector2 startSpeed, Vector2 startSize, float radius, int count)
    {
        var buff = o.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Get("EffectDot_0"), Looping = false, Duration = 0.8f, RateOverTime = 0f, PlayOnAwake = false,
            StartLifetime = new Vector2(0.5f, 0.9f), StartSpeed = startSpeed, StartSize = startSize,
            Radius = radius, FromEdge = true, SortingOrder = EnemyTemplates.EffectOrder, MaxParticles = 48,
        });
        buff.Bursts.Add(new ParticleSystem.Burst(0f, count));
        return buff;
    }

    /// <summary>A named pose of the boss's art, or the given fallback when the atlas lacks it.</summary>
    private static Sprite PoseOr(string art, string name, Sprite fallback) => SpriteAtlas.Current.Find($"{art}_{name}") ?? fallback;

    /// <summary>A glow on the main sprite, switched off until an attack lights it.</summary>
    private static GlowTint DormantGlow(SceneObject o, SpriteRenderer? sprite)
    {
        var glow = o.AddComponent(new GlowTint { Target = sprite });
        glow.Enabled = false;
        return glow;
    }

    private const int BarOrder = EnemyTemplates.EffectOrder + 20;

    private static SceneObject HealthBar()
    {
        var o = new SceneObject(BossHealthBar.PoolTag, GameLayers.Default);
        SpriteRenderer Part(string name, int order, Color color, Vector2 size)
        {
            var c = o.AddChild(new SceneObject(name, GameLayers.Default));
            c.Transform.LocalScale = size * Sprite.DefaultPixelsPerUnit;
            return c.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get("HealthBar_0"), SortingOrder = order, Color = color });
        }
        var frame = Part("Frame", BarOrder, new Color(0.05f, 0.03f, 0.1f, 0.9f), BossHealthBar.Size + new Vector2(0.04f, 0.04f));
        var track = Part("Track", BarOrder + 1, new Color(0.25f, 0.12f, 0.3f), BossHealthBar.Size);
        var trail = Part("Trail", BarOrder + 2, new Color(1f, 0.95f, 0.85f, 0.8f), BossHealthBar.Size);
        var fill = Part("Fill", BarOrder + 3, Color.White, BossHealthBar.Size);
        var name = o.AddChild(new SceneObject("Name", GameLayers.Default));
        name.Transform.LocalPosition = new Vector2(0, -0.17f);
        var label = name.AddComponent(new TextRenderer { SortingOrder = BarOrder + 4, Color = new Color(1f, 0.93f, 0.7f) });
        o.AddComponent(new BossHealthBar { Frame = frame, Track = track, Trail = trail, Fill = fill, Label = label });
        return o;
    }

    private static SceneObject Warning()
    {
        var o = new SceneObject(BossWarning.PoolTag, GameLayers.Default);
        var sr = o.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get("BossWarning_0"), SortingOrder = BarOrder });
        o.AddComponent(new BossWarning { Banner = sr });
        return o;
    }

    private static SceneObject Flash()
    {
        var o = new SceneObject(ScreenFlash.PoolTag, GameLayers.Default);
        var sr = o.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get("HealthBar_0"), SortingOrder = BarOrder + 10, Color = Color.Clear });
        o.AddComponent(new ScreenFlash { Veil = sr });
        return o;
    }

    private static SceneObject HealCloneObject()
    {
        var o = new SceneObject(HealClone.PoolTag, GameLayers.Default);
        var ps = o.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Get("EffectDot_0"), Looping = true, RateOverTime = 14f, PlayOnAwake = false,
            StartLifetime = new Vector2(0.5f, 0.9f), StartSpeed = new Vector2(0.1f, 0.3f), StartSize = new Vector2(0.04f, 0.08f),
            Gravity = -0.6f, FromEdge = true, SizeOverLifetime = new Vector2(1f, 0f), SortingOrder = EnemyTemplates.EffectOrder, MaxParticles = 48,
        });
        o.AddComponent(new HealClone { Ps = ps });
        return o;
    }

    /// <summary>A hot burst: white-yellow sparks turning orange and red as they slow, and a few embers.</summary>
    private static SceneObject BlastObject()
    {
        var o = new SceneObject(Boss.BossBlastTag, GameLayers.Default);
        var ps = o.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Get("EffectDot_0"), Looping = false, Duration = 0.6f, RateOverTime = 0f, PlayOnAwake = false,
            StartLifetime = new Vector2(0.35f, 0.7f), StartSpeed = new Vector2(0.8f, 2.8f), StartSize = new Vector2(0.08f, 0.2f),
            SizeOverLifetime = new Vector2(1.2f, 0.1f), Drag = 0.08f, Radius = 0.12f, SortingOrder = BarOrder - 5, MaxParticles = 64,
            ColorOverLifetime = [Color.White, new Color(1f, 0.85f, 0.3f), new Color(1f, 0.45f, 0.1f), new Color(0.6f, 0.1f, 0.1f, 0f)],
        });
        ps.Bursts.Add(new ParticleSystem.Burst(0f, 28));
        o.AddComponent(new EffectLifetime { Ps = ps });
        return o;
    }
}
