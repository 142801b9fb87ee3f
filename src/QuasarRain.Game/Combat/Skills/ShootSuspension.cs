using QuasarRain.Player.Spaceships;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// One reason for the ship not to shoot: it adds one to the ship's <c>DisableShootStacks</c> and takes
/// exactly that one back, once, however often it is released (a revival may have zeroed the stacks meanwhile,
/// so the count never goes below zero).
/// </summary>
public struct ShootSuspension
{
    private Spaceship? _ship;

    public readonly bool IsHeld => _ship is not null;

    public void Hold(Spaceship? ship)
    {
        if (_ship is not null || ship is null) return;
        _ship = ship;
        ship.DisableShootStacks++;
    }

    public void Release()
    {
        if (_ship is null) return;
        if (_ship.DisableShootStacks > 0) _ship.DisableShootStacks--;
        _ship = null;
    }
}
