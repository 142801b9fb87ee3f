using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// The orthographic camera. <see cref="OrthographicSize"/> is the half-height of the view in world units
/// (5: the game's positions assume it); the width follows the play field's 9:16 aspect.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The play field's target size in pixels.</summary>
    public const int TargetWidth = 270;
    public const int TargetHeight = 480;

    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Width over height of the view.</summary>
    public float Aspect { get; set; } = TargetWidth / (float)TargetHeight;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Whether this is the scene's main camera.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Added to the drawn view (not to visibility checks): screen shake.</summary>
    public Vector2 ShakeOffset { get; set; }

    /// <summary>False under the reduce-motion option: <see cref="Shake"/> then does nothing.</summary>
    public bool ShakeEnabled { get; set; } = true;

    private float _shakeTime;
    private float _shakeDuration;
    private float _shakeMagnitude;
    private Rng? _shakeRng;

    /// <summary>Shakes the view by up to <paramref name="magnitude"/> world units, fading out over <paramref name="duration"/> scaled seconds.</summary>
    public void Shake(float magnitude, float duration)
    {
        if (!ShakeEnabled || duration <= 0f || magnitude <= 0f) return;
        // A stronger shake wins over a weaker one still running.
        if (_shakeTime < _shakeDuration && _shakeMagnitude * (1f - _shakeTime / _shakeDuration) > magnitude) return;
        _shakeMagnitude = magnitude;
        _shakeDuration = duration;
        _shakeTime = 0f;
    }

    protected override void OnFrame()
    {
        if (_shakeTime >= _shakeDuration) return;
        _shakeTime += Time.DeltaTime;
        if (_shakeTime >= _shakeDuration || !ShakeEnabled)
        {
            _shakeTime = _shakeDuration;
            ShakeOffset = Vector2.Zero;
            return;
        }
        _shakeRng ??= new Rng(0x5eed);
        float k = _shakeMagnitude * (1f - _shakeTime / _shakeDuration);
        ShakeOffset = new Vector2(_shakeRng.Range(-k, k), _shakeRng.Range(-k, k));
    }

    /// <summary>Half extents of the visible world area.</summary>
    public Vector2 HalfExtents => new(OrthographicSize * Aspect, OrthographicSize);

    /// <summary>Target pixels per world unit.</summary>
    public float PixelsPerUnit => TargetHeight / (2f * OrthographicSize);

    /// <summary>The main camera of the current scene, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            if (rt is null) return null;
            var cached = rt.Statics<CameraRegistry>().Main;
            if (cached is { IsDestroyed: false, IsActiveAndEnabled: true }) return cached;
            var found = rt.Scene.FindObjectOfType<Camera>();
            rt.Statics<CameraRegistry>().Main = found is { IsMain: true } ? found : null;
            return rt.Statics<CameraRegistry>().Main;
        }
    }

    /// <summary>World point to target pixel (y down).</summary>
    public Vector2 WorldToTarget(Vector2 world)
    {
        var rel = world - Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(TargetWidth * 0.5f + rel.X * ppu, TargetHeight * 0.5f - rel.Y * ppu);
    }

    /// <summary>Target pixel (y down) to world point.</summary>
    public Vector2 TargetToWorld(Vector2 target)
    {
        float ppu = PixelsPerUnit;
        return Transform.Position + new Vector2((target.X - TargetWidth * 0.5f) / ppu, (TargetHeight * 0.5f - target.Y) / ppu);
    }

    /// <summary>Whether a world box is inside the view.</summary>
    public bool Sees(in Aabb box) => Aabb.FromCenter(Transform.Position, HalfExtents).Overlaps(box);

    protected override void OnActivate()
    {
        if (IsMain) SceneObject.Runtime!.Statics<CameraRegistry>().Main = this;
    }

    internal sealed class CameraRegistry
    {
        public Camera? Main;
    }
}
