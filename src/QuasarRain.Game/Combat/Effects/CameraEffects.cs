using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>
/// The debuffs' screen effects: camera shake and the analog glitch pass (scan-line jitter, vertical
/// roll, colour drift). The start calls only set a strength and a flag; the work is done every frame
/// while the game runs. Under reduce motion there is no shake, roll or jitter.
/// </summary>
public sealed class CameraEffects : LazyReference<CameraEffects>
{
    private Camera? _cam;

    /// <summary>The camera it moves; the main camera unless given.</summary>
    public Camera? Cam { get => _cam; init => _cam = value; }

    /// <summary>The glitch material of the post pass, taken from the runtime's post effects on creation.</summary>
    public Material? Material { get; private set; }

    private bool _shake;
    private float _shakeStrength;
    private bool _colorDrift;
    private float _colorDriftStrength;
    public bool IsJittering { get; private set; }
    public float JitterStrength;
    private bool _jump;
    private float _jumpStrength;
    private float _jumpTime;

    /// <summary>Whether the player asked for less motion; the camera's own shake switch unless set.</summary>
    public Func<bool>? ReduceMotion { get; set; }

    private bool MotionReduced => ReduceMotion?.Invoke() ?? (Camera is { ShakeEnabled: false });

    private Camera? Camera => _cam is { IsDestroyed: false } ? _cam : _cam = UtilityManager.MainCam;

    /// <summary>Takes the camera it moves and the reduce-motion choice (the scene's installer hands them).</summary>
    public void Init(Camera camera, Func<bool>? reduceMotion)
    {
        _cam = camera;
        ReduceMotion = reduceMotion;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Material = PostEffects.Of(Runtime!).Glitch;
    }

    public void ShakeCamera(float strength)
    {
        _shakeStrength = strength;
        _shake = true;
    }

    public void StopShakeCamera()
    {
        _shake = false;
        if (Camera is { } cam) cam.Transform.LocalPosition = Vector2.Zero;
    }

    public void Jitter(float strength)
    {
        JitterStrength = strength;
        IsJittering = true;
    }

    public void StopJitter()
    {
        IsJittering = false;
        Material?.SetVector(PostEffects.ScanLineJitter, Vector4.Zero);
    }

    public void VerticalJump(float strength)
    {
        _jumpStrength = strength;
        _jump = true;
    }

    public void StopVerticalJump()
    {
        _jump = false;
        Material?.SetVector(PostEffects.VerticalJump, Vector4.Zero);
    }

    public void ColorDrift(float strength)
    {
        _colorDriftStrength = strength;
        _colorDrift = true;
    }

    public void StopColorDrift()
    {
        _colorDrift = false;
        Material?.SetVector(PostEffects.ColorDrift, Vector4.Zero);
    }

    protected override void OnAfterFrame()
    {
        if (Time.TimeScale <= 0f) return;
        bool reduced = MotionReduced;
        if (_shake && Camera is { } cam)
        {
            float s = reduced ? 0f : _shakeStrength;
            cam.Transform.LocalPosition = new Vector2(GameRandom.Range(-s, s), GameRandom.Range(-s, s));
        }
        var m = Material;
        if (m is null) return;
        if (IsJittering)
        {
            float j = reduced ? 0f : JitterStrength;
            m.SetVector(PostEffects.ScanLineJitter, new Vector4(j * j * j * 0.05f, Math.Clamp(1f - 1.2f * j, 0f, 1f), 0f, 0f));
        }
        if (_jump)
        {
            _jumpTime += Time.DeltaTime * _jumpStrength * 10f;
            m.SetVector(PostEffects.VerticalJump, new Vector4(reduced ? 0f : _jumpStrength, _jumpTime, 0f, 0f));
        }
        if (_colorDrift)
            m.SetVector(PostEffects.ColorDrift, new Vector4(_colorDriftStrength * 0.05f, Time.TimeSinceStart * 500f, 0f, 0f));
    }
}
