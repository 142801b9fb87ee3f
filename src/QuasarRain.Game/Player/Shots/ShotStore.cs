using System.Numerics;
using QuasarRain.Combat.Effects;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Engine.Bullets;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

/// <summary>
/// The ship's shots as data: a <see cref="BulletField"/> holds where every shot is and how it flies
/// (position, heading, speed, hit box reach, scale, turn, tint), one <see cref="PlayerBullet"/> per slot
/// holds the game's few values of the shot living there (made when the store is built, reused by every
/// shot of the slot). One pass moves them, one finds their contacts, one checks them against the screen
/// and one run of sprite commands draws them. Spawning, stepping and drawing allocate nothing.
/// </summary>
internal sealed class ShotStore
{
    // The field's "user" switches the passes read without touching the slot's object.
    internal const BulletFlags Bending = BulletFlags.User0;
    internal const BulletFlags Seen = BulletFlags.User1;
    internal const BulletFlags Glowing = BulletFlags.User2;

    /// <summary>The sort order the shots are drawn at (the sorting layer is the default one).</summary>
    public const int SortOrder = 5;

    // How many colliders one shot remembers touching from one step to the next.
    private const int TouchesPerSlot = 4;
    private const float CellSize = 0.5f;
    private const uint ShotMask = 1u << GameLayers.PlayerBullets;

    /// <summary>The most shots of one tag the store makes room for: its slots are made at build, so a pool list asking for millions costs only its excess.</summary>
    public const int MaxPerTag = 8192;

    private readonly Runtime _runtime;
    private readonly List<ShotKind> _kinds = new(4);
    private readonly Dictionary<string, int> _kindIndex = new(StringComparer.Ordinal);
    private PlayerBullet[] _bySlot = [];
    private long _lives;
    private bool _subscribed;
    private bool _anyTimed;

    private readonly TouchMemory _touches = new(TouchesPerSlot);
    private Collider[] _targets = new Collider[1024];
    private BulletHandle[] _near = new BulletHandle[256];
    private (BulletHandle Shot, Collider Other)[] _entered = new (BulletHandle, Collider)[256];
    private int _enteredCount;
    private BulletHandle[] _doomed = new BulletHandle[64];
    private bool _warnedTargets;

    public ShotStore(Runtime runtime)
    {
        _runtime = runtime;
        var view = DefaultView();
        // The grid covers the screen with a margin; shots beyond it sit in the border cells.
        Field = new BulletField(1, view.Min - new Vector2(3f, 4f), view.Max + new Vector2(3f, 4f), CellSize, runtime.Log);
    }

    public BulletField Field { get; }

    public bool IsBuilt { get; private set; }

    public int Count => Field.Count;

    internal Runtime Runtime => _runtime;

    // The scene's services, looked up on first use and kept (a scene without one goes without).
    private SpaceshipSystem? _ships;
    private Pooler? _pooler;
    private IPlayerSkills? _skills;
    private IPlayerStatuses? _statuses;
    private ColorManager? _colors;
    private EnemySpawner? _spawner;

    internal Spaceship? Ship => (_ships ??= _runtime.Scene.Services.Get<SpaceshipSystem>())?.MySpaceship;
    internal Pooler? Pooler => _pooler ??= _runtime.Scene.Services.Get<Pooler>();
    internal IPlayerSkills? Skills => _skills ??= _runtime.Scene.Services.Get<IPlayerSkills>();
    internal IPlayerStatuses? Statuses => _statuses ??= _runtime.Scene.Services.Get<IPlayerStatuses>();
    internal ColorManager? Colors => _colors ??= _runtime.Scene.Services.Get<ColorManager>();
    internal EnemySpawner? Spawner => _spawner ??= _runtime.Scene.Services.Get<EnemySpawner>();

    // Slow time halves the game's clock; the shots keep their real-time speed.
    private bool SlowTime => Skills?.SlowTimeSkill ?? false;

    /// <summary>The shot kinds with their maxima (a tag without a maximum is left out), one slot per shot they allow.</summary>
    public void Build(IReadOnlyList<(string Tag, int Max)> maxima)
    {
        if (IsBuilt) return;
        IsBuilt = true;
        int capacity = 0;
        foreach (var (tag, asked) in maxima)
        {
            if (_kindIndex.ContainsKey(tag) || PlayerTemplates.ShotOf(tag) is not { } def) continue;
            int max = Capped(tag, asked);
            _kindIndex[tag] = _kinds.Count;
            _kinds.Add(new ShotKind(def, (byte)_kinds.Count, max));
            capacity += max;
        }
        Grow(capacity);
        if (_subscribed) return;
        _subscribed = true;
        _runtime.VisibilityStage += CheckVisibility;
        _runtime.DrawStage += Draw;
    }

