using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Player;

/// <summary>
/// Turns a projectile towards the closest enemy above it. From the frame after it is switched on it
/// looks for a target; then every 0.02 seconds it bends a little more (fully after 20 steps), always
/// measured from straight up, until the target is gone or no longer above. Then it keeps its heading.
/// </summary>
public sealed class BulletTowardEnemy : Behaviour
{
    public const float StepSeconds = 0.02f;
    public const float CurvenessStep = 0.05f;

    private enum Phase { Searching, Homing, Done }

    private Phase _phase;
    private int _activatedFrame;
    private Enemy? _target;
    private float _curveness;
    private Countdown _wait;
    private EnemySpawner? _spawner;

    public Enemy? Target => _target;
    public float Curveness => _curveness;

    // A state machine rather than a routine: switching on a pooled projectile allocates nothing.
    protected override void OnActivate()
    {
        _phase = Phase.Searching;
        _activatedFrame = Time.FrameCount;
        _target = null;
        _curveness = 0f;
        _wait.Start(StepSeconds);
    }

    protected override void OnFrame()
    {
        switch (_phase)
        {
            case Phase.Searching:
                if (Time.FrameCount <= _activatedFrame) return;
                var spawner = _spawner ??= GetService<EnemySpawner>();
                if (spawner is null) return;
                _target = UtilityManager.SearchClosestObject(Transform.Position, spawner.ActiveEnemies, true);
                if (_target is null) return;
                _phase = Phase.Homing;
                _curveness = 0f;
                Steer();
                break;
            case Phase.Homing:
                if (!_wait.Step(Time.DeltaTime)) return;
                _wait.Restart();
                Steer();
                break;
        }
    }

    private void Steer()
    {
        var target = _target;
        if (target is null || target.IsDestroyed || !(target.Transform.Position.Y > Transform.Position.Y))
        {
            _phase = Phase.Done;
            return;
        }
        _curveness = MathF.Min(_curveness + CurvenessStep, 1f);
        Vector2 to = target.Transform.Position - Transform.Position;
        float a = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI);
        Transform.Rotation = HeadingToward(a, _curveness);
    }

    /// <summary>
    /// The rotation (degrees) part way from pointing up towards pointing at angle <paramref name="angle"/>:
    /// the shortest turn, as a spherical blend of the two orientations gives.
    /// </summary>
    public static float HeadingToward(float angle, float t)
    {
        float full = angle - 90f;
        full = ((full % 360f) + 540f) % 360f - 180f;
        return full * t;
    }
}
