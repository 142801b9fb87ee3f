using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

/// <summary>
/// Steers the ship like a trackpad: the first finger's movement since the last frame, times the
/// steering sensitivity, moves the ship from where it is, kept inside the play field. Steering uses no
/// time step, so slow time does not slow it; a stunned ship or a paused game does not move.
/// </summary>
public sealed class PlayerMovements : Behaviour
{
    public const float DefaultMinPosX = -2.35f;
    public const float DefaultMaxPosX = 2.35f;
    public const float DefaultMinPosY = -3.75f;
    /// <summary>High enough to reach the aliens, low enough that the ship stays under the HUD's strip.</summary>
    public const float DefaultMaxPosY = 4.25f;

    /// <summary>The line an <see cref="PlayerSpecialEffect.OnlyXMovement"/> ship is pinned to.</summary>
    public const float OnlyXMovementY = -3f;

    private SpaceshipSystem? _spaceshipSystem;
    private Match.GameManager? _gameManager;
    private Camera? _camera;
    private Vector2 _lastPos;
    private Vector2 _newPos;

    public float MinPosX { get; set; } = DefaultMinPosX;
    public float MaxPosX { get; set; } = DefaultMaxPosX;
    public float MinPosY { get; set; } = DefaultMinPosY;
    public float MaxPosY { get; set; } = DefaultMaxPosY;

    /// <summary>The steering factor: the game manager's, or without one the same value read from the options.</summary>
    private float Sensitivity => (_gameManager ??= GetService<Match.GameManager>()) is { } gm
        ? gm.Sensitivity
        : Progression.OptionsManager.Options.SteeringFactor;

    protected override void OnFirstFrame()
    {
        _spaceshipSystem = SpaceshipSystem.Instance;
        MinPosX = DefaultMinPosX;
        MaxPosX = DefaultMaxPosX;
        if (_spaceshipSystem.MySpaceship?.SpecialEffect == PlayerSpecialEffect.OnlyXMovement)
        {
            MinPosY = OnlyXMovementY;
            MaxPosY = OnlyXMovementY;
        }
        else
        {
            MinPosY = DefaultMinPosY;
            MaxPosY = DefaultMaxPosY;
        }
    }

    protected override void OnFrame()
    {
        var ship = _spaceshipSystem?.MySpaceship;
        if (ship is null || ship.Stun || !(Time.TimeScale > 0f)) return;
        var pointers = Runtime!.Input.Pointers;
        if (pointers.Length == 0) return;
        // Only the first finger steers; others may press skill buttons.
        var touch = pointers[0];
        if (touch.Began || touch.Ended || touch.Delta == Vector2.Zero) return;
        var cam = _camera is { IsDestroyed: false } ? _camera : _camera = UtilityManager.MainCam;
        if (cam is null) return;
        _lastPos = cam.WorldToTarget(Transform.Position);
        var delta = touch.Delta;
        if (ship.Dizzy) delta = -delta;
        _lastPos += delta * Sensitivity;
        var world = cam.TargetToWorld(_lastPos);
        _newPos = new Vector2(Math.Clamp(world.X, MinPosX, MaxPosX), Math.Clamp(world.Y, MinPosY, MaxPosY));
        Transform.Position = _newPos;
    }
}
