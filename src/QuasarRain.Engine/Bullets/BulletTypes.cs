using System.Numerics;

namespace QuasarRain.Engine.Bullets;

/// <summary>
/// Names one bullet of a <see cref="BulletField"/>: a slot and the generation the slot had when the bullet was
/// spawned. Releasing the bullet moves the slot on to a new generation, so an old handle kept by a caller
/// finds nothing and every operation through it does nothing. The default handle names no bullet.
/// </summary>
public readonly record struct BulletHandle(int Slot, int Generation)
{
    /// <summary>The handle of no bullet (what a failed spawn returns).</summary>
    public static readonly BulletHandle None = default;

    /// <summary>False for <see cref="None"/>; a true value may still be stale.</summary>
    public bool IsSome => Generation != 0;
}

/// <summary>Switches of one bullet.</summary>
[Flags]
public enum BulletFlags : ushort
{
    /// <summary>No switch set.</summary>
    None = 0,
    /// <summary>Does not move (its clocks still run).</summary>
    Static = 1 << 0,
    /// <summary>Turns toward the step's target at its turn rate.</summary>
    Homing = 1 << 1,
    /// <summary>A split is scheduled: the split clock counts down and raises <see cref="BulletEventKind.Split"/>.</summary>
    SplitPending = 1 << 2,
    /// <summary>Set once the bullet has left the field's bounds (the event is raised once).</summary>
    Left = 1 << 3,
    /// <summary>Free for the game's own meaning (reflected, glowing, explosive …); the field keeps them as they are.</summary>
    User0 = 1 << 8,
    /// <inheritdoc cref="User0"/>
    User1 = 1 << 9,
    /// <inheritdoc cref="User0"/>
    User2 = 1 << 10,
    /// <inheritdoc cref="User0"/>
    User3 = 1 << 11,
}

/// <summary>
/// The state of one live bullet, stored by value in the field's dense array. Fields are public for reading
/// in hot loops; change a bullet through the field's operations so its invariants hold.
/// </summary>
public struct Bullet
{
    /// <summary>World position of the centre.</summary>
    public Vector2 Position;
    /// <summary>Unit heading (zero for a bullet with nowhere to go); the sprite's "down" is drawn along it.</summary>
    public Vector2 Direction;
    /// <summary>Speed along <see cref="Direction"/>, in units per second.</summary>
    public float Speed;
    /// <summary>Change of speed per second, applied until the speed reaches <see cref="SpeedLimit"/>.</summary>
    public float Acceleration;
    /// <summary>The speed an accelerating bullet stops at (from either side).</summary>
    public float SpeedLimit;
    /// <summary>Homing turn rate in radians per second.</summary>
    public float TurnRate;
    /// <summary>Collider radius before <see cref="Scale"/>.</summary>
    public float Radius;
    /// <summary>Uniform scale of the collider (the larger of <see cref="SpriteScale"/>'s sizes).</summary>
    public float Scale;
    /// <summary>Scale of the sprite on its own two axes, for a drawer that stretches it.</summary>
    public Vector2 SpriteScale;
    /// <summary>
    /// The sprite's turn as (cos, sin) of its angle, for a drawer that turns the sprite apart from the
    /// heading (a bullet aimed in its own frame); (1, 0) is unturned.
    /// </summary>
    public Vector2 Turn;
    /// <summary>Tint of the sprite.</summary>
    public Color Color;
    /// <summary>Seconds since the spawn (the per-bullet clock).</summary>
    public float Age;
    /// <summary>Seconds left before the scheduled split.</summary>
    public float SplitIn;
    /// <summary>How many bullets the split asks for (the caller spawns them).</summary>
    public int SplitCount;
    /// <summary>Spawn number: the field's order for events, growing with every spawn.</summary>
    public uint SpawnSeq;
    /// <summary>Selects the sprite; the game's bullet kind.</summary>
    public byte Kind;
    /// <summary>Collision layer (0…31), matched against query masks.</summary>
    public byte Layer;
    /// <summary>The bullet's switches.</summary>
    public BulletFlags Flags;

    /// <summary>The world collider radius: <see cref="Radius"/> × |<see cref="Scale"/>|.</summary>
    public readonly float WorldRadius => Radius * MathF.Abs(Scale);

    /// <summary>The world velocity.</summary>
    public readonly Vector2 Velocity => Direction * Speed;
}

/// <summary>What to spawn. Start from <c>new BulletSpawn()</c>: heading down, scale 1, white, layer 0.</summary>
public struct BulletSpawn
{
    /// <summary>A spawn heading down at speed 0, radius 0.1, scale 1, white, on layer 0, with no split.</summary>
    public BulletSpawn() { }

    /// <summary>World position of the centre.</summary>
    public Vector2 Position;
    /// <summary>Heading; normalized at the spawn (zero stays zero).</summary>
    public Vector2 Direction = new(0, -1);
    /// <summary>Starting speed in units per second.</summary>
    public float Speed;
    /// <summary>Change of speed per second (negative slows down).</summary>
    public float Acceleration;
    /// <summary>The speed the acceleration stops at; ignored without acceleration.</summary>
    public float SpeedLimit;
    /// <summary>Homing turn rate in degrees per second; above zero makes the bullet homing.</summary>
    public float TurnRateDegrees;
    /// <summary>Collider radius before the scale.</summary>
    public float Radius = 0.1f;
    /// <summary>Uniform scale of the sprite and the collider.</summary>
    public float Scale = 1f;
    /// <summary>The sprite's own two-axis scale; null takes <see cref="Scale"/> on both (the collider keeps <see cref="Scale"/>).</summary>
    public Vector2? SpriteScale;
    /// <summary>The sprite's turn as (cos, sin); normalized at the spawn, zero counts as unturned.</summary>
    public Vector2 Turn = new(1, 0);
    /// <summary>Tint of the sprite.</summary>
    public Color Color = Color.White;
    /// <summary>Selects the sprite; the game's bullet kind.</summary>
    public byte Kind;
    /// <summary>Collision layer, 0…31 (higher bits are dropped).</summary>
    public byte Layer;
    /// <summary>Spawned without moving.</summary>
    public bool Static;
    /// <summary>Seconds to a split; negative for none.</summary>
    public float SplitIn = -1f;
    /// <summary>How many pieces the split event asks for.</summary>
    public int SplitCount;
    /// <summary>Only the <c>User</c> flags are taken from here.</summary>
    public BulletFlags UserFlags;
}

/// <summary>What a step raised for one bullet.</summary>
public enum BulletEventKind : byte
{
    /// <summary>The split clock ran out: the bullet did not move this step; the caller spawns the pieces and releases it.</summary>
    Split,
    /// <summary>The bullet left the field's bounds by more than its radius.</summary>
    Left,
}

/// <summary>
/// One event of a step, with the bullet's state when it was raised: where it was, its heading, the pieces a
/// split asks for, its kind and its spawn number (the order events come in).
/// </summary>
public readonly record struct BulletEvent(BulletEventKind Kind, BulletHandle Bullet, Vector2 Position, Vector2 Direction,
    int SplitCount, byte BulletKind, uint SpawnSeq);

/// <summary>
/// A circle that bullets can hit (the ship, a shot, a shield). <paramref name="Id"/> names the target from
/// step to step for <see cref="BulletContactPairs"/>; the queries ignore it.
/// </summary>
public readonly record struct BulletTarget(Vector2 Center, float Radius, int Id = 0);

/// <summary>One bullet touching one target: the index of the target in the span passed in, and the bullet.</summary>
public readonly record struct BulletContact(int Target, BulletHandle Bullet);
