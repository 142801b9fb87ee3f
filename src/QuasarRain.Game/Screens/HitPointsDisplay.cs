using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Screens;

/// <summary>
/// Keeps the HUD's hearts on the live ship's hit points: full and empty hearts up to its maximum
/// (which masteries and the permanent extra heart raise). Redraws only when either number changes.
/// </summary>
public sealed class HitPointsDisplay : Behaviour
{
    public GameScreens? Screens;

    /// <summary>The ship whose hit points are shown; by default the match's live copy.</summary>
    public Func<Spaceship?> Source = static () => SpaceshipSystem.InstanceOrNull?.MySpaceship;

    private int _shownHp = -1, _shownMax = -1;

    protected override void OnFrame()
    {
        if (Screens is null || Source() is not { } ship) return;
        if (ship.Hp == _shownHp && ship.MaxHp == _shownMax) return;
        _shownHp = ship.Hp;
        _shownMax = ship.MaxHp;
        Screens.SetHitPoints(ship.Hp, ship.MaxHp);
    }
}
