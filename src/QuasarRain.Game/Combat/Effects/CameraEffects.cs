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

    // A kick is the short shake of a big kill or a hit on the ship: it decays on unscaled time, so a
    // hit-stop does not hold it, draws from a generator of its own, and moves only the drawn view.
    private Countdown _kick;
    private float _kickStrength;
    private Rng? _kickRng;
    private bool _kickMoved;

    /// <summary>Whether a kick is shaking the camera now.</summary>
    public bool IsKicking => _kick.IsRunning;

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
        // Made with the scene, not at the first kick, which comes mid-match.
        _kickRng = new Rng(Runtime!.Seed * 131UL + 0x5AC3UL);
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

    /// <summary>
    /// A short shake of <paramref name="strength"/> world units fading over <paramref name="seconds"/>;
    /// a stronger kick replaces a weaker one. Nothing under reduce motion.
    /// </summary>
    public void Kick(float strength, float seconds)
    {
        if (MotionReduced || strength <= 0f || seconds <= 0f) return;
        if (_kick.IsRunning && _kickStrength * (1f - _kick.Fraction) > strength) return;
        _kickStrength = strength;
        _kick.Start(seconds);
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

    /// <summary>This frame's kick: whole target pixels, shrinking to nothing as the kick ends.</summary>
    private Vector2 KickOffset(bool reduced)
    {
        if (!_kick.IsRunning) return Vector2.Zero;
        if (_kick.Step(Time.UnscaledDeltaTime) || reduced)
        {
            _kick.Stop();
            return Vector2.Zero;
        }
        var rng = _kickRng ??= new Rng((Runtime?.Seed ?? 0) * 131UL + 0x5AC3UL);
        float s = _kickStrength * (1f - _kick.Fraction);
        const float px = 1f / Sprite.DefaultPixelsPerUnit;
        return new Vector2(MathF.Round(rng.Range(-s, s) / px) * px, MathF.Round(rng.Range(-s, s) / px) * px);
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
        // The kick moves only the drawn view: what the game sees (visibility, screen edges) stays put.
        var kick = KickOffset(reduced);
        if ((kick != Vector2.Zero || _kickMoved) && Camera is { } view) view.ShakeOffset = kick;
        _kickMoved = kick != Vector2.Zero;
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
