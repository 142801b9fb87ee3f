/*
 * Builds the scene objects of the companions and registers a builder for each under the name by
 * which it is looked up. Register pairs the template names with the Build methods; callers such as
 * AthenaFlight.Launch and NemesisDodger.Attach then fetch a template by name and instantiate it. A
 * builder assembles sprites, colliders and particle systems first and adds the main behaviour
 * last, handing it references to the parts it drives. Nothing is kept between calls: the builders
 * share just the base sorting orders, the sprite lookup and the helpers for bars and particles.
 */
using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Companions;

/// <summary>The companions' templates: the bonus drone of the drones statuses and the skills' allies and drones.</summary>
public static class CompanionsInstaller
{
    /// <summary>
    /// The base that the companions' parts are layered from: exhausts and trails sit at 11, bodies
    /// at 12, overlays at 13, sparkles and smoke at 14, the ally's shield at 15 and its bomb at 16.
    /// </summary>
    public const int DroneSortingOrder = 12;
    /// <summary>
    /// Keeps the bar's back (30) and fill (31) above the highest companion part, the bomb at 16;
    /// raising the drone order past this would cover the bars.
    /// </summary>
    public const int BarSortingOrder = 30;

    public static readonly SceneInstaller Installer = new("Companions", Register);

    /// <summary>
    /// The names are the same constants the lookups use. AthenaFlight.Launch and
    /// NemesisDodger.Attach return null for an unknown name, so an entry dropped here shows up as a
    /// companion that silently never appears, not as an error.
    /// </summary>
    public static void Register(TemplateRegistry registry) => registry.Register(
        new Template(BonusDrone.TemplateName, BuildBonusDrone),
        new Template(AthenaDrone.TemplateName, BuildAthenaDrone),
        new Template(NemesisDrone.TemplateName, BuildNemesisDrone),
        new Template(NemesisDodger.TemplateName, BuildNemesisDodger),
        new Template(ArtemisAlly.TemplateName, BuildArtemisAlly),
        new Template(ArtemisAllyBomb.TemplateName, BuildArtemisAllyBomb));

    /// <summary>
    /// Reads the current atlas at each call, so the atlas must be in place before a builder runs. A
    /// name that isn't found gives null and leaves the renderer without a sprite.
    /// </summary>
    private static Sprite? S(string name) => SpriteAtlas.Current.Find(name);

    /// <summary>The drone's sprite, its white fade copy on top and a small exhaust in the ship's fire colours.</summary>
    public static SceneObject BuildBonusDrone()
    {
        // It gets no collider and no health bar: BonusDrone is not a Companion, has no health, and
        // leaves by fading out.
        var o = new SceneObject(BonusDrone.TemplateName, GameLayers.Default);
        o.AddComponent(new SpriteRenderer { Sprite = S("BonusDrone"), SortingOrder = DroneSortingOrder });
        var white = o.AddChild(new SceneObject("White", GameLayers.Default));
        // BonusDrone stores this starting colour in OnCreate and puts it back at every activation,
        // so it must stay clear or the white copy would cover the drone from the start of each
        // use.
        var srWhite = white.AddComponent(new SpriteRenderer { Sprite = S("BonusDroneWhite"), SortingOrder = DroneSortingOrder + 1, Color = Color.Clear });
        var exhaust = o.AddChild(new SceneObject("Exhaust", GameLayers.Default));
        exhaust.Transform.LocalPosition = new Vector2(0f, -0.14f);
        exhaust.Transform.LocalRotation = 180f;
        // No colour is set because OnActivate fills ColorOverLifetime from the ship's fire
        // gradient. At 20 particles a second living at most 0.2 s, about 4 are alive at once, well
        // under the cap of 12.
        exhaust.AddComponent(new ParticleSystem
        {
            Sprite = S("Spark"),
            StartLifetime = new Vector2(0.12f, 0.2f),
            StartSpeed = new Vector2(0.8f, 1.2f),
            StartSize = new Vector2(0.03f, 0.05f),
            SizeOverLifetime = new Vector2(1f, 0.2f),
            RateOverTime = 20f,
            Looping = true,
            PlayOnAwake = true,
            Radius = 0.02f,
            WorldSpace = true,
            MaxParticles = 12,
            SortingOrder = DroneSortingOrder - 1,
        });
        o.AddComponent(new BonusDrone { SrWhite = srWhite });
        return o;
    }

