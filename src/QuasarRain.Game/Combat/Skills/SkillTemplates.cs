/*
 * Defines the scene objects that advanced skills and the breaker use, and makes them available by
 * name. SkillsInstaller calls Register while the scene's templates are gathered, which pairs each
 * name with the method that builds its object. The sprite-based builders start from Body, then add
 * a trigger collider and the component that drives the object; the love absorption ring draws a
 * line instead. Sprites come from the current atlas during a build. Collider sizes are written in
 * forty-eighths of a unit.
 */
using System.Numerics;
using QuasarRain.Combat.Breaker;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Skills;

/// <summary>The templates of the small objects only advanced skills launch, and of the breaker's ball and paddle.</summary>
public static class SkillTemplates
{
    /// <summary>
    /// The constant hides the component class of the same name in expressions here, so the class
    /// has to be qualified to reach its PoolTag. Where a type is expected, as in
    /// AddComponent&lt;AionSword&gt;, the name still means the class.
    /// </summary>
    public const string AionSword = Skills.AionSword.PoolTag;
    public const string BreakerBall = "BreakerBall";
    public const string BreakerBallPaddle = "BreakerBallPaddle";
    public const string LoveAbsorption = "LoveAbsorption";
    public const int SortingOrder = 7;
    public const int RingPoints = 48;

    public static void Register(TemplateRegistry registry) => registry.Register(
        new Template(CelestialBlow.PoolTag, BuildCelestialBlow),
        new Template(AionSword, BuildAionSword),
        new Template(Trick.PoolTag, BuildTrick),
        new Template(LoveAbsorption, BuildLoveAbsorption),
        new Template(BreakerBall, BuildBreakerBall),
        new Template(BreakerBallPaddle, BuildPaddle));

    /// <summary>
    /// The ball and paddle override only the sorting order, so they too land on the player bullets'
    /// layer.
    /// </summary>
    private static SceneObject Body(string name, string sprite, int layer = GameLayers.PlayerBullets, int order = SortingOrder)
    {
        var o = new SceneObject(name, layer);
        o.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Current.Find(sprite), SortingOrder = order });
        return o;
    }

    public static SceneObject BuildCelestialBlow()
    {
        var o = Body(CelestialBlow.PoolTag, "CelestialBlow");
        o.AddComponent(new BoxCollider { Size = new Vector2(5f / 48f, 12f / 48f), IsTrigger = true });
        o.AddComponent<CelestialBlow>();
        return o;
    }

    public static SceneObject BuildAionSword()
    {
        var o = Body(AionSword, "AionSwordMiddle");
        o.AddComponent(new BoxCollider { Size = new Vector2(5f / 48f, 20f / 48f), IsTrigger = true });
        o.AddComponent<AionSword>();
        return o;
    }

    public static SceneObject BuildTrick()
    {
        var o = Body(Trick.PoolTag, "Trick");
        o.AddComponent(new CircleCollider { Radius = 4f / 48f, IsTrigger = true });
        o.AddComponent<Trick>();
        return o;
    }

    /// <summary>
    /// A ring of radius half a unit at scale 1, drawn as a line so it stays one crisp stroke at any size:
    /// at its start scale it covers the whole field.
    /// </summary>
    public static SceneObject BuildLoveAbsorption()
    {
        var o = new SceneObject(LoveAbsorption, GameLayers.PlayerBullets);
        // The points are in local space, so scaling the object scales the ring.
        var ring = o.AddComponent(new LineRenderer { UseWorldSpace = false, Loop = true, Width = 2f / 48f, SortingOrder = 22 });
        ring.PositionCount = RingPoints;
        for (int i = 0; i < RingPoints; i++)
        {
            // Steps of 7.5 degrees: point 12 lies at (0, 0.5), and the last, point 47, stops one
            // step short of a full turn because Loop draws the closing segment.
            float a = i * MathF.Tau / RingPoints;
            ring.SetPosition(i, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f);
        }
        // Same radius as the drawn points, so the hit area ends at the visible line.
        o.AddComponent(new CircleCollider { Radius = 0.5f, IsTrigger = true });
        o.AddComponent<LoveAbsorption>();
        return o;
    }

    public static SceneObject BuildBreakerBall()
    {
        var o = Body(BreakerBall, "BreakerBall", order: 16);
        var atlas = SpriteAtlas.Current;
        var trail = o.AddChild(new SceneObject("Swish", GameLayers.Default));
        // World-space particles stay where they were emitted, which leaves a trail behind the
        // moving ball. At 40 a second living at most 0.3 seconds, about 12 exist at once, under
        // the cap of 16.
        var ps = trail.AddComponent(new ParticleSystem
        {
            Sprite = atlas.Find("Spark"),
            StartColor = new Color(1f, 0.85f, 0.5f, 0f),
            StartLifetime = new Vector2(0.15f, 0.3f),
            StartSpeed = new Vector2(0f, 0.1f),
            StartSize = new Vector2(0.05f, 0.09f),
            SizeOverLifetime = new Vector2(1f, 0.1f),
            RateOverTime = 40f,
            Looping = true,
            PlayOnAwake = true,
            Radius = 0.03f,
            WorldSpace = true,
            MaxParticles = 16,
            SortingOrder = 15,
        });
        o.AddComponent(new CircleCollider { Radius = 4.5f / 48f, IsTrigger = true });
        o.AddComponent(new BreakerBall { Sprites = [atlas.Find("BreakerBall"), atlas.Find("BreakerBallLaugh")], SwishPs = ps });
        return o;
    }

    public static SceneObject BuildPaddle()
    {
        var o = Body(BreakerBallPaddle, "BreakerPaddle", order: 16);
        o.AddComponent(new BoxCollider { Size = new Vector2(30f / 48f, 5f / 48f), IsTrigger = true });
        o.AddComponent<BreakerBallPaddle>();
        return o;
    }
}
