/*
 * Builds the visual effects that statuses show on the ship, as named templates whose lambdas
 * assemble a new scene object on each run. The table of templates is handed to the scene's
 * registration, and a single one can also be looked up by name. Most are small particle clouds
 * made by one shared builder; the glowing aura and the darkness have their own. Clouds that don't
 * loop also carry a behaviour that watches their particles and retires the object when they are
 * gone, while looping ones and the darkness stay until something else ends them.
 */
using System.Numerics;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Status;

/// <summary>The effects statuses put on the ship: small particle clouds and the darkness around it.</summary>
public static class StatusTemplates
{
    /// <summary>
    /// Each name serves both as the template's key and as the name of the scene object it builds.
    /// </summary>
    public const string Regeneration = "StatusRegeneration";
    public const string GlowyAura = "StatusGlowyAura";
    public const string Stun = "StatusStunEffect";
    public const string Dizzy = "StatusDizzyEffect";
    public const string Greed = "StatusGreedEffect";
    public const string Affection = "StatusAffectionEffect";
    public const string Darkness = "StatusDarkness";

    /// <summary>Darkness reaches this far from the ship in every direction (world units), past any screen edge.</summary>
    public const float DarknessReach = 24f;

    public static readonly Template[] All =
    [
        Particles(Regeneration, new Color(0.45f, 1f, 0.45f, 1f), rate: 0f, burst: 14, lifetime: 0.8f, speed: 1.2f, looping: false, gravity: -1f),
        Glowing(),
        Particles(Stun, new Color(1f, 0.95f, 0.35f, 1f), rate: 10f, burst: 0, lifetime: 0.6f, speed: 0.6f, looping: true, gravity: 0f),
        Particles(Dizzy, new Color(0.75f, 0.5f, 1f, 1f), rate: 10f, burst: 0, lifetime: 0.7f, speed: 0.5f, looping: true, gravity: 0f),
        Particles(Greed, new Color(1f, 0.8f, 0f, 1f), rate: 8f, burst: 0, lifetime: 0.8f, speed: 0.4f, looping: true, gravity: 1f),
        Particles(Affection, new Color(1f, 0.5f, 1f, 1f), rate: 6f, burst: 0, lifetime: 1f, speed: 0.5f, looping: true, gravity: -0.6f),
        DarknessTemplate(),
    ];

    /// <summary>
    /// Compares names exactly, case included, and gives null for an unknown one, so callers must
    /// handle a missing effect.
    /// </summary>
    public static Template? Find(string name)
    {
        foreach (var t in All) if (t.Name == name) return t;
        return null;
    }

    /// <summary>
    /// Lifetime and speed are upper bounds: a lifetime of 0.8 gives particles 0.56 to 0.8 s, and a
    /// speed of 1.2 gives 0.6 to 1.2. The system doesn't play on awake, so whoever creates the
    /// effect has to start it.
    /// </summary>
    private static Template Particles(string name, Color color, float rate, int burst, float lifetime, float speed, bool looping, float gravity) =>
        new(name, () =>
        {
            var o = new SceneObject(name);
            var ps = new ParticleSystem
            {
                Sprite = SpriteAtlas.Current.Find("Spark"),
                StartColor = color,
                StartLifetime = new Vector2(lifetime * 0.7f, lifetime),
                StartSpeed = new Vector2(speed * 0.5f, speed),
                StartSize = new Vector2(0.06f, 0.1f),
                SizeOverLifetime = new Vector2(1f, 0.2f),
                RateOverTime = rate,
                Looping = looping,
                Duration = looping ? 1f : lifetime,
                PlayOnAwake = false,
                Radius = 0.35f,
                Gravity = gravity,
                WorldSpace = false,
                MaxParticles = 48,
                SortingOrder = 20,
            };
            if (burst > 0) ps.Bursts.Add(new ParticleSystem.Burst(0f, burst));
            o.AddComponent(ps);
            // Only a one-shot cloud runs out by itself; a looping one must be ended from outside.
            if (!looping) o.AddComponent(new DestroyWhenParticlesDone());
            return o;
        });

