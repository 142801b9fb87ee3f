using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Engine.Bullets;

namespace QuasarRain.Enemies;

/// <summary>
/// The alien bullets as data: a <see cref="BulletField"/> holds what every bullet is and where it goes
/// (position, heading, speed, acceleration, collider radius, scale, turn, colour, layer, split clock), one
/// <see cref="AlienBullet"/> per slot holds the game's few values of the bullet living there (made when
/// the store is built, reused by every bullet of the slot). One pass moves them, one pass finds their
/// contacts, one pass checks them against the screen and one run of sprite commands draws them.
/// Built once from the bullet tags' pool sizes; spawning, stepping and drawing allocate nothing.
/// </summary>
internal sealed class BulletStore
{
    // The field's "user" switches the passes read without touching the slot's object.
    internal const BulletFlags Homing = BulletFlags.User0;
    internal const BulletFlags Seen = BulletFlags.User1;
    internal const BulletFlags Glowing = BulletFlags.User2;
    internal const BulletFlags Ramping = BulletFlags.User3;

    // How many colliders one bullet remembers touching from one step to the next.
    private const int TouchesPerSlot = 4;
    private const int MaxTags = 255;
    private const float CellSize = 0.2f;

    private readonly Runtime _runtime;
    private readonly List<TagTable> _tags = new(32);
    private readonly Dictionary<string, int> _tagIndex = new(StringComparer.Ordinal);
    private AlienBullet[] _bySlot = [];
    private long _lives;
    private bool _subscribed;

    // Contacts: this step's and the last step's colliders per slot (stamped with the bullet's generation).
    private readonly TouchMemory _touches = new(TouchesPerSlot);
    private Collider[] _targets = new Collider[1024];
    private BulletHandle[] _near = new BulletHandle[1024];
    private (BulletHandle Bullet, Collider Other)[] _entered = new (BulletHandle, Collider)[1024];
    private int _enteredCount;
    private bool _warnedTargets;
    private EnemySpawner? _spawner;

    // The two-tone bullets' material: the bullet shader with the enemy bullets' abyssal amount.
    private readonly Material _twoTone = new(BulletShaderName);

    /// <summary>The window's shader for two-tone sprites (content/shaders/bullet.fs).</summary>
    internal const string BulletShaderName = "bullet";
    private Pooler? _pooler;

    public BulletStore(Runtime runtime)
    {
        _runtime = runtime;
        var view = DefaultView();
        // The grid covers the screen with a margin; bullets beyond it sit in the border cells.
        Field = new BulletField(1, view.Min - new Vector2(3f, 4f), view.Max + new Vector2(3f, 4f), CellSize, runtime.Log);
    }

    public BulletField Field { get; }

    public bool IsBuilt { get; private set; }

    /// <summary>Live bullets.</summary>
    public int Count => Field.Count;

    internal EnemySpawner Spawner => _spawner ??= _runtime.Scene.Services.Require<EnemySpawner>();
    internal Pooler Pooler => _pooler ??= _runtime.Scene.Services.Require<Pooler>();
    internal Runtime Runtime => _runtime;

    /// <summary>The live bullet at dense index <paramref name="index"/>.</summary>
    public AlienBullet At(int index) => _bySlot[Field.HandleAt(index).Slot];

    /// <summary>
    /// The tags in the pool list's order with their authored values and maxima (a tag without authored
    /// values is left out), one slot per bullet they allow, the handles and the buffers.
    /// </summary>
    public void Build(IReadOnlyDictionary<string, BulletInfo> infos, IReadOnlyList<(string Tag, int Max)> maxima)
    {
        if (IsBuilt) return;
        IsBuilt = true;
        int capacity = 0;
        foreach (var (name, max) in maxima)
        {
            if (!infos.TryGetValue(name, out var info) || _tagIndex.ContainsKey(name)) continue;
            if (_tags.Count == MaxTags)
            {
                _runtime.Log.Warning($"Alien bullets: more than {MaxTags} bullet tags; {name} and the rest are left out.");
                break;
            }
            AddTag(name, info, max);
            capacity += Math.Max(max, 0);
        }
        Grow(capacity);
        if (!_subscribed)
        {
            _subscribed = true;
            _runtime.VisibilityStage += CheckVisibility;
            _runtime.DrawStage += Draw;
        }
    }

