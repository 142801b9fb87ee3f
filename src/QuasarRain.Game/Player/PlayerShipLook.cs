using QuasarRain.Engine;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

/// <summary>
/// The ship's renderers: the body, the core, the exhaust particles and the flame. The spaceship
/// system dresses them in the live ship's look when it builds the match copy, so they are handed to
/// it first.
/// </summary>
public sealed class PlayerShipLook : Component
{
    public SpriteRenderer? SpaceshipSr;
    public SpriteRenderer? CoreSr;
    public ParticleSystem? ParticleFire;
    public ShipFlame? Flame;

    public void Bind(SpaceshipSystem system)
    {
        system.SpaceshipRenderer = SpaceshipSr;
        system.CoreRenderer = CoreSr;
        system.ParticleFire = ParticleFire;
        system.Flame = Flame;
    }
}