    private int Capped(string tag, int max)
    {
        if (max <= MaxPerTag) return Math.Max(max, 0);
        _runtime.Log.Warning($"Ship shots: the pool {tag} asks for {max} at once; {MaxPerTag} are kept.");
        return MaxPerTag;
    }

    /// <summary>
    /// Makes room for at least <paramref name="max"/> live shots of a shot tag, adding the tag if the pool
    /// list did not size it (a build-time call: it may grow the store). False for a tag that is not a shot's.
    /// </summary>
    public bool Reserve(string tag, int max)
    {
        max = Capped(tag, max);
        if (_kindIndex.TryGetValue(tag, out int k))
        {
            var kind = _kinds[k];
            if (max <= kind.Max) return true;
            int grow = max - kind.Max;
            kind.Resize(max);
            Grow(_bySlot.Length + grow);
            return true;
        }
        if (PlayerTemplates.ShotOf(tag) is not { } def) return false;
        _kindIndex[tag] = _kinds.Count;
        _kinds.Add(new ShotKind(def, (byte)_kinds.Count, max));
        Grow(_bySlot.Length + max);
        return true;
    }

    private void Grow(int capacity)
    {
        int old = _bySlot.Length;
        if (capacity <= old) return;
        Field.EnsureCapacity(capacity);
        Array.Resize(ref _bySlot, capacity);
        for (int i = old; i < capacity; i++) _bySlot[i] = new PlayerBullet(this, i);
        _touches.Grow(capacity);
        if (_near.Length < capacity) _near = new BulletHandle[capacity];
    }

    public bool IsShotTag(string tag) => _kindIndex.ContainsKey(tag);

    public int CountOf(string tag) => _kindIndex.TryGetValue(tag, out int k) ? _kinds[k].Live : 0;

    public PlayerBullet BulletOf(BulletHandle handle) => _bySlot[handle.Slot];

    /// <summary>The live shot at dense index <paramref name="index"/>.</summary>
    public PlayerBullet At(int index) => _bySlot[Field.HandleAt(index).Slot];

