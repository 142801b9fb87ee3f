using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>Where new particles start.</summary>
public enum EmitterShape
{
    /// <summary>Inside a circle of <see cref="ParticleSystem.Radius"/> (or on its rim with <see cref="ParticleSystem.FromEdge"/>), moving outwards.</summary>
    Circle,
    /// <summary>Along a line of <see cref="ParticleSystem.Radius"/> half-length on the local x axis, moving along local up.</summary>
    Edge,
}

/// <summary>One live particle (world or local space, per the system).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Rotation;
    public float AngularVelocity;
    public float StartSize;
    public Color StartColor;
    public float Lifetime;
    public float Age;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Pooled sprite particles: emission by rate and bursts, random start lifetime/speed/size/colour, colour
/// and size over life, circle or edge emitters, simulated each frame on scaled time. The particle array
/// is allocated once (<see cref="MaxParticles"/>), so running costs nothing per frame.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = [];
    private int _alive;
    private float _time;
    private float _emitDebt;
    private int _nextBurst;
    private bool _playing;
    private Rng? _rng;
    private int _maxParticles = 256;
    private Sprite? _white;

    /// <summary>A timed burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
    public readonly record struct Burst(float Time, int Count);

    public Sprite? Sprite { get; set; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing when it becomes live.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts in each cycle, sorted by time.</summary>
    public List<Burst> Bursts { get; } = new();

    public Vector2 StartLifetime { get; set; } = new(1f, 1f);
    public Vector2 StartSpeed { get; set; } = new(1f, 1f);

    /// <summary>World size of a particle's quad (min, max).</summary>
    public Vector2 StartSize { get; set; } = new(0.1f, 0.1f);

    public Vector2 StartRotation { get; set; }
    public Vector2 AngularVelocity { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, the start colour is a random blend between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>Multiplies the start colour from birth to death (null: no change).</summary>
    public Color[]? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the size from birth (X) to death (Y).</summary>
    public Vector2 SizeOverLifetime { get; set; } = Vector2.One;

    /// <summary>World units per second² along world down.</summary>
    public float Gravity { get; set; }

    /// <summary>Velocity kept per second (1: none lost).</summary>
    public float Drag { get; set; } = 1f;

    public EmitterShape Shape { get; set; } = EmitterShape.Circle;

    public float Radius { get; set; } = 0.1f;

    public bool FromEdge { get; set; }

    /// <summary>World space: particles stay where born when the object moves. Local: they follow it.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Pool size; changing it clears the live particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            _particles = [];
            _alive = 0;
        }
    }

    public bool IsPlaying => _playing;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive => _playing || _alive > 0;

    public int ParticleCount => _alive;

    /// <summary>The live particles (read or change them in place).</summary>
    public Span<Particle> LiveParticles => _particles.AsSpan(0, _alive);

    /// <summary>Starts (or restarts) emission from the beginning of a cycle.</summary>
    public void Play()
    {
        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now (up to the pool size).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        // Its generator with its buffer: an Emit(0) at build makes both, so its first switch-on in play makes neither.
        _ = Random;
        for (int i = 0; i < count && _alive < _particles.Length; i++) Spawn(ref _particles[_alive++]);
    }

    /// <summary>Recolours every live particle (their start colour; colour over life still applies).</summary>
    public void SetLiveColor(Color color)
    {
        for (int i = 0; i < _alive; i++) _particles[i].StartColor = color;
    }

    /// <summary>Copies live particles into <paramref name="into"/>; returns how many.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _alive);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles with <paramref name="from"/> (up to the pool size).</summary>
    public void SetParticles(ReadOnlySpan<Particle> from)
    {
        EnsurePool();
        int n = Math.Min(from.Length, _particles.Length);
        from[..n].CopyTo(_particles);
        _alive = n;
    }

    internal override void Attach()
    {
        base.Attach();
        SceneObject.Runtime?.Statics<RenderRegistry>().AddSimulated(this);
        // The pool comes with the object (pooled effects are made at scene build), not with its first burst mid-match.
        EnsurePool();
        // Its generator too, for the same reason.
        _ = Random;
        if (PlayOnAwake) Play();
    }

    internal override void Detach()
    {
        SceneObject.Runtime?.Statics<RenderRegistry>().RemoveSimulated(this);
        base.Detach();
        _playing = false;
        _alive = 0;
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsurePool();
        float drag = Drag >= 1f ? 1f : MathF.Pow(MathF.Max(0f, Drag), dt);
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_alive];
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            p.Velocity *= drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
        if (!_playing) return;
        _time += dt;
        if (RateOverTime > 0f)
        {
            _emitDebt += RateOverTime * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _time)
        {
            Emit(Bursts[_nextBurst].Count);
            _nextBurst++;
        }
        if (_time >= Duration)
        {
            if (Looping)
            {
                _time -= Duration <= 0f ? _time : Duration;
                _nextBurst = 0;
            }
            else _playing = false;
        }
    }

    private void EnsurePool()
    {
        if (_particles.Length != _maxParticles) _particles = new Particle[_maxParticles];
    }

    private Rng Random
    {
        get
        {
            if (_rng is null)
            {
                // Its own generator, so visual effects never shift the game's random sequence.
                var seeds = SceneObject.Runtime?.Statics<ParticleSeeds>();
                ulong n = seeds is null ? 1 : ++seeds.Count;
                _rng = new Rng((SceneObject.Runtime?.Seed ?? 0) * 7919UL + n);
            }
            return _rng;
        }
    }

    private void Spawn(ref Particle p)
    {
        var rng = Random;
        Vector2 offset, dir;
        if (Shape == EmitterShape.Circle)
        {
            float a = rng.Range(0f, MathF.Tau);
            dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float r = FromEdge ? Radius : Radius * MathF.Sqrt(rng.Value);
            offset = dir * r;
        }
        else
        {
            offset = new Vector2(rng.Range(-Radius, Radius), 0f);
            dir = Vector2.UnitY;
        }
        float speed = rng.Range(StartSpeed.X, StartSpeed.Y);
        if (WorldSpace)
        {
            var m = Transform.WorldMatrix;
            p.Position = Vector2.Transform(offset, m);
            dir = Vector2.TransformNormal(dir, m);
            float len = dir.Length();
            if (len > 0f) dir /= len;
        }
        else p.Position = offset;
        p.Velocity = dir * speed;
        p.Rotation = rng.Range(StartRotation.X, StartRotation.Y);
        p.AngularVelocity = rng.Range(AngularVelocity.X, AngularVelocity.Y);
        p.StartSize = rng.Range(StartSize.X, StartSize.Y);
        p.StartColor = StartColorMax is { } max ? Color.Lerp(StartColor, max, rng.Value) : StartColor;
        p.Lifetime = MathF.Max(0.0001f, rng.Range(StartLifetime.X, StartLifetime.Y));
        p.Age = 0f;
    }

    public override Aabb Bounds
    {
        get
        {
            var pos = Transform.Position;
            if (_alive == 0) return new Aabb(pos, pos);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var m = WorldSpace ? Matrix3x2.Identity : Transform.WorldMatrix;
            for (int i = 0; i < _alive; i++)
            {
                var p = WorldSpace ? _particles[i].Position : Vector2.Transform(_particles[i].Position, m);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return new Aabb(min, max);
        }
    }

    protected internal override void Draw(DrawList list)
    {
        if (_alive == 0) return;
        var sprite = Sprite ?? (_white ??= SceneObject.Runtime!.Statics<SpriteAtlas.AtlasHolder>().Atlas(SceneObject.Runtime).WhitePixel);
        float spriteHeight = MathF.Max(1e-5f, sprite.WorldSize.Y);
        var parent = WorldSpace ? Matrix3x2.Identity : Transform.WorldMatrix;
        var gradient = ColorOverLifetime;
        for (int i = 0; i < _alive; i++)
        {
            ref readonly var p = ref _particles[i];
            float t = p.Life01;
            var color = p.StartColor;
            if (gradient is { Length: > 0 }) color *= Sample(gradient, t);
            if (color.A <= 0f) continue;
            float size = p.StartSize * (SizeOverLifetime.X + (SizeOverLifetime.Y - SizeOverLifetime.X) * t);
            if (size <= 0f) continue;
            float s = size / spriteHeight;
            var m = Matrix3x2.CreateScale(s) * Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(p.Position) * parent;
            list.AddSprite(sprite, m, color, SortingLayer, SortingOrder, material: Material);
        }
    }

    private static Color Sample(Color[] keys, float t)
    {
        if (keys.Length == 1) return keys[0];
        float x = Math.Clamp(t, 0f, 1f) * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], x - i);
    }

    internal sealed class ParticleSeeds
    {
        public ulong Count;
    }
}
