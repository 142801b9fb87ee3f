using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>
/// The starfield: each star system emits along a line just above the screen, falling, and its stars
/// live exactly long enough to leave just below it.
/// </summary>
public sealed class SpaceBackground : Behaviour
{
    public const float EmissionPerUnit = 2.5f;

    public List<ParticleSystem> StarPS = new();
    private float _smallMargin = 0.25f;

    protected override void OnCreate() => Layout(UtilityManager.CameraOrthographicSize());

    /// <summary>Places and times every star system for a camera of half extents <paramref name="half"/>.</summary>
    public void Layout(Vector2 half)
    {
        foreach (var ps in StarPS)
        {
            ps.Shape = EmitterShape.Edge;
            ps.Radius = half.X;
            // The edge emits along its local up: turned over, the stars fall.
            ps.Transform.LocalPosition = new Vector2(0f, half.Y + _smallMargin);
            ps.Transform.LocalRotation = 180f;
            float speed = MathF.Max(0.0001f, ps.StartSpeed.X);
            float life = 2f * half.Y / speed + 2f * _smallMargin / speed;
            ps.StartLifetime = new Vector2(life, life);
            ps.RateOverTime = ps.Radius * EmissionPerUnit;
            ps.Play();
        }
    }

    /// <summary>The built-in starfield: three layers of stars at three speeds.</summary>
    public static readonly Template Template = new("SpaceBackground", static () =>
    {
        var root = new SceneObject("SpaceBackground");
        var bg = new SpaceBackground();
        // Dim enough to stay under the bloom threshold: stars must never read as bullets or gems.
        (string sprite, float speed, float alpha)[] layers =
        [
            ("StarSmall", 0.6f, 0.35f),
            ("StarMid", 1.2f, 0.5f),
            ("StarBig", 2.4f, 0.6f),
        ];
        foreach (var (sprite, speed, alpha) in layers)
        {
            var look = SpriteAtlas.Current.Find(sprite);
            // Drawn at the sprite's own pixel size.
            float size = look?.WorldSize.Y ?? 1f / 48f;
            var o = new SceneObject("Stars " + sprite);
            o.SetParent(root);
            var ps = o.AddComponent(new ParticleSystem
            {
                Sprite = look,
                StartSpeed = new Vector2(speed, speed),
                StartSize = new Vector2(size, size),
                StartColor = Color.White.WithAlpha(alpha),
                Looping = true,
                PlayOnAwake = false,
                MaxParticles = 256,
                SortingOrder = -100,
            });
            bg.StarPS.Add(ps);
        }
        root.AddComponent(bg);
        // The stage's own parallax behind the falling stars.
        root.AddComponent<StageBackdrop>();
        return root;
    });
}