    private static Template Glowing() => new(GlowyAura, () =>
    {
        var o = new SceneObject(GlowyAura);
        var ps = new ParticleSystem
        {
            Sprite = SpriteAtlas.Current.Find("Spark"),
            StartLifetime = new Vector2(0.5f, 0.8f),
            StartSize = new Vector2(0.06f, 0.1f),
            StartSpeed = new Vector2(0.3f, 0.7f),
            RateOverTime = 14f,
            PlayOnAwake = false,
            Radius = 0.45f,
            FromEdge = true,
            WorldSpace = false,
            MaxParticles = 48,
            SortingOrder = 20,
        };
        o.AddComponent(ps);
        var glow = new Glowy { PlayOnEnable = true, TimeToChangeColor = 0.1f };
        // The particles are handed over before the component joins the object, so it has its
        // target from the start.
        glow.GraphicalComponents.Add(ps);
        o.AddComponent(glow);
        return o;
    });

    private static Template DarknessTemplate() => new(Darkness, () =>
    {
        var root = new SceneObject(Darkness);
        // A hole two units wide around the ship, and black beyond it on all four sides.
        var hole = new SceneObject("Hole");
        hole.SetParent(root);
        hole.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Current.Find("StatusDarknessHole"), SortingOrder = 90 });
        hole.Transform.LocalScale = new Vector2(6f, 6f);
        // The side positions and sizes derive from this, but the hole's scale above does not:
        // change both together or a gap or overlap appears at the rim.
        var holeSize = 2f;
        var pixel = SpriteAtlas.Current.Find("StatusPixel");
        // A sprite's world size is its pixels divided by this, so multiplying the scale by it
        // makes a one-pixel sprite exactly as large as the wanted size.
        float ppu = pixel?.PixelsPerUnit ?? Sprite.DefaultPixelsPerUnit;
        (Vector2 at, Vector2 size)[] sides =
        [
            (new Vector2(0f, holeSize / 2f + DarknessReach / 2f), new Vector2(2f * DarknessReach + holeSize, DarknessReach)),
            (new Vector2(0f, -holeSize / 2f - DarknessReach / 2f), new Vector2(2f * DarknessReach + holeSize, DarknessReach)),
            (new Vector2(-holeSize / 2f - DarknessReach / 2f, 0f), new Vector2(DarknessReach, holeSize)),
            (new Vector2(holeSize / 2f + DarknessReach / 2f, 0f), new Vector2(DarknessReach, holeSize)),
        ];
        // With a hole of 2 and a reach of 24, the upper side is 50 by 24 centred at y = 13,
        // covering y from 1 to 25. The upper and lower sides take the corners, so the left and
        // right ones are only 2 high.
        for (int i = 0; i < sides.Length; i++)
        {
            var side = new SceneObject("Side" + i);
            side.SetParent(root);
            side.AddComponent(new SpriteRenderer { Sprite = pixel, SortingOrder = 90, Color = Color.Black });
            side.Transform.LocalPosition = sides[i].at;
            side.Transform.LocalScale = sides[i].size * ppu;
        }
        return root;
    });
}

/// <summary>
/// Ends a one-shot effect once its particles are gone: switched off when the status manager keeps it
/// for the next time, destroyed otherwise.
/// </summary>
public sealed class DestroyWhenParticlesDone : Behaviour
{
    private ParticleSystem? _ps;
    private bool _started;

    /// <summary>Set by the manager that reuses this instance.</summary>
    public bool KeepWhenDone { get; set; }

    /// <summary>
    /// A kept instance must forget its last run, or it would be switched off again before its new
    /// particles appear.
    /// </summary>
    protected override void OnActivate() => _started = false;

    protected override void OnFrame()
    {
        _ps ??= SceneObject.GetComponent<ParticleSystem>();
        if (_ps is null) return;
        // A system that hasn't emitted yet also counts as not alive, so the end is accepted only
        // after it has been seen alive once.
        if (_ps.IsAlive) _started = true;
        else if (_started)
        {
            if (KeepWhenDone) SceneObject.SetActive(false);
            else SceneObject.Destroy();
        }
    }
}