    /// <summary>
    /// The Athena drone: its shell and eye, a bar that stays under it, heal sparkles and three smokes,
    /// its body collider and the leg collider that passes hits on to it.
    /// </summary>
    public static SceneObject BuildAthenaDrone()
    {
        var o = new SceneObject(AthenaDrone.TemplateName, GameLayers.Player);
        var body = o.AddComponent(new SpriteRenderer { Sprite = S("AthenaDrone"), SortingOrder = DroneSortingOrder });
        o.AddComponent(new CircleCollider { Radius = 0.12f, IsTrigger = true });
        var eye = o.AddChild(new SceneObject("Eye", GameLayers.Default));
        var eyeSr = eye.AddComponent(new SpriteRenderer { Sprite = S("AthenaEye_0"), SortingOrder = DroneSortingOrder + 1 });
        var legs = o.AddChild(new SceneObject("Legs", GameLayers.Player));
        legs.Transform.LocalPosition = new Vector2(0f, -0.12f);
        legs.AddComponent(new BoxCollider { Size = new Vector2(0.14f, 0.06f), IsTrigger = true });
        // DamageDrone searches upwards from the legs' parent, so the legs must stay under the
        // drone. Hits on them go through the drone's own ReceiveDamage and so share its health and
        // recovery window.
        legs.AddComponent<DamageDrone>();
        var heal = o.AddChild(new SceneObject("Heal", GameLayers.Default)).AddComponent(Sparkles(0.16f, 14f, playOnAwake: false));
        var smokes = new ParticleSystem?[3];
        // Each smoke is thicker and lasts longer than the one before: rates of 4, 10 and 16 a
        // second, with longest lifetimes of 0.6, 0.85 and 1.1 s. They emit nothing until they are
        // started.
        for (int i = 0; i < smokes.Length; i++)
            smokes[i] = o.AddChild(new SceneObject("Smoke" + i, GameLayers.Default)).AddComponent(Smoke(4f + 6f * i, 0.6f + 0.25f * i));
        // Blinking and HealthBar are init-only, so they have to be given here; AddHealthBar
        // therefore runs before the drone component is attached. Only the shell blinks during
        // recovery, while the eye keeps its opacity.
        o.AddComponent(new AthenaDrone
        {
            EyeSr = eyeSr,
            EyeSprites = [S("AthenaEye_0"), S("AthenaEye_1"), S("AthenaEye_2")],
            HealPs = heal,
            DamagePs = smokes,
            Blinking = [body],
            HealthBar = AddHealthBar(o, new Vector2(0f, -0.22f), alwaysShown: true),
        });
        return o;
    }

    /// <summary>The Nemesis drone: its border and core, a short trail, and a bar shown at each hit.</summary>
    public static SceneObject BuildNemesisDrone()
    {
        var o = new SceneObject(NemesisDrone.TemplateName, GameLayers.Player);
        var border = o.AddComponent(new SpriteRenderer { Sprite = S("NemesisDroneBorder"), SortingOrder = DroneSortingOrder });
        var core = o.AddChild(new SceneObject("Core", GameLayers.Default))
            .AddComponent(new SpriteRenderer { Sprite = S("NemesisDroneCore"), SortingOrder = DroneSortingOrder + 1 });
        o.AddComponent(new CircleCollider { Radius = 0.11f, IsTrigger = true });
        var trail = o.AddChild(new SceneObject("Trail", GameLayers.Default));
        trail.Transform.LocalPosition = new Vector2(0f, -0.1f);
        var ps = trail.AddComponent(new ParticleSystem
        {
            Sprite = S("Spark"),
            StartLifetime = new Vector2(0.15f, 0.25f),
            StartSpeed = new Vector2(0.2f, 0.5f),
            StartSize = new Vector2(0.03f, 0.05f),
            SizeOverLifetime = new Vector2(1f, 0.2f),
            Gravity = 1f,
            RateOverTime = 16f,
            Looping = true,
            PlayOnAwake = true,
            Radius = 0.03f,
            WorldSpace = true,
            MaxParticles = 10,
            SortingOrder = DroneSortingOrder - 1,
        });
        // Border and core are both listed so that the whole drone blinks. Its bar starts
        // transparent and, after the last hit, holds for 0.5 s and fades over 1 s.
        o.AddComponent(new NemesisDrone
        {
            BorderSr = border,
            CoreSr = core,
            Ps = ps,
            Blinking = [border, core],
            HealthBar = AddHealthBar(o, new Vector2(0f, -0.2f), alwaysShown: false),
        });
        return o;
    }

    /// <summary>
    /// The graze detector: a ring a little wider than the hull, drawn by nothing. It sits on the
    /// player-bullet layer: it meets enemy bullets, but, though a child of the ship, never the pickups.
    /// </summary>
    public static SceneObject BuildNemesisDodger()
    {
        var o = new SceneObject(NemesisDodger.TemplateName, GameLayers.PlayerBullets);
        // NemesisDodger.Attach centres this circle 0.125 above the ship's origin, so it reaches
        // from 0.325 below that origin to 0.575 above it.
        o.AddComponent(new CircleCollider { Radius = 0.45f, IsTrigger = true });
        o.AddComponent<NemesisDodger>();
        return o;
    }