    /// <summary>
    /// Fires a shot of the tag from the live ship: at the tag's maximum the oldest live shot of the tag is
    /// taken over. Null with a warning for an unknown tag or a non-finite request.
    /// </summary>
    public PlayerBullet? Spawn(string tag, Vector2 position, float rotationDegrees, Vector2 scale)
    {
        if (!_kindIndex.TryGetValue(tag, out int k))
        {
            _runtime.Log.Warning("Pool with tag" + tag + "doesn't exist.");
            return null;
        }
        var kind = _kinds[k];
        if (kind.Max <= 0) return null;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(rotationDegrees)
            || !float.IsFinite(scale.X) || !float.IsFinite(scale.Y))
        {
            // Refused before a take-over, so a bad request ends no shot.
            _runtime.Log.Warning($"Ship shots: {tag} at {position} turned {rotationDegrees} scaled {scale} has a non-finite value; not fired.");
            return null;
        }
        if (kind.Live >= kind.Max && kind.Order.TakeOldest(Field) is { IsSome: true } oldest) Release(oldest);
        var size = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        float rad = rotationDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var handle = Field.Spawn(new BulletSpawn
        {
            Position = position,
            Direction = new Vector2(-s, c),
            // The hit box's reach: the grid finds a shot by its circle, the box decides.
            Radius = kind.HalfBox.Length(),
            Scale = MathF.Max(size.X, size.Y),
            SpriteScale = scale,
            Turn = new Vector2(c, s),
            Kind = kind.Kind,
            Layer = GameLayers.PlayerBullets,
        });
        if (!handle.IsSome) return null;
        kind.Live++;
        kind.Order.Push(handle, Field);
        var shot = _bySlot[handle.Slot];
        shot.Begin(handle.Generation, ++_lives, kind, rotationDegrees);
        return shot;
    }

    /// <summary>Ends a shot without anything else happening (its slot's handle goes stale).</summary>
    internal bool Release(BulletHandle handle)
    {
        if (!Field.TryGet(handle, out var b) || !Field.Release(handle)) return false;
        _kinds[b.Kind].Live--;
        return true;
    }

    /// <summary>Ends every shot.</summary>
    public void Clear()
    {
        for (int i = Field.Count - 1; i >= 0; i--)
            if (i < Field.Count) Release(Field.HandleAt(i));
    }

    /// <summary>Fills <paramref name="list"/> with the live shots, kind by kind, each oldest spawn first.</summary>
    public void ListLive(List<PlayerBullet> list)
    {
        list.Clear();
        foreach (var kind in _kinds)
            for (int i = 0; i < kind.Order.Count; i++)
            {
                var h = kind.Order[i];
                if (Field.IsAlive(h)) list.Add(_bySlot[h.Slot]);
            }
    }

    /// <summary>A shot started glowing or bending: the next steps walk the field for their clocks.</summary>
    internal void ClockStarted() => _anyTimed = true;

    /// <summary>The motion pass: every shot moved (twice as far in slow time), then the glows and the bends.</summary>
    public void Frame(float dt)
    {
        if (!IsBuilt || Field.Count == 0) return;
        Field.Step(SlowTime ? dt * 2f : dt, Vector2.Zero);
        if (!_anyTimed) return;
        // Cleared when a pass finds none, so a stream of plain shots skips the walk.
        _anyTimed = false;
        var live = Field.Live;
        for (int i = 0; i < live.Length; i++)
        {
            var flags = live[i].Flags;
            if ((flags & (Glowing | Bending)) == 0) continue;
            _anyTimed = true;
            var shot = _bySlot[Field.HandleAt(i).Slot];
            if ((flags & Glowing) != 0) shot.StepGlow(dt);
            if ((flags & Bending) != 0) shot.StepHoming(dt);
        }
    }

    /// <summary>
    /// Finds the shots that started touching a collider this step and runs the touches: the colliders on
    /// layers that meet the shots' are taken from the physics world, the shots near each from the field's
    /// grid, tested box against shape as they are now. A pair touches once, at the first step it overlaps,
    /// until a step where it no longer does. Then the alien bullets that explode on a shot meet theirs.
    /// </summary>
    public void Contacts()
    {
        if (!IsBuilt) return;
        var layers = _runtime.Physics.Layers;
        uint targetLayers = 0;
        for (int l = 0; l < Layers.Count; l++)
            if ((layers.CollisionMask(l) & ShotMask) != 0) targetLayers |= 1u << l;
        _enteredCount = 0;
        if (Field.Count > 0 && targetLayers != 0)
        {
            var center = (Field.BoundsMin + Field.BoundsMax) * 0.5f;
            var size = Field.BoundsMax - Field.BoundsMin + new Vector2(2f);
            int n = _runtime.Physics.OverlapBox(center, size, 0f, ContactFilter.Layers(targetLayers), _targets);
            if (n == _targets.Length && !_warnedTargets)
            {
                _warnedTargets = true;
                _runtime.Log.Warning($"Ship shots: more than {n} colliders to touch in one step; the rest are left out.");
            }
            for (int t = 0; t < n; t++)
            {
                var c = _targets[t];
                _targets[t] = null!;
                if (!c.Enabled || c.SceneObject is not { ActiveInHierarchy: true }) continue;
                Touching(c);
            }
        }
        _touches.EndStep();
        Collider? known = null;
        var info = default(ShotTarget);
        for (int i = 0; i < _enteredCount; i++)
        {
            var (handle, other) = _entered[i];
            _entered[i].Other = null!;
            var shot = _bySlot[handle.Slot];
            // A touch run earlier this step may have ended the shot or switched the collider off.
            if (!shot.Is(handle) || !other.Enabled || other.SceneObject is not { ActiveInHierarchy: true }) continue;
            // The enters come target by target: what a target is gets looked up once for all its shots.
            if (!ReferenceEquals(known, other))
            {
                known = other;
                info = ShotTarget.Of(other);
            }
            shot.Touch(in info);
            if (info.Hears) PlayerShots.DispatchTouch(shot, other);
        }
        _enteredCount = 0;
        ExplosiveBullets();
    }

    private void Touching(Collider c)
    {
        int n;
        switch (c)
        {
            case CircleCollider circle:
            {
                var center = circle.WorldCenter;
                float radius = circle.WorldRadius;
                n = Field.OverlapCircle(center, radius, _near, ShotMask);
                for (int i = 0; i < n; i++)
                    if (Field.TryGet(_near[i], out var b) && Shapes.BoxTouchesCircle(b.Position, HalfBox(in b), b.Turn, center, radius))
                        Record(_near[i], c);
                break;
            }
            case BoxCollider box:
            {
                Span<Vector2> corners = stackalloc Vector2[4];
                box.GetCorners(corners);
                TouchingPolygon(corners, c);
                break;
            }
            case PolygonCollider polygon:
            {
                var local = polygon.Points;
                if (local.Length == 0 || local.Length > 64) break;
                Span<Vector2> world = stackalloc Vector2[local.Length];
                var m = polygon.Transform.WorldMatrix;
                for (int i = 0; i < local.Length; i++) world[i] = Vector2.Transform(local[i] + polygon.Offset, m);
                TouchingPolygon(world, c);
                break;
            }
        }
    }

    private void TouchingPolygon(ReadOnlySpan<Vector2> points, Collider c)
    {
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        int n = Field.OverlapBox((min + max) * 0.5f, (max - min) * 0.5f, _near, ShotMask);
        Span<Vector2> box = stackalloc Vector2[4];
        for (int i = 0; i < n; i++)
        {
            if (!Field.TryGet(_near[i], out var b)) continue;
            Shapes.BoxCorners(b.Position, HalfBox(in b), b.Turn, box);
            if (Geometry.PolygonPolygon(box, points)) Record(_near[i], c);
        }
    }

    private Vector2 HalfBox(in Bullet b) =>
        _kinds[b.Kind].HalfBox * new Vector2(MathF.Abs(b.SpriteScale.X), MathF.Abs(b.SpriteScale.Y));

    private void Record(BulletHandle h, Collider c)
    {
        if (!_touches.Note(h, c)) return;
        if (_enteredCount == _entered.Length) Array.Resize(ref _entered, _entered.Length * 2);
        _entered[_enteredCount++] = (h, c);
    }

    /// <summary>
    /// The alien bullets that explode on a shot (on the enemy-bullet layer, which meets the shots') end
    /// when one touches them. Found first, ended after, so an explosion's frees do not disturb the walk.
    /// </summary>
    private void ExplosiveBullets()
    {
        if (Field.Count == 0 || _runtime.Scene.Services.Get<EnemyBullets>() is not { } enemyBullets) return;
        var aliens = enemyBullets.Store;
        if (!aliens.IsBuilt || aliens.Count == 0) return;
        // Per alien kind: 0 unknown yet, 1 explosive, 2 not.
        Span<byte> explosive = stackalloc byte[256];
        explosive.Clear();
        var live = aliens.Field.Live;
        int doomed = 0;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var a = ref live[i];
            if (a.Layer != GameLayers.EnemyBullets) continue;
            ref byte known = ref explosive[a.Kind];
            if (known == 0)
            {
                var info = aliens.TagOf(a.Kind).Info;
                known = info.explodeOnHit || info.kind == BulletKind.Missile ? (byte)1 : (byte)2;
            }
            if (known != 1) continue;
            float r = a.WorldRadius;
            int n = Field.OverlapCircle(a.Position, r, _near, ShotMask);
            for (int j = 0; j < n; j++)
            {
                if (!Field.TryGet(_near[j], out var b) || !Shapes.BoxTouchesCircle(b.Position, HalfBox(in b), b.Turn, a.Position, r)) continue;
                if (doomed == _doomed.Length) Array.Resize(ref _doomed, doomed * 2);
                _doomed[doomed++] = aliens.Field.HandleAt(i);
                break;
            }
        }
        for (int i = 0; i < doomed; i++)
        {
            var bullet = aliens.BulletOf(_doomed[i]);
            if (bullet.Is(_doomed[i])) bullet.Death();
        }
    }

    /// <summary>
    /// The screen check, as a renderer's: a shot whose sprite the camera saw and no longer sees has left
    /// the screen and ends. Walked from the end, so a shot ending here moves only visited ones.
    /// </summary>
    private void CheckVisibility()
    {
        if (Field.Count == 0) return;
        var view = View();
        for (int i = Field.Count - 1; i >= 0; i--)
        {
            if (i >= Field.Count) continue;
            ref readonly var b = ref Field.Live[i];
            var handle = Field.HandleAt(i);
            bool seen = view.Overlaps(SpriteBounds(in b, _bySlot[handle.Slot].Sprite));
            bool was = (b.Flags & Seen) != 0;
            if (seen == was) continue;
            Field.SetUserFlag(handle, Seen, seen);
            if (!seen) Release(handle);
        }
    }

    // The sprite quad's box through the shot's scale and turn, as the renderer's bounds.
    private static Aabb SpriteBounds(in Bullet b, Sprite? sprite)
    {
        if (sprite is null) return new Aabb(b.Position, b.Position);
        var half = sprite.WorldSize * 0.5f * new Vector2(MathF.Abs(b.SpriteScale.X), MathF.Abs(b.SpriteScale.Y));
        var offset = (new Vector2(0.5f) - sprite.Pivot) * sprite.WorldSize * b.SpriteScale;
        float c = b.Turn.X, s = b.Turn.Y;
        var center = b.Position + new Vector2(offset.X * c - offset.Y * s, offset.X * s + offset.Y * c);
        var ext = new Vector2(MathF.Abs(c) * half.X + MathF.Abs(s) * half.Y, MathF.Abs(s) * half.X + MathF.Abs(c) * half.Y);
        return Aabb.FromCenter(center, ext);
    }

    private static Aabb DefaultView() =>
        Aabb.FromCenter(Vector2.Zero, new Vector2(5f * Camera.TargetWidth / Camera.TargetHeight, 5f));

    private static Aabb View()
    {
        var cam = Camera.Main;
        return cam is not null ? Aabb.FromCenter(cam.Transform.Position, cam.HalfExtents) : DefaultView();
    }

    /// <summary>Every shot's sprite, tinted, at the shots' sort order: one run of alike commands the backend batches.</summary>
    private void Draw()
    {
        var live = Field.Live;
        if (live.Length == 0) return;
        var list = _runtime.WorldDraw;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var b = ref live[i];
            var sprite = _bySlot[Field.HandleAt(i).Slot].Sprite;
            if (sprite is null || b.Color.A <= 0f) continue;
            // Scale, then turn, then place: the transform's own order.
            float c = b.Turn.X, s = b.Turn.Y;
            var k = b.SpriteScale;
            list.AddSprite(sprite, new Matrix3x2(c * k.X, s * k.X, -s * k.Y, c * k.Y, b.Position.X, b.Position.Y), b.Color, 0, SortOrder);
        }
    }

    /// <summary>Leaves the runtime's stages (the scene that held the store is gone).</summary>
    public void Detach()
    {
        if (!_subscribed) return;
        _subscribed = false;
        _runtime.VisibilityStage -= CheckVisibility;
        _runtime.DrawStage -= Draw;
    }

    /// <summary>One shot tag: its look, hit box, maximum, live count and its shots in spawn order.</summary>
    internal sealed class ShotKind
    {
        public ShotKind(PlayerTemplates.ShotDefinition def, byte kind, int max)
        {
            Name = def.Tag;
            Kind = kind;
            Max = Math.Max(max, 0);
            Order = new SpawnRing(Max);
            Sprite = SpriteAtlas.Get(def.Sprite);
            UseShipSprite = def.UseShipSprite;
            Homing = def.Homing;
            HalfBox = PlayerTemplates.ShotBox * 0.5f;
        }

        public string Name { get; }
        public byte Kind { get; }
        public int Max { get; private set; }
        public int Live;

        public void Resize(int max)
        {
            Max = max;
            Order.Resize(max);
        }
        public SpawnRing Order { get; }
        public Sprite Sprite { get; }
        public bool UseShipSprite { get; }
        public bool Homing { get; }
        public Vector2 HalfBox { get; }
    }
}

/// <summary>What a touched collider's object is, as a shot's touch asks it.</summary>
internal readonly struct ShotTarget
{
    public readonly ITakeDamage? Damageable;
    /// <summary>Whether a component of it reacts to shots (<see cref="IShotTouch"/>).</summary>
    public readonly bool Hears;

    private ShotTarget(ITakeDamage? damageable, bool hears)
    {
        Damageable = damageable;
        Hears = hears;
    }

    public static ShotTarget Of(Collider c)
    {
        var o = c.SceneObject;
        bool hears = false;
        var components = o.Components;
        for (int k = 0; k < components.Count && !hears; k++) hears = components[k] is IShotTouch;
        return new ShotTarget(o.GetComponent<ITakeDamage>(), hears);
    }
}
