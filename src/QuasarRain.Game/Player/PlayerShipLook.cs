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
    public SpriteRenderer? _spaceshipSr;
    public SpriteRenderer? _coreSr;
    public ParticleSystem? _particleFire;
    public ShipFlame? _flame;

    public void Bind(SpaceshipSystem system)
    {
        system.SpaceshipRenderer = _spaceshipSr;
        system.CoreRenderer = _coreSr;
        system.ParticleFire = _particleFire;
        system.Flame = _flame;
    }
}
