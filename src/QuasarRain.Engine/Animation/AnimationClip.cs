using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>What a track of a clip animates.</summary>
public enum AnimatedProperty
{
    /// <summary>The sprite of the target's <see cref="SpriteRenderer"/> (stepped: each key holds until the next).</summary>
    Sprite,
    LocalPosition,
    /// <summary>Local z rotation in degrees.</summary>
    LocalRotation,
    LocalScale,
    /// <summary>The colour of the target's <see cref="SpriteRenderer"/> (or <see cref="TextRenderer"/>).</summary>
    Color,
}

/// <summary>
/// Key frames for one property of one object below the animator (<see cref="Path"/> "" is the animator's own
/// object, "Wing/Tip" a descendant). Numeric keys interpolate linearly; sprite keys step.
/// </summary>
public sealed class AnimationTrack
{
    internal readonly List<float> Times = new();
    internal readonly List<Vector4> Values = new();
    internal readonly List<Sprite?> Sprites = new();

    public AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public int KeyCount => Times.Count;

    public float LastTime => Times.Count == 0 ? 0f : Times[^1];

    internal void AddKey(float time, Vector4 value, Sprite? sprite)
    {
        // Keep keys sorted by time; a key at an existing time replaces it.
        int i = Times.BinarySearch(time);
        if (i >= 0)
        {
            Values[i] = value;
            Sprites[i] = sprite;
            return;
        }
        i = ~i;
        Times.Insert(i, time);
        Values.Insert(i, value);
        Sprites.Insert(i, sprite);
    }

    internal Vector4 SampleValue(float t)
    {
        int n = Times.Count;
        if (t <= Times[0]) return Values[0];
        if (t >= Times[n - 1]) return Values[n - 1];
        int hi = Times.BinarySearch(t);
        if (hi >= 0) return Values[hi];
        hi = ~hi;
        int lo = hi - 1;
        float k = (t - Times[lo]) / (Times[hi] - Times[lo]);
        return Vector4.Lerp(Values[lo], Values[hi], k);
    }

    internal Sprite? SampleSprite(float t)
    {
        int i = Times.BinarySearch(t);
        if (i < 0) i = ~i - 1;
        return Sprites[Math.Clamp(i, 0, Sprites.Count - 1)];
    }
}

/// <summary>A call back into the game at a clip time (an animation event).</summary>
public readonly record struct AnimationEvent(float Time, Action<Animator> Callback);

/// <summary>
/// An animation: key-frame tracks, a <see cref="Length"/> in seconds, looping, and events that call the
/// game back when playback passes their time. Clips are shared definitions; events receive the
/// animator playing them, so one clip serves every pooled copy of an object.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds of one play; by default the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            float max = 0f;
            foreach (var t in _tracks) max = MathF.Max(max, t.LastTime);
            foreach (var e in _events) max = MathF.Max(max, e.Time);
            return max;
        }
        set => _length = MathF.Max(0f, value);
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Sprite(float time, Sprite sprite, string path = "")
    {
        Track(path, AnimatedProperty.Sprite).AddKey(time, default, sprite);
        return this;
    }

    /// <summary>Sprite keys for frames shown one after another, <paramref name="frameTime"/> seconds each.</summary>
    public AnimationClip Frames(float frameTime, IReadOnlyList<Sprite> frames, string path = "")
    {
        for (int i = 0; i < frames.Count; i++) Sprite(i * frameTime, frames[i], path);
        if (_length is null) Length = frames.Count * frameTime;
        return this;
    }

    public AnimationClip Position(float time, Vector2 position, string path = "")
    {
        Track(path, AnimatedProperty.LocalPosition).AddKey(time, new Vector4(position, 0, 0), null);
        return this;
    }

    public AnimationClip Rotation(float time, float degrees, string path = "")
    {
        Track(path, AnimatedProperty.LocalRotation).AddKey(time, new Vector4(degrees, 0, 0, 0), null);
        return this;
    }

    public AnimationClip Scale(float time, Vector2 scale, string path = "")
    {
        Track(path, AnimatedProperty.LocalScale).AddKey(time, new Vector4(scale, 0, 0), null);
        return this;
    }

    public AnimationClip Tint(float time, Color color, string path = "")
    {
        Track(path, AnimatedProperty.Color).AddKey(time, color.ToVector4(), null);
        return this;
    }

    public AnimationClip Event(float time, Action<Animator> callback)
    {
        int i = 0;
        while (i < _events.Count && _events[i].Time <= time) i++;
        _events.Insert(i, new AnimationEvent(time, callback));
        return this;
    }

    public AnimationClip Event(float time, Action callback) => Event(time, _ => callback());

    private AnimationTrack Track(string path, AnimatedProperty property)
    {
        foreach (var t in _tracks)
            if (t.Property == property && t.Path == path) return t;
        var track = new AnimationTrack(path, property);
        _tracks.Add(track);
        return track;
    }
}
