/*
 * Defines how each special weapon and effect object is put together, and registers those builders
 * under the names the weapons use to find them. Register pairs each name with a builder; code such
 * as GiantNova.Launch or RetroBarrier.Raise later asks the registry for that name and instantiates
 * the result. Builders add the behaviour after the renderer, collider or particle system it looks
 * up with GetComponent, so the settings here are the starting values those behaviours read, tint,
 * scale or fade.
 */
using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;

namespace QuasarRain.Combat.Weapons;

/// <summary>The special weapons' templates: the pooled beam and its hit spark, and the reflect bubble.</summary>
public static class WeaponsInstaller
{
    /// <summary>
    /// Beams draw at 6 and barriers one above at 7; the ripple of AndromedaShield takes 20, one
    /// below the 21 shared by the nova, side shields and bubbles.
    /// </summary>
    public const int BeamSortingOrder = 6;
    public const int BubbleSortingOrder = 21;
    /// <summary>The bubble's reach around the ship (world units): wider than the hull, so bullets turn before they land.</summary>
    public const float ReflectRadius = 0.55f;
    /// <summary>The bubble shows as a faint outline so bullets stay readable through it.</summary>
    public const float BubbleAlpha = 0.45f;

    public static readonly SceneInstaller Installer = new("Weapons", Register, AddManagers: static context => AndromedaShield.KeepSpare(context.Templates));

    /// <summary>
    /// The names must be the same constants the users look up: Launch, Raise and CreatePair give
    /// back null for an unknown name, so a mismatch makes the skill do nothing instead of failing
    /// loudly.
    /// </summary>
    public static void Register(TemplateRegistry registry) => registry.Register(
        new Template(Laser.PoolTag, BuildLaser),
        new Template(Laser.HitTag, BuildLaserHit),
        new Template(Reflect.TemplateName, BuildReflect),
        new Template(GiantNova.TemplateName, BuildGiantNova),
        new Template(RetroBarrier.TemplateName, BuildRetroBarrier),
        new Template(RetroShieldLateral.TemplateName, BuildRetroShieldLateral),
        new Template(AndromedaShield.TemplateName, BuildAndromedaShield),
        new Template(DarkHand.TemplateName, BuildDarkHand));

    private static Sprite? S(string name) => SpriteAtlas.Current.Find(name);

    /// <summary>The nova: a bright disk; it finds what it burns by queries, so it needs no collider.</summary>
    public static SceneObject BuildGiantNova()
    {
        var o = new SceneObject(GiantNova.TemplateName, GameLayers.Default);
        // GiantNova computes its reach as 0.25 times its scale, 1.5 units at the full scale of 6,
        // so a sprite of another radius would no longer match the area that burns.
        o.AddComponent(new SpriteRenderer { Sprite = S("GiantNova"), SortingOrder = BubbleSortingOrder, Color = new Color(1f, 0.86f, 0.45f, 0.9f) });
        o.AddComponent<GiantNova>();
        return o;
    }

    /// <summary>A wall the enemy bullets and rocks hit as they would the ship.</summary>
    public static SceneObject BuildRetroBarrier()
    {
        var o = new SceneObject(RetroBarrier.TemplateName, GameLayers.Player);
        o.AddComponent(new SpriteRenderer { Sprite = S("RetroBarrier"), SortingOrder = BeamSortingOrder + 1 });
        // Pixel sizes are divided into world units. RetroBarrier fetches this collider by its base
        // type and disables it in Death, so a sinking wall stops taking hits.
        o.AddComponent(new BoxCollider { Size = new Vector2(40f, 8f) / Sprite.DefaultPixelsPerUnit, IsTrigger = true });
        o.AddComponent<RetroBarrier>();
        return o;
    }

    /// <summary>A side shield: a curved bar with a collider along it.</summary>
    public static SceneObject BuildRetroShieldLateral()
    {
        var o = new SceneObject(RetroShieldLateral.TemplateName, GameLayers.Player);
        // One template serves both sides: on its first frame the shield compares its position with
        // the ship's, flips the sprite if it is the left one, and tints it.
        o.AddComponent(new SpriteRenderer { Sprite = S("RetroShieldLateral"), SortingOrder = BubbleSortingOrder });
        o.AddComponent(new BoxCollider { Size = new Vector2(6f, 20f) / Sprite.DefaultPixelsPerUnit, IsTrigger = true });
        o.AddComponent<RetroShieldLateral>();
        return o;
    }

