using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// Position, z-rotation (degrees) and scale of a scene object relative to its parent, with the world
/// values derived lazily. Changing a transform marks its subtree dirty; reading recomputes once.
/// </summary>
public sealed class Transform
{
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_dirty) Recompute();
            return _world;
        }
    }

    public Vector2 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            var parent = Parent;
            if (parent is null) LocalPosition = value;
            else
            {
                Matrix3x2.Invert(parent.WorldMatrix, out var inv);
                LocalPosition = Vector2.Transform(value, inv);
            }
        }
    }

    /// <summary>World rotation in degrees (sum of the chain's rotations).</summary>
    public float Rotation
    {
        get
        {
            float r = _localRotation;
            for (var p = Parent; p is not null; p = p.Parent) r += p._localRotation;
            return r;
        }
        set
        {
            float parentRotation = Parent?.Rotation ?? 0f;
            LocalRotation = value - parentRotation;
        }
    }

    /// <summary>World scale, ignoring rotation skew (the game never skews).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>The local up direction in world space.</summary>
    public Vector2 Up
    {
        get
        {
            float rad = Rotation * (MathF.PI / 180f);
            return new Vector2(-MathF.Sin(rad), MathF.Cos(rad));
        }
    }

    /// <summary>The local right direction in world space.</summary>
    public Vector2 Right
    {
        get
        {
            float rad = Rotation * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void Translate(Vector2 delta) => LocalPosition += delta;

    public void SetLocal(Vector2 position, float rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        MarkDirty();
    }

    internal void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        var children = SceneObject.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    internal void ForceDirty()
    {
        _dirty = false;
        MarkDirty();
    }

    private void Recompute()
    {
        float rad = _localRotation * (MathF.PI / 180f);
        var local = Matrix3x2.CreateScale(_localScale) * Matrix3x2.CreateRotation(rad);
        local.Translation = _localPosition;
        var parent = Parent;
        _world = parent is null ? local : local * parent.WorldMatrix;
        _dirty = false;
    }
}
