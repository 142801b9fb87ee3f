using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Progression.Roster;

/// <summary>
/// The aura a ship wears once it reaches its top attack phase: a ring turning through its frames in
/// the ship's core colour, with sparkles rising off it.
/// </summary>
public sealed class ShipAura : Behaviour
{
    public const string DefaultName = "ShipAura";
    public const int Frames = 4;
    public const float FrameSeconds = 0.1f;

    /// <summary>The "Player" layer: the aura sits on the ship.</summary>
    private const int PlayerLayer = 8;

    private static readonly Template DefaultTemplate = new(DefaultName, Build);

    private readonly Sprite?[] _frames = new Sprite?[Frames];
    private SpriteRenderer? _ring;
    private ParticleSystem? _sparkles;
    private float _elapsed;
    private int _shownFrame = -1;

    public bool IsPlaying { get; private set; }

    public int PlayCount { get; private set; }

    /// <summary>The frame being shown ("ShipAura_0" …).</summary>
    public int Frame => (int)(_elapsed / FrameSeconds) % Frames;

    /// <summary>The built-in aura template by name.</summary>
    public static Template? Find(string name) => name == DefaultName ? DefaultTemplate : null;

    public static Template Template => DefaultTemplate;

    private static SceneObject Build()
    {
        var o = new SceneObject(DefaultName, PlayerLayer);
        var ring = o.AddComponent<SpriteRenderer>();
        ring.SortingOrder = -1;
        var sparkles = o.AddComponent<ParticleSystem>();
        sparkles.PlayOnAwake = false;
        sparkles.WorldSpace = false;
        sparkles.RateOverTime = 12f;
        sparkles.StartLifetime = new Vector2(0.4f, 0.7f);
        sparkles.StartSpeed = new Vector2(0.2f, 0.5f);
        sparkles.StartSize = new Vector2(1f / 24f, 1f / 12f);
        sparkles.Shape = EmitterShape.Circle;
        sparkles.Radius = 0.25f;
        sparkles.FromEdge = true;
        sparkles.SizeOverLifetime = new Vector2(1f, 0f);
        o.AddComponent<ShipAura>();
        return o;
    }

    protected override void OnCreate()
    {
        _ring = GetComponent<SpriteRenderer>();
        _sparkles = GetComponent<ParticleSystem>();
        var atlas = SpriteAtlas.Current;
        for (int i = 0; i < Frames; i++) _frames[i] = atlas.Find($"{DefaultName}_{i}");
        if (_ring is not null) _ring.Sprite = _frames[0];
    }

    /// <summary>Colours the ring and the sparkles.</summary>
    public void Tint(Color color)
    {
        if (_ring is not null) _ring.Color = color;
        if (_sparkles is not null) _sparkles.StartColor = color;
    }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        _elapsed = 0f;
    }

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        _elapsed = (_elapsed + Time.DeltaTime) % (FrameSeconds * Frames);
        int frame = Frame;
        if (frame == _shownFrame || _ring is null) return;
        _shownFrame = frame;
        _ring.Sprite = _frames[frame];
    }
}
