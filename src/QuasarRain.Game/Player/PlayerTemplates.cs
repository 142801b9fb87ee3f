using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

/// <summary>
/// The ship object and the pooled projectiles and effects of the ship, as templates. Projectiles sit on
/// the "PlayerBullets" layer, which touches enemies and their bullets but never the ship. The ordinary
/// hit effect "BulletHit" is shared with the alien bullets and comes with the enemies' templates.
/// </summary>
public static class PlayerTemplates
{
    public const string PlayerShip = "PlayerShip";
    public const string PlayerBulletStandard = "PlayerBulletStandard";
    public const string PlayerBulletCoin = "PlayerBulletCoin";
    public const string PlayerBulletHoming = "PlayerBulletHoming";
    public const string MissileBullet = PlayerBulletSpawner.MissileTag;
    public const string BulletHit = PlayerBullet.HitTag;
    public const string CriticalHit = PlayerBullet.CriticalHitTag;
    public const string DoubleDamagePS = PlayerBulletSpawner.DoubleDamageTag;

    /// <summary>Radius of the ship's hit circle: a little smaller than the hull, as players expect.</summary>
    public const float ShipHitRadius = 0.18f;

    public const float BulletHitRadius = 0.07f;

    /// <summary>Where a new ship waits below the field before its launch.</summary>
    public static readonly Vector2 StartPosition = new(0f, -5.5f);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(
            new Template(PlayerShip, BuildShip),
            // The shots are data in the shot store; their templates only name the tags the pool list sizes.
            new Template(PlayerBulletStandard, () => new SceneObject(PlayerBulletStandard, GameLayers.PlayerBullets)),
            new Template(PlayerBulletCoin, () => new SceneObject(PlayerBulletCoin, GameLayers.PlayerBullets)),
            new Template(PlayerBulletHoming, () => new SceneObject(PlayerBulletHoming, GameLayers.PlayerBullets)),
            new Template(MissileBullet, BuildMissile),
            new Template(CriticalHit, () => BuildBurst(CriticalHit, "CriticalSpark", count: 9, speed: new(1.8f, 3.6f), life: new(0.2f, 0.35f), size: new(0.08f, 0.11f),
                color: new Color(1f, 0.85f, 0.2f))),
            new Template(DoubleDamagePS, () => BuildBurst(DoubleDamagePS, "DoubleDamageFlash", count: 3, speed: new(0.2f, 0.6f), life: new(0.12f, 0.2f), size: new(0.1f, 0.14f),
                color: new Color(1f, 0.35f, 0.25f))));
    }

    /// <summary>
    /// The player's ship: core, steering, guns, look, hit circle. Steering and guns start switched off;
    /// the match flow switches them on when play begins.
    /// </summary>
    public static SceneObject BuildShip()
    {
        var root = new SceneObject("Player", GameLayers.Player);
        root.Transform.LocalPosition = StartPosition;
        root.AddComponent(new CircleCollider { Radius = ShipHitRadius });

        var guns = root.AddChild(new SceneObject("Guns", GameLayers.Player));
        var spawner = guns.AddComponent(new PlayerBulletSpawner());
        spawner.Enabled = false;

        var body = guns.AddChild(new SceneObject("Body", GameLayers.Player));
        var bodySr = body.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get("ShipAndromeda"), SortingOrder = 10 });
        var core = body.AddChild(new SceneObject("Core", GameLayers.Player));
        var coreSr = core.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get("ShipCore"), SortingOrder = 11 });
        body.AddComponent(new PlayerInvincibilityGlow { SR = bodySr, CoreSr = coreSr });

        var fire = guns.AddChild(new SceneObject("Fire", GameLayers.Player));
        fire.AddComponent(new SpriteRenderer { SortingOrder = 9 });
        var flame = fire.AddComponent(new ShipFlame());
        var exhaust = guns.AddChild(new SceneObject("Exhaust", GameLayers.Player));
        // Turned over, so the line emitter blows its sparks downwards.
        exhaust.Transform.LocalRotation = 180f;
        var particleFire = exhaust.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Get("MissileSmoke"),
            RateOverTime = 24f,
            StartSpeed = new Vector2(1.2f, 1.8f),
            Shape = EmitterShape.Edge,
            StartSize = new Vector2(0.04f, 0.06f),
            SizeOverLifetime = new Vector2(1f, 0.2f),
            Radius = 0.03f,
            MaxParticles = 32,
            SortingOrder = 8,
        });

        var deathPs = Effect(root, "DeathExplosion", "ShipDebris", count: 28, speed: new(1.5f, 4.5f), life: new(0.4f, 0.9f),
            size: new(0.06f, 0.12f), new Color(1f, 0.6f, 0.25f));
        var revival = Effect(root, "Revival", "RevivalHeart", count: 16, speed: new(1f, 2.5f), life: new(0.5f, 0.9f),
            size: new(0.08f, 0.1f), new Color(1f, 0.5f, 1f));

        root.AddComponent(new PlayerShipLook { SpaceshipSr = bodySr, CoreSr = coreSr, ParticleFire = particleFire, Flame = flame });
        root.AddComponent(new Animator { Controller = DamagedController() });
        var movements = root.AddComponent(new PlayerMovements());
        movements.Enabled = false;
        root.AddComponent(new PlayerCore { DeathPs = deathPs, RevivalPs = [revival] });
        return root;
    }

    private static ParticleSystem Effect(SceneObject parent, string name, string sprite, int count, Vector2 speed, Vector2 life,
        Vector2 size, Color color)
    {
        var o = parent.AddChild(new SceneObject(name, GameLayers.Player));
        var ps = o.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Get(sprite),
            PlayOnAwake = false,
            Looping = false,
            Duration = life.Y,
            RateOverTime = 0f,
            StartSpeed = speed,
            StartLifetime = life,
            StartSize = size,
            StartColor = color,
            SizeOverLifetime = new Vector2(1f, 0.2f),
            Drag = 0.9f,
            SortingOrder = 20,
        });
        ps.Bursts.Add(new ParticleSystem.Burst(0f, count));
        return ps;
    }

    // The "Damaged" animation: the hull blinks through the immunity window.
    private static AnimatorController DamagedController()
    {
        const string body = "Guns/Body";
        var blink = new AnimationClip("Damaged");
        int blinks = (int)(PlayerCore.DamagedSeconds / 0.25f);
        for (int i = 0; i < blinks; i++)
        {
            blink.Tint(i * 0.25f, new Color(1f, 1f, 1f, 0.25f), body);
            blink.Tint(i * 0.25f + 0.124f, new Color(1f, 1f, 1f, 0.25f), body);
            blink.Tint(i * 0.25f + 0.125f, Color.White, body);
            blink.Tint(i * 0.25f + 0.249f, Color.White, body);
        }
        var controller = new AnimatorController();
        var layer = controller.AddLayer();
        layer.AddState("Idle", null);
        layer.AddState("Damaged", blink, next: "Idle");
        layer.AddTransition(null, "Damaged", "Damaged");
        return controller;
    }

    /// <summary>A kind of the ship's shots: its tag, its sprite, whether it wears the ship's own and whether it homes.</summary>
    public sealed record ShotDefinition(string Tag, string Sprite, bool UseShipSprite, bool Homing);

    /// <summary>The shots fired in hundreds, stored as data (<see cref="PlayerShots"/>).</summary>
    public static readonly ShotDefinition[] Shots =
    [
        new(PlayerBulletStandard, "BulletStandard", UseShipSprite: true, Homing: false),
        new(PlayerBulletCoin, "PlayerBulletCoin", UseShipSprite: false, Homing: false),
        new(PlayerBulletHoming, "PlayerBulletHoming", UseShipSprite: false, Homing: true),
    ];

    /// <summary>A shot's hit box at scale one: three by seven pixels, as its sprite.</summary>
    public static readonly Vector2 ShotBox = new(3f / 48f, 7f / 48f);

    /// <summary>The shot kind of a tag, or null for a tag that is not a shot's.</summary>
    public static ShotDefinition? ShotOf(string tag)
    {
        foreach (var s in Shots)
            if (s.Tag == tag) return s;
        return null;
    }

    private static SceneObject BuildMissile()
    {
        var o = new SceneObject(MissileBullet, GameLayers.PlayerBullets);
        o.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get("PlayerMissile"), SortingOrder = 5 });
        o.AddComponent(new BoxCollider { Size = new Vector2(5f / 48f, 8f / 48f) });
        var trail = o.AddChild(new SceneObject("Trail", GameLayers.PlayerBullets));
        trail.Transform.LocalPosition = new Vector2(0f, -0.1f);
        trail.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Get("MissileSmoke"),
            RateOverTime = 30f,
            StartSpeed = new Vector2(0.1f, 0.4f),
            StartLifetime = new Vector2(0.15f, 0.3f),
            StartSize = new Vector2(0.05f, 0.07f),
            SizeOverLifetime = new Vector2(1f, 0.3f),
            MaxParticles = 16,
            SortingOrder = 4,
        });
        o.AddComponent(new MissileInfo());
        return o;
    }

    private static SceneObject BuildBurst(string name, string sprite, int count, Vector2 speed, Vector2 life, Vector2 size, Color? color = null)
    {
        var o = new SceneObject(name, GameLayers.PlayerBullets);
        var ps = o.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Get(sprite),
            Looping = false,
            Duration = life.Y,
            RateOverTime = 0f,
            StartSpeed = speed,
            StartLifetime = life,
            StartSize = size,
            StartColor = color ?? Color.White,
            SizeOverLifetime = new Vector2(1f, 0.2f),
            MaxParticles = Math.Max(count, 8),
            SortingOrder = 15,
        });
        ps.Bursts.Add(new ParticleSystem.Burst(0f, count));
        o.AddComponent(new PooledEffect());
        return o;
    }
}
