/*
 * Builds the objects the enemy pools hand out and ties each one to a tag in the template registry.
 * Register loads an EnemyBook of values once, then stores one factory per tag, and each factory
 * closes over that book or an entry of it. A factory assembles a SceneObject in steps: sprite
 * renderer, then collider where the object has one, then GlowTint where it glows, then the
 * behaviour that drives it, with the earlier parts assigned to its fields. Aliens and rocks take
 * their frames from the atlas by name suffix, so the art name decides which states an enemy can
 * show.
 */
using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// The enemy folder's templates, named after their pool tags: the alien bullets, the wave aliens,
/// the special aliens, rocks, companions and the shared effects; then the minibosses and the bosses.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>
    /// The bands are ten apart so parts of one object can sit a step above or below its body:
    /// Alien12's hands draw at 9, Alien16's face at 11 and a health bar's fill at 31, without
    /// reaching the next band.
    /// </summary>
    public const int EnemyOrder = 10;
    public const int BulletOrder = 20;
    public const int EffectOrder = 30;

    public static void Register(TemplateRegistry registry)
    {
        // Loading comes before any registration and only DefinitionException is caught, so another
        // exception leaves the registry untouched by this method.
        EnemyBook book;
        try
        {
            book = EnemyBook.Load();
        }
        catch (DefinitionException e)
        {
            Log.Error($"The enemy values could not be read, defaults are used: {e.Message}");
            book = new EnemyBook();
        }
        // A foreach variable is new on each pass, so each factory keeps its own tag and info.
        foreach (var (tag, info) in book.bullets) registry.Register(new Template(tag, () => Bullet(tag, info)));
        for (int i = 0; i < 20; i++)
        {
            string tag = "Alien" + i;
            // The counter of a for loop is one variable shared by all closures made in it, so it
            // is copied. Without the copy a factory run after the loop would see 20, look for
            // "Alien20" art and get an Alien19 from the last arm of KindOf.
            int kind = i;
            registry.Register(new Template(tag, () => WaveAlien(kind, book.Alien(tag))));
        }
        // The book lookups sit inside the lambdas, so an entry is looked up when its factory runs,
        // not while registering.
        registry.Register(
            new Template("CoinAlien", () => Special<CoinAlien>("CoinAlien", "CoinAlien", book.Alien("CoinAlien"))),
            new Template("AlienSpaceship", () => Spaceship(book.Alien("AlienSpaceship"))),
            new Template("VagabondAlien", () => Special<VagabondAlien>("VagabondAlien", "VagabondAlien", book.Alien("VagabondAlien"))),
            new Template("RewardingAlien", () => Special<RewardingAlien>("RewardingAlien", "RewardingAlien", book.Alien("RewardingAlien"))),
            new Template("HeartAlien", () => Special<HeartAlien>("HeartAlien", "HeartAlien", book.Alien("HeartAlien"))),
            new Template("BombAlien", () => Bomb(book.Alien("BombAlien"))),
            new Template("AlienFruit0", () => Special<AlienFruit>("AlienFruit0", "AlienFruit0", book.Alien("AlienFruit0"))),
            new Template("AlienFruit1", () => Special<AlienFruit>("AlienFruit1", "AlienFruit1", book.Alien("AlienFruit1"))),
            new Template("BlithenessMinionAlien", () => Special<BlithenessMinionAlien>("BlithenessMinionAlien", "BlithenessMinionAlien", book.Alien("BlithenessMinionAlien"))),
            new Template("NightmareMinionAlien", () => Special<NightmareMinionAlien>("NightmareMinionAlien", "NightmareMinionAlien", book.Alien("NightmareMinionAlien"))),
            new Template("UIAlien", MenuAlien),
            new Template("AsteroidSmall", () => Rock<Asteroid>("AsteroidSmall", book.Rock("AsteroidSmall"), "AsteroidSmall")),
            new Template("AsteroidMedium", () => Rock<Asteroid>("AsteroidMedium", book.Rock("AsteroidMedium"), "AsteroidMedium")),
            new Template("AsteroidLarge", () => Rock<Asteroid>("AsteroidLarge", book.Rock("AsteroidLarge"), "AsteroidLarge")),
            new Template("AsteroidGem", () => Rock<AsteroidGem>("AsteroidGem", book.Rock("AsteroidGem"), "AsteroidGem")),
            new Template("AsteroidFragment", () => Fragment(book.Rock("AsteroidFragment"))),
            new Template("Explosion", ExplosionObject),
            new Template("FallingEnemyWarning", Warning),
            new Template("WarningSpot", Spot),
            new Template("EnemyDeath", () => Burst("EnemyDeath", 14, 0.45f, new Vector2(1.2f, 2.6f), 0.07f)),
            new Template("BulletHit", () => Burst("BulletHit", 5, 0.2f, new Vector2(0.8f, 1.6f), 0.04f)),
            new Template("BombAlienSpawner", () =>
            {
                // This object has no sprite or collider: it only carries the spawner component.
                var o = new SceneObject("BombAlienSpawner");
                o.AddComponent<BombAlienSpawner>();
                return o;
            }));
        // The minibosses share the book chosen above, so after a failed load they get the default
        // one too. The bosses are registered without it.
        Minibosses.MinibossTemplates.Register(registry, book);
        Bosses.BossTemplates.Register(registry);
    }

    private static Sprite S(string name) => SpriteAtlas.Get(name);

    /// <summary>
    /// Returns the renderer so the caller can give the same one to the glow and to the behaviour.
    /// </summary>
    private static SpriteRenderer Renderer(SceneObject o, string sprite, int order)
        => o.AddComponent(new SpriteRenderer { Sprite = S(sprite), SortingOrder = order });

    private static GlowTint Glow(SceneObject o, SpriteRenderer target)
    {
        // Switched off until GlowTint.Glow enables it. Target has to be set, because Glow returns
        // at once without one.
        var glow = o.AddComponent(new GlowTint { Target = target });
        glow.Enabled = false;
        return glow;
    }

    /// <summary>
    /// What a bullet entry of the pool list names. Alien bullets are data in <see cref="EnemyBullets"/>,
    /// which takes their pools out of the list the pool builds, so this empty object is never fired. The
    /// look is the store's: the tag's sprite tinted, with the enemy bullets' abyssal amount, under its
    /// untinted near-white "_Core" sprite, both baked into one two-tone sprite drawn at <see cref="BulletOrder"/>,
    /// and a circle collider of the entry's radius.
    /// </summary>
    public static SceneObject Bullet(string tag, BulletInfo info) => new(tag, GameLayers.EnemyBullets);

    /// <summary>
    /// Fills the alien's frames from the art name: index 0 is the resting frame and index 1 the
    /// attack. The attack is the first found of _Attack, _1 and _0, so there are two entries even
    /// for one-frame art. Call it before any kind-specific frames are set, since it replaces both
    /// arrays.
    /// </summary>
    private static void Configure(Alien a, SpriteRenderer sr, string art, bool idleAlt = true)
    {
        a.MainSR = sr;
        a.ColorAffectedSrs = [sr];
        // A one-frame alien (the fruits) attacks with its only frame rather than the missing-sprite fallback.
        var attack = SpriteAtlas.Current.Find(art + "_Attack") ?? SpriteAtlas.Current.Find(art + "_1") ?? S(art + "_0");
        a.NormalSprites = [S(art + "_0"), attack];
        var mad = SpriteAtlas.Current.Find(art + "_Mad_0");
        // No _Mad_0 means an empty array, not null. Art that has _Mad_0 is expected to have
        // _MadAttack as well.
        a.MadSprites = mad is null ? [] : [mad, S(art + "_MadAttack")];
        if (idleAlt)
        {
            // Either alternate is null when the art lacks that frame.
            a.NormalIdleAlt = SpriteAtlas.Current.Find(art + "_1");
            a.MadIdleAlt = SpriteAtlas.Current.Find(art + "_Mad_1");
        }
    }

    /// <summary>
    /// The last arm takes every number outside 0 to 18, not only 19.
    /// </summary>
    private static Alien KindOf(int i, EnemyInfo info) => i switch
    {
        0 => New<Alien0>(info), 1 => New<Alien1>(info), 2 => New<Alien2>(info), 3 => New<Alien3>(info),
        4 => New<Alien4>(info), 5 => New<Alien5>(info), 6 => New<Alien6>(info), 7 => New<Alien7>(info),
        8 => New<Alien8>(info), 9 => New<Alien9>(info), 10 => New<Alien10>(info), 11 => New<Alien11>(info),
        12 => New<Alien12>(info), 13 => New<Alien13>(info), 14 => New<Alien14>(info), 15 => New<Alien15>(info),
        16 => New<Alien16>(info), 17 => New<Alien17>(info), 18 => New<Alien18>(info), _ => New<Alien19>(info),
    };

    /// <summary>
    /// Info is set before the component joins an object, so it is already there when the engine
    /// first calls the behaviour.
    /// </summary>
    private static T New<T>(EnemyInfo info) where T : Enemy, new() => new() { Info = info };

    public static SceneObject WaveAlien(int kind, EnemyInfo info)
    {
        string art = "Alien" + kind;
        var o = new SceneObject(art, GameLayers.Enemy);
        SpriteRenderer sr;
        if (kind == 5)
        {
            // Its whole body is the eye that follows the ship, so the sprite sits on a child.
            var eye = o.AddChild(new SceneObject("Eye", GameLayers.Enemy));
            // Only the sprite moves to the child; the collider, glow and alien component stay on
            // the root.
            sr = Renderer(eye, art + "_0", EnemyOrder);
        }
        else sr = Renderer(o, art + "_0", EnemyOrder);
        o.AddComponent(new CircleCollider { Radius = info.radius });
        var glow = Glow(o, sr);
        var alien = KindOf(kind, info);
        // Kinds 3 and 8 carry their _1 frame inside NormalSprites, set below, so they get no
        // separate idle alternate.
        Configure(alien, sr, art, idleAlt: kind != 3 && kind != 8);
        alien.Glowy = [glow];
        // Runs after Configure, whose arrays some cases replace, and before AddComponent, so the
        // alien is complete when it joins the object.
        switch (alien)
        {
            case Alien3 a3:
                // Four entries, with the attack frame filling both index 2 and index 3.
                a3.NormalSprites = [S(art + "_0"), S(art + "_1"), S(art + "_Attack"), S(art + "_Attack")];
                a3.MadSprites = [S(art + "_Mad_0"), S(art + "_Mad_1"), S(art + "_MadAttack"), S(art + "_MadAttack")];
                break;
            case Alien8 a8:
                // Only the normal frames are replaced; MadSprites stays as Configure left it.
                a8.NormalSprites = [S(art + "_0"), S(art + "_1"), S(art + "_Attack")];
                a8.ExclamationMark = Mark(o, "Alien8Exclamation_0");
                a8.QuestionMark = Mark(o, "Alien8Question_0");
                break;
            case Alien12 a12:
                a12.LeftHand = Hand(o, -0.22f).Transform;
                a12.RightHand = Hand(o, 0.22f).Transform;
                break;
            case Alien16 a16:
                var face = o.AddChild(new SceneObject("Face", GameLayers.Enemy));
                a16.FaceSR = Renderer(face, art + "_Attack", EnemyOrder + 1);
                // The face is there from the start but fully transparent, so it shows only once
                // its colour is changed.
                a16.FaceSR.Color = Color.Clear;
                break;
        }
        o.AddComponent(alien);
        return o;
    }

    private static SceneObject Mark(SceneObject parent, string sprite)
    {
        var m = parent.AddChild(new SceneObject(sprite, GameLayers.Enemy));
        // Both marks share this spot above the body, and each starts inactive.
        m.Transform.LocalPosition = new Vector2(0, 0.35f);
        Renderer(m, sprite, EffectOrder);
        m.SetActive(false);
        return m;
    }

    private static SceneObject Hand(SceneObject parent, float x)
    {
        var h = parent.AddChild(new SceneObject("Hand", GameLayers.Enemy));
        h.Transform.LocalPosition = new Vector2(x, 0.02f);
        // One step under the body, so the body covers the inner edge of each hand where they
        // overlap.
        Renderer(h, "Alien12Hand_0", EnemyOrder - 1);
        return h;
    }

    /// <summary>
    /// The common build for an alien with one body sprite. The component is on the object when this
    /// returns, which lets Spaceship and Bomb fetch it with GetComponent and add their extras.
    /// </summary>
    public static SceneObject Special<T>(string name, string art, EnemyInfo info) where T : Alien, new()
    {
        var o = new SceneObject(name, GameLayers.Enemy);
        var sr = Renderer(o, art + "_0", EnemyOrder);
        o.AddComponent(new CircleCollider { Radius = info.radius });
        var glow = Glow(o, sr);
        var a = New<T>(info);
        Configure(a, sr, art);
        a.Glowy = [glow];
        o.AddComponent(a);
        return o;
    }

    private static SceneObject Spaceship(EnemyInfo info)
    {
        var o = Special<AlienSpaceship>("AlienSpaceship", "AlienSpaceship", info);
        var ship = o.GetComponent<AlienSpaceship>()!;
        var lights = new SpriteRenderer[4];
        for (int i = 0; i < 4; i++)
        {
            var l = o.AddChild(new SceneObject("Light" + i, GameLayers.Enemy));
            // Spreads the four lights almost evenly about the centre: x is -0.28, -0.0925, 0.095
            // and 0.2825.
            l.Transform.LocalPosition = new Vector2(-0.28f + 0.1875f * i, -0.04f);
            lights[i] = Renderer(l, "AlienSpaceshipLight_0", EnemyOrder + 1);
        }
        ship.Lights = lights;
        AddHealthBar(o, 0.32f);
        return o;
    }

    private static SceneObject Bomb(EnemyInfo info)
    {
        var o = Special<BombAlien>("BombAlien", "BombAlien", info);
        // The body's two frames lead into the two blast frames, in playing order.
        o.GetComponent<BombAlien>()!.Explosion = [S("BombAlien_0"), S("BombAlien_1"), S("BombAlien_Blast_0"), S("BombAlien_Blast_1")];
        return o;
    }

    private static SceneObject MenuAlien()
    {
        var o = new SceneObject("UIAlien", GameLayers.UI);
        var sr = Renderer(o, "UIAlien_0", EffectOrder);
        // The menu alien has no book entry, so its radius is fixed here.
        o.AddComponent(new CircleCollider { Radius = 0.2f });
        var glow = Glow(o, sr);
        o.AddComponent(new UIAlienSpawner { Sprite0 = S("UIAlien_0"), Sprite1 = S("UIAlien_1"), AlienSr = sr, Glowy = glow });
        return o;
    }

    public static SceneObject Rock<T>(string name, EnemyInfo info, string art) where T : Asteroid, new()
    {
        var o = new SceneObject(name, GameLayers.Enemy);
        var sr = Renderer(o, art + "_0", EnemyOrder);
        o.AddComponent(new CircleCollider { Radius = info.radius });
        var rock = new T { Info = info, MainSR = sr };
        var variants = new List<Sprite>(2);
        // Tries _0 to _3 and skips missing ones, so Sprites has no gaps or nulls: art with only _0
        // and _2 gives two entries.
        for (int i = 0; i < 4; i++)
            if (SpriteAtlas.Current.Find($"{art}_{i}") is { } s) variants.Add(s);
        rock.Sprites = variants.ToArray();
        if (rock is AsteroidGem gem) gem.Glow = Glow(o, sr);
        o.AddComponent(rock);
        // A rock with a statScale of exactly 1 gets no bar. The bar's height follows the radius,
        // so a radius of 0.5 puts it at 0.6.
        if (info.statScale > 1) AddHealthBar(o, info.radius + 0.1f);
        return o;
    }

    public static SceneObject Fragment(EnemyInfo info)
    {
        var o = new SceneObject("AsteroidFragment", GameLayers.Enemy);
        var sr = Renderer(o, "AsteroidFragment_0", EnemyOrder);
        o.AddComponent(new CircleCollider { Radius = info.radius });
        o.AddComponent(new AsteroidFragment
        {
            Info = info,
            MainSR = sr,
            PossibleSprites = [S("AsteroidFragment_0"), S("AsteroidFragment_1"), S("AsteroidFragment_2")],
        });
        return o;
    }

    /// <summary>
    /// Hangs the two bar sprites under one child, so the bar can be moved or hidden as a whole,
    /// while the EnemyHealthBar component goes on the enemy itself.
    /// </summary>
    internal static void AddHealthBar(SceneObject o, float above)
    {
        var canvas = o.AddChild(new SceneObject("HealthBar", GameLayers.Enemy));
        canvas.Transform.LocalPosition = new Vector2(0, above);
        var back = canvas.AddChild(new SceneObject("Container", GameLayers.Enemy));
        var fill = canvas.AddChild(new SceneObject("Value", GameLayers.Enemy));
        // Created before the scaling because its BarSize sets the size of the back.
        var bar = new EnemyHealthBar { WorldCanvas = canvas };
        // The bar's sprite is one pixel: scaled by pixels per unit it spans the bar's size in world units.
        back.Transform.LocalScale = bar.BarSize * Sprite.DefaultPixelsPerUnit;
        bar.Container = Renderer(back, "HealthBar_0", EffectOrder);
        // Same sprite as the back, one step higher so the fill covers it. Its scale is not set
        // here.
        bar.Value = Renderer(fill, "HealthBar_0", EffectOrder + 1);
        o.AddComponent(bar);
    }

    private static SceneObject ExplosionObject()
    {
        var o = new SceneObject("Explosion", GameLayers.EnemyBullets);
        var sr = Renderer(o, "Explosion_0", EffectOrder);
        // Explosion uses this collider's world centre and radius for its queries and skips them if
        // it is missing. Explode sets the scale to zero and OnFrame grows it: for a size of 2,
        // halfway through the scale is 1 and the alpha 0.6.
        o.AddComponent(new CircleCollider { Radius = 0.16f });
        o.AddComponent(new Explosion { ExplosionSR = sr });
        return o;
    }

    private static SceneObject Warning()
    {
        var o = new SceneObject("FallingEnemyWarning", GameLayers.Default);
        var sr = Renderer(o, "FallingEnemyWarning_0", EffectOrder);
        var glow = Glow(o, sr);
        o.AddComponent(new FallingEnemyWarning { WarningSR = sr, Glow = glow });
        return o;
    }

    private static SceneObject Spot()
    {
        var o = new SceneObject("WarningSpot", GameLayers.Default);
        var sr = Renderer(o, "WarningSpot_0", EffectOrder);
        // Emits nothing until told to play. At 12 dots a second living 0.4 to 0.6 seconds, about
        // six are alive at once.
        var ps = o.AddComponent(new ParticleSystem
        {
            Sprite = S("EffectDot_0"), Looping = true, RateOverTime = 12f, StartLifetime = new Vector2(0.4f, 0.6f),
            StartSpeed = new Vector2(0.3f, 0.8f), StartSize = new Vector2(0.04f, 0.06f), Radius = 0.2f, FromEdge = true,
            SortingOrder = EffectOrder, PlayOnAwake = false,
        });
        o.AddComponent(new WarningSpot { ExclamationPoint = sr, Ps = ps });
        return o;
    }

    private static SceneObject Burst(string name, int count, float lifetime, Vector2 speed, float size)
    {
        var o = new SceneObject(name, GameLayers.Default);
        // All values scale from the arguments. EnemyDeath, with 14 dots, 0.45 seconds and size
        // 0.07, gets lifetimes of 0.27 to 0.45, sizes of 0.07 to 0.105 and a cap of 28, room for
        // two bursts that overlap.
        var ps = o.AddComponent(new ParticleSystem
        {
            Sprite = S("EffectDot_0"), Looping = false, Duration = lifetime, RateOverTime = 0f, PlayOnAwake = false,
            StartLifetime = new Vector2(lifetime * 0.6f, lifetime), StartSpeed = speed, StartSize = new Vector2(size, size * 1.5f),
            SizeOverLifetime = new Vector2(1f, 0.2f), Radius = 0.05f, SortingOrder = EffectOrder, MaxParticles = count * 2,
        });
        // With a rate of zero this burst is the only source of particles. Adding it after the
        // component is fine because PlayOnAwake is off.
        ps.Bursts.Add(new ParticleSystem.Burst(0f, count));
        o.AddComponent(new EffectLifetime { Ps = ps });
        return o;
    }
}
