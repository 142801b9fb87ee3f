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
    /// <summary>The HUD whose hearts this keeps.</summary>
    public GameplayHud? Hud { get; init; }

    /// <summary>The ship whose hit points are shown; by default the match's live copy.</summary>
    public Func<Spaceship?> Source;

    private SpaceshipSystem? _spaceships;
    private int _shownHp = -1, _shownMax = -1;

    public HitPointsDisplay() => Source = () => _spaceships?.MySpaceship;

    // The roster's system is in the scene by the first frame (its installer runs after the screens').
    protected override void OnFirstFrame() => _spaceships = GetService<SpaceshipSystem>() ?? SpaceshipSystem.InstanceOrNull;

    protected override void OnFrame()
    {
        if (Hud is null || Source() is not { } ship) return;
        if (ship.Hp == _shownHp && ship.MaxHp == _shownMax) return;
        _shownHp = ship.Hp;
        _shownMax = ship.MaxHp;
        Hud.SetHitPoints(ship.Hp, ship.MaxHp);
    }
}
