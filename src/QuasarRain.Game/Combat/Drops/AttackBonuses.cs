using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Combat.Drops;

/// <summary>One more attack phase; a gem once the ship is at the top phase.</summary>
public sealed class AttackPhaseBonus : Bonus
{
    public string? AlternateGem => Info.gem;

    public override void Effect() => Statuses.AddInstantStatus("attackphase", 1, true);

    public override Template? AlternateDrop() => Ship is { AttackPhase: > 1 } ? Find(AlternateGem) : null;
}

/// <summary>One more attack-speed level; a gold gem once the counter is past its last level.</summary>
public sealed class AttackSpeedBonus : Bonus
{
    public string? GoldGemBonus => Info.gem;

    public override void Effect() => Statuses.AddInstantStatus("attackspeed", 1, true);

    public override Template? AlternateDrop()
        => Ship is { } ship && ship.AttackSpeedCounter > Spaceship.AttackSpeedCounterLimit - 1 ? Find(GoldGemBonus) : null;
}
