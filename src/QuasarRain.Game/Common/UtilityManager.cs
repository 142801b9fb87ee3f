using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>Main-camera extents, closest-target search, vibration and the bullet-pattern helpers.</summary>
public static partial class UtilityManager
{
    /// <summary>The view's half extents when there is no camera: the play field the game's positions assume.</summary>
    public static readonly Vector2 DefaultHalfExtents = new(5f * Camera.TargetWidth / Camera.TargetHeight, 5f);

    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The main camera, looked up again whenever the cached one is missing or destroyed.</summary>
    public static Camera? MainCam
    {
        get
        {
            var state = Runtime.Current.Statics<State>();
            if (state.MainCam is null || state.MainCam.IsDestroyed) state.MainCam = Camera.Main;
            return state.MainCam;
        }
    }

    /// <summary>
    /// Whether the options allow vibration. Until the options record is wired this is unset, which
    /// means off (the options' default).
    /// </summary>
    public static Func<bool>? VibrationAllowed
    {
        get => Runtime.Current.Statics<State>().VibrationAllowed;
        set => Runtime.Current.Statics<State>().VibrationAllowed = value;
    }

    /// <summary>Half extents of the visible world area (half-height × aspect, half-height).</summary>
    public static Vector2 CameraOrthographicSize()
    {
        var cam = MainCam;
        if (cam is null)
        {
            var state = Runtime.Current.Statics<State>();
            if (!state.WarnedNoCamera)
            {
                state.WarnedNoCamera = true;
                Log.Warning("There is no main camera in the scene!");
            }
            return DefaultHalfExtents;
        }
        return new Vector2(cam.OrthographicSize * cam.Aspect, cam.OrthographicSize);
    }

    /// <summary>
    /// The x and y at which something of these half extents (a sprite's bounds extents) is entirely off screen.
    /// </summary>
    public static Vector2 OutsideWorldScreen(Vector2 boundsExtents) => CameraOrthographicSize() + boundsExtents;

    /// <summary>As <see cref="OutsideWorldScreen(Vector2)"/> for a sprite drawn at the given world scale.</summary>
    public static Vector2 OutsideWorldScreen(Sprite sprite, Vector2 scale)
        => OutsideWorldScreen(sprite.WorldSize * 0.5f * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)));

    /// <summary>
    /// The target nearest to <paramref name="origin"/>; with <paramref name="checkOnlyAboveOriginPointY"/> only
    /// targets strictly above it count. On equal distances the later target wins; null if none qualifies.
    /// </summary>
    public static T? SearchClosestObject<T>(Vector2 origin, IReadOnlyList<T> targets, bool checkOnlyAboveOriginPointY)
        where T : Component
        => Closest(origin, targets, checkOnlyAboveOriginPointY, static c => c.IsDestroyed ? null : c.Transform);

    /// <summary>As the component overload, over transforms.</summary>
    public static Transform? SearchClosestObject(Vector2 origin, IReadOnlyList<Transform> targets, bool checkOnlyAboveOriginPointY)
        => Closest(origin, targets, checkOnlyAboveOriginPointY, static t => t.SceneObject.IsDestroyed ? null : t);

    /// <summary>The search itself; <paramref name="placeOf"/> gives a live target's transform, null for a destroyed one.</summary>
    private static T? Closest<T>(Vector2 origin, IReadOnlyList<T> targets, bool checkOnlyAboveOriginPointY, Func<T, Transform?> placeOf)
        where T : class
    {
        T? closest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t is null || placeOf(t) is not { } place) continue;
            var p = place.Position;
            if (checkOnlyAboveOriginPointY && !(p.Y > origin.Y)) continue;
            float d = Vector2.DistanceSquared(p, origin);
            if (d <= best)
            {
                best = d;
                closest = t;
            }
        }
        return closest;
    }

    /// <summary>Vibrates the device if the options allow it.</summary>
    public static void Vibrate()
    {
        var allowed = VibrationAllowed;
        if (allowed is not null && allowed()) Runtime.Current.Platform.Vibrate();
    }

    private sealed class State
    {
        public Camera? MainCam;
        public Func<bool>? VibrationAllowed;
        public bool WarnedNoCamera;
    }
}
