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

    public bool shake;
    public float shakeStrength;
    public bool colorDrift;
    public float colorDriftStrength;
    public bool jitter;
    public float jitterStrength;
    public bool jump;
    public float jumpStrength;
    public float jumpTime;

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
        shakeStrength = strength;
        shake = true;
    }

    public void StopShakeCamera()
    {
        shake = false;
        if (Camera is { } cam) cam.Transform.LocalPosition = Vector2.Zero;
    }

    public void Jitter(float strength)
    {
        jitterStrength = strength;
        jitter = true;
    }

    public void StopJitter()
    {
        jitter = false;
        Material?.SetVector(PostEffects.ScanLineJitter, Vector4.Zero);
    }

    public void VerticalJump(float strength)
    {
        jumpStrength = strength;
        jump = true;
    }

    public void StopVerticalJump()
    {
        jump = false;
        Material?.SetVector(PostEffects.VerticalJump, Vector4.Zero);
    }

    public void ColorDrift(float strength)
    {
        colorDriftStrength = strength;
        colorDrift = true;
    }

    public void StopColorDrift()
    {
        colorDrift = false;
        Material?.SetVector(PostEffects.ColorDrift, Vector4.Zero);
    }

    protected override void OnAfterFrame()
    {
        if (Time.TimeScale <= 0f) return;
        bool reduced = MotionReduced;
        if (shake && Camera is { } cam)
        {
            float s = reduced ? 0f : shakeStrength;
            cam.Transform.LocalPosition = new Vector2(GameRandom.Range(-s, s), GameRandom.Range(-s, s));
        }
        var m = Material;
        if (m is null) return;
        if (jitter)
        {
            float j = reduced ? 0f : jitterStrength;
            m.SetVector(PostEffects.ScanLineJitter, new Vector4(j * j * j * 0.05f, Math.Clamp(1f - 1.2f * j, 0f, 1f), 0f, 0f));
        }
        if (jump)
        {
            jumpTime += Time.DeltaTime * jumpStrength * 10f;
            m.SetVector(PostEffects.VerticalJump, new Vector4(reduced ? 0f : jumpStrength, jumpTime, 0f, 0f));
        }
        if (colorDrift)
            m.SetVector(PostEffects.ColorDrift, new Vector4(colorDriftStrength * 0.05f, Time.TimeSinceStart * 500f, 0f, 0f));
    }
}
