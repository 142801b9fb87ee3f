namespace QuasarRain.Player.Spaceships;

/// <summary>A ship's special movement rule.</summary>
public enum PlayerSpecialEffect
{
    None = 0,

    /// <summary>The ship can only move sideways.</summary>
    OnlyXMovement = 3,
}

/// <summary>How a ship is obtained; <see cref="None"/> and <see cref="Included"/> ships are owned from the start.</summary>
public enum UnlockCase
{
    None = 0,
    Included = 1,
    Gems = 2,
    Special = 3,
}
