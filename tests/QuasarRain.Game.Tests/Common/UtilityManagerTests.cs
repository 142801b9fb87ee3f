/*
 * Checks the static helpers for target search, camera extents, the main camera reference,
 * vibration and quitting. They take no runtime argument, so the tests first make a new Runtime
 * current and guard it. Where a helper reaches the device, a MemoryPlatform counts the calls
 * instead.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Common;

public class UtilityManagerTests
{
    private sealed class Target : Behaviour
    {
    }

    /// <summary>
    /// The objects are not added to a scene: the search works on the list it is given.
    /// </summary>
    private static List<Target> Targets(params (float X, float Y)[] points)
    {
        var list = new List<Target>();
        foreach (var (x, y) in points)
        {
            var o = new SceneObject("Target");
            o.Transform.LocalPosition = new Vector2(x, y);
            list.Add(o.AddComponent<Target>());
        }
        return list;
    }

    /// <summary>
    /// Each row holds the points, the above-only flag and the index of the expected target, with -1
    /// for none. In the first full row the squared distances from the origin are 9, 2 and 4, so
    /// index 1 wins.
    /// </summary>
    public static TheoryData<(float, float)[], bool, int> ClosestCases => new()
    {
        { Array.Empty<(float, float)>(), false, -1 },
        { new[] { (3f, 0f), (1f, 1f), (-2f, 0f) }, false, 1 },
        // Equal distances: the later one wins.
        { new[] { (1f, 0f), (0f, 1f), (-1f, 0f) }, false, 2 },
        // Above only: a target level with the origin is skipped.
        { new[] { (0.5f, 0f), (0f, 3f) }, true, 1 },
        { new[] { (0.5f, 0f), (0f, -1f) }, true, -1 },
    };

    [Theory]
    [MemberData(nameof(ClosestCases))]
    public void SearchClosestObject_picks_the_nearest_qualifying_target((float, float)[] points, bool aboveOnly, int expected)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        var targets = Targets(points);
        var found = UtilityManager.SearchClosestObject(Vector2.Zero, targets, aboveOnly);
        if (expected < 0) Assert.Null(found);
        else Assert.Same(targets[expected], found);
    }

    [Fact]
    public void Camera_extents_come_from_the_main_camera_and_fall_back_to_the_play_field()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        guard.Expect("There is no main camera in the scene!");
        rt.Log.Echo = false;
        // Without a camera the call still returns a usable size, along with the warning.
        Assert.Equal(UtilityManager.DefaultHalfExtents, UtilityManager.CameraOrthographicSize());
        Assert.True(rt.Log.Contains("There is no main camera in the scene!", LogLevel.Warning));

        var cam = rt.Scene.Create("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 4f;
        cam.Aspect = 0.5f;
        // OrthographicSize is the half height, 4, and the half width is that times the aspect: 4 *
        // 0.5 = 2.
        Assert.Equal(new Vector2(2f, 4f), UtilityManager.CameraOrthographicSize());
        // The margin is added to the half extents on each axis: 2 + 0.5 and 4 + 0.25.
        Assert.Equal(new Vector2(2.5f, 4.25f), UtilityManager.OutsideWorldScreen(new Vector2(0.5f, 0.25f)));
    }

    [Fact]
    public void MainCameraReference_publishes_the_camera_or_warns()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        guard.Expect("There is no main camera in the scene!");
        rt.Log.Echo = false;
        rt.Scene.Create("Lonely").AddComponent<MainCameraReference>();
        // The warning is there as soon as the component is added, without a frame.
        Assert.True(rt.Log.Contains("There is no main camera in the scene!", LogLevel.Warning));
        Assert.Null(MainCameraReference.CameraTr);

        var o = new SceneObject("Main Camera");
        // The camera sits on the same object as the reference, so CameraTr must be this object's
        // transform.
        var cam = o.AddComponent<Camera>();
        o.AddComponent<MainCameraReference>();
        rt.Scene.Add(o);
        // The scene builder registers its camera; the reference reads it from there.
        rt.Scene.Services.Register(cam);
        Assert.Same(cam, MainCameraReference.Camera);
        Assert.Same(o.Transform, MainCameraReference.CameraTr);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Vibrate_follows_the_options_flag(bool? allowed, int vibrations)
    {
        var platform = new MemoryPlatform();
        using var rt = new Runtime(seed: 1, platform).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        // A null row leaves VibrationAllowed alone, so it checks that nothing vibrates until the
        // options supply a flag.
        if (allowed is bool a) UtilityManager.VibrationAllowed = () => a;
        UtilityManager.Vibrate();
        Assert.Equal(vibrations, platform.VibrateCount);
    }

    [Fact]
    public void QuitApplication_asks_the_platform_to_quit()
    {
        var platform = new MemoryPlatform();
        using var rt = new Runtime(seed: 1, platform).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        GenericUtilities.QuitApplication();
        // Both sides are checked: the platform was asked once, and the runtime remembers the
        // request.
        Assert.Equal(1, platform.QuitCount);
        Assert.True(rt.QuitRequested);
    }
}