    /// <summary>
    /// Adds a tag, or gives an existing one new authored values and maximum (a build-time call: it may grow
    /// the store). Its live bullets keep the values they were fired with.
    /// </summary>
    public void Define(string tag, BulletInfo info, int max)
    {
        if (_tagIndex.TryGetValue(tag, out int k))
        {
            var t = _tags[k];
            int grow = Math.Max(max, 0) - t.Max;
            t.Reset(info, max);
            if (grow > 0) Grow(Field.Capacity + grow);
            return;
        }
        if (_tags.Count == MaxTags)
        {
            _runtime.Log.Warning($"Alien bullets: more than {MaxTags} bullet tags; {tag} is left out.");
            return;
        }
        AddTag(tag, info, max);
        Grow(Field.Capacity + Math.Max(max, 0));
    }

    private void AddTag(string name, BulletInfo info, int max)
    {
        _tagIndex[name] = _tags.Count;
        var t = new TagTable(name, (byte)_tags.Count, info, max);
        _tags.Add(t);
        _reach[t.Kind] = t.Body is null ? 0f : (t.HalfSize + new Vector2(MathF.Abs(t.PivotOffset.X), MathF.Abs(t.PivotOffset.Y))).Length();
    }

    private void Grow(int capacity)
    {
        int old = _bySlot.Length;
        if (capacity <= old) return;
        Field.EnsureCapacity(capacity);
        Array.Resize(ref _bySlot, capacity);
        for (int i = old; i < capacity; i++) _bySlot[i] = new AlienBullet(this, i);
        _touches.Grow(capacity);
    }

    public bool IsBulletTag(string tag) => _tagIndex.ContainsKey(tag);

    /// <summary>Live bullets of a tag (0 for an unknown one).</summary>
    public int CountOf(string tag) => _tagIndex.TryGetValue(tag, out int k) ? _tags[k].Live : 0;

    internal TagTable TagOf(byte kind) => _tags[kind];

