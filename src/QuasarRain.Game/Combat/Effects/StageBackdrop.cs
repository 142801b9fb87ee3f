/*
 * Generates a stage's backdrop from a seed and draws it as plain rectangles. The first frame picks
 * the Source and calls Rebuild; after that each frame asks Source again, rebuilds or only retimes
 * when the look has changed, and lets Step move the layers. A nested renderer, added on creation,
 * calls back into Draw. Rebuild, Step and Draw share the arrays and the generator, and positions
 * are world units around the origin, so moving the scene object doesn't move the backdrop.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>What a stage's backdrop is made from: its number, colour, difficulty and enhancements.</summary>
public readonly record struct StageLook(int Stage, Color Tint, float Difficulty, int Elite, int Abyssal)
{
    /// <summary>The seed of the stage's backdrop: the same stage looks the same in every match.</summary>
    public ulong Seed => (ulong)(uint)Stage * 0x9E3779B1UL + (ulong)(uint)Elite * 0x85EBCA77UL + (ulong)(uint)Abyssal * 0xC2B2AE3DUL + 17UL;
}

/// <summary>
/// The parallax behind the play: far stars that barely move, nebula clouds or a planet in the stage's
/// colour, and dust streaks that speed up with the difficulty; elite stages sink into dark red, abyssal
/// ones into violet with stars drifting the wrong way. Generated from a seed per stage with a generator
/// of its own (never the game's), and kept dim and slow or long and thin, so nothing reads as a bullet.
/// </summary>
public sealed class StageBackdrop : Behaviour
{
    /// <summary>
    /// Draw spreads its layers from two below this to one above, -152 to -149, which keeps them all
    /// behind the falling stars at -100.
    /// </summary>
    public const int BackdropSortingOrder = -150;
    public const int FarStars = 70;
    public const int DustStreaks = 10;
    public const int MaxClouds = 3;
    private const float Px = 1f / Sprite.DefaultPixelsPerUnit;
    /// <summary>Nebula cells are this many target pixels square: chunky, like the sprites.</summary>
    private const int CellPixels = 4;

    private struct Dot
    {
        public Vector2 Position;
        public float Alpha;
        public float Phase;
    }

    /// <summary>
    /// One square of a cloud. Offset runs from the cloud's centre to the square's lower left
    /// corner, in world units.
    /// </summary>
    private struct Cell
    {
        public Vector2 Offset;
        public Color Color;
    }

    /// <summary>
    /// First and Count mark the cloud's run inside the shared _cells array; Height is its full
    /// height in world units.
    /// </summary>
    private struct Cloud
    {
        public Vector2 Position;
        public int First, Count;
        public float Height;
    }

    /// <summary>
    /// Position is the lower end of the streak, and Speed is a factor on the common _streakSpeed.
    /// </summary>
    private struct Streak
    {
        public Vector2 Position;
        public float Length;
        public float Speed;
    }

    private readonly Dot[] _stars = new Dot[FarStars];
    private readonly Streak[] _streaks = new Streak[DustStreaks];
    private readonly Cloud[] _clouds = new Cloud[MaxClouds];
    /// <summary>
    /// Grows by doubling and is reused by later builds. Three clouds of at most 25 by 19 cells need
    /// 1425, so one doubling to 2048 is enough.
    /// </summary>
    private Cell[] _cells = new Cell[1024];
    private int _cloudCount, _cellCount;
    private Vector2 _planetAt;
    private float _planetRadius;
    private Color _planetColor, _planetShade;
    private bool _planet, _ringed;
    private Color _wash = Color.Clear;
    private Color _starColor = Color.White;
    private Color _streakColor = Color.White;
    private float _starDrift, _cloudDrift, _streakSpeed;
    private float _time;
    /// <summary>
    /// This seed only lasts until Rebuild reseeds. Step goes on drawing from the same generator
    /// when clouds and streaks re-enter.
    /// </summary>
    private Rng _rng = new(1);

    /// <summary>The stage now; the spawner and colour manager of the scene unless handed over.</summary>
    public Func<StageLook>? Source { get; set; }

    /// <summary>The look the backdrop was last built for.</summary>
    public StageLook Look { get; private set; } = new(-1, Color.White, 0f, 0, 0);

    public bool HasPlanet => _planet;

    /// <summary>A fingerprint of the generated layout (positions and sizes), to compare two builds.</summary>
    public int LayoutHash
    {
        get
        {
            // HashCode is seeded anew in each process, so compare values only within one run and
            // don't store them. Step moves what is hashed, so take the value straight after
            // Rebuild. Streaks and cloud cells are not part of it.
            var h = new HashCode();
            foreach (var s in _stars) h.Add(s.Position);
            for (int i = 0; i < _cloudCount; i++) h.Add(_clouds[i].Position);
            h.Add(_planet ? _planetAt : Vector2.Zero);
            return h.ToHashCode();
        }
    }

    /// <summary>The brightest far star's alpha.</summary>
    public float BrightestStar
    {
        get
        {
            float a = 0f;
            foreach (var s in _stars) a = MathF.Max(a, s.Alpha);
            return a;
        }
    }

    /// <summary>The shortest dust streak, in target pixels.</summary>
    public float ShortestStreakPixels
    {
        get
        {
            float l = float.MaxValue;
            foreach (var s in _streaks) l = MathF.Min(l, s.Length / Px);
            return l;
        }
    }
    public int CloudCount => _cloudCount;
    public Color Wash => _wash;

    /// <summary>How fast the dust falls now (world units a second).</summary>
    public float StreakSpeed => _streakSpeed;

    /// <summary>How fast the far stars move (negative: up).</summary>
    public float StarDrift => _starDrift;

    protected override void OnCreate()
    {
        // Drawing needs a Renderer, which this Behaviour is not, so a small one is added to the
        // same object.
        SceneObject.AddComponent(new BackdropRenderer { Owner = this, SortingOrder = BackdropSortingOrder });
    }

    protected override void OnFirstFrame()
    {
        // A Source set before the first frame is kept; the scene's own look is only the default.
        Source ??= SceneLook;
        Rebuild(Source());
    }

    private StageLook SceneLook()
    {
        var spawner = GetService<Enemies.EnemySpawner>();
        var colors = GetService<ColorManager>();
        // Without a spawner the backdrop is that of a plain stage 0 at difficulty 0, in the
        // current game colour or white.
        if (spawner is null) return new StageLook(0, colors?.CurrentGameColor ?? Color.White, 0f, 0, 0);
        return new StageLook(spawner.WaveStage, colors?.CurrentGameColor ?? Color.White, spawner.GameDifficulty,
            spawner.GetEliteEnhancements(), spawner.GetAbyssalEnhancements());
    }

    protected override void OnFrame()
    {
        if (Source is not null)
        {
            var now = Source();
            // The tint is not in the seed, so a new tint alone regenerates the same layout in
            // other colours, with every layer back at its starting place. Difficulty changes only
            // the dust's speed, so it must not cause a rebuild, which would make the sky jump.
            if (now.Stage != Look.Stage || now.Elite != Look.Elite || now.Abyssal != Look.Abyssal || now.Tint != Look.Tint) Rebuild(now);
            else if (now.Difficulty != Look.Difficulty) Retime(now);
        }
        Step(Time.DeltaTime);
    }

    /// <summary>Generates the backdrop of <paramref name="look"/> from its seed.</summary>
    public void Rebuild(StageLook look)
    {
        Look = look;
        // Everything below draws from this seed in a fixed order: stars, clouds, planet, streaks.
        // Adding, removing or moving a draw changes all that follows it, for every stage.
        // Positions also scale with the camera's half extents, so equal layouts need an equal
        // camera size.
        _rng.Reseed(look.Seed);
        var half = UtilityManager.CameraOrthographicSize();
        // Abyssal wins when a stage has both kinds of enhancement.
        bool elite = look.Elite > 0 && look.Abyssal == 0;
        bool abyssal = look.Abyssal > 0;
        var tint = look.Tint;
        if (abyssal) tint = Color.Lerp(tint, new Color(0.45f, 0.15f, 0.75f), 0.6f);
        else if (elite) tint = Color.Lerp(tint, new Color(0.7f, 0.08f, 0.1f), 0.5f);
        _wash = abyssal ? new Color(0.09f, 0.02f, 0.14f, 1f) : elite ? new Color(0.07f, 0.01f, 0.02f, 1f) : Color.Clear;
        _starColor = Color.Lerp(Color.White, tint, abyssal ? 0.6f : 0.25f);
        _streakColor = Color.Lerp(Color.White, tint, 0.5f);
        // Abyssal stars drift up: the one thing there that moves against the fall.
        _starDrift = abyssal ? -0.05f : 0.07f;
        _cloudDrift = abyssal ? 0.05f : 0.12f;
        for (int i = 0; i < _stars.Length; i++)
        {
            _stars[i] = new Dot
            {
                Position = new Vector2(_rng.Range(-half.X, half.X), _rng.Range(-half.Y, half.Y)),
                Alpha = _rng.Range(0.12f, elite ? 0.25f : 0.35f),
                Phase = _rng.Range(0f, MathF.Tau),
            };
        }
        BuildClouds(half, tint, elite, abyssal);
        // A bit more than half of the other stages get a planet. An abyssal stage stops at the
        // first test and takes no draw here.
        _planet = !abyssal && _rng.Value < 0.55f;
        if (_planet)
        {
            // Rounded to whole pixels before scaling, because DrawPlanet builds the disc from
            // pixel rows.
            _planetRadius = MathF.Round(_rng.Range(12f, 30f)) * Px;
            _planetAt = new Vector2(_rng.Range(-half.X * 0.7f, half.X * 0.7f), _rng.Range(-half.Y * 0.3f, half.Y * 0.8f));
            // Alpha is set back to 1 so that the disc hides what lies behind it whatever the
            // tint's alpha.
            _planetColor = (tint * 0.32f).WithAlpha(1f);
            _planetShade = (tint * 0.16f).WithAlpha(1f);
            _ringed = _rng.Value < 0.4f;
        }
        // The first streaks are spread over the whole height; later ones enter from above.
        for (int i = 0; i < _streaks.Length; i++) _streaks[i] = NewStreak(half, _rng.Range(-half.Y, half.Y));
        Retime(look);
    }

    private void Retime(StageLook look)
    {
        Look = look;
        // Difficulty outside 0 to 1 is clamped, so the base speed stays between 4 and 12; 0.5
        // gives 4 + 8 * 0.5 = 8.
        float d = Math.Clamp(look.Difficulty, 0f, 1f);
        _streakSpeed = 4f + 8f * d;
    }

    private Streak NewStreak(Vector2 half, float y) => new()
    {
        Position = new Vector2(MathF.Round(_rng.Range(-half.X, half.X) / Px) * Px, y),
        Length = MathF.Round(_rng.Range(10f, 24f)) * Px,
        Speed = _rng.Range(0.7f, 1.3f),
    };

    private void BuildClouds(Vector2 half, Color tint, bool elite, bool abyssal)
    {
        // Restarting the count lets the new cells overwrite those of the last build.
        _cellCount = 0;
        // The upper bound is exclusive, so this gives 1 to MaxClouds clouds and never outruns the
        // array.
        _cloudCount = _rng.Range(1, MaxClouds + 1);
        var deep = abyssal ? new Color(0.05f, 0.0f, 0.08f) : tint * 0.2f;
        var light = abyssal ? new Color(0.3f, 0.1f, 0.45f) : tint * (elite ? 0.4f : 0.55f);
        for (int c = 0; c < _cloudCount; c++)
        {
            int w = _rng.Range(14, 26), h = _rng.Range(10, 20);
            var cloud = new Cloud
            {
                Position = new Vector2(_rng.Range(-half.X, half.X), _rng.Range(-half.Y, half.Y)),
                First = _cellCount,
                Height = h * CellPixels * Px,
            };
            float phase = _rng.Range(0f, 10f);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Maps the cell to about -1 to 1 on each axis: with w = 20, x = 0 gives -1, x
                    // = 10 gives 0 and x = 19 gives 0.9.
                    float nx = (x - w * 0.5f) / (w * 0.5f), ny = (y - h * 0.5f) / (h * 0.5f);
                    float wobble = 0.25f * MathF.Sin(nx * 4f + phase) * MathF.Cos(ny * 3f - phase);
                    // Squared distance from the centre, bent by a smooth wobble and roughened by
                    // noise, so the rim at 1 is a ragged ellipse. The noise is drawn before the
                    // test below, so each cell takes one draw whether it is kept or not.
                    float r = nx * nx + ny * ny + wobble + _rng.Range(-0.12f, 0.12f);
                    if (r > 1f) continue;
                    // Wobble and noise can push r below 0 near the centre, hence the clamp. With r
                    // = 0.36, k is 0.64: the colour is 0.41 of the way to light, and alpha is 0.8
                    // of its maximum.
                    float k = Math.Clamp(1f - r, 0f, 1f);
                    var color = Color.Lerp(deep, light, k * k).WithAlpha((abyssal ? 0.6f : 0.4f) * MathF.Sqrt(k));
                    if (_cellCount == _cells.Length) Array.Resize(ref _cells, _cells.Length * 2);
                    _cells[_cellCount++] = new Cell
                    {
                        Offset = new Vector2((x - w * 0.5f) * CellPixels, (y - h * 0.5f) * CellPixels) * Px,
                        Color = color,
                    };
                }
            cloud.Count = _cellCount - cloud.First;
            // The cloud is a struct, so it is stored only now that its count is known.
            _clouds[c] = cloud;
        }
    }

    /// <summary>Moves every layer by <paramref name="dt"/>, wrapping what leaves the screen.</summary>
    public void Step(float dt)
    {
        // A paused frame moves nothing and doesn't advance the twinkle either.
        if (dt <= 0f) return;
        _time += dt;
        var half = UtilityManager.CameraOrthographicSize();
        for (int i = 0; i < _stars.Length; i++)
        {
            ref var s = ref _stars[i];
            s.Position.Y -= _starDrift * dt;
            // Shifting by the full height keeps the overshoot, so the stars' spacing survives the
            // wrap. Both edges are tested because abyssal stars drift up.
            if (s.Position.Y < -half.Y) s.Position.Y += 2f * half.Y;
            else if (s.Position.Y > half.Y) s.Position.Y -= 2f * half.Y;
        }
        for (int i = 0; i < _cloudCount; i++)
        {
            ref var c = ref _clouds[i];
            c.Position.Y -= _cloudDrift * dt;
            // Position is the centre, so by a full height below the edge the cloud is well out of
            // sight. It returns just as far above, at a new random column.
            if (c.Position.Y < -half.Y - c.Height) c.Position = new Vector2(_rng.Range(-half.X, half.X), half.Y + c.Height);
        }
        if (_planet)
        {
            _planetAt.Y -= 0.03f * dt;
            if (_planetAt.Y < -half.Y - _planetRadius * 2f) _planetAt.Y = half.Y + _planetRadius * 2f;
        }
        for (int i = 0; i < _streaks.Length; i++)
        {
            ref var s = ref _streaks[i];
            s.Position.Y -= _streakSpeed * s.Speed * dt;
            // Replaced once its upper end is below the screen. The new one starts up to half a
            // screen height above the top, so streaks don't re-enter in a row.
            if (s.Position.Y + s.Length < -half.Y) s = NewStreak(half, half.Y + _rng.Range(0f, half.Y));
        }
    }

    /// <summary>
    /// Rounds to the pixel grid for drawing only. Step keeps exact positions, because a slow star
    /// moves less than a pixel a frame and rounding there would hold it still.
    /// </summary>
    private static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X / Px) * Px, MathF.Round(p.Y / Px) * Px);

    private void Draw(DrawList list, int layer, int order)
    {
        var half = UtilityManager.CameraOrthographicSize();
        // Back to front: wash, planet, clouds, then stars and dust together. The wash fills the
        // view and is skipped on plain stages, where it is clear.
        if (_wash.A > 0f) Rect(list, -half, half * 2f, _wash, layer, order - 2);
        if (_planet) DrawPlanet(list, layer, order - 1);
        for (int c = 0; c < _cloudCount; c++)
        {
            // The centre is snapped once, and cell offsets are whole pixels even for an odd width
            // (-7.5 * 4 = -30), so cells stay on the grid without gaps.
            var at = Snap(_clouds[c].Position);
            for (int i = _clouds[c].First, end = i + _clouds[c].Count; i < end; i++)
                Rect(list, at + _cells[i].Offset, new Vector2(CellPixels * Px), _cells[i].Color, layer, order);
        }
        for (int i = 0; i < _stars.Length; i++)
        {
            ref readonly var s = ref _stars[i];
            // Swings between 0.5 and 1, so a star never exceeds its own alpha; the random phase
            // keeps the stars out of step.
            float twinkle = 0.75f + 0.25f * MathF.Sin(_time * 1.3f + s.Phase);
            Rect(list, Snap(s.Position), new Vector2(Px), _starColor.WithAlpha(s.Alpha * twinkle), layer, order + 1);
        }
        var dust = _streakColor.WithAlpha(0.12f);
        for (int i = 0; i < _streaks.Length; i++)
            Rect(list, Snap(_streaks[i].Position), new Vector2(Px, _streaks[i].Length), dust, layer, order + 1);
    }

    /// <summary>A flat disc in scan lines: lit on one side, a shaded crescent on the other, maybe a thin ring.</summary>
    private void DrawPlanet(DrawList list, int layer, int order)
    {
        int r = (int)MathF.Round(_planetRadius / Px);
        var c = Snap(_planetAt);
        for (int y = -r; y < r; y++)
        {
            // Samples the middle of the pixel row, which makes the rows above and below the centre
            // mirror each other.
            float fy = y + 0.5f;
            int w = (int)MathF.Round(MathF.Sqrt(MathF.Max(0f, r * r - fy * fy)));
            if (w == 0) continue;
            var row = c + new Vector2(-w, y) * Px;
            Rect(list, row, new Vector2(2 * w * Px, Px), _planetShade, layer, order);
            // With r = 12, the row y = 0 has w = 12: 24 pixels of shade, then 16 lit pixels from
            // the left, leaving a crescent of 8. Both share one sort order, so the shade has to be
            // added first.
            int lit = (int)(w * 1.4f);
            Rect(list, row, new Vector2(Math.Min(lit, 2 * w) * Px, Px), _planetColor, layer, order);
        }
        // One pixel high and 1.6 radii to each side: for r = 12 it is 38.4 pixels wide and crosses
        // the front of the disc.
        if (_ringed)
            Rect(list, c + new Vector2(-r * 1.6f, -1f) * Px, new Vector2(r * 3.2f * Px, Px), _planetColor.WithAlpha(0.6f), layer, order);
    }

    /// <summary>
    /// The rectangle grows right and up from its lower left corner, as the wash shows by starting
    /// at -half with twice that size.
    /// </summary>
    private static void Rect(DrawList list, Vector2 at, Vector2 size, Color color, int layer, int order)
    {
        ref var cmd = ref list.Add(DrawKind.Rect);
        cmd.Transform = Matrix3x2.CreateTranslation(at);
        cmd.Size = size;
        cmd.Color = color;
        cmd.SortLayer = layer;
        cmd.SortOrder = order;
    }

    private sealed class BackdropRenderer : Renderer
    {
        public StageBackdrop? Owner { get; init; }

        /// <summary>
        /// A fixed box far larger than the view, as the layers spread with the camera and not with
        /// this object's transform.
        /// </summary>
        public override Aabb Bounds => new(new Vector2(-1e4f), new Vector2(1e4f));

        protected override void Draw(DrawList list) => Owner?.Draw(list, SortingLayer, SortingOrder);
    }
}