    /// <summary>The bubble: a faint outline on the player-bullet layer (it meets enemies and their bullets) and its wave's ripple.</summary>
    public static SceneObject BuildAndromedaShield()
    {
        var o = new SceneObject(AndromedaShield.TemplateName, GameLayers.PlayerBullets);
        // Starts fully transparent, so the outline stays unseen until its colour is changed.
        o.AddComponent(new SpriteRenderer { Sprite = S("AndromedaShield"), SortingOrder = BubbleSortingOrder, Color = Color.Clear });
        o.AddComponent(new CircleCollider { Radius = 0.5f, IsTrigger = true });
        var ripple = o.AddChild(new SceneObject("Distortion", GameLayers.Default));
        ripple.Transform.LocalScale = new Vector2(0.8f, 0.8f);
        ripple.AddComponent(new SpriteRenderer { Sprite = S("AndromedaShield"), SortingOrder = BubbleSortingOrder - 1, Color = new Color(1f, 1f, 1f, 0.25f) });
        // The ripple starts switched off; the shield receives it through DistortionEffect to
        // control it.
        ripple.SetActive(false);
        o.AddComponent(new AndromedaShield { DistortionEffect = ripple });
        return o;
    }

    /// <summary>Dark wisps rising from where it stands.</summary>
    public static SceneObject BuildDarkHand()
    {
        var o = new SceneObject(DarkHand.TemplateName, GameLayers.Default);
        // It must not loop: DarkHand deactivates itself once the system is no longer alive.
        // Emission gives about 18 wisps (30 a second for 0.6 s) plus the burst of 8, so 26 fit
        // under the cap of 32.
        var ps = o.AddComponent(new ParticleSystem
        {
            Sprite = S("Spark"), Looping = false, Duration = 0.6f, RateOverTime = 30f, PlayOnAwake = true,
            StartColor = new Color(0.27f, 0.16f, 0.24f, 1f), StartColorMax = new Color(0.46f, 0.26f, 0.54f, 1f),
            StartLifetime = new Vector2(0.3f, 0.6f), StartSpeed = new Vector2(0.3f, 0.9f), StartSize = new Vector2(0.05f, 0.1f),
            SizeOverLifetime = new Vector2(1f, 0.3f), Gravity = -1f, Radius = 0.15f, SortingOrder = EnemyTemplates.EffectOrder, MaxParticles = 32,
        });
        ps.Bursts.Add(new ParticleSystem.Burst(0f, 8));
        o.AddComponent<DarkHand>();
        return o;
    }

    public static SceneObject BuildLaser()
    {
        var o = new SceneObject(Laser.PoolTag, GameLayers.Default);
        // Laser writes the far end relative to its own position, so the line has to be in local
        // space. The width is only a start value: SetUpLaser replaces it, and it also sets the
        // width of the box cast.
        o.AddComponent(new LineRenderer { UseWorldSpace = false, Width = 0.06f, SortingOrder = BeamSortingOrder });
        o.AddComponent<Laser>();
        return o;
    }

    public static SceneObject BuildLaserHit()
    {
        var o = new SceneObject(Laser.HitTag, GameLayers.Default);
        // With a rate of 0, sparks come only from the burst of 4 added below.
        var ps = o.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Current.Find("LaserSpark"), Looping = false, Duration = 0.15f, RateOverTime = 0f, PlayOnAwake = false,
            StartLifetime = new Vector2(0.08f, 0.15f), StartSpeed = new Vector2(0.6f, 1.4f), StartSize = new Vector2(0.04f, 0.06f),
            SizeOverLifetime = new Vector2(1f, 0.2f), Radius = 0.03f, SortingOrder = EnemyTemplates.EffectOrder, MaxParticles = 8,
        });
        ps.Bursts.Add(new ParticleSystem.Burst(0f, 4));
        o.AddComponent(new EffectLifetime { Ps = ps });
        return o;
    }

    /// <summary>The bubble: a faint outline, sparkles along its edge and the circle that turns bullets.</summary>
    public static SceneObject BuildReflect()
    {
        var o = new SceneObject(Reflect.TemplateName, GameLayers.PlayerBullets);
        // Reflect remembers this colour before any fade and scales its alpha: with one second left
        // the factor is 0.5, so 0.45 becomes 0.225.
        o.AddComponent(new SpriteRenderer
        {
            Sprite = SpriteAtlas.Current.Find("ReflectBubble"),
            Color = new Color(0.8f, 0.86f, 1f, BubbleAlpha),
            SortingOrder = BubbleSortingOrder,
        });
        // Playing is left to Reflect.Activate. The start alpha of 1 matters, because FadeOff sets
        // the sparkles' alpha outright, beginning from 1 at two seconds left; another value would
        // jump there.
        o.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Current.Find("Spark"),
            StartColor = new Color(0.8f, 0.86f, 1f, 1f),
            StartLifetime = new Vector2(0.3f, 0.6f),
            StartSpeed = new Vector2(0.05f, 0.2f),
            StartSize = new Vector2(0.04f, 0.07f),
            SizeOverLifetime = new Vector2(1f, 0.2f),
            RateOverTime = 10f,
            Looping = true,
            PlayOnAwake = false,
            Radius = ReflectRadius,
            FromEdge = true,
            WorldSpace = false,
            MaxParticles = 24,
            SortingOrder = BubbleSortingOrder,
        });
        // Shares its radius with the sparkles, so the visible edge stays where bullets turn.
        o.AddComponent(new CircleCollider { Radius = ReflectRadius, IsTrigger = true });
        o.AddComponent<Reflect>();
        return o;
    }
}
