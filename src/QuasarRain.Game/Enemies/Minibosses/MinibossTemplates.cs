using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Minibosses;

/// <summary>
/// The miniboss templates, named after their pool tags. Each is a large alien with its health bar;
/// its poses are the sprites "Tag_0"/"Tag_1" (idle), "Tag_Attack" and, for the kinds that have them,
/// "Tag_Mad_0"/"Tag_Mad_1"/"Tag_MadAttack".
/// </summary>
public static class MinibossTemplates
{
    /// <summary>Where the health bar sits above a miniboss's centre.</summary>
    public const float HealthBarHeight = 0.5f;

    public static void Register(TemplateRegistry registry, EnemyBook book)
    {
        registry.Register(
            Entry<Miniboss0>("Miniboss0", book),
            Entry<Miniboss1>("Miniboss1", book),
            Entry<Miniboss2>("Miniboss2", book),
            Entry<Miniboss3>("Miniboss3", book),
            Entry<Miniboss4>("Miniboss4", book),
            Entry<Miniboss5>("Miniboss5", book),
            Entry<HeartMiniboss>("HeartMiniboss", book));
    }

    private static Template Entry<T>(string tag, EnemyBook book) where T : Miniboss, new()
        => new(tag, () => Build<T>(tag, book.Alien(tag)));

    private static Sprite S(string name) => SpriteAtlas.Get(name);

    private static Sprite? Find(string name) => SpriteAtlas.Current.Find(name);

    /// <summary>A miniboss of kind <typeparamref name="T"/> drawn with the art of <paramref name="tag"/>.</summary>
    public static SceneObject Build<T>(string tag, EnemyInfo info) where T : Miniboss, new()
    {
        var o = new SceneObject(tag, GameLayers.Enemy);
        var sr = o.AddComponent(new SpriteRenderer { Sprite = S(tag + "_0"), SortingOrder = EnemyTemplates.EnemyOrder });
        o.AddComponent(new CircleCollider { Radius = info.radius });
        var glow = o.AddComponent(new GlowTint { Target = sr });
        glow.Enabled = false;
        var boss = new T { Info = info, MainSR = sr, ColorAffectedSrs = [sr], Glowy = [glow] };
        boss.NormalIdleAlt = Find(tag + "_1");
        if (boss is Miniboss5 ring)
        {
            boss.NormalSprites = [S(tag + "_0"), S(tag + "_Charge"), S(tag + "_Release")];
            ring.LeftEye = Eye(o, -0.1875f);
            ring.RightEye = Eye(o, 0.1875f);
        }
        else boss.NormalSprites = [S(tag + "_0"), S(tag + "_Attack")];
        if (Find(tag + "_Mad_0") is { } mad)
        {
            boss.MadSprites = [mad, S(tag + "_MadAttack")];
            boss.MadIdleAlt = Find(tag + "_Mad_1");
        }
        o.AddComponent(boss);
        EnemyTemplates.AddHealthBar(o, HealthBarHeight);
        return o;
    }

    private static SpriteRenderer Eye(SceneObject parent, float x)
    {
        var eye = parent.AddChild(new SceneObject("Eye", GameLayers.Enemy));
        eye.Transform.LocalPosition = new Vector2(x, 0.0625f);
        return eye.AddComponent(new SpriteRenderer { Sprite = S("Miniboss5Eye_0"), SortingOrder = EnemyTemplates.EnemyOrder + 1, Color = Color.Clear });
    }
}
