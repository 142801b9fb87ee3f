/*
 * Drives CameraEffects on a bare scene and reads the results where they land: shake in the
 * camera's local position, glitch strengths in the vectors of the Glitch material. The constructor
 * builds a runtime, a headless host, a camera and the effects object for each test. Effects are
 * started by a call and show after a host step, while the stop calls act at once.
 */
using System.Numerics;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Effects;

public sealed class CameraEffectsTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly HeadlessHost _host;
    private readonly Camera _cam;
    private readonly CameraEffects _fx;

    public CameraEffectsTests()
    {
        _rt = new Runtime(seed: 3).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        _host = new HeadlessHost(_rt);
        var camObject = new SceneObject("Main Camera");
        _cam = camObject.AddComponent<Camera>();
        _rt.Scene.Add(camObject);
        var o = new SceneObject("Effects");
        _fx = o.AddComponent(new CameraEffects { Cam = _cam });
        _rt.Scene.Add(o);
    }

    /// <summary>
    /// The runtime goes first, so the guard is still in place while it shuts down.
    /// </summary>
    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    private Material Glitch => PostEffects.Of(_rt).Glitch;

    [Fact]
    public void Shake_moves_the_camera_within_its_strength_and_stopping_always_centres_it()
    {
        _fx.ShakeCamera(0.05f);
        bool moved = false;
        for (int i = 0; i < 10; i++)
        {
            _host.Step();
            var p = _cam.Transform.LocalPosition;
            Assert.InRange(p.X, -0.05f, 0.05f);
            Assert.InRange(p.Y, -0.05f, 0.05f);
            // A single offset could happen to be zero, so one non-zero position in ten steps is
            // enough.
            moved |= p != Vector2.Zero;
        }
        Assert.True(moved);
        _fx.StopShakeCamera();
        // Read before any further step, so stopping itself has to centre the camera. The step
        // after it shows that no shake is left running.
        Assert.Equal(Vector2.Zero, _cam.Transform.LocalPosition);
        _host.Step();
        Assert.Equal(Vector2.Zero, _cam.Transform.LocalPosition);
    }

    [Fact]
    public void The_glitch_vectors_follow_the_strengths_and_stops_clear_them()
    {
        _fx.Jitter(0.5f);
        _fx.VerticalJump(0.2f);
        _fx.ColorDrift(0.35f);
        _host.Step();
        var j = Glitch.GetVector(PostEffects.ScanLineJitter);
        // Jitter at 0.5 gives X = 0.125 * 0.05 = 0.00625, and drift at 0.35 gives 0.0175, while
        // the vertical jump passes its 0.2 through unscaled.
        Assert.Equal(0.125f * 0.05f, j.X, 5);
        Assert.Equal(0.4f, j.Y, 5);
        Assert.Equal(0.2f, Glitch.GetVector(PostEffects.VerticalJump).X, 5);
        Assert.True(Glitch.GetVector(PostEffects.VerticalJump).Y > 0f);
        Assert.Equal(0.35f * 0.05f, Glitch.GetVector(PostEffects.ColorDrift).X, 5);
        Assert.True(PostEffects.Of(_rt).GlitchActive);
        _fx.StopJitter();
        _fx.StopVerticalJump();
        _fx.StopColorDrift();
        Assert.False(PostEffects.Of(_rt).GlitchActive);
    }

    [Fact]
    public void Nothing_moves_while_the_game_is_paused()
    {
        _fx.ShakeCamera(0.5f);
        // The shake is already running when time stops; the host still steps, but the camera must
        // stay centred.
        Time.TimeScale = 0f;
        _host.Run(5);
        Assert.Equal(Vector2.Zero, _cam.Transform.LocalPosition);
    }

    [Fact]
    public void Under_reduced_motion_there_is_no_shake_roll_or_jitter()
    {
        // The effects are requested as usual afterwards and must come out as zero, so callers need
        // not check the setting themselves.
        _fx.ReduceMotion = static () => true;
        _fx.ShakeCamera(0.5f);
        _fx.Jitter(0.8f);
        _fx.VerticalJump(0.5f);
        _host.Run(5);
        Assert.Equal(Vector2.Zero, _cam.Transform.LocalPosition);
        Assert.Equal(0f, Glitch.GetVector(PostEffects.ScanLineJitter).X);
        Assert.Equal(0f, Glitch.GetVector(PostEffects.VerticalJump).X);
    }
}
