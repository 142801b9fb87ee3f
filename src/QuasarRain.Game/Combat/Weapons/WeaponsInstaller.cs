using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Enemies;

namespace QuasarRain.Combat.Weapons;

/// <summary>The special weapons' templates: the pooled beam and its hit spark, and the reflect bubble.</summary>
public static class WeaponsInstaller
{
    public const int BeamSortingOrder = 6;
    public const int BubbleSortingOrder = 21;
    /// <summary>The bubble's reach around the ship (world units): wider than the hull, so bullets turn before they land.</summary>
    public const float ReflectRadius = 0.55f;
    /// <summary>The bubble shows as a faint outline so bullets stay readable through it.</summary>
    public const float BubbleAlpha = 0.45f;

    public static readonly SceneInstaller Installer = new("Weapons", Register);

    public static void Register(TemplateRegistry registry) => registry.Register(
        new Template(Laser.PoolTag, BuildLaser),
        new Template(Laser.HitTag, BuildLaserHit),
        new Template(Reflect.TemplateName, BuildReflect));

    public static SceneObject BuildLaser()
    {
        var o = new SceneObject(Laser.PoolTag, GameLayers.Default);
        o.AddComponent(new LineRenderer { UseWorldSpace = false, Width = 0.06f, SortingOrder = BeamSortingOrder });
        o.AddComponent<Laser>();
        return o;
    }

    public static SceneObject BuildLaserHit()
    {
        var o = new SceneObject(Laser.HitTag, GameLayers.Default);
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
        o.AddComponent(new SpriteRenderer
        {
            Sprite = SpriteAtlas.Current.Find("ReflectBubble"),
            Color = new Color(0.8f, 0.86f, 1f, BubbleAlpha),
            SortingOrder = BubbleSortingOrder,
        });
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
        o.AddComponent(new CircleCollider { Radius = ReflectRadius, IsTrigger = true });
        o.AddComponent<Reflect>();
        return o;
    }
}