    /// <summary>The ally: its craft, an exhaust, a bar shown at each hit and its shield, down until needed.</summary>
    public static SceneObject BuildArtemisAlly()
    {
        var o = new SceneObject(ArtemisAlly.TemplateName, GameLayers.Player);
        var core = o.AddComponent(new SpriteRenderer { Sprite = S("ArtemisAlly"), SortingOrder = DroneSortingOrder });
        o.AddComponent(new CircleCollider { Radius = 0.15f, IsTrigger = true });
        var exhaust = o.AddChild(new SceneObject("Exhaust", GameLayers.Default));
        exhaust.Transform.LocalPosition = new Vector2(0f, -0.16f);
        exhaust.Transform.LocalRotation = 180f;
        var ps = exhaust.AddComponent(new ParticleSystem
        {
            Sprite = S("Spark"),
            StartLifetime = new Vector2(0.12f, 0.22f),
            StartSpeed = new Vector2(0.8f, 1.3f),
            StartSize = new Vector2(0.03f, 0.06f),
            SizeOverLifetime = new Vector2(1f, 0.2f),
            RateOverTime = 24f,
            Looping = true,
            PlayOnAwake = true,
            Radius = 0.03f,
            WorldSpace = true,
            MaxParticles = 14,
            SortingOrder = DroneSortingOrder - 1,
        });
        var shieldObject = o.AddChild(new SceneObject("Shield", GameLayers.Player));
        shieldObject.AddComponent(new SpriteRenderer { Sprite = S("ArtemisAllyShield"), SortingOrder = DroneSortingOrder + 3, Color = Color.Clear });
        shieldObject.AddComponent(new CircleCollider { Radius = 0.42f, IsTrigger = true });
        var shield = shieldObject.AddComponent<ArtemisAllyShield>();
        // Switched off only once its parts are in place. The ally is handed the shield directly
        // below, so it needs no search for an inactive child. The sprite is also clear, so
        // activating the object alone shows nothing.
        shieldObject.SetActive(false);
        o.AddComponent(new ArtemisAlly
        {
            CoreSr = core,
            Ps = ps,
            AllyShield = shield,
            Blinking = [core],
            HealthBar = AddHealthBar(o, new Vector2(0f, -0.26f), alwaysShown: false),
        });
        return o;
    }

    /// <summary>The ally's bomb: the radiant ring drawn smaller; it finds what it hits by queries.</summary>
    public static SceneObject BuildArtemisAllyBomb()
    {
        var o = new SceneObject(ArtemisAllyBomb.TemplateName, GameLayers.Default);
        o.AddComponent(new SpriteRenderer { Sprite = S("RadiantBomb"), SortingOrder = DroneSortingOrder + 4 });
        o.AddComponent<ArtemisAllyBomb>();
        return o;
    }

    /// <summary>A bar of two one-pixel sprites under a companion.</summary>
    public static CompanionHealthBar AddHealthBar(SceneObject o, Vector2 at, bool alwaysShown)
    {
        // A child of the companion, so the bar follows it. Back and fill need objects of their own
        // because the fill is scaled and shifted alone: at half health a 0.4 wide bar has a fill
        // 0.2 wide moved by -0.1, which keeps its left edge at -0.2.
        var canvas = o.AddChild(new SceneObject("HealthBar", GameLayers.Default));
        canvas.Transform.LocalPosition = at;
        var back = canvas.AddChild(new SceneObject("Back", GameLayers.Default))
            .AddComponent(new SpriteRenderer { Sprite = S("HealthBar_0"), SortingOrder = BarSortingOrder });
        var fill = canvas.AddChild(new SceneObject("Fill", GameLayers.Default))
            .AddComponent(new SpriteRenderer { Sprite = S("HealthBar_0"), SortingOrder = BarSortingOrder + 1 });
        return canvas.AddComponent(new CompanionHealthBar { Back = back, Fill = fill, AlwaysShown = alwaysShown });
    }

    /// <summary>
    /// The cap of 16 bounds the useful rate: with lifetimes up to 0.6 s, the Athena drone's 14 a
    /// second keeps at most about 8 alive, while rates above roughly 26 could reach the cap.
    /// </summary>
    public static ParticleSystem Sparkles(float radius, float rate, bool playOnAwake) => new()
    {
        Sprite = S("Spark"),
        StartLifetime = new Vector2(0.3f, 0.6f),
        StartSpeed = new Vector2(0.1f, 0.3f),
        StartSize = new Vector2(0.03f, 0.05f),
        SizeOverLifetime = new Vector2(1f, 0.2f),
        Gravity = -0.5f,
        RateOverTime = rate,
        Looping = true,
        PlayOnAwake = playOnAwake,
        Radius = radius,
        WorldSpace = true,
        MaxParticles = 16,
        SortingOrder = DroneSortingOrder + 2,
    };

    /// <summary>
    /// The given lifetime is the longest one; the shortest is 60% of it, so 1.1 s gives 0.66 to 1.1
    /// s. Unlike the sparks, which shrink to a fifth, a puff doubles in size as it ages.
    /// </summary>
    private static ParticleSystem Smoke(float rate, float lifetime) => new()
    {
        Sprite = S("Spark"),
        StartColor = new Color(0.52f, 0.49f, 0.53f, 0.8f),
        StartLifetime = new Vector2(lifetime * 0.6f, lifetime),
        StartSpeed = new Vector2(0.2f, 0.4f),
        StartSize = new Vector2(0.04f, 0.07f),
        SizeOverLifetime = new Vector2(1f, 2f),
        Gravity = -0.6f,
        RateOverTime = rate,
        Looping = true,
        PlayOnAwake = false,
        Radius = 0.06f,
        WorldSpace = true,
        MaxParticles = 16,
        SortingOrder = DroneSortingOrder + 2,
    };
}