    /// <summary>
    /// Fires a bullet of the tag: at the tag's maximum the oldest live bullet of the tag is taken over (it
    /// ends without dying: no explosion). Null with a warning for an unknown tag.
    /// </summary>
    public AlienBullet? Spawn(string tag, Vector2 position, float rotationDegrees, Vector2 scale)
    {
        if (!_tagIndex.TryGetValue(tag, out int k))
        {
            _runtime.Log.Warning("Pool with tag" + tag + "doesn't exist.");
            return null;
        }
        var t = _tags[k];
        if (t.Max <= 0) return null;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(rotationDegrees)
            || !float.IsFinite(scale.X) || !float.IsFinite(scale.Y))
        {
            // Refused before a take-over, so a bad request ends no bullet.
            _runtime.Log.Warning($"Alien bullets: {tag} at {position} turned {rotationDegrees} scaled {scale} has a non-finite value; not fired.");
            return null;
        }
        if (t.Live >= t.Max && t.TakeOldest(Field) is { IsSome: true } oldest) Release(oldest, t);
        float rad = rotationDegrees * (MathF.PI / 180f);
        var spawn = new BulletSpawn
        {
            Position = position,
            Radius = t.Info.radius,
            Scale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
            SpriteScale = scale,
            Turn = new Vector2(MathF.Cos(rad), MathF.Sin(rad)),
            Kind = t.Kind,
            Layer = GameLayers.EnemyBullets,
        };
        var handle = Field.Spawn(spawn);
        if (!handle.IsSome) return null;
        t.Live++;
        t.Push(handle, Field);
        var bullet = _bySlot[handle.Slot];
        bullet.Begin(handle.Generation, ++_lives, t, rotationDegrees);
        return bullet;
    }

    /// <summary>Ends a bullet without anything else happening (its slot's handle goes stale).</summary>
    internal bool Release(BulletHandle handle)
    {
        if (!Field.TryGet(handle, out var b)) return false;
        return Release(handle, _tags[b.Kind]);
    }

    private bool Release(BulletHandle handle, TagTable t)
    {
        if (!Field.Release(handle)) return false;
        t.Live--;
        return true;
    }

    /// <summary>
    /// The motion pass: the homing turns due, then every bullet moved (the field counts split clocks
    /// down), then the splits due, then the speed-ups and the glowing bullets' colour changes.
    /// </summary>
    public void Frame(float dt)
    {
        if (!IsBuilt || Field.Count == 0) return;
        var live = Field.Live;
        if (_anyHoming)
        {
            // Cleared when a pass finds none, so a field without missiles skips the walk.
            _anyHoming = false;
            for (int i = 0; i < live.Length; i++)
            {
                if ((live[i].Flags & Homing) == 0) continue;
                _anyHoming = true;
                _bySlot[Field.HandleAt(i).Slot].StepHoming(dt);
            }
        }
        Field.Step(dt, Vector2.Zero);
        var events = Field.Events;
        for (int e = 0; e < events.Length; e++)
        {
            ref readonly var ev = ref events[e];
            if (ev.Kind != BulletEventKind.Split || !Field.IsAlive(ev.Bullet)) continue;
            _bySlot[ev.Bullet.Slot].SplitNow();
        }
        if (!_anyTimed) return;
        // After the move, as the speed-up always came: a held bullet speeds up too.
        _anyTimed = false;
        live = Field.Live;
        for (int i = 0; i < live.Length; i++)
        {
            var flags = live[i].Flags;
            if ((flags & (Ramping | Glowing)) == 0) continue;
            _anyTimed = true;
            var bullet = _bySlot[Field.HandleAt(i).Slot];
            if ((flags & Ramping) != 0) bullet.StepRamp(dt);
            if ((flags & Glowing) != 0) bullet.StepGlow(dt);
        }
    }

    private bool _anyHoming;
    private bool _anyTimed;

    /// <summary>A bullet started homing: the next steps walk the field for the homing turns.</summary>
    internal void HomingStarted() => _anyHoming = true;

    /// <summary>A bullet started speeding up or glowing: the next steps walk the field for their clocks.</summary>
    internal void ClockStarted() => _anyTimed = true;

    /// <summary>Ends every bullet without dying (nothing explodes), as switching them all off would.</summary>
    public void Clear()
    {
        for (int i = Field.Count - 1; i >= 0; i--)
            if (i < Field.Count) Release(Field.HandleAt(i));
    }

    /// <summary>The bullet a live handle names (its slot's).</summary>
    public AlienBullet BulletOf(BulletHandle handle) => _bySlot[handle.Slot];

    /// <summary>Scratch for a split's pieces (splits run one at a time).</summary>
    internal readonly List<AlienBullet> SplitScratch = new(64);

    /// <summary>Fills <paramref name="list"/> with the live bullets, tag by tag in the pool list's order, each tag oldest spawn first.</summary>
    public void ListLive(List<AlienBullet> list)
    {
        list.Clear();
        for (int k = 0; k < _tags.Count; k++) _tags[k].AddLive(Field, _bySlot, list);
    }

    /// <summary>
    /// Finds the bullets that started touching a collider this step and runs the touches. The colliders
    /// on layers that meet a bullet's layer are taken from the physics world; the bullets near each come
    /// from the field's grid and are tested against its shape as it is now. A pair touches once, at the
    /// first step it overlaps, until a step where it no longer does.
    /// </summary>
    public void Contacts()
    {
        if (!IsBuilt) return;
        var layers = _runtime.Physics.Layers;
        uint bulletLayers = (1u << GameLayers.EnemyBullets) | (1u << GameLayers.PlayerBullets);
        uint targetLayers = 0;
        for (int l = 0; l < Layers.Count; l++)
            if ((layers.CollisionMask(l) & bulletLayers) != 0) targetLayers |= 1u << l;
        _enteredCount = 0;
        if (Field.Count > 0 && targetLayers != 0)
        {
            var center = (Field.BoundsMin + Field.BoundsMax) * 0.5f;
            var size = Field.BoundsMax - Field.BoundsMin + new Vector2(2f);
            int n = _runtime.Physics.OverlapBox(center, size, 0f, ContactFilter.Layers(targetLayers), _targets);
            if (n == _targets.Length && !_warnedTargets)
            {
                _warnedTargets = true;
                _runtime.Log.Warning($"Alien bullets: more than {n} colliders to touch in one step; the rest are left out.");
            }
            for (int t = 0; t < n; t++)
            {
                var c = _targets[t];
                _targets[t] = null!;
                uint mask = layers.CollisionMask(c.Layer) & bulletLayers;
                if (mask == 0 || !c.Enabled || c.SceneObject is not { ActiveInHierarchy: true }) continue;
                Touching(c, mask);
            }
        }
        _touches.EndStep();
        Collider? known = null;
        var info = default(TouchTarget);
        for (int i = 0; i < _enteredCount; i++)
        {
            var (handle, other) = _entered[i];
            _entered[i].Other = null!;
            var bullet = _bySlot[handle.Slot];
            // A touch run earlier this step may have ended the bullet or switched the collider off.
            if (!bullet.Is(handle) || !other.Enabled || other.SceneObject is not { ActiveInHierarchy: true }) continue;
            // The enters come target by target: what a target is gets looked up once for all its bullets.
            if (!ReferenceEquals(known, other))
            {
                known = other;
                info = TouchTarget.Of(other, Spawner.Services.Player);
            }
            bullet.Touch(other, in info);
            if (info.Hears) EnemyBullets.DispatchTouch(bullet, other);
        }
        _enteredCount = 0;
    }

    private void Touching(Collider c, uint mask)
    {
        // A target nothing of a bullet's touch can reach (a plain ship shot) only matters to the bullets
        // that explode on a shot: the others' contacts are kept but not run, as their touch would do nothing.
        var info = TouchTarget.Of(c, Spawner.Services.Player);
        int quiet = info.Enemy is null && !info.IsPlayer && info.Damageable is null && !info.Hears
            ? info.IsPlayerBullet ? QuietUnlessExplosive : QuietAlways
            : Heard;
        int n;
        switch (c)
        {
            case CircleCollider circle:
                n = Field.OverlapCircle(circle.WorldCenter, circle.WorldRadius, _near, mask);
                for (int i = 0; i < n; i++) Record(_near[i], c, quiet);
                break;
            case BoxCollider box:
            {
                Span<Vector2> corners = stackalloc Vector2[4];
                box.GetCorners(corners);
                n = NearPolygon(corners, mask);
                for (int i = 0; i < n; i++)
                    if (Field.TryGet(_near[i], out var b) && Geometry.CirclePolygon(b.Position, b.WorldRadius, corners)) Record(_near[i], c, quiet);
                break;
            }
            case PolygonCollider polygon:
            {
                var local = polygon.Points;
                if (local.Length == 0 || local.Length > 64) break;
                Span<Vector2> world = stackalloc Vector2[local.Length];
                var m = polygon.Transform.WorldMatrix;
                for (int i = 0; i < local.Length; i++) world[i] = Vector2.Transform(local[i] + polygon.Offset, m);
                n = NearPolygon(world, mask);
                for (int i = 0; i < n; i++)
                    if (Field.TryGet(_near[i], out var b) && Geometry.CirclePolygon(b.Position, b.WorldRadius, world)) Record(_near[i], c, quiet);
                break;
            }
        }
    }

    // The bullets near a polygon: those touching its bounding circle (the exact test follows).
    private int NearPolygon(ReadOnlySpan<Vector2> points, uint mask)
    {
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return Field.OverlapBox((min + max) * 0.5f, (max - min) * 0.5f, _near, mask);
    }

    private const int Heard = 0, QuietUnlessExplosive = 1, QuietAlways = 2;

    private void Record(BulletHandle h, Collider c, int quiet)
    {
        if (!_touches.Note(h, c)) return;
        if (quiet == QuietAlways || quiet == QuietUnlessExplosive && !_bySlot[h.Slot].ExplodeOnHit) return;
        if (_enteredCount == _entered.Length) Array.Resize(ref _entered, _entered.Length * 2);
        _entered[_enteredCount++] = (h, c);
    }

    /// <summary>
    /// The screen check, as a renderer's: a bullet whose sprite the camera saw and no longer sees has left
    /// the screen. Walked from the end, so a bullet ending here moves only visited ones.
    /// </summary>
    private void CheckVisibility()
    {
        if (Field.Count == 0) return;
        var view = View();
        for (int i = Field.Count - 1; i >= 0; i--)
        {
            if (i >= Field.Count) continue;
            ref readonly var b = ref Field.Live[i];
            bool seen = Sees(in view, in b);
            bool was = (b.Flags & Seen) != 0;
            if (seen == was) continue;
            var handle = Field.HandleAt(i);
            Field.SetUserFlag(handle, Seen, seen);
            if (!seen) _bySlot[handle.Slot].LeftScreen();
        }
    }

    private bool Sees(in Aabb view, in Bullet b)
    {
        // Well inside or well outside by the sprite's reach decides most bullets without the quad's box.
        float r = _reach[b.Kind] * b.Scale;
        var p = b.Position;
        if (p.X - r > view.Min.X && p.X + r < view.Max.X && p.Y - r > view.Min.Y && p.Y + r < view.Max.Y) return _reach[b.Kind] > 0f || view.Contains(p);
        if (p.X + r < view.Min.X || p.X - r > view.Max.X || p.Y + r < view.Min.Y || p.Y - r > view.Max.Y) return false;
        return view.Overlaps(SpriteBounds(in b));
    }

    // Per kind: how far the body sprite reaches from its pivot at scale one (zero without a sprite).
    private readonly float[] _reach = new float[256];

    private Aabb SpriteBounds(in Bullet b)
    {
        var t = _tags[b.Kind];
        if (t.Body is null) return new Aabb(b.Position, b.Position);
        // The quad's box through the bullet's scale and turn, as the renderer's bounds.
        var half = t.HalfSize * new Vector2(MathF.Abs(b.SpriteScale.X), MathF.Abs(b.SpriteScale.Y));
        var offset = t.PivotOffset * b.SpriteScale;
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

    /// <summary>
    /// Every bullet's body at the bullet order with the enemy-bullet material, then every core one order
    /// above, untinted: two runs of alike commands the backend batches.
    /// </summary>
    private void Draw()
    {
        var live = Field.Live;
        if (live.Length == 0) return;
        var list = _runtime.WorldDraw;
        var material = _runtime.Scene.Services.Get<EnemySpawner>()?.EnemyBullet;
        float abyssal = material?.GetFloat(EnemySpawner.AbyssalProperty) ?? 0f;
        _twoTone.SetFloat(EnemySpawner.AbyssalProperty, abyssal);
        // One two-tone quad per bullet; a kind without one draws its body here and its core after every body.
        bool split = false;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var b = ref live[i];
            var tag = _tags[b.Kind];
            if (tag.TwoTone is { } both)
            {
                list.AddSprite(both, Matrix(in b), b.Color, 0, EnemyTemplates.BulletOrder, material: _twoTone);
                continue;
            }
            split = true;
            var sprite = tag.Body;
            if (sprite is null || b.Color.A <= 0f) continue;
            list.AddSprite(sprite, Matrix(in b), b.Color, 0, EnemyTemplates.BulletOrder, material: material);
        }
        if (!split) return;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var b = ref live[i];
            var tag = _tags[b.Kind];
            if (tag.TwoTone is not null || tag.Core is not { } core) continue;
            list.AddSprite(core, Matrix(in b), Color.White, 0, EnemyTemplates.BulletOrder + 1);
        }
    }

    // Scale, then turn, then place: the transform's own order.
    private static Matrix3x2 Matrix(in Bullet b)
    {
        float c = b.Turn.X, s = b.Turn.Y;
        var k = b.SpriteScale;
        return new Matrix3x2(c * k.X, s * k.X, -s * k.Y, c * k.Y, b.Position.X, b.Position.Y);
    }

    /// <summary>Leaves the runtime's stages (the scene that held the store is gone).</summary>
    public void Detach()
    {
        if (!_subscribed) return;
        _subscribed = false;
        _runtime.VisibilityStage -= CheckVisibility;
        _runtime.DrawStage -= Draw;
    }

    /// <summary>One bullet tag: its authored values, maximum, sprites, live count and its bullets in spawn order.</summary>
    internal sealed class TagTable
    {
        private readonly SpawnRing _order;

        public TagTable(string name, byte kind, BulletInfo info, int max)
        {
            Name = name;
            Kind = kind;
            Info = info;
            Max = Math.Max(max, 0);
            _order = new SpawnRing(Max);
            Body = SpriteAtlas.Current.Find(name);
            Core = SpriteAtlas.Current.Find(name + SpriteAtlas.CoreSuffix);
            TwoTone = Body is null || Core is null ? null : SpriteAtlas.Current.Find(name + SpriteAtlas.TwoToneSuffix);
            if (Body is not null)
            {
                HalfSize = Body.WorldSize * 0.5f;
                PivotOffset = (new Vector2(0.5f) - Body.Pivot) * Body.WorldSize;
            }
        }

        /// <summary>Half the body sprite's size, and its centre's offset from the pivot, in world units at scale one.</summary>
        public Vector2 HalfSize { get; }
        public Vector2 PivotOffset { get; }

        public void AddLive(BulletField field, AlienBullet[] bySlot, List<AlienBullet> list)
        {
            for (int i = 0; i < _order.Count; i++)
            {
                var h = _order[i];
                if (field.IsAlive(h)) list.Add(bySlot[h.Slot]);
            }
        }

        public string Name { get; }
        public byte Kind { get; }
        public BulletInfo Info { get; private set; }
        public int Max { get; private set; }
        public int Live;
        public Sprite? Body { get; }
        public Sprite? Core { get; }

        /// <summary>Body and core in one sprite, drawn by the bullet shader; null draws them apart.</summary>
        public Sprite? TwoTone { get; }

        public void Reset(BulletInfo info, int max)
        {
            Info = info;
            Max = Math.Max(max, 0);
            _order.Resize(Max);
        }

        public void Push(BulletHandle h, BulletField field) => _order.Push(h, field);

        /// <summary>The oldest live bullet of the tag, taken off the order (stale ones before it are dropped).</summary>
        public BulletHandle TakeOldest(BulletField field) => _order.TakeOldest(field);
    }
}

