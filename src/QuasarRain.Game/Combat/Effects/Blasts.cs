using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>How big a kill looks: the explosion's frames and how much debris flies.</summary>
public enum BlastSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
}

/// <summary>
/// The one-shot sprites that answer the player: explosions with debris, pickup sparkles and muzzle
/// flashes. Kept as arrays of structs stepped on scaled time (a pause or a hit-stop freezes them) and
/// drawn by one renderer; its own generator, so effects never move the game's random sequence.
/// </summary>
public sealed class Blasts : LazyReference<Blasts>
{
    public const int Capacity = 512;
    public const int BlastSortingOrder = 30;

    /// <summary>Frames and seconds per frame of each size, smallest first.</summary>
    private static readonly (string Name, int Frames, float FrameSeconds, int Debris, float DebrisSpeed)[] Sizes =
    [
        ("BlastSmall", 4, 0.06f, 3, 1.6f),
        ("BlastMedium", 5, 0.065f, 6, 2.2f),
        ("BlastLarge", 6, 0.075f, 12, 3f),
    ];

    private const float SparkleFrameSeconds = 0.07f;
    private const float MuzzleFrameSeconds = 1f / 30f;
    private const float DebrisDrag = 3f;

    private struct Puff
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public Sprite[] Frames;
        public float FrameSeconds;
        public float Age;
        /// <summary>0 for a played-through animation; otherwise the puff fades out over this.</summary>
        public float Life;
        public Color Color;
        public float Spin;
    }

    private readonly Puff[] _puffs = new Puff[Capacity];
    private int _count;
    private Rng? _rng;
    private Sprite[][] _blastFrames = [];
    private Sprite[] _sparkle = [];
    private Sprite[] _muzzle = [];
    private Sprite[][] _debris = [];

    /// <summary>Live effects now.</summary>
    public int Count => _count;

    private Rng Random => _rng ??= new Rng((Runtime?.Seed ?? 0) * 31UL + 0xB1A57UL);

    protected override void OnCreate()
    {
        base.OnCreate();
        var atlas = SpriteAtlas.Current;
        _blastFrames = new Sprite[Sizes.Length][];
        for (int s = 0; s < Sizes.Length; s++) _blastFrames[s] = Frames(atlas, Sizes[s].Name, Sizes[s].Frames);
        _sparkle = Frames(atlas, "Sparkle", 3);
        _muzzle = Frames(atlas, "Muzzle", 2);
        var chips = Frames(atlas, "Debris", 3);
        _debris = new Sprite[chips.Length][];
        for (int i = 0; i < chips.Length; i++) _debris[i] = [chips[i]];
        SceneObject.AddComponent(new BlastRenderer { Owner = this, SortingOrder = BlastSortingOrder });
    }

    /// <summary>The frames Name_0 … Name_(n−1) that the atlas has, in order.</summary>
    private static Sprite[] Frames(SpriteAtlas atlas, string name, int n)
    {
        var list = new List<Sprite>(n);
        for (int i = 0; i < n; i++)
            if (atlas.Find(name + "_" + i) is { } s) list.Add(s);
        return list.ToArray();
    }

    /// <summary>An explosion of <paramref name="size"/> at <paramref name="at"/>, its debris tinted <paramref name="tint"/>.</summary>
    public void Explode(Vector2 at, BlastSize size, Color tint)
    {
        int s = Math.Clamp((int)size, 0, Sizes.Length - 1);
        var rng = Random;
        Add(at, Vector2.Zero, _blastFrames[s], Sizes[s].FrameSeconds, 0f, Color.White, 0f);
        if (_debris.Length == 0) return;
        int n = Sizes[s].Debris;
        for (int i = 0; i < n; i++)
        {
            float a = (i + rng.Range(0f, 0.8f)) * MathF.Tau / n;
            float speed = Sizes[s].DebrisSpeed * rng.Range(0.5f, 1f);
            var v = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
            Add(at, v, _debris[rng.Range(0, _debris.Length)], 0f, rng.Range(0.35f, 0.6f), tint, rng.Range(-540f, 540f));
        }
    }

    /// <summary>Sprites at least this wide (in target pixels, after scale) blow up large and shake the screen.</summary>
    public const float LargeFromPixels = 30f;
    public const float MediumFromPixels = 16f;

    /// <summary>Pickups closer together than this (seconds) make a chain; each link steps the sound up.</summary>
    public const float ChainSeconds = 0.6f;
    public const int MaxChainSteps = 7;
    /// <summary>Semitones per link of a chain: a whole tone, so a chain climbs a scale.</summary>
    public const float ChainSemitones = 2f;

    private HitFlash? _hitFlash;
    private Feedback? _feedback;
    private float _lastPick = float.NegativeInfinity;

    /// <summary>The chain's link now: 0 for a lone pickup.</summary>
    public int Chain { get; private set; }

    /// <summary>The size an enemy drawn by <paramref name="sprite"/> at <paramref name="scale"/> blows up at.</summary>
    public static BlastSize SizeFor(Sprite? sprite, float scale)
    {
        float px = (sprite?.Region.Width ?? 0) * MathF.Abs(scale);
        return px >= LargeFromPixels ? BlastSize.Large : px >= MediumFromPixels ? BlastSize.Medium : BlastSize.Small;
    }

    /// <summary>An enemy was hit: its sprite flashes white.</summary>
    public void Hit(SpriteRenderer? sr) => (_hitFlash ??= GetService<HitFlash>())?.Flash(sr);

    /// <summary>An enemy died at <paramref name="at"/>: an explosion its size, and the screen answers a big one.</summary>
    public void Kill(Vector2 at, Color tint, Sprite? sprite, float scale)
    {
        var size = SizeFor(sprite, scale);
        Explode(at, size, tint);
        if (size == BlastSize.Large) (_feedback ??= GetService<Feedback>())?.OnBigKill();
    }

    /// <summary>A pickup was collected: a sparkle, and its sound a step higher for each pickup of a chain.</summary>
    public void Picked(Vector2 at, AudioSource? sound)
    {
        float now = Time.TimeSinceStart;
        Chain = now - _lastPick <= ChainSeconds ? Math.Min(Chain + 1, MaxChainSteps) : 0;
        _lastPick = now;
        if (sound is not null) sound.Pitch *= ChainPitch(Chain);
        Sparkle(at, Color.White);
    }

    /// <summary>The pitch factor of link <paramref name="chain"/>.</summary>
    public static float ChainPitch(int chain) => MathF.Pow(2f, Math.Clamp(chain, 0, MaxChainSteps) * ChainSemitones / 12f);

    /// <summary>The glint of a collected pickup.</summary>
    public void Sparkle(Vector2 at, Color tint) => Add(at, new Vector2(0f, 0.3f), _sparkle, SparkleFrameSeconds, 0f, tint, 0f);

    /// <summary>The flash at a gun as a shot leaves it.</summary>
    public void Muzzle(Vector2 at) => Add(at, Vector2.Zero, _muzzle, MuzzleFrameSeconds, 0f, Color.White, 0f);

    private void Add(Vector2 at, Vector2 velocity, Sprite[] frames, float frameSeconds, float life, Color color, float spin)
    {
        if (frames.Length == 0) return;
        // Full: the oldest effect gives way, so a flood of kills never grows the arrays.
        if (_count == Capacity) RemoveAt(0);
        _puffs[_count++] = new Puff
        {
            Position = at, Velocity = velocity, Frames = frames, FrameSeconds = frameSeconds, Age = 0f,
            Life = life, Color = color, Spin = spin,
        };
    }

    private void RemoveAt(int i)
    {
        _count--;
        _puffs[i] = _puffs[_count];
        _puffs[_count] = default;
    }

    protected override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>Ages every effect by <paramref name="dt"/> and drops the finished ones.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        float drag = MathF.Exp(-DebrisDrag * dt);
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _puffs[i];
            p.Age += dt;
            p.Position += p.Velocity * dt;
            p.Velocity *= drag;
            bool over = p.Life > 0f ? p.Age >= p.Life : p.Age >= p.Frames.Length * p.FrameSeconds;
            if (over) RemoveAt(i);
        }
    }

    /// <summary>Sprite, world matrix and colour of effect <paramref name="i"/> as drawn now.</summary>
    internal bool Look(int i, out Sprite sprite, out Matrix3x2 m, out Color color)
    {
        ref readonly var p = ref _puffs[i];
        int frame = p.Life > 0f ? 0 : Math.Min(p.Frames.Length - 1, (int)(p.Age / p.FrameSeconds));
        sprite = p.Frames[frame];
        color = p.Life > 0f ? p.Color.WithAlpha(p.Color.A * (1f - p.Age / p.Life)) : p.Color;
        // Whole target pixels, so the art keeps its grid while it moves.
        var at = new Vector2(MathF.Round(p.Position.X * Sprite.DefaultPixelsPerUnit), MathF.Round(p.Position.Y * Sprite.DefaultPixelsPerUnit)) / Sprite.DefaultPixelsPerUnit;
        m = Matrix3x2.CreateRotation(p.Spin * p.Age * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(at);
        return color.A > 0f;
    }

    /// <summary>Draws the effects of its owner in one pass.</summary>
    private sealed class BlastRenderer : Renderer
    {
        public Blasts? Owner { get; init; }

        public override Aabb Bounds => new(new Vector2(-1e4f), new Vector2(1e4f));

        protected override void Draw(DrawList list)
        {
            if (Owner is null) return;
            for (int i = 0; i < Owner._count; i++)
                if (Owner.Look(i, out var sprite, out var m, out var color))
                    list.AddSprite(sprite, m, color, SortingLayer, SortingOrder);
        }
    }
}
