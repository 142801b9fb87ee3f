namespace QuasarRain.Progression.Roster;

/// <summary>The state of the ship browsed on the roster screen.</summary>
public enum SpaceshipStatus
{
    /// <summary>Locked and not for sale (earned by a milestone).</summary>
    Off = 0,

    /// <summary>Locked, for sale.</summary>
    Buy = 1,

    /// <summary>Owned, not selected.</summary>
    Use = 2,

    /// <summary>The ship the next match uses.</summary>
    On = 3,
}