/// <summary>What a touched collider's object is, as a bullet's touch asks it.</summary>
internal readonly struct TouchTarget
{
    public readonly SceneObject Object;
    public readonly Enemy? Enemy;
    public readonly ITakeDamage? Damageable;
    public readonly bool IsPlayer;
    public readonly bool IsPlayerBullet;
    /// <summary>Whether a component of it hears bullets (<see cref="IBulletTouch"/>).</summary>
    public readonly bool Hears;

    private TouchTarget(SceneObject o, Enemy? enemy, ITakeDamage? damageable, bool isPlayer, bool isPlayerBullet, bool hears)
    {
        Object = o;
        Enemy = enemy;
        Damageable = damageable;
        IsPlayer = isPlayer;
        IsPlayerBullet = isPlayerBullet;
        Hears = hears;
    }

    public static TouchTarget Of(Collider c, IEnemyPlayer player)
    {
        var o = c.SceneObject;
        bool hears = false;
        var components = o.Components;
        for (int k = 0; k < components.Count && !hears; k++) hears = components[k] is IBulletTouch;
        return new TouchTarget(o, o.GetComponent<Enemy>(), o.GetComponent<ITakeDamage>(), player.IsPlayer(o),
            o.GetComponent<IPlayerBullet>() is not null, hears);
    }
}
