using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Companions;

/// <summary>The companions' templates: for now the bonus drone of the drones statuses.</summary>
public static class CompanionsInstaller
{
    public const int DroneSortingOrder = 12;

    public static readonly SceneInstaller Installer = new("Companions", Register);

    public static void Register(TemplateRegistry registry) => registry.Register(new Template(BonusDrone.TemplateName, BuildBonusDrone));

    /// <summary>The drone's sprite, its white fade copy on top and a small exhaust in the ship's fire colours.</summary>
    public static SceneObject BuildBonusDrone()
    {
        var o = new SceneObject(BonusDrone.TemplateName, GameLayers.Default);
        o.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Current.Find("BonusDrone"), SortingOrder = DroneSortingOrder });
        var white = o.AddChild(new SceneObject("White", GameLayers.Default));
        var srWhite = white.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Current.Find("BonusDroneWhite"), SortingOrder = DroneSortingOrder + 1, Color = Color.Clear });
        var exhaust = o.AddChild(new SceneObject("Exhaust", GameLayers.Default));
        exhaust.Transform.LocalPosition = new Vector2(0f, -0.14f);
        exhaust.Transform.LocalRotation = 180f;
        exhaust.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Current.Find("Spark"),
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
}
