using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>
/// Particles that trace a sprite's outline (the prestige aura). The outline is a set of closed shapes
/// in the sprite's local units; without authored shapes the sprite's rectangle is used. Sample points
/// are spread by arc length, each outline getting its share of the total by perimeter.
/// </summary>
public sealed class SpriteOutlineEmitter : Behaviour
{
    private float _emitRate = 100f;
    public int TotalSamples = 400;
    private float _offsetScale = 1.05f;
    public bool BeginOnEnable;
    public Transform? Target;
    public Sprite? SpriteCache;
    private ParticleSystem? _particles;

    /// <summary>The closed outlines of the sprite (local units); empty means the sprite's rectangle.</summary>
    public List<Vector2[]> Shapes = new();

    private readonly List<Vector2> _samples = new();
    private float _emitDebt;
    // Its own generator: a visual effect must not shift the game's random sequence.
    private readonly Rng _rng = new(0x5a3e1);

    public IReadOnlyList<Vector2> Samples => _samples;

    protected override void OnActivate()
    {
        if (BeginOnEnable) Play(rebuildOutline: true);
    }

    public void Play(bool rebuildOutline)
    {
        if (rebuildOutline) Rebuild();
        Particles?.Play();
    }

    private ParticleSystem? Particles => _particles ??= SceneObject.GetComponent<ParticleSystem>();

    public void Rebuild()
    {
        _samples.Clear();
        var shapes = new List<Vector2[]>();
        foreach (var s in Shapes) if (s.Length > 1) shapes.Add(s);
        if (shapes.Count == 0 && SpriteCache is { } sprite)
        {
            var size = sprite.WorldSize;
            var min = -sprite.Pivot * size;
            shapes.Add([min, new(min.X + size.X, min.Y), min + size, new(min.X, min.Y + size.Y)]);
        }
        var kept = new List<(Vector2[] points, float[] cumulative, float perimeter)>();
        float total = 0f;
        foreach (var shape in shapes)
        {
            var cumulative = new float[shape.Length + 1];
            for (int i = 0; i < shape.Length; i++)
                cumulative[i + 1] = cumulative[i] + Vector2.Distance(shape[i], shape[(i + 1) % shape.Length]);
            float perimeter = cumulative[^1];
            if (perimeter <= 0.000001f) continue;
            kept.Add((shape, cumulative, perimeter));
            total += perimeter;
        }
        if (kept.Count == 0) return;
        var counts = new int[kept.Count];
        int given = 0;
        for (int i = 0; i < kept.Count; i++)
        {
            counts[i] = Math.Max(1, (int)MathF.Round(kept[i].perimeter / total * TotalSamples, MidpointRounding.ToEven));
            given += counts[i];
        }
        if (given < TotalSamples) counts[0] += TotalSamples - given;
        for (int k = 0; k < kept.Count; k++)
        {
            var (points, cumulative, perimeter) = kept[k];
            float step = perimeter / counts[k];
            for (int n = 0; n < counts[k]; n++) _samples.Add(PointAt(points, cumulative, n * step));
        }
    }

    /// <summary>The point at arc length <paramref name="d"/> along a closed outline.</summary>
    public static Vector2 PointAt(Vector2[] points, float[] cumulative, float d)
    {
        // Bisection over the cumulative edge lengths finds the edge holding d.
        int lo = 0, hi = points.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (cumulative[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        float edge = cumulative[lo + 1] - cumulative[lo];
        float t = edge > 0f ? (d - cumulative[lo]) / edge : 0f;
        return Vector2.Lerp(points[lo], points[(lo + 1) % points.Length], t);
    }

    protected override void OnFrame()
    {
        var ps = Particles;
        if (ps is null || _samples.Count == 0 || !ps.IsPlaying) return;
        _emitDebt += _emitRate * Time.DeltaTime;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        var target = Target ?? Transform;
        var origin = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var world = target.TransformPoint(_samples[_rng.Range(0, _samples.Count)]);
            world = origin + (world - origin) * _offsetScale;
            ps.Emit(1);
            var live = ps.LiveParticles;
            if (live.Length == 0) break;
            ref var p = ref live[^1];
            p.Position = ps.WorldSpace ? world : Transform.InverseTransformPoint(world);
            p.Velocity = Vector2.Zero;
        }
    }
}
